using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Art;
using Vantor.Game.Content.Sound;
using Vantor.Game.Localization;
using Vantor.Game.Screens;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// What every screen outside the run is built on: its canvas, the black cover, the keyboard navigator with its
/// frame, the menu music, and the widgets the screens have in common (dialogs, buttons, captions).
/// </summary>
internal sealed class ScreenFrame
{
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static readonly Rgba LightButton = Rgba.Hex("D8DEE8");
    public static readonly Rgba DarkText = Rgba.Hex("1B2333");
    public static readonly Rgba Muted = Rgba.Hex("B8C4D6");
    public static readonly Rgba ErrorColor = Rgba.Hex("FF8A7A");

    public ScreenFrame(World world, GameArt art, GameSounds sounds, string name, float shade)
    {
        Art = art;
        Canvas = UiFactory.Canvas(world, name + " Canvas");
        if (shade > 0)
        {
            // Darkens the battlefield behind the widgets, so the text stands out.
            var cover = new GameObject("Shade");
            cover.AddComponent(new Image { Stretch = true, Color = new Rgba(0.03f, 0.06f, 0.13f, shade), RaycastTarget = false });
            cover.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        }
        Fade = UiFactory.Fade(world);
        var frameCanvas = UiFactory.Canvas(world, "Selection", sortOrder: 900);
        var frame = new GameObject("SelectionFrame");
        frame.AddComponent(new Panel { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = Vector2.Zero });
        frame.Transform.SetParent(frameCanvas.Transform, worldPositionStays: false);
        Navigator = world.Spawn(new GameObject("KeyboardNavigator")).AddComponent(new KeyboardNavigator { frameObj = frame, cover = Fade });
        var musicObj = world.Spawn(new GameObject("MenuMusic"));
        var source = musicObj.AddComponent(new AudioSource { Clip = sounds.MenuMusic, Loop = true, Volume = 0.55f });
        Music = musicObj.AddComponent(new MenuMusic { source = source });
    }

    public GameArt Art { get; }

    public GameObject Canvas { get; }

    public FadeIn Fade { get; }

    public KeyboardNavigator Navigator { get; }

    public MenuMusic Music { get; }

    /// <summary>A wide button in the accent colour, for the way forward.</summary>
    public Button MainButton(GameObject parent, string name, TextId caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick) =>
        UiFactory.Button(parent, name, caption, anchor, offset, size, onClick, Art.ButtonWide);

    /// <summary>A wide light button, for the other ways.</summary>
    public Button PlainButton(GameObject parent, string name, TextId caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick) =>
        UiFactory.Button(parent, name, caption, anchor, offset, size, onClick, Art.ButtonWide, LightButton);

    /// <summary>A panel on the screen's dark glass, for grouping.</summary>
    public Image Glass(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        UiFactory.Picture(parent, name, Art.Panel, anchor, offset, size, UiFactory.PanelColor, sliced: true, pivot: pivot);

    /// <summary>A modal dialog: a shade over the whole screen that takes every click, and a panel in its middle. Hidden at first.</summary>
    public (GameObject Shade, GameObject Panel) Dialog(string name, Vector2 size, int sortOrder)
    {
        var world = Canvas.World!;
        var canvas = UiFactory.Canvas(world, name + " Canvas", sortOrder);
        var shade = new GameObject(name);
        shade.AddComponent(new Image { Stretch = true, Color = new Rgba(0.02f, 0.04f, 0.09f, 0.62f) });
        shade.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var panel = UiFactory.Picture(shade, "Panel", Art.Dialog, Center, Vector2.Zero, size, Rgba.White, sliced: true);
        panel.RaycastTarget = true;
        shade.SetActive(false);
        return (shade, panel.gameObject);
    }
}

using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Localization;

namespace Vantor.Game.Screens;

/// <summary>Builds the widgets the screens are made of, in one consistent look.</summary>
public static class UiFactory
{
    public static readonly Rgba Accent = Rgba.Hex("F2B233");
    public static readonly Rgba PanelColor = Rgba.Hex("14233AE8");
    public static readonly Rgba TextColor = Rgba.Hex("F4F6FA");
    public static readonly Rgba Shadow = Rgba.Hex("0A1220C0");

    public static GameObject Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.Spawn(new GameObject(name));
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>A child object of <paramref name="parent"/> placed at an offset from an anchor of the parent.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 offset)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new Panel { Anchor = anchor, Size = Vector2.Zero });
        return obj;
    }

    public static Text Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 offset, float fontSize, Vector2 size, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        var text = obj.AddComponent(new Text
        {
            Value = value,
            FontSize = fontSize,
            Anchor = anchor,
            Size = size,
            Color = color ?? TextColor,
            Alignment = align,
            Outline = Shadow,
        });
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return text;
    }

    /// <summary>A label that shows a text of the text table in the current language.</summary>
    public static Text Label(GameObject parent, string name, TextId id, Vector2 anchor, Vector2 offset, float fontSize, Vector2 size, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var text = Label(parent, name, TextTable.Get(id), anchor, offset, fontSize, size, color, align);
        text.gameObject.AddComponent(new LocalizedText { id = id });
        return text;
    }

    /// <summary>A button whose caption is a text of the text table in the current language.</summary>
    public static Button Button(GameObject parent, string name, TextId caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, Sprite? face = null, Rgba? color = null)
    {
        var button = Button(parent, name, TextTable.Get(caption), anchor, offset, size, onClick, face, color);
        button.gameObject.Transform.Children[0].GameObject.AddComponent(new LocalizedText { id = caption });
        return button;
    }

    /// <summary>A picture or plain rectangle that takes no pointer events.</summary>
    public static Image Picture(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, bool sliced = false, Vector2? pivot = null)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        var image = obj.AddComponent(new Image
        {
            Sprite = sprite,
            Sliced = sliced,
            Anchor = anchor,
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            Size = size,
            Color = color,
            RaycastTarget = false,
        });
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return image;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Text Caption(Button button) => button.gameObject.Transform.Children[0].GameObject.GetComponent<Text>()!;

    /// <summary>A button with a caption; <paramref name="onClick"/> runs when it is clicked.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, Sprite? face = null, Rgba? color = null)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        obj.AddComponent(new Image { Sprite = face, Sliced = face is not null, Anchor = anchor, Size = size, Color = color ?? Accent });
        var button = obj.AddComponent(new Button());
        button.OnClick += onClick;
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var captionObj = new GameObject("Caption");
        captionObj.AddComponent(new Text { Value = caption, FontSize = size.Y * 0.45f, Stretch = true, Color = Rgba.Hex("1B2333") });
        captionObj.Transform.SetParent(obj.Transform, worldPositionStays: false);
        return button;
    }

    /// <summary>A square button showing an icon on a button face.</summary>
    public static Button IconButton(GameObject parent, string name, Sprite face, Sprite icon, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        obj.AddComponent(new Image { Sprite = face, Sliced = true, Anchor = anchor, Size = size, Color = Rgba.Hex("E9EDF3") });
        var button = obj.AddComponent(new Button());
        button.OnClick += onClick;
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var iconObj = new GameObject("Icon");
        iconObj.AddComponent(new Image { Sprite = icon, Size = size * 0.6f, Color = Rgba.Hex("1B2333"), RaycastTarget = false });
        iconObj.Transform.SetParent(obj.Transform, worldPositionStays: false);
        return button;
    }

    /// <summary>
    /// A loading sign under <paramref name="parent"/>, hidden at first: a row of flickering 0s and 1s starting at the
    /// anchor's point plus <paramref name="offset"/>, then its caption. Only the digits flicker: the caption stays
    /// outside the object that makes them.
    /// </summary>
    public static GameObject LoadingSign(GameObject parent, Vector2 anchor, Vector2 offset, TextId caption, float fontSize, Rgba captionColor)
    {
        const int count = 8;
        float bitWidth = MathF.Round(fontSize * 0.64f);
        var center = new Vector2(0.5f, 0.5f);
        var sign = Child(parent, "Loading", anchor, offset);
        var bits = Child(sign, "Bits", center, Vector2.Zero);
        for (int i = 0; i < count; i++)
        {
            Label(bits, "Bit" + i, "0", center, new Vector2((i + 0.5f) * bitWidth, 0), fontSize, new Vector2(bitWidth, fontSize + 6), Accent);
        }
        bits.AddComponent(new LoadingAnim());
        var width = fontSize * 10;
        Label(sign, "Caption", caption, center, new Vector2(count * bitWidth + fontSize * 0.5f + width / 2, 0), fontSize, new Vector2(width, fontSize + 6), captionColor, TextAlign.Left);
        sign.SetActive(false);
        return sign;
    }

    /// <summary>The full-screen black cover drawn above every other widget of the scene.</summary>
    public static FadeIn Fade(World world)
    {
        var canvas = Canvas(world, "Fade", sortOrder: 1000);
        var cover = new GameObject("Cover");
        cover.AddComponent(new Image { Stretch = true, Color = Rgba.Black });
        var fade = cover.AddComponent(new FadeIn());
        cover.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return fade;
    }
}

using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Art;
using Vantor.Game.Controls;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Game.Content.Scenes;

/// <summary>
/// The warnings about the player's own weapons and the threats to the plane: red arrows round the plane
/// towards each enemy missile homing on it, the "missile" banner over the weapon buttons with a ring on the flare
/// button, and the "no target" note over the missile button. Built after the awareness aids, so the notes on the
/// weapon buttons stay clear when the buttons fade for a unit behind them.
/// </summary>
public sealed class ThreatWarningBuilder(GameArt art, ControlTuning tuning)
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Rgba NoteColor = Rgba.Hex("FFD27A");

    public void Build(World world, HudBuilder hud, ControlManager control)
    {
        var canvas = UiFactory.Canvas(world, "Threats", sortOrder: 6);
        var holder = world.Spawn(new GameObject("Threat Warnings"));
        var warning = holder.AddComponent(new MissileWarning
        {
            arrowRadius = tuning.missileArrowRadius,
            nearDistance = tuning.missileNearDistance,
            farDistance = tuning.missileFarDistance,
            toneNear = tuning.missileToneNear,
            toneFar = tuning.missileToneFar,
        });
        for (int i = 0; i < tuning.missileArrowCount; i++)
        {
            var obj = new GameObject("MissileArrow " + i);
            warning.arrows.Add(obj.AddComponent(new Image { Sprite = art.ThreatArrow, Anchor = Vector2.Zero, Size = new Vector2(56, 56), Color = MissileWarning.ArrowColor, RaycastTarget = false }));
            obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        }
        if (hud.WeaponsGroup is { } weapons)
        {
            warning.bannerObj = Banner(weapons);
        }
        if (control.btnFlare is { } flare)
        {
            var ring = new GameObject("FlareRing");
            warning.flareRing = ring.AddComponent(new Image { Sprite = art.FocusFrame, Sliced = true, Anchor = Center, Size = flare.gameObject.GetComponent<Image>()!.Size + new Vector2(22, 22), Color = MissileWarning.ArrowColor, RaycastTarget = false });
            ring.Transform.SetParent(flare.transform, worldPositionStays: false);
        }
        if (control.btnMissile is { } missile)
        {
            var label = UiFactory.Label(missile.gameObject, "NoTarget", TextId.HudNoTarget, new Vector2(0.5f, 0), new Vector2(0, -22), 22, new Vector2(180, 30), NoteColor);
            label.Outline = Rgba.Hex("1A0E00C0");
            control.noTargetCue = holder.AddComponent(new NoTargetCue { label = label, showSeconds = tuning.noTargetSeconds });
        }
    }

    /// <summary>Above the weapon buttons, right-aligned with them and clear of the "no target" note.</summary>
    private GameObject Banner(GameObject weapons)
    {
        var banner = new GameObject("MissileBanner");
        banner.Transform.LocalPosition = new Vector3(-14, -46, 0);
        banner.AddComponent(new Image { Sprite = art.AlertBanner, Sliced = true, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 1), Size = new Vector2(330, 76), Color = Rgba.White, RaycastTarget = false });
        banner.Transform.SetParent(weapons.Transform, worldPositionStays: false);
        UiFactory.Label(banner, "Title", TextId.HudMissileWarning, Center, new Vector2(0, -13), 32, new Vector2(300, 40), Rgba.White);
        var hint = UiFactory.Label(banner, "Hint", TextId.HudMissileFlares, Center, new Vector2(0, 20), 20, new Vector2(300, 26), Rgba.Hex("FFE2C2"));
        hint.gameObject.GetComponent<LocalizedText>()!.values = static world => [KeyTexts.Of(world, GameAction.Flare)];
        banner.SetActive(false);
        return banner;
    }
}

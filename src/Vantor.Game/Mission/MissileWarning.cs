using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Content.Templates;
using Vantor.Game.Data;
using Vantor.Game.Munitions;
using Vantor.Game.Presentation;

namespace Vantor.Game.Mission;

/// <summary>
/// Warns of enemy missiles homing on the player's plane: a red arrow beside the plane points at each, the
/// nearest first and larger the nearer it is; a warning tone repeats, quicker as the nearest closes in; and a
/// banner over the weapon buttons and a ring on the flare button say what helps. The arrows are made once; a
/// frame only moves them. It only reads the missiles: what a missile does stays with the missile.
/// </summary>
public sealed class MissileWarning : Component
{
    public static readonly Rgba ArrowColor = Rgba.Hex("FF2A2A");

    public List<Image> arrows = [];
    public GameObject? bannerObj;
    public Image? flareRing;
    public float arrowRadius = 92f;
    public float nearDistance = 3f;
    public float farDistance = 18f;
    public float toneNear = 0.25f;
    public float toneFar = 0.9f;

    private NearestFew<Vector2> nearest = new(0);
    private float nextTone;

    /// <summary>Missiles homing on the plane, as of the last frame.</summary>
    public int Locked { get; private set; }

    /// <summary>Distance from the plane to the nearest of them, as of the last frame; infinite when none.</summary>
    public float NearestDistance { get; private set; } = float.PositiveInfinity;

    public override void Start()
    {
        nearest = new NearestFew<Vector2>(arrows.Count);
        Show(0, default, default);
    }

    /// <summary>After the camera has moved, so the arrows match the picture of this frame.</summary>
    public override void LateUpdate()
    {
        var control = World.Service<ControlManager>();
        var camera = control?.cameraObj.GetComponent<Camera>();
        if (control is null || camera is null || control.dead || !control.playerObj.Exists() || control.playerScr.sinking)
        {
            Locked = 0;
            NearestDistance = float.PositiveInfinity;
            nextTone = 0;
            Show(0, default, default);
            return;
        }
        var plane = control.playerObj!;
        var at = plane.Transform.Position2D;
        FindHoming(plane, at);
        Sound(control);
        bool shown = World.Service<Storage>() is not { hideUi: true };
        Show(shown ? nearest.Count : 0, ScreenView.Of(camera, World.Ui.ScreenSize), at);
    }

    /// <summary>The time between two tones with the nearest missile <paramref name="distance"/> away.</summary>
    private float ToneInterval(float distance)
    {
        float t = Math.Clamp((distance - nearDistance) / (farDistance - nearDistance), 0f, 1f);
        return toneNear + (toneFar - toneNear) * t;
    }

    private void FindHoming(GameObject plane, Vector2 at)
    {
        nearest.Clear();
        Locked = 0;
        NearestDistance = float.PositiveInfinity;
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            // The tag first: it rules out most objects before the look for the component.
            if (obj.Tag != MunitionTemplates.EnemyAmmoTag || obj.IsRemoved || obj.GetComponent<Missile>() is not { IsDead: false, sinking: false } missile
                || !ReferenceEquals(missile.Target, plane))
            {
                continue;
            }
            var p = obj.Transform.Position2D;
            float d = Vector2.Distance(p, at);
            Locked++;
            NearestDistance = MathF.Min(NearestDistance, d);
            nearest.Offer(d, p);
        }
    }

    /// <summary>The first lock sounds at once; then the tone repeats, its interval set by the nearest missile.</summary>
    private void Sound(ControlManager control)
    {
        if (Locked == 0)
        {
            nextTone = 0;
            return;
        }
        float now = Clock.Time;
        if (now < nextTone)
        {
            return;
        }
        nextTone = now + ToneInterval(NearestDistance);
        // At the camera: the warning is the pilot's own, heard at full strength wherever the missile is.
        World.Service<SfxManager>()?.Play("missileWarning", control.cameraObj.Transform.Position2D);
    }

    private void Show(int count, ScreenView view, Vector2 plane)
    {
        // The warning blinks in step with the game's time, so it holds still while the run is paused.
        float blink = 0.7f + 0.3f * MathF.Abs(RunMath.Sin(Clock.Time * MathF.PI * 2.5f));
        for (int i = 0; i < arrows.Count; i++)
        {
            var arrow = arrows[i];
            arrow.Enabled = i < count;
            if (i < count)
            {
                PointAt(arrow, view, plane, nearest[i], nearest.DistanceAt(i), blink);
            }
        }
        bool warn = count > 0;
        if (bannerObj is not null && bannerObj.ActiveSelf != warn)
        {
            bannerObj.SetActive(warn);
        }
        if (flareRing is not null)
        {
            flareRing.Enabled = warn;
            flareRing.Color = ArrowColor.WithAlpha(blink);
        }
    }

    /// <summary>Puts an arrow on a circle round the plane's place on the screen, turned towards the missile.</summary>
    private void PointAt(Image arrow, ScreenView view, Vector2 plane, Vector2 missile, float distance, float blink)
    {
        var from = view.ToScreen(plane);
        var d = view.ToScreen(missile) - from;
        var direction = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitX;
        var place = from + direction * arrowRadius;
        // Near ones larger: full size once within the near distance, two thirds at the far one.
        float size = 1f - 0.35f * Math.Clamp((distance - nearDistance) / (farDistance - nearDistance), 0f, 1f);
        arrow.transform.LocalPosition = new Vector3(place, 0);
        arrow.transform.LocalRotationZ = RunMath.Atan2(-direction.Y, direction.X) * 180f / MathF.PI;
        arrow.transform.LocalScale = new Vector3(size, size, 1);
        arrow.Color = ArrowColor.WithAlpha(blink);
    }
}

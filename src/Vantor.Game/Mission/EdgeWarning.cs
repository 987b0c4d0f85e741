using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Localization;

namespace Vantor.Game.Mission;

/// <summary>
/// Warns as the plane nears an edge of the flight area, which ends the run when crossed: the
/// screen's edge on that side glows red, stronger as the edge comes closer, and a banner at the
/// screen's side of the way back says "return to the battle" with the distance left and an arrow
/// pointing back into the area. The warning starts as far out as the plane covers at its top speed in
/// <see cref="warningSeconds"/>, plus the room its turn needs; an edge the plane flies away from
/// does not warn once it is clear of that turn. It only reads the plane; the rule that ends the run
/// stays with the controller.
/// </summary>
public sealed class EdgeWarning : Component
{
    public const int LeftEdge = 0;
    public const int RightEdge = 1;
    public const int TopEdge = 2;

    /// <summary>A nose pointing within this cosine of straight away from an edge flies away from it.</summary>
    private const float AwayCosine = -0.5f;

    /// <summary>Another edge takes the banner only when it is this much closer, so it does not flicker in a corner.</summary>
    private const float BannerSwitchMargin = 0.15f;

    public float warningSeconds = 2f;
    public GameObject? bannerObj;
    public Text? titleText;
    public Text? distanceText;
    public GameObject? arrowObj;
    public Image? leftGlow;
    public Image? rightGlow;
    public Image? topGlow;

    /// <summary>Where the banner sits for each edge (left, right, top): its anchor on the screen and its offset from it.</summary>
    public Vector2[] bannerAnchors = [new(0, 0.5f), new(1, 0.5f), new(0, 0.5f)];
    public Vector2[] bannerOffsets = [Vector2.Zero, Vector2.Zero, Vector2.Zero];

    private static readonly Rgba GlowColor = Rgba.Hex("FF3B30");
    private int shownDistance = -1;
    private bool chinese;
    private int bannerEdge = -1;

    /// <summary>True while the warning shows.</summary>
    public bool Showing { get; private set; }

    /// <summary>Distance from the plane to the nearest edge of the area, as of the last frame.</summary>
    public float Distance { get; private set; }

    /// <summary>How far inside an edge the warning starts for this run's plane; 0 until the plane is seen.</summary>
    public float WarningDistance { get; private set; }

    /// <summary>How far the plane's nose moves forward in a half turn at its top speed: the turn's radius.</summary>
    public float TurnReach { get; private set; }

    /// <summary>The edge the banner stands for (left, right or top), or −1 while hidden.</summary>
    public int BannerEdge => Showing ? bannerEdge : -1;

    /// <summary>The unit direction, y up, in which the area's middle lies from the edges the plane is near.</summary>
    public Vector2 ReturnDirection { get; private set; }

    public override void Start()
    {
        Show(false);
        SetGlow(leftGlow, 0);
        SetGlow(rightGlow, 0);
        SetGlow(topGlow, 0);
    }

    public override void Update()
    {
        var control = World.Service<ControlManager>();
        var level = World.Service<RunLevel>();
        if (control is null || level is null || control.dead || !control.playerObj.Exists())
        {
            Hide();
            return;
        }
        if (WarningDistance <= 0)
        {
            MeasurePlane(control.playerScr);
        }
        var plane = control.playerObj!.Transform;
        var p = plane.Position2D;
        var nose = new Vector2(plane.Right.X, plane.Right.Y);
        float left = p.X - level.FlightAreaLeft;
        float right = level.FlightAreaRight - p.X;
        float top = level.FlightAreaTop - p.Y;
        Distance = MathF.Max(0, MathF.Min(left, MathF.Min(right, top)));
        float kl = Closeness(left, -nose.X);
        float kr = Closeness(right, nose.X);
        float kt = Closeness(top, nose.Y);
        if (kl <= 0 && kr <= 0 && kt <= 0)
        {
            Hide();
            return;
        }
        var back = new Vector2(kl - kr, -kt);
        ReturnDirection = back == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(back);
        // A slow pulse keeps the glow from reading as part of the scene.
        float pulse = 0.8f + 0.2f * RunMath.Sin((float)Clock.Now * 6f);
        SetGlow(leftGlow, kl * pulse);
        SetGlow(rightGlow, kr * pulse);
        SetGlow(topGlow, kt * pulse);
        if (arrowObj is not null && ReturnDirection != Vector2.Zero)
        {
            arrowObj.Transform.LocalRotationZ = RunMath.Atan2(ReturnDirection.Y, ReturnDirection.X) * 180f / MathF.PI;
        }
        PlaceBanner(kl, kr, kt);
        Show(true);
        int metres = (int)MathF.Ceiling(Distance);
        bool language = TextTable.Current == Language.Chinese;
        if (metres != shownDistance || language != chinese)
        {
            shownDistance = metres;
            chinese = language;
            if (titleText is not null)
            {
                titleText.Value = TextTable.Get(TextId.ReturnToBattle);
            }
            if (distanceText is not null)
            {
                distanceText.Value = TextTable.Format(TextId.EdgeDistance, metres);
            }
        }
    }

    /// <summary>The distance the plane covers at its top speed in the warning time, plus the reach of its turn.</summary>
    private void MeasurePlane(Player.Player plane)
    {
        float top = MathF.Max(plane.speedMax, plane.stats.speed);
        float turn = plane.turnSpeed * MathF.PI / 180f;
        TurnReach = turn > 0 ? top / turn : 0;
        WarningDistance = top * warningSeconds + TurnReach;
    }

    /// <summary>
    /// 0 beyond the warning distance, rising to 1 at the edge; 0 too while the nose points away from the edge
    /// (<paramref name="towards"/>, the nose's share along the edge's outward normal) and the turn's reach is clear of it.
    /// </summary>
    private float Closeness(float distance, float towards)
    {
        if (WarningDistance <= 0 || (towards < AwayCosine && distance > TurnReach))
        {
            return 0;
        }
        return Math.Clamp(1f - distance / WarningDistance, 0f, 1f);
    }

    /// <summary>Moves the banner to the place set for the edge that warns most.</summary>
    private void PlaceBanner(float kl, float kr, float kt)
    {
        int edge = kl >= kr && kl >= kt ? LeftEdge : kr >= kt ? RightEdge : TopEdge;
        Span<float> k = [kl, kr, kt];
        if (bannerEdge >= 0 && Showing && k[bannerEdge] > 0 && k[edge] - k[bannerEdge] < BannerSwitchMargin)
        {
            return;
        }
        if (edge == bannerEdge || bannerObj is null)
        {
            bannerEdge = edge;
            return;
        }
        bannerEdge = edge;
        if (bannerObj.GetComponent<Widget>() is { } widget && edge < bannerAnchors.Length && edge < bannerOffsets.Length)
        {
            widget.Anchor = bannerAnchors[edge];
            bannerObj.Transform.LocalPosition = new Vector3(bannerOffsets[edge], 0);
        }
    }

    private void Hide()
    {
        if (!Showing)
        {
            return;
        }
        SetGlow(leftGlow, 0);
        SetGlow(rightGlow, 0);
        SetGlow(topGlow, 0);
        Show(false);
    }

    private void Show(bool show)
    {
        Showing = show;
        bannerObj?.SetActive(show);
    }

    private static void SetGlow(Image? glow, float strength)
    {
        if (glow is null)
        {
            return;
        }
        // Plainly there from the first metre of the warning, near solid at the edge itself.
        glow.Enabled = strength > 0.001f;
        glow.Color = GlowColor.WithAlpha(strength > 0.001f ? 0.4f + 0.55f * strength : 0);
    }
}

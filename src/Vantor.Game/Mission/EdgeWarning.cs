using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Localization;

namespace Vantor.Game.Mission;

/// <summary>
/// Warns as the plane nears an edge of the flight area, which ends the run when crossed: the
/// screen's edge on that side glows red, stronger as the edge comes closer, and a banner says
/// "return to the battle" with the distance left and an arrow pointing back into the area.
/// It only reads the plane's position; the rule that ends the run stays with the controller.
/// </summary>
public sealed class EdgeWarning : Component
{
    public float warningDistance = 8f;
    public GameObject? bannerObj;
    public Text? titleText;
    public Text? distanceText;
    public GameObject? arrowObj;
    public Image? leftGlow;
    public Image? rightGlow;
    public Image? topGlow;

    private static readonly Rgba GlowColor = Rgba.Hex("FF3B30");
    private int shownDistance = -1;
    private bool chinese;

    /// <summary>True while the warning shows.</summary>
    public bool Showing { get; private set; }

    /// <summary>Distance from the plane to the nearest edge of the area, as of the last frame.</summary>
    public float Distance { get; private set; }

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
        var control = ControlManager.self;
        if (control is null || control.dead || !control.playerObj.Exists())
        {
            Hide();
            return;
        }
        var p = control.playerObj!.Transform.Position2D;
        float left = p.X - ControlManager.FlightAreaLeft;
        float right = ControlManager.FlightAreaRight - p.X;
        float top = ControlManager.FlightAreaTop - p.Y;
        Distance = MathF.Max(0, MathF.Min(left, MathF.Min(right, top)));
        if (Distance >= warningDistance)
        {
            Hide();
            return;
        }
        float kl = Closeness(left);
        float kr = Closeness(right);
        float kt = Closeness(top);
        var back = new Vector2(kl - kr, -kt);
        ReturnDirection = back == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(back);
        // A slow pulse keeps the glow from reading as part of the scene.
        float pulse = 0.8f + 0.2f * MathF.Sin((float)Clock.Now * 6f);
        SetGlow(leftGlow, kl * pulse);
        SetGlow(rightGlow, kr * pulse);
        SetGlow(topGlow, kt * pulse);
        if (arrowObj is not null && ReturnDirection != Vector2.Zero)
        {
            arrowObj.Transform.LocalRotationZ = MathF.Atan2(ReturnDirection.Y, ReturnDirection.X) * 180f / MathF.PI;
        }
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

    private float Closeness(float distance) => Math.Clamp(1f - distance / warningDistance, 0f, 1f);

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

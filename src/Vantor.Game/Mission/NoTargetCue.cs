using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Presentation;

namespace Vantor.Game.Mission;

/// <summary>
/// Answers a missile asked for with nothing locked: a short blip and "no target" over the missile button,
/// fading out over <see cref="showSeconds"/>.
/// </summary>
public sealed class NoTargetCue : Component
{
    public Text? label;
    public float showSeconds = 1.2f;

    private float shownAt = float.NegativeInfinity;
    private Rgba color = Rgba.White;

    /// <summary>True while the note shows.</summary>
    public bool Showing => label is not null && label.gameObject.ActiveSelf;

    public override void Start()
    {
        if (label is not null)
        {
            color = label.Color;
            label.gameObject.SetActive(false);
        }
    }

    /// <summary>The blip, heard at the camera, and the note shown afresh.</summary>
    public void Show()
    {
        shownAt = Clock.Time;
        if (World.Service<ControlManager>() is { } control)
        {
            World.Service<SfxManager>()?.Play("noTarget", control.cameraObj.Transform.Position2D);
        }
        label?.gameObject.SetActive(true);
        Fade();
    }

    public override void Update()
    {
        if (Showing)
        {
            Fade();
        }
    }

    /// <summary>Full strength for the first half, then fading; gone at the end.</summary>
    private void Fade()
    {
        if (label is null)
        {
            return;
        }
        float age = Clock.Time - shownAt;
        if (!(age < showSeconds))
        {
            label.gameObject.SetActive(false);
            return;
        }
        float half = showSeconds / 2;
        label.Color = color.WithAlpha(age < half ? 1f : 1f - (age - half) / half);
    }
}

using Vantor.Engine;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>One stat bar of plane selection: eases its fill towards the value over <see cref="barMax"/> and shows the value as text.</summary>
public sealed class StatBar : Component
{
    public const float EaseRate = 5f;

    public Text textDesc = null!;
    public Image bar = null!;
    public float barMax = 1f;

    private float barQty;

    public float Target => barQty;

    public void Setup(float qty, string desc)
    {
        barQty = qty / barMax;
        textDesc.Value = desc;
    }

    public override void Update()
    {
        bar.FillAmount += (barQty - bar.FillAmount) * Math.Min(1, Math.Max(0, EaseRate * Clock.DeltaTime));
    }
}

using Vantor.Engine.Graphics;

namespace Vantor.Engine.UI;

/// <summary>A picture or a plain coloured rectangle on the overlay, optionally filled only in part.</summary>
public sealed class Image : Widget
{
    private float fillAmount = 1f;

    /// <summary>The picture shown; none draws a rectangle of <see cref="Widget.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much of the image shows, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretches the centre of a sprite with a border and keeps its corners.</summary>
    public bool Sliced { get; set; }

    public bool PreserveAspect { get; set; }
}

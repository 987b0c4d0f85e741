using Vantor.Engine.Graphics;

namespace Vantor.Engine.UI;

/// <summary>A text label on the overlay, aligned within its rectangle.</summary>
public sealed class Text : Widget
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";

    /// <summary>Height of a line in screen units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>A dark edge around the letters that keeps them readable over the scene; none when null.</summary>
    public Rgba? Outline { get; set; }
}

using Vantor.Engine.UI;

namespace Vantor.Engine.Graphics;

/// <summary>
/// Text in the world at its object, such as a score that floats up from a wreck. Its size is in
/// world units, so it zooms with the camera like a sprite; the object's scale and turn about the
/// screen normal apply. Higher <see cref="SortingOrder"/> draws on top, among sprites and particles.
/// </summary>
public sealed class TextRenderer : Component
{
    public string Value { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A dark edge around the letters that keeps them readable over any background; none when null.</summary>
    public Rgba? Outline { get; set; }

    /// <summary>Where the object's position sits on the text block: the middle by default.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public int SortingOrder { get; set; }

    public override void OnEnable() => World.Graphics.Add(this);

    public override void OnDisable() => World.Graphics.Remove(this);
}

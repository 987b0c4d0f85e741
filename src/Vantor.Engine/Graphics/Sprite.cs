using System.Numerics;

namespace Vantor.Engine.Graphics;

/// <summary>
/// How a picture is shown: its size in world units (pixels per unit), the pivot it turns
/// about (0..1 from the bottom-left), and an optional border in pixels for nine-slice panels.
/// </summary>
public sealed class Sprite(Picture picture, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
{
    public Picture Picture { get; } = picture;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public Vector2 Pivot { get; } = pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>Left, bottom, right and top border in pixels that stay unstretched.</summary>
    public Vector4 Border { get; } = border;

    public string Name => Picture.Name;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Picture.Width / PixelsPerUnit, Picture.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite \"{Name}\"";
}

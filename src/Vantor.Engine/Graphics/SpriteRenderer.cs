namespace Vantor.Engine.Graphics;

/// <summary>
/// Draws a sprite at its object in the world. Higher <see cref="SortingOrder"/> draws on top.
/// A turn of the object about its own x or y axis shows as a squash of the picture.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingOrder { get; set; }

    public override void OnEnable() => World.Graphics.Add(this);

    public override void OnDisable() => World.Graphics.Remove(this);
}

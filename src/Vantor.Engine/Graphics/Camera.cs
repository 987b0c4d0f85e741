namespace Vantor.Engine.Graphics;

/// <summary>An orthographic camera at its object's position; the first enabled one is the main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Rgba BackgroundColor { get; set; } = Rgba.Hex("5A8FC8");

    public override void OnEnable() => World.Graphics.Add(this);

    public override void OnDisable() => World.Graphics.Remove(this);
}

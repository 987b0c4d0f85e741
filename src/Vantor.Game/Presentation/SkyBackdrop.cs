using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Presentation;

/// <summary>
/// Keeps the sky picture behind the camera's whole view at every zoom: centred on the camera
/// sideways and stretched to its width, while the gradient stays fixed to the world's heights.
/// </summary>
public sealed class SkyBackdrop : Component
{
    public Camera camera = null!;
    public float aspect = 16f / 9f;

    private SpriteRenderer sky = null!;
    private float baseY;

    public override void Start()
    {
        sky = GetComponent<SpriteRenderer>()!;
        baseY = transform.Position.Y;
    }

    public override void LateUpdate()
    {
        var view = camera.transform.Position;
        float halfWidth = camera.OrthographicSize * aspect;
        var width = sky.Sprite?.Size.X ?? 1f;
        transform.Position = new Vector3(view.X, baseY, transform.Position.Z);
        transform.LocalScale = new Vector3(2.2f * halfWidth / width, transform.LocalScale.Y, 1);
    }
}

using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Presentation;

/// <summary>
/// Moves a background piece with a share of the camera's movement, so distant layers slide
/// slower than the battlefield. A share of 0 keeps it in place, 1 moves it with the camera.
/// </summary>
public sealed class Parallax : Component
{
    public Transform camera = null!;
    public Vector2 share;

    private Vector3 home;
    private Vector2 cameraHome;

    public override void Start()
    {
        home = transform.Position;
        cameraHome = camera.Position2D;
    }

    public override void LateUpdate()
    {
        var moved = camera.Position2D - cameraHome;
        transform.Position = home + new Vector3(moved * share, 0);
    }
}

using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Mission;

namespace Vantor.Game.Player;

/// <summary>
/// Follows the player's plane with a lag that ramps up over the first two seconds and zooms
/// out as the plane flies faster; it freezes where it is when the run ends.
/// </summary>
public sealed class CameraManager : Component
{
    public const float MaxZoom = 15f;

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static CameraManager? self => World.Current?.Service<CameraManager>();

    public Camera cam = null!;
    public float lerp;
    public float lerpMax = 2f;
    public float zoomOffset = 2f;

    public override void Awake() => World.ClaimService(this);

    public override void Start() => cam = GetComponent<Camera>()!;

    public override void LateUpdate()
    {
        var control = World.Service<ControlManager>();
        if (control is null || control.dead || !control.playerObj.Exists())
        {
            return;
        }
        float dt = Clock.DeltaTime;
        if (lerp < lerpMax)
        {
            lerp += dt;
        }
        float t = Math.Clamp(lerp * dt, 0f, 1f);
        var plane = control.playerScr;
        float zoom = MathF.Min(zoomOffset + plane.stats.speed, MaxZoom);
        cam.OrthographicSize += (zoom - cam.OrthographicSize) * t;
        var f = plane.targetObj.Transform.Position;
        var goal = new Vector3(f.X, f.Y - 1, -10);
        transform.Position += (goal - transform.Position) * t;
    }
}

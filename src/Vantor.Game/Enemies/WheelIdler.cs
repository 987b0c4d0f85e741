using Vantor.Engine;

namespace Vantor.Game.Enemies;

/// <summary>
/// A wheel that is only a picture: it turns with a driven wheel of the same size. A vehicle rolls on its
/// first and last axles; the wheels between ride along, which spares the physics a body and joint each.
/// </summary>
public sealed class WheelIdler : Component
{
    public Transform driver = null!;

    public override void LateUpdate() => transform.RotationZ = driver.RotationZ;
}

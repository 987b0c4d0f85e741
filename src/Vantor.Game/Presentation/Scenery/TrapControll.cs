using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>Turns its object by <see cref="speed_rotation"/> degrees every physics step; a positive rate mirrors it vertically first.</summary>
public sealed class TrapControll : Component
{
    public bool rotationInStart;
    public float speed_rotation = -5f;

    public override void Start()
    {
        if (speed_rotation > 0)
        {
            var size = transform.LocalScale;
            transform.LocalScale = new Vector3(size.X, -size.Y, 1);
        }
    }

    public override void FixedUpdate()
    {
        if (rotationInStart)
        {
            transform.Rotate(Vector3.UnitZ, speed_rotation);
        }
    }
}

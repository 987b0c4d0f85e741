using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>A fast-spinning part, such as a rotor or a propeller: 2000 degrees a second about each chosen own axis.</summary>
public sealed class Spinner : Component
{
    public const float Rate = 2000f;

    public bool x;
    public bool y;
    public bool z;
    private readonly float speed = Rate;

    public override void Update()
    {
        float a = speed * Clock.DeltaTime;
        if (x)
        {
            transform.Rotate(Vector3.UnitX, a);
        }
        if (y)
        {
            transform.Rotate(Vector3.UnitY, a);
        }
        if (z)
        {
            transform.Rotate(Vector3.UnitZ, a);
        }
    }
}

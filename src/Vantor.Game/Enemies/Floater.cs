using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;

namespace Vantor.Game.Enemies;

/// <summary>
/// Holds a hull at the height where it was made: every 0.1 s each of two points under the waterline
/// is lifted along the hull's own up axis by its depth (up to one unit) times its strength. At the
/// ship's death the lift is split once, unevenly and weaker, so the wreck lists and settles.
/// </summary>
public sealed class Floater : Component
{
    public const float Period = 0.1f;
    public const float DeepestLift = 1f;

    public GameObject floatLeft = null!;
    public GameObject floatRight = null!;
    public Rigidbody2D rB = null!;
    private Vector2 startVec;
    public float buoyancyLeft;
    public float buoyancyRight;
    private float buoyancyLeftMult = 1f;
    private float buoyancyRightMult = 1f;
    public Enemy enemyScr = null!;
    private bool floatActive = true;

    public float Waterline => startVec.Y;

    public (float Left, float Right) Multipliers => (buoyancyLeftMult, buoyancyRightMult);

    public override void Start()
    {
        startVec = transform.Position2D;
        InvokeRepeating(nameof(Float), Float, Period, Period);
    }

    public void Float()
    {
        if (enemyScr.isDead && floatActive)
        {
            int a = Random.Range(1, 10);
            buoyancyLeftMult = a / 10f;
            buoyancyRightMult = 1 - a / 10f;
            floatActive = false;
        }
        Lift(floatLeft, buoyancyLeftMult * buoyancyLeft);
        Lift(floatRight, buoyancyRightMult * buoyancyRight);
    }

    private void Lift(GameObject point, float strength)
    {
        var at = point.Transform.Position2D;
        if (!(at.Y < startVec.Y))
        {
            return;
        }
        float depth = MathF.Min(startVec.Y - at.Y, DeepestLift);
        var up = transform.Up;
        rB.AddForceAtPosition(new Vector2(up.X, up.Y) * (depth * strength), at);
    }
}

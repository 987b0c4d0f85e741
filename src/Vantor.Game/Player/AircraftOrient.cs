using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Player;

/// <summary>
/// Rolls a plane's model about its long axis so that it flies upright whichever way it heads,
/// holding the roll of a hard turn for a second, and spins it ever faster once the plane is shot
/// down until it reaches the sea. It sits on the model holder, a direct child of the plane.
/// Roll is kept as 1000 + degrees: 1000 upright, 1180 rolled over.
/// </summary>
public abstract class AircraftOrient : Component
{
    public const float Upright = 1000f;
    public const float RolledOver = 1180f;
    public const float HoldSeconds = 1f;

    public float rotZ = Upright;
    public float rotZD;
    public float deathSpeed;
    public float deathSpeedMax = 1.5f;
    public bool deathSpiral;
    public float lerp = 1f;
    public float rotTmr;
    public Quaternion pRot = Quaternion.Identity;

    protected abstract bool OwnerIsDead { get; }

    protected abstract bool OwnerIsSinking { get; }

    /// <summary>The owner's turn flag: −1 after a hard clockwise turn, +1 counter-clockwise, 0 settled.</summary>
    protected abstract int OwnerTurn { get; }

    /// <summary>Snaps the roll: 180 rolls over, 0 sets upright, anything else does nothing.</summary>
    public void SetDirection(float dir)
    {
        if (dir == 180)
        {
            rotZ = RolledOver;
        }
        else if (dir == 0)
        {
            rotZ = Upright;
        }
    }

    public override void Update()
    {
        if (OwnerIsDead)
        {
            deathSpiral = true;
        }
        if (deathSpiral)
        {
            Spiral();
        }
        else
        {
            Roll();
        }
    }

    private void Spiral()
    {
        if (OwnerIsSinking)
        {
            return;
        }
        if (deathSpeed < deathSpeedMax)
        {
            deathSpeed += Clock.DeltaTime;
        }
        // The increment is per frame, as the spin is meant to speed up frame by frame.
        transform.Rotate(Vector3.UnitX, deathSpeed);
    }

    private void Roll()
    {
        float heading = transform.Parent?.RotationZ ?? 0f;
        float now = Clock.Time;
        switch (OwnerTurn)
        {
            case -1:
                rotZD = RolledOver;
                rotTmr = now + HoldSeconds;
                break;
            case 1:
                rotZD = Upright;
                rotTmr = now + HoldSeconds;
                break;
            case 0 when now > rotTmr:
                rotZD = heading > 90 && heading < 270 ? RolledOver : Upright;
                break;
        }
        float t = Math.Clamp(Clock.DeltaTime * lerp, 0f, 1f);
        rotZ += (rotZD - rotZ) * t;
        pRot = Transform.AboutAxis(Vector3.UnitX, rotZ - Upright);
        transform.LocalRotation = pRot;
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Vantor.Engine.Physics;

/// <summary>
/// Pins its object's body (it needs a <see cref="Rigidbody2D"/> on the same object) to
/// <see cref="ConnectedBody"/>, or to a fixed point in the world when that is null, so that the two turn
/// about one shared point: a wheel on an axle, a turret on a hull. The motor turns this body relative to
/// the connected one; a positive <see cref="MotorSpeed"/> turns it counter-clockwise. The joint is made
/// at the start of the first physics step in which both bodies are in the world.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque = 10000f;
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;

    /// <summary>The body this one is pinned to; null pins it to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody != value)
            {
                connectedBody = value;
                Rebuild();
            }
        }
    }

    /// <summary>The pin in this object's local units.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            if (anchor != value)
            {
                anchor = value;
                Rebuild();
            }
        }
    }

    /// <summary>
    /// The pin in the connected object's local units, or in world units when pinned to the world. With
    /// <see cref="AutoConfigureConnectedAnchor"/> it is worked out from <see cref="Anchor"/> when the joint is
    /// made; setting it turns that off.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Rebuild();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            if (autoConfigureConnectedAnchor != value)
            {
                autoConfigureConnectedAnchor = value;
                Rebuild();
            }
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            if (enableCollision != value)
            {
                enableCollision = value;
                Rebuild();
            }
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            Tune();
        }
    }

    /// <summary>Speed the motor aims for, in degrees per second; positive turns this body counter-clockwise.</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set
        {
            motorSpeed = value;
            Tune();
        }
    }

    /// <summary>The most torque the motor gives to reach its speed, in newton-metres.</summary>
    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set
        {
            maxMotorTorque = Math.Max(0, value);
            Tune();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Tune();
        }
    }

    /// <summary>Least joint angle in degrees when <see cref="UseLimits"/> is on.</summary>
    public float LowerAngle
    {
        get => lowerAngle;
        set
        {
            lowerAngle = value;
            Tune();
        }
    }

    /// <summary>Greatest joint angle in degrees when <see cref="UseLimits"/> is on.</summary>
    public float UpperAngle
    {
        get => upperAngle;
        set
        {
            upperAngle = value;
            Tune();
        }
    }

    /// <summary>How far this body has turned relative to the connected one since the joint was made, in degrees.</summary>
    public float JointAngle => Joint is null ? 0f : Joint.JointAngle * AetherMath.RadiansToDegrees;

    /// <summary>How fast this body turns relative to the connected one, in degrees per second.</summary>
    public float JointSpeed => Joint is null ? 0f : Joint.JointSpeed * AetherMath.RadiansToDegrees;

    /// <summary>True while the joint is in the physics world.</summary>
    public bool IsConnected => Joint is not null;

    internal RevoluteJoint? Joint { get; set; }

    /// <summary>Set once a missing rigidbody has been logged, so the log says it once.</summary>
    internal bool ReportedMissingBody { get; set; }

    public override void OnEnable() => World.Physics.AddJoint(this);

    public override void OnDisable() => World.Physics.RemoveJoint(this);

    /// <summary>Stores the connected anchor worked out when the joint was made.</summary>
    internal void SetConfiguredAnchor(Vector2 value) => connectedAnchor = value;

    /// <summary>Gives the library's joint the motor and limit settings.</summary>
    internal void Tune(RevoluteJoint joint)
    {
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = motorSpeed * AetherMath.DegreesToRadians;
        joint.MaxMotorTorque = maxMotorTorque;
        joint.LimitEnabled = useLimits;
        float lower = lowerAngle * AetherMath.DegreesToRadians;
        float upper = upperAngle * AetherMath.DegreesToRadians;
        joint.SetLimits(Math.Min(lower, upper), Math.Max(lower, upper));
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }

    private void Tune()
    {
        if (Joint is not null)
        {
            Tune(Joint);
        }
    }

    private void Rebuild()
    {
        if (IsEnabledState)
        {
            World.Physics.RebuildJoint(this);
        }
    }
}

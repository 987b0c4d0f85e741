using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with named children.
/// The game lives in the x–y plane: angles about the screen normal are degrees, counter-clockwise,
/// 0 pointing to +x. Rotations about x and y turn a model in depth (a roll shows as a squash).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localScale = Vector3.One;
    private Quaternion localRotation = Quaternion.Identity;

    // The angle about the screen normal the local rotation was set from, kept so that reading it back gives
    // the same number rather than one derived from the quaternion; unknown once the rotation is set otherwise.
    private float localTurn;
    private bool turnKept = true;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            turnKept = false;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World position in the game plane.</summary>
    public Vector2 Position2D
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y);
        }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// World rotation about the screen normal in degrees, within [0, 360): for an object with no parent, the
    /// angle it was last given (wrapped), else the angle of its <see cref="Right"/> axis.
    /// </summary>
    public float RotationZ
    {
        get => Parent is null ? LocalRotationZ : AngleOf(Right);
        set
        {
            if (Parent is null)
            {
                LocalRotationZ = value;
            }
            else
            {
                Rotation = AboutZ(value);
            }
        }
    }

    /// <summary>Local rotation about the screen normal in degrees, within [0, 360): the angle last given, wrapped, while the rotation is one about z.</summary>
    public float LocalRotationZ
    {
        get => turnKept ? localTurn : AngleOf(Vector3.Transform(Vector3.UnitX, localRotation));
        set
        {
            localRotation = AboutZ(value);
            localTurn = EulerAngles.Wrap(value);
            turnKept = true;
        }
    }

    /// <summary>Local rotation as angles in degrees about x, y and z, applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World rotation as angles in degrees, as <see cref="LocalEulerAngles"/>.</summary>
    public Vector3 WorldEulerAngles
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// World position, rotation and scale in one walk up the parents, the same as <see cref="Position"/>,
    /// <see cref="Rotation"/> and <see cref="LossyScale"/> each give, for code that needs all three every frame.
    /// </summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = LocalPosition;
            rotation = localRotation;
            scale = localScale;
            return;
        }
        Parent.GetWorld(out var parentPosition, out var parentRotation, out var parentScale);
        position = parentPosition + Vector3.Transform(parentScale * LocalPosition, parentRotation);
        rotation = Quaternion.Normalize(parentRotation * localRotation);
        scale = parentScale * localScale;
    }

    /// <summary>Product of the scales of this transform and its parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's local +x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's local +y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDivide(unrotated.X, scale.X), SafeDivide(unrotated.Y, scale.Y), SafeDivide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object by <paramref name="degrees"/> about one of its own axes.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = localRotation * AboutAxis(Vector3.Normalize(localAxis), degrees);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Moves the transform under <paramref name="parent"/> (null for the root), keeping its world placement if asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"\"{GameObject.Name}\" cannot become a child of its own descendant.");
            }
        }
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        (GameObject.World ?? parent?.GameObject.World)?.OnReparented(GameObject, parent?.GameObject);
    }

    /// <summary>A descendant by name: a direct child, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.GameObject.Name == name && !c.GameObject.IsRemoved);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>Angle of a direction in the game plane, in degrees within [0, 360).</summary>
    public static float AngleOf(Vector3 direction)
    {
        var degrees = RunMath.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360f : degrees >= 360f ? degrees - 360f : degrees;
    }

    public static Quaternion AboutZ(float degrees) => AboutAxis(Vector3.UnitZ, degrees);

    /// <summary>A turn by <paramref name="degrees"/> about a unit axis, the same on every system.</summary>
    public static Quaternion AboutAxis(Vector3 unitAxis, float degrees)
    {
        var (sin, cos) = RunMath.SinCos(Radians(degrees) * 0.5f);
        return new Quaternion(unitAxis * sin, cos);
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private static float SafeDivide(float value, float by) => by == 0 ? 0 : value / by;
}

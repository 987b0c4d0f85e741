using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

/// <summary>
/// A world run with frames as long as the physics step, so each frame after the first runs exactly one
/// step, plus builders for the bodies the tests need. Every object it builds records its contacts.
/// </summary>
internal sealed class PhysicsScene
{
    public const float StepTime = 0.02f;

    private bool started;

    public PhysicsScene(Vector2? gravity = null)
    {
        World = new World(seed: 1);
        Host = new HeadlessHost(frameTime: StepTime, world: World);
        if (gravity is { } g)
        {
            Physics.Gravity = g;
        }
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => World.Physics;

    /// <summary>A static box 400 wide and 2 thick whose top is at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, int layer = 0) => Box("ground", new Vector2(0, top - 1f), new Vector2(400, 2), null, layer);

    public GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? type = RigidbodyType2D.Dynamic, int layer = 0, Action<GameObject>? configure = null) =>
        Spawn(name, position, type, layer, obj => obj.AddComponent(new BoxCollider2D { Size = size }), configure);

    public GameObject Circle(string name, Vector2 position, float radius, RigidbodyType2D? type = RigidbodyType2D.Dynamic, int layer = 0, Action<GameObject>? configure = null) =>
        Spawn(name, position, type, layer, obj => obj.AddComponent(new CircleCollider2D { Radius = radius }), configure);

    /// <summary>A box moved by game code through its transform at <paramref name="velocity"/>.</summary>
    public GameObject MovingBox(string name, Vector2 position, Vector2 velocity, float turnAt = float.PositiveInfinity, int layer = 0) =>
        Box(name, position, Vector2.One, RigidbodyType2D.Kinematic, layer, obj => obj.AddComponent(new Mover { Velocity = velocity, TurnAt = turnAt }));

    /// <summary>An object at <paramref name="position"/> built by <paramref name="build"/>, recording its contacts.</summary>
    public GameObject Spawn(string name, Vector2 position, Action<GameObject> build) => Spawn(name, position, null, 0, build, null);

    /// <summary>Runs frames until <paramref name="count"/> more physics steps have run.</summary>
    public void Steps(int count)
    {
        if (!started)
        {
            // The first frame runs at game time 0, before any step is due.
            started = true;
            Host.Step();
        }
        Host.Step(count);
    }

    public void Seconds(double seconds) => Steps((int)Math.Round(seconds / StepTime));

    public static List<Contact> ContactsOf(GameObject obj) => obj.GetComponent<ContactRecorder>()!.Contacts;

    private GameObject Spawn(string name, Vector2 position, RigidbodyType2D? type, int layer, Action<GameObject> addCollider, Action<GameObject>? configure)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0);
        if (type is { } bodyType)
        {
            obj.AddComponent(new Rigidbody2D { BodyType = bodyType });
        }
        addCollider(obj);
        obj.AddComponent<ContactRecorder>();
        configure?.Invoke(obj);
        return World.Spawn(obj);
    }
}

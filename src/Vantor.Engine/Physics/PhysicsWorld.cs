using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vantor.Engine.Physics;

/// <summary>
/// The world's 2D physics. Each fixed step it drives kinematic bodies to where their transforms say,
/// steps the simulation, moves the transforms of dynamic bodies to where their bodies went, and gathers
/// the contacts that began; <see cref="DispatchContacts"/> then hands those to both sides' components.
/// Only bodies marked <see cref="Rigidbody2D.Bullet"/> get continuous collision; the rest rely on shapes
/// being thick enough for their speed (a thick box for the ground).
/// </summary>
public sealed class PhysicsWorld
{
    // The solver moves a body at most 2 units and a quarter turn per step; a kinematic body that has to
    // go further is placed rather than driven.
    private const float MaxDrivenStep = 1.9f;
    /// <summary>
    /// In radians, a little under the quarter turn of about 1.571.
    /// </summary>
    private const float MaxDrivenTurn = 1.5f;

    private readonly World world;
    private AetherWorld aether;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<PhysicsBody> kinematicBodies = [];
    /// <summary>
    /// The shared static body of an object whose colliders have no rigidbody; the entry goes when
    /// its last collider is unbuilt.
    /// </summary>
    private readonly Dictionary<GameObject, PhysicsBody> staticHosts = [];
    private readonly List<HingeJoint2D> joints = [];
    /// <summary>
    /// Scratch list that Build and RebuildCollider clear and fill through CreateShapes. AddFixtures
    /// and SameLayout read it, so they are only valid right after such a fill.
    /// </summary>
    private readonly List<nkast.Aether.Physics2D.Collision.Shapes.Shape> shapeBuffer = [];
    /// <summary>
    /// Outlives RestartIfEmpty: a new Aether world is wired to this same tracker.
    /// </summary>
    private readonly ContactTracker contacts = new();
    private KinematicContactFinder kinematicContacts;
    private PhysicsQueries queries;
    private SolverIterations iterations;
    /// <summary>
    /// Static body at the origin for hinges with no connected body, made on first need. It is not
    /// in the bodies list, so it is not counted by BodyCount and does not hold up RestartIfEmpty.
    /// </summary>
    private Body? worldAnchor;
    /// <summary>
    /// One counter for bodies and colliders. It is raised before use, so ids start at 1 and a
    /// collider Id of 0 means none was given yet.
    /// </summary>
    private int nextId;
    private bool filtersDirty;
    /// <summary>
    /// Stays set while a hinge is still waiting for a body, so building is tried again on each
    /// step.
    /// </summary>
    private bool jointsDirty;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        (aether, kinematicContacts, queries) = MakeAether(new AetherVector2(0f, -9.81f));
        Layers = new CollisionLayers();
        // Only a flag is raised here, so several layer changes between steps cost one pass over
        // the fixtures.
        Layers.Changed += () => filtersDirty = true;
        iterations = new SolverIterations
        {
            VelocityIterations = 6,
            PositionIterations = 2,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
    }

    /// <summary>
    /// The finder and the queries hold on to the world they are given, so all three are made and
    /// replaced together; keeping an old one would leave it reading a discarded world.
    /// </summary>
    private (AetherWorld, KinematicContactFinder, PhysicsQueries) MakeAether(AetherVector2 gravity)
    {
        var made = new AetherWorld(gravity);
        made.ContactManager.BeginContact = contacts.OnBegin;
        made.ContactManager.EndContact = contacts.OnEnd;
        return (made, new KinematicContactFinder(made, contacts), new PhysicsQueries(made));
    }

    /// <summary>
    /// Replaces the physics world with a new one when no body or joint is left in it, so that what
    /// the old one kept (its tree's free slots, the order of its pairs, the ids handed out) cannot steer what
    /// happens next. Returns false, changing nothing, while something still lives in it.
    /// </summary>
    internal bool RestartIfEmpty()
    {
        // Hinges count too, since a component in the list could still hold a joint made in the old
        // world.
        if (bodies.Count > 0 || joints.Count > 0)
        {
            return false;
        }
        (aether, kinematicContacts, queries) = MakeAether(aether.Gravity);
        kinematicBodies.Clear();
        staticHosts.Clear();
        // The anchor body belonged to the old world; the next hinge that needs one makes it again.
        worldAnchor = null;
        nextId = 0;
        filtersDirty = true;
        jointsDirty = false;
        return true;
    }

    /// <summary>World units per second squared; (0, -9.81) unless changed.</summary>
    public Vector2 Gravity
    {
        get => aether.Gravity.ToNumerics();
        set => aether.Gravity = value.ToAether();
    }

    /// <summary>The named layers and which of them collide.</summary>
    public CollisionLayers Layers { get; }

    /// <summary>Solver passes over velocities per step; more makes stacks and joints stiffer and costs time.</summary>
    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        // At least one pass is kept, so 0 or a negative value is stored as 1.
        set => iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Solver passes over positions per step, which push overlapping shapes apart.</summary>
    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Whether ray casts and overlap tests see trigger colliders; off unless set.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Bodies in the physics world: those of rigidbodies, and one per object that has colliders but no rigidbody.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="distance"/>, on the layers in
    /// <paramref name="layerMask"/>; null when there is none. Shapes that contain the origin are not hit.
    /// </summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = CollisionLayers.AllLayers) =>
        queries.Raycast(origin, direction, distance, layerMask, QueriesHitTriggers);

    /// <summary>The colliders on the layers in <paramref name="layerMask"/> that overlap a circle, each once.</summary>
    public List<Collider2D> OverlapCircle(Vector2 center, float radius, int layerMask = CollisionLayers.AllLayers)
    {
        var results = new List<Collider2D>();
        queries.OverlapCircle(center, radius, results, layerMask, QueriesHitTriggers);
        return results;
    }

    /// <summary>As <see cref="OverlapCircle(Vector2, float, int)"/>, filling a list the caller keeps; returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = CollisionLayers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return queries.OverlapCircle(center, radius, results, layerMask, QueriesHitTriggers);
    }

    internal void Step(float dt)
    {
        // Refuses NaN as well as zero and negative steps; PrepareKinematic divides by dt.
        if (!(dt > 0))
        {
            return;
        }
        if (filtersDirty)
        {
            RefreshAllFilters();
        }
        // Bodies must stand where their transforms are before joints are built, because a hinge
        // that configures its own anchor measures it from the current body poses.
        PrepareBodies(dt);
        if (jointsDirty)
        {
            BuildPendingJoints();
        }
        aether.Step(dt, ref iterations);
        FinishBodies();
        // Works on the list PrepareBodies filled in this step, with the bodies already at their
        // new poses.
        kinematicContacts.Find(kinematicBodies);
    }

    internal void DispatchContacts() => contacts.Dispatch(world);

    // ---- Bodies ----

    internal void CreateBody(Rigidbody2D rigidbody)
    {
        if (rigidbody.Body is not null)
        {
            return;
        }
        var body = AddBody(rigidbody.gameObject, rigidbody, ToAether(rigidbody.BodyType), rigidbody.SpareBody.Take());
        rigidbody.Body = body;
        rigidbody.ApplySettings(body.Body);
        ClaimColliders(rigidbody, rigidbody.gameObject);
        var attached = rigidbody.AttachedColliders;
        for (int i = 0; i < attached.Count; i++)
        {
            if (attached[i].Body is null)
            {
                Build(attached[i], body);
            }
        }
        rigidbody.ApplyMass();
        jointsDirty = true;
    }

    internal void DestroyBody(Rigidbody2D rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }
        rigidbody.KeepVelocity();
        foreach (var collider in rigidbody.AttachedColliders)
        {
            if (collider.Body is not null && IsReused(collider))
            {
                // Taken off the body first, which the library would do with the body, so they can be put on the next one.
                foreach (var fixture in collider.Fixtures)
                {
                    body.Body.Remove(fixture);
                }
                collider.Spare.Keep(collider.Fixtures, collider.ShapeVersion, collider.Placement);
            }
            collider.Fixtures.Clear();
            collider.Body = null;
        }
        rigidbody.Body = null;
        RemoveBody(body);
        if (IsReused(rigidbody) && body.Body.FixtureList.Count == 0)
        {
            rigidbody.SpareBody.Keep(body);
        }
    }

    /// <summary>The rigidbody component is going: its colliders move to the next body up, or to static bodies.</summary>
    internal void ReleaseRigidbody(Rigidbody2D rigidbody)
    {
        // Set first, because OwnRigidbody skips a rigidbody that is going; without it
        // AttachCollider below would find this same one again.
        rigidbody.IsGoing = true;
        DestroyBody(rigidbody);
        // A copy is needed since the list is emptied before the colliders are handed on.
        var attached = rigidbody.AttachedColliders.ToArray();
        rigidbody.AttachedColliders.Clear();
        foreach (var collider in attached)
        {
            // AttachCollider returns early for a collider that still has a Rigidbody, so the link
            // is cut before the call.
            collider.Rigidbody = null;
            // A collider whose object is itself on the way out would only get a body to lose it
            // again.
            if (collider.IsEnabledState && !collider.IsRemoved && !IsLeaving(collider.gameObject))
            {
                AttachCollider(collider);
            }
        }
    }

    internal void ChangeBodyType(Rigidbody2D rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }
        body.Body.BodyType = ToAether(rigidbody.BodyType);
        rigidbody.ApplySettings(body.Body);
        rigidbody.ApplyMass();
        // The three types keep different Last fields: FinishDynamic does not update LastAngle, and
        // the kinematic path does not update LastBodyPosition. Forcing a placement makes the next
        // step read the transform afresh instead of trusting stale values.
        body.NeedsTeleport = true;
    }

    /// <summary>Puts a body for <paramref name="host"/> in the world: <paramref name="spare"/>, a reused clone's body of its last use, or a new one.</summary>
    private PhysicsBody AddBody(GameObject host, Rigidbody2D? rigidbody, BodyType type, PhysicsBody? spare = null)
    {
        var transform = host.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        float angle = transform.RotationZ * AetherMath.DegreesToRadians;
        var at = new AetherVector2(position.X, position.Y);
        Body aetherBody;
        if (spare is not null)
        {
            // Set up as the library makes a new body, so the simulation cannot tell the two apart.
            aetherBody = spare.Body;
            aetherBody.ResetForReuse();
            aetherBody.Position = at;
            aetherBody.Rotation = angle;
            aetherBody.BodyType = type;
            aether.Add(aetherBody);
        }
        else
        {
            aetherBody = aether.CreateBody(at, angle, type);
        }
        aetherBody.IgnoreCCD = true;
        var body = spare ?? new PhysicsBody(this, aetherBody, host, rigidbody);
        body.Begin(++nextId, bodies.Count, position, rotation, angle);
        aetherBody.Tag = body;
        bodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        foreach (var joint in joints)
        {
            // The library takes a body's joints out with it.
            if (joint.Joint is { } made && (made.BodyA == body.Body || made.BodyB == body.Body))
            {
                // Clearing the reference and raising the flag lets the hinge be built again if the
                // body comes back.
                joint.Joint = null;
                jointsDirty = true;
            }
        }
        aether.Remove(body.Body);
        // Fills the gap with the last body instead of shifting the list. With five bodies and
        // Index 1 going, the body in slot 4 moves to slot 1, its Index becomes 1, and slot 4 is
        // dropped. List order therefore changes on removal.
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[body.Index] = moved;
        moved.Index = body.Index;
        bodies.RemoveAt(last);
        // Comes last because, when the removed body is itself the last one, moved is the same
        // object and has just had its Index written.
        body.Index = -1;
    }

    /// <summary>
    /// A value outside the named dynamic and kinematic types becomes a static body.
    /// </summary>
    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Dynamic => BodyType.Dynamic,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };

    // ---- Colliders ----

    internal void AttachCollider(Collider2D collider)
    {
        // Rigidbody can be set while Body is null, when the collider waits for its rigidbody to
        // get a body, so both are checked.
        if (collider.Body is not null || collider.Rigidbody is not null)
        {
            return;
        }
        // The id is given on the first attach and kept through later detaching and attaching.
        if (collider.Id == 0)
        {
            collider.Id = ++nextId;
        }
        var rigidbody = FindRigidbody(collider.gameObject);
        if (rigidbody is null)
        {
            Build(collider, StaticHostFor(collider.gameObject));
            return;
        }
        collider.Rigidbody = rigidbody;
        rigidbody.AttachedColliders.Add(collider);
        // Without a body yet, the collider stays listed and CreateBody builds it later.
        if (rigidbody.Body is { } body)
        {
            Build(collider, body);
            rigidbody.ApplyMass();
        }
    }

    internal void DetachCollider(Collider2D collider)
    {
        // The two links are undone separately: a collider on a static body has a Body but no
        // Rigidbody, and one waiting for its rigidbody's body has the reverse.
        if (collider.Body is not null)
        {
            Unbuild(collider);
        }
        if (collider.Rigidbody is { } rigidbody)
        {
            rigidbody.AttachedColliders.Remove(collider);
            collider.Rigidbody = null;
        }
    }

    /// <summary>Remakes a collider's shapes after its size, offset, density or placement changed.</summary>
    internal void RebuildCollider(Collider2D collider)
    {
        // Nothing to remake without a body; Build reads the current size and placement when one
        // comes.
        if (collider.Body is not { } body)
        {
            return;
        }
        // Storing the new placement also stops PrepareBodies from rebuilding the same collider on
        // the next step.
        collider.Placement = PlacementOf(collider, body.Host);
        shapeBuffer.Clear();
        collider.CreateShapes(collider.Placement, shapeBuffer);
        var fixtures = collider.Fixtures;
        if (SameLayout(fixtures))
        {
            // Reshaping in place keeps the shapes' contacts, so touching pairs are not reported again.
            for (int i = 0; i < fixtures.Count; i++)
            {
                CopyGeometry(fixtures[i].Shape, shapeBuffer[i]);
            }
            var position = body.Body.Position;
            // Setting the pose the body already has makes Aether refresh its broad-phase boxes
            // from the changed shapes; otherwise pairs would be sought with the old bounds.
            body.Body.SetTransformIgnoreContacts(ref position, body.Body.Rotation);
        }
        else
        {
            foreach (var fixture in fixtures)
            {
                // Removing a fixture ends its contacts, so a pair that goes on touching will begin
                // again with the new fixtures.
                body.Body.Remove(fixture);
            }
            fixtures.Clear();
            AddFixtures(collider, body);
        }
        Wake(body);
        // Mass follows from the shapes; a static host has no rigidbody and needs none.
        body.Rigidbody?.ApplyMass();
    }

    /// <summary>Passes trigger, friction and bounciness changes to the collider's shapes.</summary>
    internal void RefreshMaterial(Collider2D collider)
    {
        foreach (var fixture in collider.Fixtures)
        {
            ApplyMaterial(collider, fixture);
        }
    }

    private void Build(Collider2D collider, PhysicsBody body)
    {
        collider.Placement = PlacementOf(collider, body.Host);
        if (collider.Spare.Fit(collider.ShapeVersion, collider.Placement))
        {
            AddSpareFixtures(collider, body);
        }
        else
        {
            shapeBuffer.Clear();
            collider.CreateShapes(collider.Placement, shapeBuffer);
            AddFixtures(collider, body);
        }
        collider.Body = body;
        body.Colliders.Add(collider);
        if (collider.gameObject != body.Host)
        {
            body.NestedColliders.Add(collider);
        }
        Wake(body);
    }

    /// <summary>A resting body may be asleep and would not notice that its shapes changed.</summary>
    private static void Wake(PhysicsBody body)
    {
        if (body.Body.BodyType != BodyType.Static)
        {
            body.Body.Awake = true;
        }
    }

    private void AddFixtures(Collider2D collider, PhysicsBody body)
    {
        foreach (var shape in shapeBuffer)
        {
            var fixture = body.Body.CreateFixture(shape);
            ApplyMaterial(collider, fixture);
            collider.Fixtures.Add(fixture);
        }
    }

    /// <summary>Puts a reused collider's kept shapes on <paramref name="body"/> as new ones would be added.</summary>
    private void AddSpareFixtures(Collider2D collider, PhysicsBody body)
    {
        var spare = collider.Spare.Fixtures;
        for (int i = 0; i < spare.Count; i++)
        {
            body.Body.Add(spare[i]);
            ApplyMaterial(collider, spare[i]);
            collider.Fixtures.Add(spare[i]);
        }
        spare.Clear();
    }

    /// <summary>A component of a clone whose template's clones are reused, on its root or below.</summary>
    private static bool IsReused(Component component)
    {
        var transform = component.gameObject.Transform;
        while (transform.Parent is not null)
        {
            transform = transform.Parent;
        }
        return transform.GameObject.Pooled is not null;
    }

    private void Unbuild(Collider2D collider)
    {
        var body = collider.Body!;
        foreach (var fixture in collider.Fixtures)
        {
            body.Body.Remove(fixture);
        }
        if (IsReused(collider))
        {
            collider.Spare.Keep(collider.Fixtures, collider.ShapeVersion, collider.Placement);
        }
        collider.Fixtures.Clear();
        collider.Body = null;
        body.Colliders.Remove(collider);
        body.NestedColliders.Remove(collider);
        if (body.Rigidbody is { } rigidbody)
        {
            Wake(body);
            rigidbody.ApplyMass();
        }
        else if (body.Colliders.Count == 0)
        {
            staticHosts.Remove(body.Host);
            RemoveBody(body);
        }
    }

    private PhysicsBody StaticHostFor(GameObject obj)
    {
        if (!staticHosts.TryGetValue(obj, out var body))
        {
            body = AddBody(obj, null, BodyType.Static);
            staticHosts.Add(obj, body);
        }
        return body;
    }

    /// <summary>Takes over the active colliders below a newly enabled rigidbody that no nearer rigidbody owns.</summary>
    private void ClaimColliders(Rigidbody2D rigidbody, GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Colliders already owned by this rigidbody are passed over, so they are not listed
            // twice.
            if (components[i] is Collider2D collider && collider.IsEnabledState && !collider.IsRemoved && collider.Rigidbody != rigidbody)
            {
                DetachCollider(collider);
                // Only ownership is set here; CreateBody builds the fixtures after the whole walk.
                collider.Rigidbody = rigidbody;
                rigidbody.AttachedColliders.Add(collider);
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            // The walk stops at a child with a rigidbody of its own, and so leaves everything
            // below it to that one.
            if (OwnRigidbody(child.GameObject) is null)
            {
                ClaimColliders(rigidbody, child.GameObject);
            }
        }
    }

    /// <summary>
    /// Starts at the object itself and climbs, so the nearest rigidbody wins.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(GameObject obj)
    {
        for (var transform = obj.Transform; transform is not null; transform = transform.Parent)
        {
            if (OwnRigidbody(transform.GameObject) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static Rigidbody2D? OwnRigidbody(GameObject obj) =>
        obj.GetComponent<Rigidbody2D>() is { IsGoing: false } rigidbody ? rigidbody : null;

    /// <summary>
    /// Parents are checked as well, because an object goes when one above it is destroyed.
    /// </summary>
    private static bool IsLeaving(GameObject obj)
    {
        for (var transform = obj.Transform; transform is not null; transform = transform.Parent)
        {
            if (transform.GameObject.IsDestroyRequested || transform.GameObject.IsRemoved)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where a collider's object sits in its body's frame, composed from the local transforms between
    /// them so that it comes out the same each step while nothing in between moves.
    /// </summary>
    private static ColliderPlacement PlacementOf(Collider2D collider, GameObject host)
    {
        var transform = collider.gameObject.Transform;
        var lossy = transform.LossyScale;
        var scale = new Vector2(lossy.X, lossy.Y);
        if (collider.gameObject == host)
        {
            // The collider's object and the body share one frame here, so only scale matters; an
            // Aether body has none, and it must go into the shapes.
            return new ColliderPlacement(Vector2.Zero, 0f, scale);
        }
        var position = Vector2.Zero;
        float angle = 0f;
        // Climbs from the collider's object to just below the host, applying scale, then turn,
        // then offset at each level. With no turns, a child at (2, 0) under a parent at (1, 0)
        // with scale 2 gives (2, 0), then (1, 0) + (4, 0) = (5, 0).
        for (var t = transform; t is not null && t != host.Transform; t = t.Parent)
        {
            float turn = t.LocalRotationZ * AetherMath.DegreesToRadians;
            var localScale = t.LocalScale;
            var local = t.LocalPosition;
            position = new Vector2(local.X, local.Y) + AetherMath.Rotate(position * new Vector2(localScale.X, localScale.Y), turn);
            angle += turn;
        }
        var hostScale = host.Transform.LossyScale;
        // The host's own scale is applied last, as the loop stops before the host: (5, 0) under a
        // host of scale 3 becomes (15, 0).
        return new ColliderPlacement(position * new Vector2(hostScale.X, hostScale.Y), angle, scale);
    }

    private bool SameLayout(List<Fixture> fixtures)
    {
        // Fixtures and buffered shapes are paired by index, so both the count and the type at each
        // index must agree before geometry is copied across.
        if (fixtures.Count != shapeBuffer.Count)
        {
            return false;
        }
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Shape.ShapeType != shapeBuffer[i].ShapeType)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Relies on SameLayout having matched the types. Polygon and circle pairs are copied; a pair
    /// of other types leaves the target as it is.
    /// </summary>
    private static void CopyGeometry(nkast.Aether.Physics2D.Collision.Shapes.Shape target, nkast.Aether.Physics2D.Collision.Shapes.Shape source)
    {
        switch (target, source)
        {
            case (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon, nkast.Aether.Physics2D.Collision.Shapes.PolygonShape from):
                polygon.Density = from.Density;
                polygon.Vertices = from.Vertices;
                break;
            case (nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle, nkast.Aether.Physics2D.Collision.Shapes.CircleShape from):
                circle.Density = from.Density;
                circle.Position = from.Position;
                circle.Radius = from.Radius;
                break;
        }
    }

    private void ApplyMaterial(Collider2D collider, Fixture fixture)
    {
        // The Tag is the way back from an Aether fixture to its collider; the queries ignore
        // fixtures without it.
        fixture.Tag = collider;
        fixture.IsSensor = collider.IsTrigger;
        fixture.Friction = collider.Friction;
        fixture.Restitution = collider.Restitution;
        ApplyFilter(collider, fixture);
    }

    private void ApplyFilter(Collider2D collider, Fixture fixture)
    {
        int layer = collider.gameObject.Layer;
        // As unsigned, a negative layer also fails this test, so the shift below gets a layer in
        // range.
        if ((uint)layer >= CollisionLayers.MaxLayers)
        {
            world.Log.Error($"\"{collider.gameObject.Name}\" is on layer {layer}; layers are 0 to {CollisionLayers.MaxLayers - 1}, so it collides as layer 0.");
            layer = 0;
        }
        // A layer becomes a single bit, so layer 3 gives category 8. Aether lets two fixtures
        // collide only if each one's CollidesWith holds the other's category, barring collision
        // groups.
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)Layers.CollisionMask(layer);
    }

    private void RefreshAllFilters()
    {
        filtersDirty = false;
        // Colliders without a body are not reached from here, and need not be: they get their
        // filter when AddFixtures makes their fixtures.
        foreach (var body in bodies)
        {
            foreach (var collider in body.Colliders)
            {
                foreach (var fixture in collider.Fixtures)
                {
                    ApplyFilter(collider, fixture);
                }
            }
        }
    }

    // ---- Hooks from the object model ----

    internal void OnLayerChanged(GameObject obj)
    {
        // Applied at once, and only to colliders on this very object; one with no fixtures yet is
        // simply passed through.
        foreach (var component in obj.Components)
        {
            if (component is Collider2D collider)
            {
                foreach (var fixture in collider.Fixtures)
                {
                    ApplyFilter(collider, fixture);
                }
            }
        }
    }

    /// <summary>After a move in the hierarchy, colliders below the object may belong to another body or sit elsewhere on theirs.</summary>
    internal void OnReparented(GameObject obj)
    {
        foreach (var member in obj.SelfAndDescendants())
        {
            foreach (var component in member.Components.ToArray())
            {
                if (component is not Collider2D { IsEnabledState: true } collider)
                {
                    continue;
                }
                // A changed owner means moving to another body. With the same owner, only a nested
                // collider needs reshaping; one on the host itself moves with the body, whose pose
                // the next step syncs.
                if (FindRigidbody(collider.gameObject) != collider.Rigidbody)
                {
                    DetachCollider(collider);
                    AttachCollider(collider);
                }
                else if (collider.Body is { } body && collider.gameObject != body.Host)
                {
                    RebuildCollider(collider);
                }
            }
        }
    }

    // ---- Joints ----

    internal void AddJoint(HingeJoint2D joint)
    {
        joints.Add(joint);
        jointsDirty = true;
    }

    internal void RemoveJoint(HingeJoint2D joint)
    {
        // Taken out of the Aether world first, since after leaving the list the hinge is no longer
        // reached by RemoveBody.
        DropJoint(joint);
        joints.Remove(joint);
    }

    internal void RebuildJoint(HingeJoint2D joint)
    {
        DropJoint(joint);
        jointsDirty = true;
    }

    private void DropJoint(HingeJoint2D joint)
    {
        if (joint.Joint is { } made)
        {
            // A joint that went out together with one of its bodies has no World any more and must
            // not be removed a second time.
            if (made.World is not null)
            {
                aether.Remove(made);
            }
            joint.Joint = null;
        }
    }

    private void BuildPendingJoints()
    {
        // Cleared before the loop so that a hinge that still cannot be built sets it again.
        jointsDirty = false;
        foreach (var joint in joints)
        {
            if (joint.Joint is null && !TryBuild(joint))
            {
                jointsDirty = true;
            }
        }
    }

    private bool TryBuild(HingeJoint2D hinge)
    {
        var own = hinge.gameObject.GetComponent<Rigidbody2D>();
        if (own is null)
        {
            // A hinge that cannot be built is tried on each step, so the error is logged once
            // rather than every time.
            if (!hinge.ReportedMissingBody)
            {
                hinge.ReportedMissingBody = true;
                world.Log.Error($"HingeJoint2D on \"{hinge.gameObject.Name}\" needs a Rigidbody2D on the same object.");
            }
            return false;
        }
        if (own.Body is not { } ownBody)
        {
            return false;
        }
        Body connectedBody;
        Vector2 connectedScale;
        if (hinge.ConnectedBody is { } connected)
        {
            // Waits until the other rigidbody has a body, and refuses a hinge from a body to
            // itself.
            if (connected.Body is not { } body || connected == own)
            {
                return false;
            }
            connectedBody = body.Body;
            var lossy = connected.transform.LossyScale;
            connectedScale = new Vector2(lossy.X, lossy.Y);
        }
        else
        {
            // The anchor body sits at the origin with no turn, so its local points are world
            // points and its scale counts as one.
            connectedBody = worldAnchor ??= aether.CreateBody(AetherVector2.Zero, 0f, BodyType.Static);
            connectedScale = Vector2.One;
        }
        var ownLossy = own.transform.LossyScale;
        // Anchors are given in the object's unscaled units, but Aether bodies carry no scale:
        // (0.5, 0) on an object scaled (4, 1) becomes (2, 0).
        var anchorOnOwn = hinge.Anchor * new Vector2(ownLossy.X, ownLossy.Y);
        Vector2 anchorOnConnected;
        if (hinge.AutoConfigureConnectedAnchor)
        {
            // Takes the world point where the hinge's own anchor is now and expresses it in the
            // other body's frame, so both anchors coincide and the joint does not pull the bodies
            // together when made.
            var pin = ownBody.Body.GetWorldPoint(anchorOnOwn.ToAether());
            anchorOnConnected = connectedBody.GetLocalPoint(pin).ToNumerics();
            // Divided by the scale again, so that the stored anchor is in the same units as one
            // set by hand and the other branch would give the same point from it.
            hinge.SetConfiguredAnchor(SafeDivide(anchorOnConnected, connectedScale));
        }
        else
        {
            anchorOnConnected = hinge.ConnectedAnchor * connectedScale;
        }
        // The library's motor drives body B relative to body A, counter-clockwise for a positive speed.
        var made = new RevoluteJoint(connectedBody, ownBody.Body, anchorOnConnected.ToAether(), anchorOnOwn.ToAether())
        {
            CollideConnected = hinge.EnableCollision,
        };
        hinge.Tune(made);
        aether.Add(made);
        hinge.Joint = made;
        return true;
    }

    /// <summary>
    /// An axis with zero scale gives 0 instead of infinity or NaN: (6, 3) divided by (2, 0) is (3,
    /// 0).
    /// </summary>
    private static Vector2 SafeDivide(Vector2 value, Vector2 by) =>
        new(by.X == 0 ? 0 : value.X / by.X, by.Y == 0 ? 0 : value.Y / by.Y);

    // ---- Per-step transform sync ----

    private void PrepareBodies(float dt)
    {
        kinematicBodies.Clear();
        var gravity = aether.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // A disabled body is left out altogether, including from the list for the kinematic
            // contact search.
            if (!body.Body.Enabled)
            {
                continue;
            }
            switch (body.Body.BodyType)
            {
                case BodyType.Dynamic:
                    PrepareDynamic(body, gravity);
                    break;
                case BodyType.Kinematic:
                    PrepareKinematic(body, dt);
                    kinematicBodies.Add(body);
                    break;
                default:
                    PrepareStatic(body);
                    break;
            }
            var nested = body.NestedColliders;
            for (int c = 0; c < nested.Count; c++)
            {
                // An exact comparison, so any change in the transforms between collider and host
                // leads to a rebuild. RebuildCollider does not alter NestedColliders, so indexing
                // through it goes on undisturbed.
                if (PlacementOf(nested[c], body.Host) != nested[c].Placement)
                {
                    RebuildCollider(nested[c]);
                }
            }
        }
    }

    /// <summary>A dynamic body follows its transform only when game code moved it; then gravity scale is applied.</summary>
    private static void PrepareDynamic(PhysicsBody body, AetherVector2 gravity)
    {
        var transform = body.Host.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        // Exact comparison works because FinishDynamic stores what the transform returned after
        // its write, so a difference here means something else moved it.
        if (body.NeedsTeleport || position != body.LastPosition || rotation != body.LastRotation)
        {
            // When only the position changed, the body's own angle is kept rather than one read
            // back from the transform.
            float angle = body.NeedsTeleport || rotation != body.LastRotation
                ? transform.RotationZ * AetherMath.DegreesToRadians
                : body.Body.Rotation;
            Place(body, new Vector2(position.X, position.Y), angle);
            body.LastPosition = position;
            body.LastRotation = rotation;
            // Recorded so that FinishDynamic writes the transform only if the solver moves the
            // body on from here. The body's velocity is not touched by the move.
            body.LastBodyPosition = body.Body.Position;
            body.LastBodyAngle = angle;
        }
        if (body.Rigidbody is { GravityScale: not 1f and not 0f } rigidbody)
        {
            var aetherBody = body.Body;
            // Multiplying by mass gives the same acceleration for heavy and light bodies: mass 4
            // at scale 0.5 under (0, -9.81) gets (0, -19.62). Pushing at the centre of mass adds
            // no spin.
            aetherBody.ApplyForce(gravity * (aetherBody.Mass * rigidbody.GravityScale), aetherBody.WorldCenter);
        }
    }

    /// <summary>
    /// A kinematic body is given the velocity that takes it, in this step, to its transform's pose plus
    /// what its own velocity adds; a velocity (not a jump) is what lets it carry and push dynamic bodies.
    /// </summary>
    private static void PrepareKinematic(PhysicsBody body, float dt)
    {
        // Only CreateBody and ChangeBodyType give a body the kinematic type, and both do so for a
        // rigidbody; static hosts have none.
        var rigidbody = body.Rigidbody!;
        var transform = body.Host.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        // While the rotation is unchanged, the stored angle is used again, so a steady turn adds
        // up on LastAngle and does not pass through the transform each step.
        float angle = rotation == body.LastRotation && !body.NeedsTeleport
            ? body.LastAngle
            : transform.RotationZ * AetherMath.DegreesToRadians;
        var velocity = rigidbody.KinematicVelocity;
        float turnRate = rigidbody.KinematicTurnRate;
        var target = new Vector2(position.X, position.Y) + velocity * dt;
        float targetAngle = angle + turnRate * dt;
        var aetherBody = body.Body;
        // Measured from where the body really is, not from the last target, so an error left by
        // one step is made up in the next.
        var shift = target - aetherBody.Position.ToNumerics();
        // Wrapping picks the short way round: from -3.1 to 3.1 is a difference of 6.2, which
        // becomes about -0.083.
        float turn = AetherMath.WrapRadians(targetAngle - aetherBody.Rotation);
        if (body.NeedsTeleport || shift.LengthSquared() > MaxDrivenStep * MaxDrivenStep || MathF.Abs(turn) > MaxDrivenTurn)
        {
            Place(body, target, targetAngle);
            // The body is already at its target, so any velocity left on it would carry it past
            // during the step.
            aetherBody.LinearVelocity = AetherVector2.Zero;
            aetherBody.AngularVelocity = 0f;
        }
        else
        {
            // A shift of 0.1 with a dt of 0.02 gives a velocity of 5, which covers exactly that
            // shift in one step.
            aetherBody.LinearVelocity = (shift / dt).ToAether();
            aetherBody.AngularVelocity = turn / dt;
        }
        body.Target = target;
        body.TargetAngle = targetAngle;
        // With no velocity of its own, the body only follows its transform, and FinishKinematic
        // must then leave the transform alone.
        body.DrivesTransform = velocity != Vector2.Zero || turnRate != 0f;
        body.LastPosition = position;
        body.LastRotation = rotation;
        body.LastAngle = angle;
    }

    private static void PrepareStatic(PhysicsBody body)
    {
        var transform = body.Host.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        // A static body at rest costs only this comparison; moving its object places the body anew
        // without giving it a velocity.
        if (body.NeedsTeleport || position != body.LastPosition || rotation != body.LastRotation)
        {
            float angle = transform.RotationZ * AetherMath.DegreesToRadians;
            Place(body, new Vector2(position.X, position.Y), angle);
            body.LastPosition = position;
            body.LastRotation = rotation;
            body.LastAngle = angle;
        }
    }

    private static void Place(PhysicsBody body, Vector2 position, float angle)
    {
        var at = position.ToAether();
        // Moves the body without searching for new contact pairs on the spot; that is left to the
        // simulation.
        body.Body.SetTransformIgnoreContacts(ref at, angle);
        if (body.Body.BodyType != BodyType.Static)
        {
            // A sleeping body is not simulated, so one moved into the air would otherwise hang
            // there.
            body.Body.Awake = true;
        }
        body.NeedsTeleport = false;
    }

    /// <summary>
    /// Static bodies are passed over, since the solver does not move them.
    /// </summary>
    private void FinishBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var aetherBody = body.Body;
            if (!aetherBody.Enabled)
            {
                continue;
            }
            if (aetherBody.BodyType == BodyType.Dynamic)
            {
                FinishDynamic(body);
            }
            else if (aetherBody.BodyType == BodyType.Kinematic)
            {
                FinishKinematic(body);
            }
        }
    }

    /// <summary>Moves a dynamic body's transform to the body, keeping its depth.</summary>
    private static void FinishDynamic(PhysicsBody body)
    {
        var aetherBody = body.Body;
        var position = aetherBody.Position;
        float angle = aetherBody.Rotation;
        bool moved = position != body.LastBodyPosition;
        bool turned = angle != body.LastBodyAngle;
        // A body at rest leaves its transform unwritten, which avoids needless writes and
        // rounding.
        if (!moved && !turned)
        {
            return;
        }
        var transform = body.Host.Transform;
        if (moved)
        {
            // A 2D body has no depth, so Z comes from the last position the transform was known to
            // have.
            transform.Position = new Vector3(position.X, position.Y, body.LastPosition.Z);
            // Reads the value back instead of storing the one written: under a parent the
            // conversion may round, and the next PrepareDynamic would take that for a move by game
            // code.
            body.LastPosition = transform.Position;
            body.LastBodyPosition = position;
        }
        if (turned)
        {
            // Written only after a real turn, as this replaces the whole rotation with one about
            // Z.
            transform.Rotation = AetherMath.AboutZ(angle);
            body.LastRotation = transform.Rotation;
            body.LastBodyAngle = angle;
        }
    }

    /// <summary>Moves a velocity-driven kinematic transform along, and gives the body back the velocity game code set.</summary>
    private static void FinishKinematic(PhysicsBody body)
    {
        var rigidbody = body.Rigidbody!;
        if (body.DrivesTransform)
        {
            var transform = body.Host.Transform;
            // Uses the computed target rather than the body's position, so rounding in the solver
            // does not build up in the transform.
            transform.Position = new Vector3(body.Target, body.LastPosition.Z);
            body.LastPosition = transform.Position;
            if (rigidbody.KinematicTurnRate != 0f)
            {
                transform.Rotation = AetherMath.AboutZ(body.TargetAngle);
                body.LastRotation = transform.Rotation;
                // Keeps the summed angle itself, which PrepareKinematic continues from as long as
                // the transform's rotation stays as written here.
                body.LastAngle = body.TargetAngle;
            }
        }
        // During the step the velocity also held the movement of the transform, or was zero after
        // a placement; this puts back the rigidbody's own values for whoever reads the body
        // between steps.
        body.Body.LinearVelocity = rigidbody.KinematicVelocity.ToAether();
        body.Body.AngularVelocity = rigidbody.KinematicTurnRate;
    }
}

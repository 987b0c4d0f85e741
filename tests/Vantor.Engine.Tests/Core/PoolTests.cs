/*
 * Checks how a World reuses clones of templates marked Pooled. The usual path is to instantiate a
 * template, step the HeadlessHost, change the clone, remove it with World.Destroy, step again so
 * the removal goes through, and instantiate once more. The tests then ask whether the same object
 * came back and whether it is as its template built it. Small components record what the world
 * calls on them, and the Effect, Shot and Faller templates bring in child objects, particles and
 * physics bodies. Hosts and templates are made anew inside each test, so no pool carries over
 * between tests.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Core;

public class PoolTests
{
    /// <summary>
    /// Keeps its state in a public field, a private field and auto-properties, so a reset that
    /// missed one of these kinds would show.
    /// </summary>
    private sealed class Fuse : Component
    {
        public float power = 5;
        private int ticks;
        public int Ticks => ticks;
        public int Fired { get; private set; }
        public int Resumed { get; private set; }
        public int Starts { get; private set; }

        public override void Start() => Starts++;

        public override void Update() => ticks++;

        /// <summary>Arms a timed call, a routine and a timed removal, as a shell or an effect does in its use.</summary>
        public void Arm()
        {
            // The call and the routine are due after 1 s and the removal after 2 s, so all three
            // are still waiting when the test removes the clone a frame later.
            Invoke(nameof(Fire), Fire, 1f);
            StartRoutine(Resume());
            World.Destroy(gameObject, 2f);
        }

        private void Fire() => Fired++;

        /// <summary>
        /// Runs up to the wait first; Resumed goes up only if the world carries the routine on
        /// afterwards.
        /// </summary>
        private IEnumerator<Wait?> Resume()
        {
            yield return Wait.Seconds(1f);
            Resumed++;
        }
    }

    /// <summary>
    /// Builds a root with a Fuse and a child with a sprite and an emitter. What extra adds goes in
    /// before the root is returned, so it counts as built by the template, not as added in use.
    /// </summary>
    private static Template Effect(Action<GameObject>? extra = null) => new("Effect", () =>
    {
        var root = new GameObject("Effect", "fx");
        root.AddComponent(new Fuse());
        var child = new GameObject("Glow");
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        child.AddComponent(new SpriteRenderer { SortingOrder = 7 });
        // Five particles living 9 s outlast the few frames of a test, so leftovers of the last use
        // would make the count 10 instead of 5.
        child.AddComponent(new ParticleEmitter { Burst = 5, PlayOnAwake = true, Loop = false, LifetimeMin = 9, LifetimeMax = 9 });
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        extra?.Invoke(root);
        return root;
    })
    { Pooled = true };

    [Fact]
    public void A_removed_clone_comes_back_as_its_template_built_it_and_runs_its_lifecycle_again()
    {
        var host = new HeadlessHost();
        var template = Effect();
        var first = host.World.Instantiate(template, new Vector2(3, 0));
        // Three frames make Starts and Ticks non-zero, so the zeros found later prove a reset.
        host.Step(3);
        var fuse = first.GetComponent<Fuse>()!;
        var glow = first.Transform.Find("Glow")!;
        fuse.power = 99;
        first.Tag = "used";
        glow.LocalPosition = new Vector3(-5, -5, 0);
        glow.LocalScale = new Vector3(4, 4, 1);
        glow.GameObject.GetComponent<SpriteRenderer>()!.Enabled = false;
        Assert.Equal(5, glow.GameObject.GetComponent<ParticleEmitter>()!.ParticleCount);

        host.World.Destroy(first);
        host.Step();
        Assert.False(first.Exists());
        Assert.Equal(1, host.World.PooledCount);
        // A clone waiting in the pool is not counted among the world's objects.
        Assert.Equal(0, host.World.ObjectCount);

        var second = host.World.Instantiate(template, new Vector2(-8, 1));
        // Since the same object comes back, fuse and glow, fetched during the first use, now show
        // the state of the second.
        Assert.Same(first, second);
        Assert.True(second.Exists());
        Assert.Equal(0, host.World.PooledCount);
        Assert.Equal("fx", second.Tag);
        Assert.Equal(new Vector3(-8, 1, 0), second.Transform.Position);
        Assert.Equal(5, fuse.power);
        Assert.Equal(0, fuse.Ticks);
        // Start has not run yet at this point; it runs in the steps below, which bring Starts to 1
        // and Ticks to 2.
        Assert.Equal(0, fuse.Starts);
        Assert.Equal(new Vector3(1, 2, 0), glow.LocalPosition);
        Assert.Equal(Vector3.One, glow.LocalScale);
        Assert.True(glow.GameObject.GetComponent<SpriteRenderer>()!.Enabled);
        // Its emitter played on waking again: the new burst only, none of the old particles.
        Assert.Equal(5, glow.GameObject.GetComponent<ParticleEmitter>()!.ParticleCount);
        host.Step(2);
        Assert.Equal(1, fuse.Starts);
        Assert.Equal(2, fuse.Ticks);
        // Looks for exactly one entry: none would mean the sprite is not drawn again, two that it
        // was registered twice.
        Assert.Single(host.World.Graphics.Sprites, s => s.gameObject == glow.GameObject);
    }

    /// <summary>Counts the calls of every per-frame step.</summary>
    private sealed class StepCounter : Component
    {
        /// <summary>
        /// Public fields, so the test can set them back to zero between frames.
        /// </summary>
        public int Early, Normal, Late, Fixed;

        public override void EarlyUpdate() => Early++;

        public override void Update() => Normal++;

        public override void LateUpdate() => Late++;

        public override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void A_clone_used_again_runs_each_of_its_frame_steps_once_a_frame()
    {
        var host = new HeadlessHost();
        var template = Effect(root => root.AddComponent(new StepCounter()));
        var first = host.World.Instantiate(template, Vector2.Zero);
        host.Step(2);
        host.World.Destroy(first);
        host.Step();
        var again = host.World.Instantiate(template, Vector2.Zero);
        Assert.Same(first, again);
        var counter = again.GetComponent<StepCounter>()!;
        // One frame passes before the counters are cleared, so the count below covers plain frames
        // and not the first one after reuse.
        host.Step();
        (counter.Early, counter.Normal, counter.Late, counter.Fixed) = (0, 0, 0, 0);

        host.Step(4);

        // A component registered a second time on reuse would count 8 here.
        Assert.Equal((4, 4, 4), (counter.Early, counter.Normal, counter.Late));
        // Fixed steps need not come once a frame, so a range is asked for: 1 to 8 over the 4
        // frames.
        Assert.InRange(counter.Fixed, 1, 4 * 2);
    }

    [Fact]
    public void Timed_calls_routines_and_timed_removal_of_the_last_use_are_gone_when_it_is_used_again()
    {
        var host = new HeadlessHost();
        var template = Effect();
        var obj = host.World.Instantiate(template, Vector2.Zero);
        host.Step();
        obj.GetComponent<Fuse>()!.Arm();
        host.Step();
        host.World.Destroy(obj);
        host.Step();

        var again = host.World.Instantiate(template, Vector2.Zero);
        Assert.Same(obj, again);
        // Three seconds go past both the 1 s and the 2 s marks, so work left from the last use
        // would have shown by now.
        host.RunSeconds(3);

        var fuse = again.GetComponent<Fuse>()!;
        Assert.Equal(0, fuse.Fired);
        Assert.Equal(0, fuse.Resumed);
        Assert.True(again.Exists(), "the last use's removal after 2 s does not reach the next use");
        // Nothing may be left queued either, even work that would do no harm when it came due.
        Assert.Equal(0, host.World.PendingTimedWork);
    }

    /// <summary>
    /// Each row holds the reason shown on failure, a maker that gives the test its own template,
    /// and what is done to the clone in use. In the joint row nothing is done, as the template
    /// itself rules out reuse.
    /// </summary>
    public static TheoryData<string, Func<Template>, Action<World, GameObject>> Unreusable => new()
    {
        { "a child removed on its own", () => Effect(), (world, obj) => world.Destroy(obj.Transform.Find("Glow")!.GameObject) },
        { "a component added in use", () => Effect(), (_, obj) => obj.AddComponent(new SpriteRenderer()) },
        { "a component removed in use", () => Effect(), (world, obj) => world.Destroy(obj.Transform.Find("Glow")!.GameObject.GetComponent<SpriteRenderer>()) },
        { "a joint in its tree", () => Effect(root => Hinged(root)), (_, _) => { } },
    };

    private static void Hinged(GameObject root)
    {
        root.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic });
        root.AddComponent(new HingeJoint2D());
    }

    /// <summary>
    /// The gravity scale of 0.5 and mass of 2 are compared with the body after reuse, so change
    /// them together with the test.
    /// </summary>
    private static Template Shot() => new("Shot", () =>
    {
        var root = new GameObject("Shot") { Layer = 3 };
        root.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, GravityScale = 0.5f, Mass = 2 });
        root.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.2f) });
        return root;
    })
    { Pooled = true };

    [Fact]
    public void A_clone_with_a_body_comes_back_at_rest_where_it_is_placed_with_its_built_settings_and_collides_again()
    {
        var host = new HeadlessHost();
        var template = Shot();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(10, 0, 0);
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(1, 20) });
        host.World.Spawn(wall);
        var first = host.World.Instantiate(template, new Vector2(0, 5), 30);
        host.Step();
        var body = first.GetComponent<Rigidbody2D>()!;
        // From here on the body and collider are moved away from their built settings, down to a
        // collider that is switched off when the clone is removed.
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Velocity = new Vector2(3, 4);
        body.AngularVelocity = 90;
        body.LinearDrag = 2;
        first.GetComponent<BoxCollider2D>()!.Size = new Vector2(6, 6);
        first.GetComponent<BoxCollider2D>()!.Enabled = false;
        host.Step(3);
        host.World.Destroy(first);
        host.Step();
        Assert.Equal(1, host.World.PooledCount);
        // The one body left is the wall's; the pooled clone takes no part in the physics.
        Assert.Equal(1, host.World.Physics.BodyCount);

        var again = host.World.Instantiate(template, new Vector2(8, 1), 0);
        Assert.Same(first, again);
        // Type, speeds and drag were changed in use and must be back; gravity scale and mass were
        // not touched and must have survived.
        Assert.Equal((RigidbodyType2D.Kinematic, Vector2.Zero, 0f, 0f, 0.5f, 2f), (body.BodyType, body.Velocity, body.AngularVelocity, body.LinearDrag, body.GravityScale, body.Mass));
        var box = again.GetComponent<BoxCollider2D>()!;
        Assert.True(box.Enabled);
        Assert.True(box.IsInWorld);
        Assert.Equal(2, host.World.Physics.BodyCount);
        // The ray goes down from y 3 and must meet the box at y 1, which shows that the collider
        // is back in the physics world at the new place.
        Assert.Equal(box, host.World.Physics.Raycast(new Vector2(8, 3), -Vector2.UnitY, 5)?.Collider);
        // The built box, 0.4 wide, spans x 7.8 to 8.2, so a ray at 6.5 misses. With the 6 wide
        // size of the last use it would span 5 to 11 and be hit.
        Assert.Null(host.World.Physics.Raycast(new Vector2(6.5f, 3), -Vector2.UnitY, 5));

        // Sent into the wall, it meets it from where it was put, not from where the last use left its body.
        body.Velocity = new Vector2(20, 0);
        // Adding a component in use keeps a clone from being pooled, which does not matter here as
        // this one is not removed again.
        var touched = again.AddComponent(new ContactLog());
        host.Step(10);
        Assert.Contains(wall, touched.Others);
    }

    /// <summary>
    /// The flag changes nothing about what is built, so two drops differ only in whether the box
    /// was pooled.
    /// </summary>
    private static Template Faller(bool pooled) => new("Faller", () =>
    {
        var root = new GameObject("Faller");
        root.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, GravityScale = 1, Mass = 0.5f });
        root.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.4f), Restitution = 0.3f });
        return root;
    })
    { Pooled = pooled };

    /// <summary>
    /// Drops a box on a floor and writes down its pose and velocity each frame; with <paramref name="pooled"/>, a box of
    /// the same template was used before (pushed, spun, made a fast bullet that stops turning, left lying in contact
    /// until it slept) and removed, so the dropped one is that box with its body of the last use.
    /// </summary>
    private static (List<string> Frames, bool SameBody) Drop(bool pooled)
    {
        var host = new HeadlessHost();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -2, 0);
        floor.AddComponent(new BoxCollider2D { Size = new Vector2(40, 1) });
        host.World.Spawn(floor);
        var template = Faller(pooled);
        var first = host.World.Instantiate(template, new Vector2(-3, 0), 10);
        host.Step();
        var used = first.GetComponent<Rigidbody2D>()!;
        // Holds on to the inner physics body, to be compared by reference at the end.
        var firstBody = used.Body!.Body;
        used.AddForce(new Vector2(30, 5), ForceMode2D.Impulse);
        used.AddTorque(4, ForceMode2D.Impulse);
        used.Bullet = true;
        used.FixedRotation = true;
        used.LinearDrag = 3;
        host.Step(240);
        // The unpooled run uses and removes a first box as well, so both runs drop the second one
        // after the same 242 steps.
        host.World.Destroy(first);
        host.Step();

        var again = host.World.Instantiate(template, new Vector2(1, 3), 25);
        var frames = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            var body = again.GetComponent<Rigidbody2D>()!;
            var p = again.Transform.Position;
            // The R format writes floats so that they read back exactly, so equal strings mean
            // equal values with no tolerance.
            frames.Add(FormattableString.Invariant($"{p.X:R} {p.Y:R} {again.Transform.RotationZ:R} {body.Velocity.X:R} {body.Velocity.Y:R} {body.AngularVelocity:R}"));
        }
        return (frames, ReferenceEquals(again.GetComponent<Rigidbody2D>()!.Body!.Body, firstBody));
    }

    [Fact]
    public void A_reused_clone_keeps_its_physics_body_and_it_falls_bounces_and_settles_as_a_new_body_does()
    {
        var fresh = Drop(pooled: false);
        var reused = Drop(pooled: true);

        // Confirms that the run used as the measure really had a new body; otherwise the
        // comparison would prove nothing.
        Assert.False(fresh.SameBody);
        Assert.True(reused.SameBody, "the reused clone puts back the body of its last use");
        // Going frame by frame names the first frame that differs, where the cause is closest.
        for (int i = 0; i < fresh.Frames.Count; i++)
        {
            Assert.True(fresh.Frames[i] == reused.Frames[i], $"frame {i} differs:\nnew:    {fresh.Frames[i]}\nreused: {reused.Frames[i]}");
        }
    }

    [Fact]
    public void A_warmed_pool_hands_out_its_clones_as_new_ones_and_builds_only_what_is_missing()
    {
        var host = new HeadlessHost();
        // Counts the builder's calls, which tells a clone taken from the pool from a newly built
        // one.
        int builds = 0;
        var template = new Template("Counted", () =>
        {
            builds++;
            var root = new GameObject("Counted", "fx");
            root.AddComponent(new Fuse());
            return root;
        })
        { Pooled = true };

        Assert.Equal(3, host.World.WarmPool(template, 3));
        // WarmPool takes a total to reach, not a number to add: asking for 2 with 3 waiting builds
        // none and returns 3.
        Assert.Equal(3, host.World.WarmPool(template, 2));
        Assert.Equal((3, 3, 0), (builds, host.World.PooledCount, host.World.ObjectCount));

        var shot = host.World.Instantiate(template, new Vector2(4, 5));
        host.Step();
        var fuse = shot.GetComponent<Fuse>()!;
        // One clone went out without a build, leaving 2 of the 3.
        Assert.Equal((3, 2), (builds, host.World.PooledCount));
        Assert.Equal((1, 1, "Counted", "fx"), (fuse.Starts, fuse.Ticks, shot.Name, shot.Tag));
        Assert.Equal(new Vector3(4, 5, 0), shot.Transform.Position);

        // Asking for 10 more than the limit fills the pool up to the limit and returns that
        // number.
        Assert.Equal(World.MaxPooledPerTemplate, host.World.WarmPool(template, World.MaxPooledPerTemplate + 10));
        // A template not marked Pooled is refused with an exception, not passed over in silence.
        Assert.Throws<ArgumentException>(() => host.World.WarmPool(new Template("Plain", () => new GameObject("Plain")), 1));
    }

    /// <summary>
    /// Adds an entry per contact call, so the same object may be listed more than once.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public List<GameObject> Others { get; } = [];

        public override void OnContact(Contact contact) => Others.Add(contact.Other);
    }

    [Theory]
    [MemberData(nameof(Unreusable))]
    public void A_clone_that_cannot_start_again_as_built_is_let_go(string why, Func<Template> make, Action<World, GameObject> use)
    {
        var host = new HeadlessHost();
        var template = make();
        var obj = host.World.Instantiate(template, Vector2.Zero);
        host.Step();
        use(host.World, obj);
        // Lets a removal made in use go through before the clone itself is removed.
        host.Step();
        host.World.Destroy(obj);
        host.Step();

        // Uses Assert.True to have the row's reason as the failure message.
        Assert.True(0 == host.World.PooledCount, why);
        Assert.NotSame(obj, host.World.Instantiate(template, Vector2.Zero));
    }

    [Fact]
    public void A_clone_removed_with_its_parent_or_after_a_scene_load_is_not_reused()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Next", _ => { });
        var template = Effect();
        var holder = host.World.Spawn(new GameObject("Holder"));
        var child = host.World.Instantiate(template, Vector3.Zero, 0, holder.Transform);
        var loose = host.World.Instantiate(template, Vector2.Zero);
        host.Step();
        host.World.Destroy(holder);
        host.World.Destroy(loose);
        host.Step();
        // Two clones were removed but one is kept: the child went as part of its holder and is not
        // pooled.
        Assert.Equal(1, host.World.PooledCount);

        host.World.LoadScene("Next");
        host.Step();

        // Loading a scene empties the pool, so the next clone has to be a new object.
        Assert.Equal(0, host.World.PooledCount);
        var fresh = host.World.Instantiate(template, Vector2.Zero);
        Assert.NotSame(child, fresh);
        Assert.NotSame(loose, fresh);
    }
}

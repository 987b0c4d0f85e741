/*
 * Tests how a world hands out one service per component type. Radio and Log claim their place in
 * Awake, and the tests then read it back through Service or TryService. Removal of objects takes
 * effect at a host step, so the tests step before they check that a losing or destroyed object is
 * gone.
 */
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Core;

public class SceneServiceTests
{
    private sealed class Radio : Component
    {
        public override void Awake() => World.ClaimService(this);
    }

    private sealed class Log : Component
    {
        public override void Awake() => World.ClaimService(this);
    }

    /// <summary>
    /// The survival flag is set before the component is added. The claim is already in force when
    /// this returns, as the callers that read the service without a step depend on.
    /// </summary>
    private static Radio AddRadio(World world, string name, bool survives = false)
    {
        var obj = world.Spawn(new GameObject(name));
        obj.SurvivesSceneLoad = survives;
        return obj.AddComponent<Radio>();
    }

    [Fact]
    public void The_first_live_claim_holds_until_its_object_goes_and_then_the_place_is_free()
    {
        var host = new HeadlessHost();
        var world = host.World;
        Assert.Null(world.Service<Radio>());
        Assert.False(world.TryService<Radio>(out _));

        var first = AddRadio(world, "first");
        var second = AddRadio(world, "second");
        host.Step();
        Assert.Same(first, world.Service<Radio>());
        Assert.False(second.Exists(), "a later claim removes its object");
        Assert.Null(world.Service<Log>());

        // Destroy only marks the object for the next step; until then it still holds the place,
        // and only afterwards can a third radio claim it.
        world.Destroy(first.gameObject);
        Assert.Same(first, world.Service<Radio>());
        host.Step();
        Assert.Null(world.Service<Radio>());

        var third = AddRadio(world, "third");
        Assert.True(world.TryService<Radio>(out var found));
        Assert.Same(third, found);
    }

    [Fact]
    public void A_scene_change_forgets_the_scenes_services_and_keeps_the_survivors()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", w =>
        {
            // This radio outlives scene A, so the one that scene B adds loses its claim and is
            // removed with its object.
            AddRadio(w, "kept", survives: true);
            w.Spawn(new GameObject("log")).AddComponent<Log>();
        });
        host.World.Scenes.Register("B", w =>
        {
            AddRadio(w, "late radio");
            w.Spawn(new GameObject("new log")).AddComponent<Log>();
        });
        host.Load("A");
        var radio = host.World.Service<Radio>();
        var log = host.World.Service<Log>();

        host.Load("B");
        host.Step();

        Assert.Same(radio, host.World.Service<Radio>());
        Assert.Null(host.World.Find("late radio"));
        Assert.NotSame(log, host.World.Service<Log>());
        // The name shows that the new scene's log took the place, where the check above would also
        // pass with no log at all.
        Assert.Equal("new log", host.World.Service<Log>()!.gameObject.Name);
    }

    [Fact]
    public void Each_world_holds_its_own_services_and_each_thread_its_own_current_world()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        var inA = AddRadio(a.World, "a");
        var inB = AddRadio(b.World, "b");

        Assert.Same(inA, a.World.Service<Radio>());
        Assert.Same(inB, b.World.Service<Radio>());
        Assert.True(inB.Exists(), "a claim in one world leaves the other's alone");

        a.Step();
        Assert.Same(a.World, World.Current);
        World? seenOnOtherThread = null;
        var thread = new Thread(() =>
        {
            b.Step();
            seenOnOtherThread = World.Current;
        });
        // The second world steps on its own thread, and Join makes sure its result is written
        // before it is read. This thread must still see the world it stepped last.
        thread.Start();
        thread.Join();
        Assert.Same(b.World, seenOnOtherThread);
        Assert.Same(a.World, World.Current);
    }
}

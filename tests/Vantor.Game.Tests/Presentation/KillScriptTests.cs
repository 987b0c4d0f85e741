/*
 * Checks that an object carrying KillScript is removed after thirty seconds, counted from its
 * first frame and not from when it was spawned.
 */
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Munitions;

namespace Vantor.Game.Tests.Presentation;

/// <summary>The fixed lifetime a template's clones can carry.</summary>
public sealed class KillScriptTests
{
    [Fact]
    public void A_clone_with_the_kill_script_removes_itself_with_its_children_thirty_seconds_after_its_first_frame()
    {
        var host = new HeadlessHost();
        host.RunSeconds(1);
        var obj = new GameObject("Smoke");
        new GameObject("Child").Transform.SetParent(obj.Transform);
        obj.AddComponent<KillScript>();
        host.World.Spawn(obj);
        // Counted after spawning, so it includes both the parent and the child; the final count
        // must therefore be two lower.
        int objects = host.World.ObjectCount;

        host.Step();
        double started = host.Now;
        Assert.True(host.World.Objects.Count == objects && obj.GetComponent<KillScript>()!.IsInvoking("Detonate"));

        Assert.True(host.RunUntil(() => !obj.Exists(), 31));
        Assert.InRange(host.Now - started, 29.99, 30.03);
        Assert.Equal(objects - 2, host.World.ObjectCount);
    }
}

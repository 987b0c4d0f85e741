/*
 * Checks that StateHash.Of sees a rotation that a heading alone would not show, by turning a child
 * model and turning it back.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Replays;

namespace Vantor.Game.Tests.Replays;

/// <summary>The fingerprint of a run takes what the run stores, so a change only a derived angle misses still shows.</summary>
public sealed class StateHashTests
{
    [Fact]
    public void A_roll_of_a_model_that_leaves_its_heading_alone_changes_the_hash_and_the_same_state_gives_the_same_hash()
    {
        var host = new HeadlessHost();
        var plane = new GameObject("plane");
        plane.Transform.RotationZ = 135;
        plane.Transform.Position = new Vector3(40, 12, 0);
        var model = new GameObject("model");
        model.Transform.SetParent(plane.Transform, worldPositionStays: false);
        host.World.Spawn(plane);
        ulong level = StateHash.Of(host.World);

        // A turn about the model's own X axis leaves that axis pointing the same way, so the
        // heading stays while the stored rotation changes.
        model.Transform.LocalRotation = Transform.AboutAxis(Vector3.UnitX, 60);
        ulong rolled = StateHash.Of(host.World);
        // Restores the rotation the model started with, so the last hash must equal the first.
        model.Transform.LocalRotation = Quaternion.Identity;

        Assert.NotEqual(level, rolled);
        Assert.Equal(level, StateHash.Of(host.World));
    }
}

/*
 * Checks that the collision layer table decides which bodies touch, both in simulation and in the
 * table's own lookups. The simulated tests define layers and set which pairs collide, place bodies
 * on them, run a PhysicsScene for a few seconds, then judge the outcome from positions and from
 * the contacts each object recorded. Two of them change the table or an object's layer halfway and
 * run on, so the change must act on bodies already in the world. The last test runs no simulation
 * and questions the table directly.
 */
using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Tests.Physics;

public class CollisionLayerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DynamicBodyOnAFilteredLayerFallsThroughTheGroundUnreported(bool collides)
    {
        var scene = new PhysicsScene();
        int shells = scene.Physics.Layers.Define("Shells");
        int ground = scene.Physics.Layers.Define("Ground");
        scene.Physics.Layers.SetCollides(shells, ground, collides);
        // The ground's top is at y = 0, so a unit box that lands on it rests with its centre at
        // 0.5.
        var floor = scene.Ground(layer: ground);
        var shell = scene.Box("shell", new Vector2(0, 2), Vector2.One, layer: shells);

        scene.Seconds(2);

        if (collides)
        {
            Assert.Equal(0.5, shell.Transform.Position2D.Y, 0.05);
            Assert.Single(PhysicsScene.ContactsOf(shell));
            Assert.Single(PhysicsScene.ContactsOf(floor));
        }
        else
        {
            // From a start at 2 this takes a drop of more than 12 units, well past the ground's
            // underside at -2, so a shell caught or slowed by the floor would fail.
            Assert.True(shell.Transform.Position2D.Y < -10, $"shell at {shell.Transform.Position2D}");
            Assert.Empty(PhysicsScene.ContactsOf(shell));
            Assert.Empty(PhysicsScene.ContactsOf(floor));
        }
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Static, false)]
    public void KinematicBodyOnAFilteredLayerPassesUnreported(RigidbodyType2D targetType, bool collides)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        int player = scene.Physics.Layers.Define("Player");
        int ammo = scene.Physics.Layers.Define("PlayerAmmo");
        scene.Physics.Layers.SetCollides(player, ammo, collides);
        // At 5 units a second the missile goes from -4 to about 6. The unit boxes overlap while
        // its centre is between -1 and 1, roughly from 0.6 s to 1.0 s, so the run holds one whole
        // pass and at most one begin.
        var missile = scene.MovingBox("missile", new Vector2(-4, 0), new Vector2(5, 0), layer: ammo);
        var plane = scene.Box("plane", Vector2.Zero, Vector2.One, targetType, layer: player);

        scene.Seconds(2);

        Assert.Equal(collides ? 1 : 0, PhysicsScene.ContactsOf(missile).Count);
        Assert.Equal(collides ? 1 : 0, PhysicsScene.ContactsOf(plane).Count);
    }

    [Theory]
    [InlineData("table")]
    [InlineData("object layer")]
    public void ChangingTheFilterAtRunTimeTakesEffect(string change)
    {
        var scene = new PhysicsScene();
        int debris = scene.Physics.Layers.Define("Debris");
        int ground = scene.Physics.Layers.Define("Ground");
        int ghost = scene.Physics.Layers.Define("Ghost");
        scene.Physics.Layers.SetCollides(ghost, ground, false);
        scene.Ground(layer: ground);
        var crate = scene.Box("crate", new Vector2(0, 0.5f), Vector2.One, layer: debris);
        // Lets the crate settle first, so the change below has to end a contact that already
        // exists, not just prevent a new one.
        scene.Seconds(0.5);
        Assert.Equal(0.5, crate.Transform.Position2D.Y, 0.05);

        if (change == "table")
        {
            scene.Physics.Layers.SetCollides(debris, ground, false);
        }
        else
        {
            crate.Layer = ghost;
        }
        scene.Seconds(1);

        Assert.True(crate.Transform.Position2D.Y < -2, $"crate at {crate.Transform.Position2D}");
    }

    /// <summary>
    /// Two bodies resting inside each other on layers that do not collide: once their layers are made to collide,
    /// the pair is found and pushed apart, though neither had moved.
    /// </summary>
    [Theory]
    [InlineData("table")]
    [InlineData("object layer")]
    public void OverlappingBodiesStartTouchingWhenTheirLayersAreMadeToCollide(string change)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        int tanks = scene.Physics.Layers.Define("Tanks");
        int trucks = scene.Physics.Layers.Define("Trucks");
        int ghosts = scene.Physics.Layers.Define("Ghosts");
        // Both variants begin with the pair filtered. For "table" the tanks and trucks entry is
        // off; for "object layer" that entry is on, but the truck starts on the ghosts layer,
        // which ignores tanks.
        scene.Physics.Layers.SetCollides(tanks, trucks, change != "table");
        scene.Physics.Layers.SetCollides(ghosts, tanks, false);
        var tank = scene.Box("tank", Vector2.Zero, Vector2.One, layer: tanks);
        // Centres 0.4 apart on boxes 1 wide leave an overlap of 0.6. Without gravity nothing moves
        // them until the filter lets them touch.
        var truck = scene.Box("truck", new Vector2(0.4f, 0), Vector2.One, layer: change == "table" ? trucks : ghosts);
        scene.Seconds(1);
        Assert.Empty(PhysicsScene.ContactsOf(tank));
        Assert.Equal(0.4f, truck.Transform.Position2D.X - tank.Transform.Position2D.X, 0.001f);

        if (change == "table")
        {
            scene.Physics.Layers.SetCollides(tanks, trucks, true);
        }
        else
        {
            truck.Layer = trucks;
        }
        scene.Seconds(1);

        Assert.Single(PhysicsScene.ContactsOf(tank));
        // Fully separated boxes would be 1 apart; 0.9 leaves room for a small overlap that the
        // solver may not have removed.
        Assert.True(truck.Transform.Position2D.X - tank.Transform.Position2D.X > 0.9f, $"tank at {tank.Transform.Position2D}, truck at {truck.Transform.Position2D}");
    }

    [Fact]
    public void LayerTableIsSymmetricNamedAndHoldsThirtyTwoLayers()
    {
        var layers = new World().Physics.Layers;

        Assert.Equal(0, layers.IndexOf(CollisionLayers.DefaultName));
        int player = layers.Define("Player");
        int ammo = layers.Define("EnemyAmmo");
        Assert.Equal(player, layers.Define("Player"));
        Assert.True(layers.Collides(player, ammo));

        layers.SetCollides("EnemyAmmo", "Player", false);
        Assert.False(layers.Collides(player, ammo));
        Assert.False(layers.Collides(ammo, player));
        Assert.True(layers.Collides(player, player));
        // A new layer collides with all others, so the mask has every bit set except the one just
        // switched off. With ammo at index 2 it would be ~4, which is -5.
        Assert.Equal(~(1 << ammo), layers.CollisionMask(player));
        Assert.Equal((1 << player) | (1 << ammo), layers.Mask("Player", "EnemyAmmo"));
        Assert.Throws<ArgumentException>(() => layers.Mask("Nowhere"));

        // Count is read once, before the loop adds layers, so i matches the index each new layer
        // gets and "Layer31" lands in the last slot.
        for (int i = layers.Count; i < CollisionLayers.MaxLayers; i++)
        {
            layers.Define("Layer" + i);
        }
        Assert.Equal("Layer31", layers.NameOf(31));
        Assert.Throws<InvalidOperationException>(() => layers.Define("OneTooMany"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Collides(0, 32));
    }
}

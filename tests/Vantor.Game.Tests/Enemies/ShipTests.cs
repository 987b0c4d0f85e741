/*
 * Follows enemy ships from their start to their wreck: the engine's wait and push, the look ahead
 * that keeps them apart, and the floats that carry or sink the hull. Ships travel toward lower X,
 * so the bow is on the left and a ship ahead has the smaller X. Tests spawn through Ship, reach
 * the ShipEngine or Floater from the Enemy it returns, and let the host run for set times. As an
 * engine does not push for its first five seconds, tests of what stops it run past that wait.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Game.Content;
using Vantor.Game.Enemies;

namespace Vantor.Game.Tests.Enemies;

/// <summary>Ships in the game scene: their engine, their floats, their wrecks.</summary>
public sealed class ShipTests : IDisposable
{
    /// <summary>Where the level's ships are made: a little above the sea, so their hulls meet it.</summary>
    private const float ShipY = -16.35f;

    private readonly VehicleRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The Enemy sits on a child of the spawned object, hence the search through children. Code
    /// that removes a ship must destroy the parent, or the rest of it stays behind.
    /// </summary>
    private Enemy Ship(string type, float x) => run.Spawn(type, new Vector2(x, ShipY)).GetComponentInChildren<Enemy>()!;

    [Fact]
    public void A_ship_waits_five_seconds_then_pushes_toward_the_city_with_its_bow_wave()
    {
        var ship = Ship("Gunboat", 40);
        var engine = ship.gameObject.GetComponentInChildren<ShipEngine>()!;
        double made = run.Game.Host.Now;
        run.Game.Host.RunUntil(() => engine.Pushing, 7);

        // The upper bound leaves 0.05 s for the frame in which the wait runs out.
        Assert.InRange(run.Game.Host.Now - made, 5, 5.05);
        Assert.True(engine.bowBubblesPS!.IsPlaying);
        run.Game.Host.RunSeconds(5);
        Assert.True(ship.transform.Position.X < 38, $"at {ship.transform.Position.X}"); // on its way to the city
        Assert.InRange(ship.transform.Position.Y, -16.6f, -16.1f);
        Assert.False(ship.Sinking);
    }

    [Fact]
    public void Something_ahead_stops_the_push_and_the_bow_wave_until_it_moves_away()
    {
        var ship = Ship("Gunboat", 40);
        var engine = ship.gameObject.GetComponentInChildren<ShipEngine>()!;
        var block = new GameObject("Block") { Layer = run.World.Physics.Layers.IndexOf(GameLayers.Ships) };
        // Centred 0.6 ahead of the engine and 0.3 wide, the block spans 0.45 to 0.75 in front of
        // it. It lies on the ships' layer so that the engine takes it for another ship.
        block.Transform.Position = engine.transform.Position + new Vector3(-0.6f, 0, 0);
        block.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f, 1) });
        run.World.Spawn(block);
        // Longer than the five-second wait, so the engine is idle because of the block and not
        // because it has yet to start.
        run.Game.Host.RunSeconds(6);

        Assert.False(engine.Pushing);
        Assert.False(engine.bowBubblesPS!.IsPlaying);
        Assert.InRange(ship.transform.Position.X, 39.9f, 40.1f);

        run.World.Destroy(block);
        // Two frames are enough once the way is clear; the five-second wait is not repeated.
        run.Game.Host.Step(2);
        Assert.True(engine.Pushing);
        Assert.True(engine.bowBubblesPS.IsPlaying);
    }

    [Theory]
    [InlineData("Gunboat", "Frigate")]
    [InlineData("Gunboat", "MissileBoat")]
    [InlineData("Frigate", "Gunboat")]
    public void A_ship_catching_up_on_another_holds_back_before_its_bow_reaches_the_others_stern(string follower, string leader)
    {
        var ahead = Ship(leader, 26);
        // A throwaway ship, made far off just to read its length, since the real one's start
        // depends on that length. It is removed through its parent before the run begins.
        var measured = Ship(follower, 60);
        float followerHalf = HalfLength(measured);
        run.World.Destroy(measured.transform.Parent!.GameObject);
        // The centres lie both half-lengths plus 3 apart, so Gap starts at exactly 3 whatever the
        // two hull sizes are.
        var behind = Ship(follower, 26 + HalfLength(ahead) + followerHalf + 3);
        var engine = behind.gameObject.GetComponentInChildren<ShipEngine>()!;
        // The one in front is slowed to a crawl, so the one behind closes up on it.
        ahead.gameObject.GetComponentInChildren<ShipEngine>()!.force = 60;
        float closest = float.MaxValue;
        bool held = false;

        // 1500 frames, or 25 seconds at sixty a second. The gap is sampled after each one, so a
        // brief overlap in mid-run is caught as well.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            run.Game.Host.Step();
            closest = MathF.Min(closest, Gap(behind, ahead));
            // Idle frames count after six seconds, because before that the engine is still in its
            // starting wait and would look held.
            held |= !engine.Pushing && run.Game.Host.Now > 6;
        }

        Assert.True(held, "the ship behind never saw the one ahead");
        Assert.True(closest > 0, $"the bow ran {-closest:F2} into the stern ahead");
        // Starting from 3, the gap must have closed to under 2, so a ship that merely stopped for
        // good would fail.
        Assert.True(Gap(behind, ahead) < 2, $"it stayed {Gap(behind, ahead):F2} back instead of following");
    }

    [Fact]
    public void A_wreck_ahead_does_not_hold_a_ship_back()
    {
        var wreck = Ship("Frigate", 26);
        var behind = Ship("Gunboat", 26 + HalfLength(wreck) + 3);
        wreck.health.TakeDamage(wreck.HpMax); // a wreck may list in the water for good; the sea stays open
        run.Game.Host.RunSeconds(12);

        // Pushing alone could mean it had only just set off again; the position check shows that
        // it has passed the wreck.
        Assert.True(behind.gameObject.GetComponentInChildren<ShipEngine>()!.Pushing);
        Assert.True(behind.transform.Position.X < wreck.transform.Position.X, $"held at {behind.transform.Position.X:F1} behind the wreck at {wreck.transform.Position.X:F1}");
    }

    /// <summary>Half a hull's length along the sea, from its box.</summary>
    private static float HalfLength(Enemy ship) => ship.GetComponent<BoxCollider2D>()!.Size.X / 2;

    /// <summary>The water between the bow of the ship behind and the stern of the one ahead; below 0 they overlap.</summary>
    private static float Gap(Enemy behind, Enemy ahead) =>
        behind.transform.Position.X - HalfLength(behind) - (ahead.transform.Position.X + HalfLength(ahead));

    [Fact]
    public void A_dead_ship_stops_splits_its_lift_once_lists_and_sinks_without_reward()
    {
        var ship = Ship("Frigate", 30);
        var floats = ship.GetComponent<Floater>()!;
        run.Game.Host.RunSeconds(6);
        ship.health.TakeDamage(ship.HpMax);
        run.Game.Host.RunSeconds(1.5);

        var (left, right) = floats.Multipliers;
        // The two floats share one whole lift between them, for example 0.3 and 0.7. Rounded to
        // tenths, the left share must lie from 1 to 9, so neither side carries everything.
        Assert.Equal(1f, left + right, 4);
        Assert.Contains(MathF.Round(left * 10), new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f });
        Assert.False(ship.gameObject.GetComponentInChildren<ShipEngine>()!.Pushing);
        run.Game.Host.RunSeconds(8);
        // The same pair eight seconds later shows that the split is made once at death and not
        // anew each frame.
        Assert.Equal((left, right), floats.Multipliers);
        float list = ship.transform.RotationZ;
        // Rotation runs from 0 to 360, so a tilt of 5 degrees reads as 5 one way and 355 the
        // other; within one degree of level counts as no list. A left share of exactly 0.5 is let
        // through, since even lift gives no reason to tilt.
        Assert.True(list > 1 && list < 359 || left == 0.5f, $"no list: {list}");
        Assert.True(ship.Sinking, $"still afloat at {ship.transform.Position.Y}");
        Assert.True(ship.IsAlive); // a wreck is no unit's removal; it sinks on
        // Sinking a ship this way adds nothing to the player's score.
        Assert.Equal(0, run.Control.score);
    }

    [Fact]
    public void A_live_hull_knocked_down_comes_back_to_its_waterline()
    {
        var ship = Ship("MissileBoat", 30);
        // A downward shove on an undamaged hull; four seconds give the floats time to bring it
        // back to within 0.15 of its starting height.
        ship.rB.Velocity = new Vector2(0, -0.8f);
        run.Game.Host.RunSeconds(4);
        Assert.InRange(ship.transform.Position.Y, ShipY - 0.15f, ShipY + 0.15f);
        Assert.False(ship.Sinking);
    }
}

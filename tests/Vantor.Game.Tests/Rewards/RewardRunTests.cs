/*
 * Tests score pop-ups and pickups inside a loaded game scene, where the control manager, effect
 * manager and plane all exist. The constructor loads the menu, picks a plane in the stored data,
 * then loads the game and steps once. New finds what an action created by querying before and
 * after it. Contacts are either passed to the pickup directly or, in the last test, left to the
 * physics as the plane flies.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Content;
using Vantor.Game.Content.Scenes;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Presentation;
using Vantor.Game.Rewards;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Rewards;

/// <summary>Score pop-ups and pickups in a run of the game scene.</summary>
public sealed class RewardRunTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly VfxManager vfx;

    public RewardRunTests()
    {
        game.Host.Load(SceneNames.Menu);
        // The choice must be stored before the game scene loads, since that scene starts the run
        // with it.
        Storage.self!.saveData.planeCurrent = 8;
        game.Host.Load(SceneNames.Game);
        vfx = VfxManager.self!;
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private static ControlManager Control => ControlManager.self!;

    /// <summary>
    /// Runs the query, then the action, then the query again, and returns only what was added.
    /// Callers wrap it in Assert.Single to demand exactly one new component.
    /// </summary>
    private List<T> New<T>(Func<List<T>> before, Action act)
    {
        var old = before();
        act();
        return [.. before().Except(old)];
    }

    private List<Score> Scores() => [.. game.World.FindComponents<Score>()];

    private List<Pickup> Pickups() => [.. game.World.FindComponents<Pickup>()];

    [Theory]
    [InlineData(0, "0")]
    [InlineData(150, "150")]
    public void AddScore_shows_a_pop_up_at_the_point_and_adds_the_points_to_the_run(int points, string text)
    {
        // Starts from a score other than zero, so adding differs from overwriting: 150 points must
        // give 190.
        Control.score = 40;

        var score = Assert.Single(New(Scores, () => Control.AddScore(points, new Vector2(-30, -15))));

        Assert.Equal(text, score.textScore.Value);
        Assert.Equal(new Vector2(-30, -15), score.transform.Position2D);
        Assert.Equal(40 + points, Control.score);
    }

    [Fact]
    public void AddPickup_leaves_a_pickup_of_a_listed_kind_showing_its_picture()
    {
        // With one name in the list the random pick has only one outcome.
        vfx.pickupNames = ["Missile"];

        var pickup = Assert.Single(New(Pickups, () => vfx.AddPickup(new Vector2(-20, -14))));

        Assert.Equal("Missile", pickup.name);
        Assert.Equal(["Missile"], pickup.imageObjs.Where(o => o.ActiveSelf).Select(o => o.Name));
        // Checked before any step, because the pickup rises with each frame.
        Assert.Equal(new Vector2(-20, -14), pickup.transform.Position2D);
    }

    [Theory]
    [InlineData("Missile")]
    [InlineData("Shield")]   // shows no picture, yet the name is still handed over
    public void Touching_a_pickup_hands_its_kind_to_the_plane(string kind)
    {
        vfx.pickupNames = [kind];
        var pickup = Assert.Single(New(Pickups, () => vfx.AddPickup(new Vector2(-20, -14))));
        int missiles = Control.missile.qty;
        // Makes room for exactly one more, so a full store cannot hide the handover.
        Control.missile.cap = missiles + 1;

        pickup.OnContact(new Engine.Physics.Contact(Control.playerObj!, null, pickup.col, Vector2.Zero, Vector2.UnitY));

        // "Pickup Shield" is not part of "Pickup Contact Shield", so this finds the handover and
        // not the contact entry.
        Assert.True(game.World.Log.Contains("Pickup " + kind), "the plane was not handed the kind");
        // Only the missile kind may change the missile count; Shield must leave it as it was.
        Assert.Equal(missiles + (kind == "Missile" ? 1 : 0), Control.missile.qty);
    }

    [Fact]
    public void Once_the_plane_is_gone_a_touched_pickup_hands_nothing_over_but_still_shrinks_away()
    {
        var pickup = Assert.Single(New(Pickups, () => vfx.AddPickup(new Vector2(-20, -14))));
        game.World.Destroy(Control.playerObj);
        // The plane is gone only after this step, so the contact has to come later.
        game.Host.Step();

        pickup.OnContact(new Engine.Physics.Contact(new GameObject("Stray"), null, pickup.col, Vector2.Zero, Vector2.UnitY));

        Assert.True(game.World.Log.Contains("Pickup Contact " + pickup.name));
        // The contact entry must be there and the handover entry must not, which shows where the
        // path stops without a plane.
        Assert.False(game.World.Log.Contains("Pickup " + pickup.name));
        Assert.True(game.Host.RunUntil(() => !pickup.gameObject.Exists(), 1));
    }

    [Fact]
    public void The_plane_flying_into_a_pickup_collects_it_through_the_physics_layers()
    {
        var plane = Control.playerObj!;
        // The plane's template leaves its physics layer at Default; a run puts it on the player's.
        plane.Layer = game.World.Physics.Layers.IndexOf(GameLayers.Player);
        vfx.pickupNames = ["Bomb"];
        // Three units along x from the plane, which gets there by its own flight with no input
        // from the test.
        var ahead = plane.Transform.Position2D + new Vector2(3, 0);
        var pickup = Assert.Single(New(Pickups, () => vfx.AddPickup(ahead)));
        // A bomb pickup is measured on max, where a missile pickup is measured on qty; the cap is
        // again raised by one to leave room.
        int bombs = Control.bomb.max;
        Control.bomb.cap = bombs + 1;

        // RunUntil gives false if the three seconds pass without a pickup, so a layer pair that
        // does not collide fails here.
        Assert.True(game.Host.RunUntil(() => pickup.PickedUp, 3), "the plane flew past the pickup");
        Assert.True(game.World.Log.Contains("Pickup Contact Bomb"));
        Assert.Equal(bombs + 1, Control.bomb.max);
        Assert.True(game.Host.RunUntil(() => !pickup.gameObject.Exists(), 1));
        Assert.Empty(game.World.Log.Errors);
    }
}

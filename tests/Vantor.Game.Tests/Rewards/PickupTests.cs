/*
 * Runs pickups in a headless world with no plane and checks them frame by frame. xUnit builds a
 * new instance of the class for each test, so each gets its own host and template, while the art
 * fixture is shared. Tests create pickups through Make, advance time by stepping the host, and
 * collect one through Touch, which calls the contact handler directly instead of waiting for the
 * physics to find an overlap.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.Physics;
using Vantor.Game.Content;
using Vantor.Game.Content.Templates;
using Vantor.Game.Rewards;
using Vantor.Game.Tests.Content;

namespace Vantor.Game.Tests.Rewards;

/// <summary>A pickup on its own: its picture, its rise, its removal height and how it shrinks away once collected.</summary>
public sealed class PickupTests : IClassFixture<GameArtFixture>
{
    private readonly HeadlessHost host = new(seed: 5);
    private readonly Template template;

    public PickupTests(GameArtFixture fixture)
    {
        // The layers are set up before the template, because the template is built with the index
        // looked up from them.
        GameLayers.Configure(host.World.Physics.Layers);
        template = PickupTemplate.Create(fixture.Art, host.World.Physics.Layers.IndexOf(GameLayers.Pickups));
    }

    private Pickup Make(string name, Vector2 at = default, float turn = 0)
    {
        var obj = host.World.Instantiate(template, new Vector3(at, 0), turn);
        var pickup = obj.GetComponent<Pickup>()!;
        pickup.Setup(name);
        return pickup;
    }

    /// <summary>
    /// The contact comes from a bare object called "Player" that has no plane behind it.
    /// </summary>
    private static void Touch(Pickup pickup) => pickup.OnContact(new Contact(new GameObject("Player", "Player"), null, pickup.col, pickup.transform.Position2D, Vector2.UnitY));

    [Theory]
    [InlineData("Cannon", 0)]
    [InlineData("Bomb", 1)]
    [InlineData("Nuke", 2)]
    [InlineData("Missile", 3)]
    [InlineData("Flare", 4)]
    [InlineData("Health", 5)]
    [InlineData("Shield", -1)]
    [InlineData("cannon", -1)]
    public void Setup_shows_the_picture_of_its_kind_only(string name, int shown)
    {
        // A shown value of -1 matches no index from 0 to 5, so all six pictures must be off.
        // "cannon" expects that too, which pins the name match as case-sensitive.
        var pickup = Make(name);

        Assert.Equal(name, pickup.name);
        Assert.Equal(Pickup.Kinds, pickup.imageObjs.Select(o => o.Name));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == shown), pickup.imageObjs.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void The_template_is_a_tagged_trigger_on_the_pickups_layer_with_a_kinematic_body()
    {
        var pickup = Make("Bomb");

        Assert.Equal("pickup", pickup.tag);
        Assert.Equal("Pickups", host.World.Physics.Layers.NameOf(pickup.gameObject.Layer));
        Assert.True(pickup.col.IsTrigger);
        Assert.Equal(RigidbodyType2D.Kinematic, pickup.GetComponent<Rigidbody2D>()!.BodyType);
    }

    [Fact]
    public void Pickups_rise_at_their_own_speed_of_thirty_to_forty_nine_hundredths()
    {
        // Two hundred draws over twenty possible speeds make it very likely that each one turns
        // up, and the host's fixed seed is there to keep the outcome the same from run to run.
        var pickups = Enumerable.Range(0, 200).Select(_ => Make("Cannon", new Vector2(0, -10))).ToList();
        host.Step();
        host.RunSeconds(1);

        var speeds = pickups.Select(p => p.Speed).ToList();
        Assert.All(speeds, s => Assert.Equal(MathF.Round(s * 100), s * 100, 3));
        // The range is 30 to 49, so the distinct speeds must be exactly 0.30, 0.31 and on to 0.49,
        // with none missing and none outside.
        Assert.Equal(Enumerable.Range(30, 20).Select(k => k / 100f), speeds.Distinct().Order());
        // Every frame moves it, the first included; the clock reads the start of the last frame.
        float risen = (float)(host.Now + host.FrameTime);
        Assert.All(pickups, p => Assert.Equal(-10 + p.Speed * risen, p.transform.Position.Y, 0.0005f));
    }

    [Theory]
    [InlineData(35f, true)]
    [InlineData(35.001f, false)]
    public void A_pickup_stays_at_exactly_the_removal_height_and_goes_above_it(float y, bool stays)
    {
        // Turned a quarter, its own up axis points along -x, so it drifts sideways and keeps its height.
        var pickup = Make("Flare", new Vector2(0, y), turn: 90);
        // Since 35 survives and 35.001 does not, removal needs a height strictly above 35.
        host.Step(3);

        Assert.Equal(stays, pickup.gameObject.Exists());
    }

    [Fact]
    public void A_collected_pickup_shows_full_size_the_next_frame_then_shrinks_away_in_half_a_second_still_rising()
    {
        var pickup = Make("Nuke");
        host.Step(2);
        Touch(pickup);
        double touched = host.Now;
        // The collider is already off when the handler returns, before another frame runs.
        Assert.False(pickup.col.Enabled);

        host.Step();
        Assert.Equal(Vector3.One, pickup.transform.LocalScale);
        host.Step();
        // Scale falls by two per second, which empties it in half a second. The first frame after
        // the touch took nothing off, so only one frame's worth is gone here; at 60 frames a
        // second that would leave about 0.967.
        Assert.Equal(1 - 2 * host.FrameTime, pickup.transform.LocalScale.X, 4);
        float y = pickup.transform.Position.Y;
        host.Step();
        Assert.True(pickup.transform.Position.Y > y);

        Assert.True(host.RunUntil(() => !pickup.gameObject.Exists(), 1));
        // The slack above 0.5 leaves room for the full-size frame and for removal falling on a
        // whole frame.
        Assert.InRange(host.Now - touched, 0.5, 0.54);
    }

    [Fact]
    public void Touching_a_pickup_with_no_plane_about_still_shrinks_it_and_logs_the_contact()
    {
        var pickup = Make("Health");
        host.Step();
        Touch(pickup);

        Assert.True(host.World.Log.Contains("Pickup Contact Health"));
        Assert.True(host.RunUntil(() => !pickup.gameObject.Exists(), 1));
        // Checked after the removal, so errors logged while shrinking count as well as those from
        // the contact.
        Assert.Empty(host.World.Log.Errors);
    }
}

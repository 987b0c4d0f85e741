/*
 * Checks which objects an effect key clones into the world, where they stand, what size they get
 * and which manager is current. The constructor spawns one manager in a headless world and fills
 * its table with marker templates, so the name of a clone tells which template it came from.
 * PlayAndCollect finds the clones by comparing the world's objects before and after the calls.
 * xUnit builds a new instance for each test case, so a test may change the table without touching
 * the others.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Presentation;

namespace Vantor.Game.Tests.Presentation;

/// <summary>The effect table: which templates a key shows, its random variants and the small fire's sizes.</summary>
public sealed class VfxManagerTests
{
    /// <summary>
    /// Keys backed by a list of templates. The constructor names the markers after these same
    /// strings, and the first test builds its expected names from them, so both must change
    /// together.
    /// </summary>
    private static readonly string[] ArrayKeys =
        ["explodeCannon", "explodeBomb", "explodeNuke", "explodeFlak", "explodeMissile", "explodePlayer", "explodeVehicle", "explodeFireSml"];

    private static readonly string[] SingleKeys = ["splashPlayer", "splashCannon", "splashBomb", "playerDeath"];

    /// <summary>
    /// The fixed seed makes the random picks repeat from run to run, which the tests that expect
    /// all variants or all sizes to turn up rely on.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 7);
    private readonly VfxManager vfx;

    public VfxManagerTests()
    {
        vfx = host.World.Spawn(new GameObject("VfxManager")).AddComponent(new VfxManager
        {
            explodeCannonObjs = Variants("explodeCannon"),
            explodeBombObjs = Variants("explodeBomb"),
            explodeNukeObjs = Variants("explodeNuke"),
            explodeFlakObjs = Variants("explodeFlak"),
            explodeMissileObjs = Variants("explodeMissile"),
            explodePlayerObjs = Variants("explodePlayer"),
            explodeVehicleObjs = Variants("explodeVehicle"),
            explodeFireSmlObjs = Variants("explodeFireSml"),
            splashPlayerObj = Marker("splashPlayer"),
            splashCannonObj = Marker("splashCannon"),
            splashBombObj = Marker("splashBomb"),
            playerDeathObj = Marker("playerDeath"),
        });
        host.Step();
    }

    private World World => host.World;

    /// <summary>
    /// The template and the object it makes share one name, which is what lets a clone be traced
    /// back to its template.
    /// </summary>
    private static Template Marker(string name) => new(name, () => new GameObject(name));

    private static Template[] Variants(string key) => [Marker(key + "#0"), Marker(key + "#1"), Marker(key + "#2")];

    /// <summary>Plays the key and returns the names of what it cloned.</summary>
    private List<string> PlayAndCollect(string key, int times, Vector2 at = default)
    {
        // The objects present before are held as a set, so the manager and earlier clones are left
        // out. No step is run before the second look, so a clone counts only if Play adds it at
        // once.
        var before = World.Objects.ToHashSet();
        for (int i = 0; i < times; i++)
        {
            vfx.Play(key, at);
        }
        return World.Objects.Where(o => !before.Contains(o)).Select(o => o.Name).ToList();
    }

    [Fact]
    public void Each_key_shows_its_own_templates_and_the_list_keys_vary_over_calls()
    {
        foreach (var key in ArrayKeys)
        {
            // Sixty calls must give sixty clones, one a call. With three equally likely variants,
            // the chance of never seeing a given one is (2/3)^60, about 3 in 10^11.
            var shown = PlayAndCollect(key, 60);
            Assert.Equal(60, shown.Count);
            Assert.Equal([key + "#0", key + "#1", key + "#2"], shown.Distinct().Order());
        }
        foreach (var key in SingleKeys)
        {
            Assert.Equal([key, key], PlayAndCollect(key, 2));
        }
    }

    [Fact]
    public void A_clone_stands_at_the_point_unturned_as_a_free_object()
    {
        vfx.Play("splashBomb", new Vector2(12.5f, -16.6f));

        var clone = World.Objects.Single(o => o.Name == "splashBomb");
        // The effect's point has two coordinates, and the clone must stand at depth 0.
        Assert.Equal(new Vector3(12.5f, -16.6f, 0), clone.Transform.Position);
        Assert.Equal(Quaternion.Identity, clone.Transform.Rotation);
        Assert.Null(clone.Transform.Parent);
    }

    [Fact]
    public void A_list_of_one_always_shows_that_one_and_an_empty_list_or_missing_template_shows_nothing()
    {
        // The table is changed after the manager was set up, so Play has to read these fields at
        // the time of the call for the test to pass.
        vfx.explodeBombObjs = [Marker("onlyBomb")];
        vfx.explodeFlakObjs = [];
        vfx.splashCannonObj = null;

        Assert.Equal(Enumerable.Repeat("onlyBomb", 20), PlayAndCollect("explodeBomb", 20));
        Assert.Empty(PlayAndCollect("explodeFlak", 20));
        Assert.Empty(PlayAndCollect("splashCannon", 5));
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void Small_fires_come_in_exactly_five_sizes_from_half_to_nine_tenths_on_every_axis()
    {
        var before = World.Objects.ToHashSet();
        for (int i = 0; i < 400; i++)
        {
            vfx.Play("explodeFireSml", Vector2.Zero);
        }

        // The sizes are compared as exact floats, so a scale worked out by a route that ends one
        // bit away from 0.6f, for instance, would count as another size and fail.
        var scales = World.Objects.Where(o => !before.Contains(o)).Select(o => o.Transform.LocalScale).ToList();
        Assert.All(scales, s => Assert.True(s.X == s.Y && s.Y == s.Z, $"{s} is not the same on all axes"));
        Assert.Equal([0.5f, 0.6f, 0.7f, 0.8f, 0.9f], scales.Select(s => s.X).Distinct().Order());
    }

    [Theory]
    [InlineData("")]
    [InlineData("ExplodeBomb")]      // keys are matched exactly, case included
    [InlineData("explodeBomb ")]
    [InlineData("explodeShip")]
    [InlineData("pickup")]
    public void A_key_outside_the_table_shows_nothing_and_logs_no_error(string key)
    {
        int objects = World.ObjectCount;

        vfx.Play(key, Vector2.Zero);
        // The step gives an error raised on the next frame a chance to reach the log before it is
        // checked.
        host.Step();

        Assert.Equal(objects, World.ObjectCount);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_one_made_after_the_first_is_gone_takes_over()
    {
        var second = World.Spawn(new GameObject("Second")).AddComponent(new VfxManager());
        // The second manager is checked for removal only after a step, while the first must still
        // be the current one.
        host.Step();
        Assert.Same(vfx, VfxManager.self);
        Assert.False(second.gameObject.Exists());

        // The step after Destroy lets the first manager go before the third is added. The third
        // must then be current as soon as it is added, with no step of its own.
        World.Destroy(vfx.gameObject);
        host.Step();
        var third = World.Spawn(new GameObject("Third")).AddComponent(new VfxManager());
        Assert.Same(third, VfxManager.self);
    }
}

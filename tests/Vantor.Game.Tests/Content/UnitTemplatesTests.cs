/*
 * Compares the unit designs with the static table the data check uses, then spawns units in a run
 * to see what they are built of. Units builds the templates on a bare world for the comparison,
 * while the spawning tests use a VehicleRun, which they dispose. A design added or armed without
 * its entry in the table fails here.
 */
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Game.Content;
using Vantor.Game.Content.Scenes;
using Vantor.Game.Content.Templates;
using Vantor.Game.Enemies;
using Vantor.Game.Tests.Enemies;

namespace Vantor.Game.Tests.Content;

/// <summary>The unit families' designs: what the data check knows of them and what each builds.</summary>
public sealed class UnitTemplatesTests
{
    private static UnitTemplates Units(World world)
    {
        // The layers are configured first because both sets of templates are handed this world's
        // layer table when they are built.
        GameLayers.Configure(world.Physics.Layers);
        return new UnitTemplates(GameFixture.Assets.Art, world.Physics.Layers, new MunitionTemplates(GameFixture.Assets.Art, world.Physics.Layers));
    }

    [Fact]
    public void The_data_check_knows_every_design_by_name_and_which_are_armed()
    {
        var units = Units(new HeadlessHost().World);
        // A vehicle counts as armed by its one weapon, a ship if any of its weapons is not None.
        // Aircraft are listed as unarmed, and those without a body are left out.
        var armed = units.Vehicles.Designs.Select(d => (d.Name, d.Weapon != UnitWeapon.None))
            .Concat(units.Ships.Designs.Select(d => (d.Name, d.Weapons.Any(w => w != UnitWeapon.None))))
            .Concat(units.Aircraft.Designs.Where(d => d.Body is not null).Select(d => (d.Name, false)));

        // Both sides are sorted, so only the content counts, not the order of declaration; a name
        // listed twice would still fail.
        Assert.Equal(armed.Order(), UnitTemplates.Units.Select(u => (u.Name, u.Armed)).Order());
        Assert.Equal(units.All.Keys.Order(), UnitTemplates.Units.Select(u => u.Name).Concat(UnitTemplates.RowlessUnits).Order());
    }

    public static TheoryData<string, string, string> Families => new()
    {
        { "Jeep", Enemy.BodyTag, GameLayers.GroundUnits },
        { "RocketTruck", Enemy.BodyTag, GameLayers.GroundUnits },
        { "Gunboat", Enemy.BodyTag, GameLayers.Ships },
        { "MissileBoat", Enemy.BodyTag, GameLayers.Ships },
        { "Fighter", EnemyTags.Aircraft, GameLayers.EnemyAir },
        { "Gunship", EnemyTags.Helicopter, GameLayers.EnemyAir },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_unit_carries_what_hurts_it_under_the_tag_munitions_look_for(string unit, string tag, string layer)
    {
        using var run = new VehicleRun();
        // Aircraft start in the air at y 5, the others down at -16.35.
        var root = run.Spawn(unit, new System.Numerics.Vector2(30, unit is "Fighter" or "Gunship" ? 5 : -16.35f));

        // Single throws on none as well as on two, so a unit must have exactly one damageable
        // object under the tag, be it the root or a descendant.
        var hurt = root.SelfAndDescendants().Single(o => o.Tag == tag && o.GetComponent<Vantor.Game.Munitions.IDamageable>() is not null);
        Assert.Equal(run.World.Physics.Layers.IndexOf(layer), hurt.Layer);
        Assert.NotNull(hurt.GetComponent<Vantor.Engine.Physics.Collider2D>());
        Assert.Empty(run.World.Log.Errors);
    }

    [Fact]
    public void A_run_carries_no_test_row()
    {
        using var run = new VehicleRun();

        Assert.DoesNotContain(run.World.Objects, o => o.Name == TestRows.TestRow.Name);
    }
}

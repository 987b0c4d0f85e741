/*
 * Plays the effect templates in headless worlds and checks their visible output, their lifetime,
 * their scaling, their reuse and their behaviour under a particle budget. Theories pass effect
 * keys as strings, and TemplatesOf turns a key into its variants from the EffectTemplates built on
 * the shared art fixture. Hosts are created inside the tests with a fixed seed, so random flicker
 * repeats from run to run and no objects carry over between tests. The reuse test relies on
 * Describe, which writes a whole object tree as text so that two clones can be compared line by
 * line.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Hosting;
using Vantor.Game.Content.Templates;
using Vantor.Game.Presentation;
using Vantor.Game.Tests.Content;

namespace Vantor.Game.Tests.Presentation;

/// <summary>The authored effects: each shows something, ends by itself when its last particle is gone, and follows its size.</summary>
public sealed class EffectTemplatesTests(GameArtFixture fixture) : IClassFixture<GameArtFixture>
{
    private readonly EffectTemplates effects = new(fixture.Art);

    public static TheoryData<string> Keys => new()
    {
        "explodeCannon", "explodeBomb", "explodeNuke", "explodeFlak", "explodeMissile", "explodePlayer", "explodeVehicle", "explodeFireSml",
        "splashPlayer", "splashCannon", "splashBomb", "playerDeath",
    };

    /// <summary>
    /// Effects with a single template are wrapped in an array, so callers can loop over variants
    /// without a special case. An unknown key throws rather than passing with nothing tested.
    /// </summary>
    private Template[] TemplatesOf(string key) => key switch
    {
        "explodeCannon" => effects.ExplodeCannon,
        "explodeBomb" => effects.ExplodeBomb,
        "explodeNuke" => effects.ExplodeNuke,
        "explodeFlak" => effects.ExplodeFlak,
        "explodeMissile" => effects.ExplodeMissile,
        "explodePlayer" => effects.ExplodePlayer,
        "explodeVehicle" => effects.ExplodeVehicle,
        "explodeFireSml" => effects.ExplodeFireSml,
        "splashPlayer" => [effects.SplashPlayer],
        "splashCannon" => [effects.SplashCannon],
        "splashBomb" => [effects.SplashBomb],
        "playerDeath" => [effects.PlayerDeath],
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_variant_shows_at_once_and_removes_itself_when_its_last_particle_is_gone(string key)
    {
        foreach (var template in TemplatesOf(key))
        {
            // A new host per variant keeps the object count, the sprites and the error log free of
            // what the previous variant left.
            var host = new HeadlessHost(seed: 3);
            host.Step();
            // Taken before the clone exists, so returning to this count means that the clone and
            // whatever it spawned are gone.
            int objects = host.World.ObjectCount;
            var clone = host.World.Instantiate(template, new Vector2(4, -2));
            // EffectLifetime.seconds is the upper limit on the effect's life, not its expected
            // length.
            float cap = clone.GetComponent<EffectLifetime>()!.seconds;
            var emitters = clone.GetComponentsInChildren<ParticleEmitter>().ToList();
            double start = host.Now;

            host.Step(3);
            // Sprites and particles are added together because an effect may open with either one.
            int shown = host.World.Graphics.Sprites.Count + emitters.Sum(e => e.ParticleCount);
            Assert.True(shown > 0, $"{template} shows nothing in its first frames.");

            // The extra second lets the cap itself remove the effect, so an effect that merely
            // runs too long fails the later check with its own message.
            Assert.True(host.RunUntil(() => host.World.ObjectCount == objects, cap + 1), $"{template} is still there after {cap + 1} s.");
            double lasted = host.Now - start;
            // Ending well before the cap means it ended on its own, with nothing of it left on screen.
            Assert.True(lasted < cap - 0.1, $"{template} ran into its cap of {cap} s ({lasted:F2} s): its last particles were cut off.");
            Assert.Empty(host.World.Graphics.Sprites);
            Assert.Empty(host.World.Graphics.Emitters);
            Assert.Empty(host.World.Log.Errors);
        }
    }

    [Fact]
    public void A_smaller_fire_has_smaller_flames_particles_and_spread()
    {
        var host = new HeadlessHost(seed: 3);
        var full = host.World.Instantiate(effects.ExplodeFireSml[0], new Vector2(-10, 0));
        var half = host.World.Instantiate(effects.ExplodeFireSml[0], new Vector2(10, 0));
        // Scaled before the first frame runs, so the half-size fire is already small when its
        // components start.
        half.Transform.LocalScale = new Vector3(0.5f);
        host.RunSeconds(1);

        var fullEmitters = full.GetComponentsInChildren<ParticleEmitter>().ToList();
        var halfEmitters = half.GetComponentsInChildren<ParticleEmitter>().ToList();
        for (int i = 0; i < fullEmitters.Count; i++)
        {
            // Both clones come from one template, so their emitters are listed in the same order
            // and can be paired by index.
            Assert.Equal(fullEmitters[i].StartSize * 0.5f, halfEmitters[i].StartSize, 4);
            Assert.Equal(fullEmitters[i].EndSize * 0.5f, halfEmitters[i].EndSize, 4);
            Assert.Equal(fullEmitters[i].SpeedMax * 0.5f, halfEmitters[i].SpeedMax, 4);
        }
        // The tallest flame stands for the fire's height. Flames flicker at random, so the ratio
        // is accepted from 0.3 to 0.7 around the expected 0.5.
        float Height(GameObject fire) => fire.GetComponentsInChildren<FlameFlicker>().Max(f => f.transform.LossyScale.Y);
        Assert.InRange(Height(half) / Height(full), 0.3f, 0.7f);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void An_effect_used_again_starts_as_a_new_clone_of_its_template(string key)
    {
        var template = TemplatesOf(key)[0];
        var host = new HeadlessHost(seed: 3);
        var used = host.World.Instantiate(template, new Vector2(4, -2));
        // Leaves a changed scale on the first clone, so that anything not reset on reuse shows up
        // in the comparison.
        used.Transform.LocalScale = new Vector3(0.5f);
        host.Step();
        Assert.True(host.RunUntil(() => !used.Exists(), used.GetComponent<EffectLifetime>()!.seconds + 1));

        var again = host.World.Instantiate(template, new Vector2(-3, 1));
        // The reference clone comes from another world that has never played this effect, at the
        // same position as the reused one.
        var fresh = new HeadlessHost(seed: 3).World.Instantiate(template, new Vector2(-3, 1));
        // The world hands back the same object once it has been removed, which is why its state
        // has to be reset.
        Assert.Same(used, again);

        // Compared as they wake, before their random flicker and drift set them apart.
        Assert.Equal(Describe(fresh), Describe(again));
        Assert.Empty(host.World.Log.Errors);
    }

    /// <summary>Every object's placement and every component's public settings and particle count, one line each.</summary>
    private static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        var objects = new List<GameObject>();
        // Adds a parent before its children, depth first, so two trees of the same shape give
        // their lines in the same order.
        void Walk(GameObject obj)
        {
            objects.Add(obj);
            foreach (var child in obj.Transform.Children)
            {
                Walk(child.GameObject);
            }
        }
        Walk(root);
        foreach (var obj in objects)
        {
            var t = obj.Transform;
            lines.Add($"{obj.Name} {obj.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var component in obj.Components)
            {
                var type = component.GetType();
                // Reads public fields that are not readonly and public properties that have a
                // setter. Indexers are skipped because they need an argument, and properties
                // declared on Component itself are left out. Values are compared by their text, so
                // an object without its own ToString shows only its type.
                var values = type.GetFields().Where(f => !f.IsInitOnly).Select(f => $"{f.Name}={f.GetValue(component)}")
                    .Concat(type.GetProperties().Where(p => p.CanWrite && p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(Component))
                        .Select(p => $"{p.Name}={p.GetValue(component)}"));
                lines.Add($"  {type.Name} enabled={component.Enabled} {string.Join(" ", values)}");
                if (component is ParticleEmitter emitter)
                {
                    lines.Add($"  particles={emitter.ParticleCount} playing={emitter.IsPlaying}");
                }
            }
        }
        return lines;
    }

    [Theory]
    [InlineData("explodeVehicle", false, true)]
    [InlineData("explodeVehicle", true, false)]
    // The player's own explosion must read whatever else is burning.
    [InlineData("explodePlayer", true, true)]
    public void Past_the_fill_budget_a_vehicle_explosion_holds_back_its_pictures_and_the_player_explosion_does_not(string key, bool overBudget, bool picturesShow)
    {
        var host = new HeadlessHost(seed: 3);
        host.World.Spawn(new GameObject()).AddComponent(new Camera { OrthographicSize = 5 });
        // A budget of nothing is spent from the start.
        host.World.Graphics.ParticleFillBudget = overBudget ? 0 : float.PositiveInfinity;
        // The budget is set and a frame run before the effect exists, so the effect meets the
        // budget state from its first frame.
        host.Step();
        var clone = host.World.Instantiate(TemplatesOf(key)[0], new Vector2(0, 0));

        bool shown = false;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            // Pictures may be visible for only a few frames, so one sighting in the 30 frames is
            // enough and is remembered.
            shown |= clone.GetComponentsInChildren<EffectPulse>().Any(pulse => pulse.sprite.Enabled);
        }
        Assert.Equal(picturesShow, shown);
        // Particles must appear in all three cases; going over the budget holds back only the
        // pictures.
        Assert.True(clone.GetComponentsInChildren<ParticleEmitter>().Any(e => e.ParticleCount > 0), $"{key} lost its particles too.");
    }
}

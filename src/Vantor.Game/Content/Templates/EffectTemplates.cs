/*
 * Builds explosions, fires, splashes and the plane's death in code, as trees of picture pulses,
 * flames and particle emitters under a timed root. A property such as ExplodeBomb hands a builder
 * method to pooled templates as a delegate, which the template calls for its instances. The
 * builder makes the root with EffectParts.Root and hangs parts on it through Pulse, FlatPulse,
 * Flame and Emitter; Sparks, Fireballs, Debris and Smoke supply the common emitter settings. The
 * root's time limit must outlast its slowest emitter: delay, plus duration, plus longest particle
 * life. The builders share only the art, the palette and the draw orders.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;
using Vantor.Game.Presentation;
using static Vantor.Game.Content.Templates.EffectParts;

namespace Vantor.Game.Content.Templates;

/// <summary>
/// The explosions, fires, splashes and the player's death, in world units (the plane is about two
/// long). Blasts are a flash that bursts and fades, a pressure ring, balls of fire, sparks, thrown
/// debris and smoke that lingers; splashes are columns of drops and spray over a ring of foam. The
/// keys with a list have three variants each, told apart by size, counts and timing. Every effect
/// removes itself once its last particle has gone, and goes back to its template's pool for the next hit.
/// </summary>
public sealed class EffectTemplates(GameArt art)
{
    // Everything draws in front of the plane (20) and the sea's surface (31), below the pickups.
    private const int SmokeOrder = 32;
    /// <summary>
    /// Fire also uses the neighbours of this value: one less puts its rear flame level with the
    /// smoke at 32, one more puts its glow level with the fireballs at 34. Renumbering the orders
    /// has to keep those steps in mind.
    /// </summary>
    private const int FireOrder = 33;
    private const int FireballOrder = 34;
    private const int DebrisOrder = 35;
    private const int FlashOrder = 36;
    private const int RingOrder = 37;
    private const int SparkOrder = 38;
    /// <summary>
    /// The builders' formulas are tuned for v from 0 to 2. A fourth variant would need the time
    /// limits checked again: Vehicle's smoke at v = 3 would need 0.15 + 4 + 3.2 = 7.35 seconds
    /// under a root that allows 7.
    /// </summary>
    private const int Variants = 3;

    /// <summary>
    /// These colours are shared by several builders, so a change to one shows in many effects.
    /// Flashes go from HotWhite to clear Amber, sparks end in clear Ember, and Smoke runs from Soot
    /// to clear Ash; an end alpha of zero lets a part vanish without a visible cut.
    /// </summary>
    private static readonly Rgba HotWhite = new(1f, 0.98f, 0.9f);
    private static readonly Rgba Amber = new(1f, 0.62f, 0.18f);
    private static readonly Rgba Ember = new(1f, 0.35f, 0.08f);
    private static readonly Rgba Soot = new(0.16f, 0.15f, 0.15f);
    private static readonly Rgba Ash = new(0.48f, 0.46f, 0.45f);
    private static readonly Rgba Spray = new(0.93f, 0.97f, 1f);

    /// <summary>The key of every effect, as <see cref="VfxManager.Play"/> knows them.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        "explodeCannon", "explodeBomb", "explodeNuke", "explodeFlak", "explodeMissile", "explodePlayer", "explodeVehicle",
        "explodeFireSml", "splashPlayer", "splashCannon", "splashBomb", "playerDeath",
    ];

    /// <summary>
    /// Each read makes new Template objects, here and in the properties below. Read the property
    /// once and keep the result if the hits are to share the templates' pools.
    /// </summary>
    public Template[] ExplodeCannon => Many("explodeCannon", Cannon);

    /// <summary>
    /// Sizes come out as 1.6, 1.8 and 2 for v = 0, 1 and 2, and the dark cloud's longest puffs live
    /// 2.4 seconds.
    /// </summary>
    public Template[] ExplodeBomb => Many("explodeBomb", v => Blast(v, 1.6f + 0.2f * v, 2.4f, smoky: true));

    public Template[] ExplodeNuke => Many("explodeNuke", Nuke);

    public Template[] ExplodeFlak => Many("explodeFlak", Flak);

    /// <summary>
    /// Sizes are 1, 1.12 and 1.24. The middle variant leaves out the dark cloud and gets Blast's
    /// short, thinner smoke instead, so the three differ in more than scale.
    /// </summary>
    public Template[] ExplodeMissile => Many("explodeMissile", v => Blast(v, 1f + 0.12f * v, 1.6f, smoky: v != 1));

    /// <summary>
    /// The smallest blasts, 0.75 to 0.95, without the lingering cloud. This is a different effect
    /// from PlayerDeath, which has its own builder.
    /// </summary>
    public Template[] ExplodePlayer => Many("explodePlayer", v => Blast(v, 0.75f + 0.1f * v, 1.4f, smoky: false));

    public Template[] ExplodeVehicle => Many("explodeVehicle", Vehicle);

    public Template[] ExplodeFireSml => Many("explodeFireSml", Fire);

    /// <summary>
    /// The splashes and the death have no variants, so these properties give a single template
    /// under the plain key, not an array with numbered names.
    /// </summary>
    public Template SplashPlayer => new("splashPlayer", () => Splash("splashPlayer", 1.3f, bubbles: true)) { Pooled = true };

    public Template SplashCannon => new("splashCannon", () => Splash("splashCannon", 0.35f, bubbles: false)) { Pooled = true };

    public Template SplashBomb => new("splashBomb", () => Splash("splashBomb", 1f, bubbles: true)) { Pooled = true };

    public Template PlayerDeath => new("playerDeath", Death) { Pooled = true };

    /// <summary>
    /// Names the templates by key and index, so "explodeFlak" gives explodeFlak0, explodeFlak1 and
    /// explodeFlak2. The lambda keeps its own v, so a template goes on building the same variant
    /// whenever its instances are made.
    /// </summary>
    private static Template[] Many(string key, Func<int, GameObject> build) =>
        [.. Enumerable.Range(0, Variants).Select(v => new Template($"{key}{v}", () => build(v)) { Pooled = true })];

    /// <summary>A shell's hit: a quick flash, a spray of sparks and a wisp of smoke.</summary>
    private GameObject Cannon(int v)
    {
        var root = Root("explodeCannon", 2f);
        // The middle variant swaps the flash picture for a soft dot. The flash lasts 0.16, 0.19 or
        // 0.22 seconds and grows to 1, 1.2 or 1.4 units.
        Pulse(root, v == 1 ? art.SoftDot : art.ExplosionFlash, FlashOrder, new EffectPulse
        {
            duration = 0.16f + 0.03f * v, startSize = 0.3f, endSize = 1f + 0.2f * v, ease = 3,
            startColor = HotWhite, endColor = Amber.WithAlpha(0),
        });
        // The variants throw 8, 12 and 16 sparks.
        Emitter(root, Sparks(8 + 4 * v, 3f, 7f, 0.18f, 0.4f, 0.32f));
        Emitter(root, Smoke(2 + v, 0.4f, 0.9f, 0.5f, 0.8f, 0.2f, 0.7f, 0.45f));
        // Only the last variant throws fragments, which sets it apart from the other two at a
        // glance.
        if (v == 2)
        {
            Emitter(root, Debris(4, 2f, 5f, 0.14f));
        }
        return root;
    }

    /// <summary>
    /// A blast of <paramref name="size"/> (1 for a missile's): a flash, a ring, balls of fire, sparks
    /// and debris, and with <paramref name="smoky"/> a dark cloud that stays a while.
    /// </summary>
    private GameObject Blast(int v, float size, float seconds, bool smoky)
    {
        // The limit follows the smoke's life, with 1.5 seconds to spare for its delay and burst. A
        // bomb's last puff is gone by 0.12 + 0.1 + 2.4 = 2.62 seconds, within a limit of 3.9. The
        // bomb, missile and player blasts share this root name, so it does not tell them apart.
        var root = Root("blast", seconds + 1.5f);
        // Duration grows with the square root of size while the picture grows in proportion, so a
        // large blast lasts longer without dragging: at size 1.6 it runs about 0.28 seconds,
        // against 0.22 at size 1.
        Pulse(root, art.ExplosionFlash, FlashOrder, new EffectPulse
        {
            duration = 0.22f * MathF.Sqrt(size), startSize = 0.6f * size, endSize = 2.6f * size, ease = 3,
            startColor = HotWhite, endColor = Amber.WithAlpha(0), fade = 0.7f, spin = v == 2 ? 90 : -60,
        });
        // Starts 0.03 seconds after the flash and outlives it, so the ring is seen running out of
        // the glare.
        Pulse(root, art.Shockwave, RingOrder, new EffectPulse
        {
            delay = 0.03f, duration = 0.4f, startSize = 0.4f * size, endSize = (3.2f + 0.4f * v) * size, ease = 3,
            startColor = Rgba.White.WithAlpha(0.85f), endColor = Rgba.White.WithAlpha(0),
        });
        // The casts drop the fraction, so counts rise in whole steps. The first bomb variant, with
        // size 1.6 and v = 0, gets 4 + 3 = 7 fireballs, 10 + 12 = 22 sparks and 5 + 8 = 13 pieces
        // of debris.
        Emitter(root, Fireballs(4 + v + (int)(2 * size), 0.8f * size, 1.9f * size, 0.45f, 0.8f, 0.3f * size, 0.6f * size, 1.6f * size));
        // Speeds here and for the debris scale with the square root of size, so fragments of a big
        // blast fly farther but not out of proportion to its fireballs.
        Emitter(root, Sparks(10 + (int)(8 * size) + 3 * v, 4f * MathF.Sqrt(size), 9f * MathF.Sqrt(size), 0.25f, 0.6f, 0.4f));
        Emitter(root, Debris(5 + (int)(5 * size) + 2 * v, 3.5f * MathF.Sqrt(size), 8f * MathF.Sqrt(size), 0.18f + 0.06f * size));
        if (smoky)
        {
            // Held back 0.12 seconds so that the fire shows before the cloud. The puffs live from
            // 60 to 100 percent of seconds, 1.44 to 2.4 for a bomb, which thins the cloud out
            // gradually.
            Emitter(root, Smoke(6 + (int)(4 * size) + v, 0.9f * size, 2.4f * size, seconds * 0.6f, seconds, 0.4f * size, 1.4f * size, 0.85f, rise: 0.7f), delay: 0.12f);
        }
        else
        {
            // The light version ignores seconds: its puffs live at most 1.1 seconds, whatever the
            // caller asked for.
            Emitter(root, Smoke(3 + v, 0.6f * size, 1.5f * size, 0.7f, 1.1f, 0.3f * size, 0.9f * size, 0.6f), delay: 0.1f);
        }
        return root;
    }

    /// <summary>A nuke: a blinding flash, two rings racing out, a fireball rising on a stem of smoke into a mushroom.</summary>
    private GameObject Nuke(int v)
    {
        // Gives 1, 1.12 and 1.24. It scales sizes and most speeds but not the times, so the three
        // variants keep the same rhythm.
        float size = 1f + 0.12f * v;
        // The longest part is the smoke trailing from the head: 0.45 delay + 3.2 emitting + 3.2
        // life = 6.85 seconds, so 9 leaves room. Lengthen any of those and this limit has to be
        // checked.
        var root = Root("explodeNuke", 9f);
        Pulse(root, art.SoftDot, FlashOrder, new EffectPulse
        {
            duration = 0.7f, startSize = 3f * size, endSize = 26f * size, ease = 3,
            startColor = Rgba.White, endColor = new Rgba(1f, 0.85f, 0.6f, 0), fade = 0.6f,
        });
        Pulse(root, art.ExplosionFlash, FlashOrder, new EffectPulse
        {
            duration = 0.5f, startSize = 2f * size, endSize = 11f * size, ease = 3, spin = 40,
            startColor = HotWhite, endColor = Amber.WithAlpha(0),
        });
        Pulse(root, art.Shockwave, RingOrder, new EffectPulse
        {
            delay = 0.05f, duration = 1.1f, startSize = 1f, endSize = 30f * size, ease = 2.5f,
            startColor = Rgba.White, endColor = Rgba.White.WithAlpha(0),
        });
        Pulse(root, art.Shockwave, RingOrder, new EffectPulse
        {
            delay = 0.3f, duration = 1.3f, startSize = 1f, endSize = 18f * size, ease = 2,
            startColor = new Rgba(1f, 0.9f, 0.75f, 0.6f), endColor = new Rgba(1f, 0.9f, 0.75f, 0),
        });
        // The holder squashes the ring to 22 percent of its height, so at size 1 it ends 34 units
        // wide and about 7.5 high, which reads as a circle lying on the surface.
        FlatPulse(root, art.Shockwave, RingOrder, 0.22f, new EffectPulse
        {
            delay = 0.1f, duration = 1.6f, startSize = 2f, endSize = 34f * size, ease = 2,
            startColor = new Rgba(1f, 0.95f, 0.85f, 0.7f), endColor = new Rgba(1f, 0.95f, 0.85f, 0),
        });

        // The head: a fireball that climbs and dims, trailing the mushroom's cap from itself.
        var head = Pulse(root, art.Fireball, FireballOrder, new EffectPulse
        {
            duration = 4.2f, startSize = 2.5f * size, endSize = 9f * size, ease = 2, fade = 1.6f,
            startColor = Rgba.White, endColor = new Rgba(0.55f, 0.25f, 0.2f, 0), drift = new Vector2(0, 1.9f * size),
        });
        // Hung from the head's object and not from the root, so its origin belongs to the head. At
        // 30 puffs a second living at most 3.2 seconds, about 96 are alive at once, under the cap
        // of 160; raise the cap along with the rate or the life.
        Emitter(head.gameObject, new ParticleEmitter
        {
            Sprite = art.SmokePuff, RatePerSecond = 30, Duration = 3.2f, LifetimeMin = 2.2f, LifetimeMax = 3.2f,
            SpeedMin = 0.6f * size, SpeedMax = 2.4f * size, Direction = 90, Spread = 300, Radius = 1.6f * size,
            StartSize = 2.4f * size, EndSize = 5.5f * size, SizeVariation = 0.25f, SpinMax = 40, Drag = 1.2f,
            StartColor = new Rgba(0.42f, 0.3f, 0.25f, 0.95f), EndColor = Ash.WithAlpha(0), Gravity = new Vector2(0, 0.3f),
            SortingOrder = SmokeOrder, MaxParticles = 160,
        }, delay: 0.45f);
        // 10 and 170 degrees mirror each other about the vertical, so the cap spreads evenly to
        // both sides and slightly upward. The downward gravity then curls it over.
        foreach (float direction in new[] { 10f, 170f })
        {
            // The cap rolls out sideways over the head.
            Emitter(head.gameObject, new ParticleEmitter
            {
                Sprite = art.SmokePuff, RatePerSecond = 16, Duration = 2.8f, LifetimeMin = 2f, LifetimeMax = 3f,
                SpeedMin = 1.8f * size, SpeedMax = 3.6f * size, Direction = direction, Spread = 40, Radius = 1f * size, Drag = 1.1f,
                StartSize = 2.2f * size, EndSize = 5f * size, SizeVariation = 0.25f, SpinMax = 40,
                StartColor = new Rgba(0.45f, 0.32f, 0.26f, 0.95f), EndColor = Ash.WithAlpha(0), Gravity = new Vector2(0, -0.2f),
                SortingOrder = SmokeOrder, MaxParticles = 120,
            }, new Vector2(0, 0.8f), delay: 0.7f);
        }
        // An additive glow drawn one step above the head. It stops after 0.2 + 2.6 + 1.3 = 4.1
        // seconds, just before the head's own 4.2-second pulse ends, so no glow is left without
        // its fire.
        Emitter(head.gameObject, new ParticleEmitter
        {
            Sprite = art.SoftDot, Additive = true, RatePerSecond = 10, Duration = 2.6f, LifetimeMin = 0.8f, LifetimeMax = 1.3f,
            SpeedMin = 0.2f, SpeedMax = 1f * size, Direction = 90, Spread = 360, Radius = 1.2f * size,
            StartSize = 4f * size, EndSize = 2.5f * size, StartColor = Amber.WithAlpha(0.55f), EndColor = Ember.WithAlpha(0),
            SortingOrder = FireballOrder + 1,
        }, delay: 0.2f);

        // The stem of smoke under it and the dust thrown out along the ground.
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, RatePerSecond = 28, Duration = 2.6f, LifetimeMin = 1.6f, LifetimeMax = 2.3f,
            SpeedMin = 1.8f * size, SpeedMax = 3.2f * size, Direction = 90, Spread = 10, Radius = 0.6f * size,
            StartSize = 1.6f * size, EndSize = 3.2f * size, SizeVariation = 0.2f, SpinMax = 30,
            StartColor = new Rgba(0.5f, 0.38f, 0.3f, 0.9f), EndColor = Ash.WithAlpha(0), SortingOrder = SmokeOrder,
        }, delay: 0.35f);
        // One burst of 14 puffs to the right and one to the left, with a narrow spread that keeps
        // the dust low.
        foreach (float direction in new[] { 0f, 180f })
        {
            Emitter(root, new ParticleEmitter
            {
                Sprite = art.SmokePuff, Burst = 14, RatePerSecond = 0, Duration = 0.1f, LifetimeMin = 1.6f, LifetimeMax = 2.6f,
                SpeedMin = 3f * size, SpeedMax = 9f * size, Direction = direction, Spread = 14, Drag = 1.6f,
                StartSize = 1.2f * size, EndSize = 3.2f * size, SpinMax = 40, SizeVariation = 0.3f,
                StartColor = new Rgba(0.75f, 0.66f, 0.55f, 0.85f), EndColor = new Rgba(0.75f, 0.7f, 0.64f, 0), SortingOrder = SmokeOrder,
            }, delay: 0.08f);
        }
        // These counts and speeds are fixed, so unlike the pulses and smoke they do not change
        // between variants.
        Emitter(root, Sparks(40, 8f, 18f, 0.4f, 1f, 0.6f));
        Emitter(root, Debris(24, 6f, 14f, 0.35f));
        return root;
    }

    /// <summary>A flak burst in the air: a flash, then a dark, ragged puff with fragments dropping out of it.</summary>
    private GameObject Flak(int v)
    {
        var root = Root("explodeFlak", 3f);
        Pulse(root, art.ExplosionFlash, FlashOrder, new EffectPulse
        {
            duration = 0.16f + 0.02f * v, startSize = 0.8f, endSize = 2.2f + 0.3f * v, ease = 3,
            startColor = HotWhite, endColor = Amber.WithAlpha(0),
        });
        // With the rate at zero the 5, 6 or 7 puffs come from the burst alone. Strong drag stops
        // them close to the centre, so they swell into one ragged ball instead of flying apart.
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, Burst = 5 + v, RatePerSecond = 0, Duration = 0.1f, LifetimeMin = 1.1f, LifetimeMax = 1.7f,
            SpeedMin = 0.3f, SpeedMax = 1.1f, Direction = 90, Spread = 360, Radius = 0.25f, Drag = 2.2f,
            StartSize = 0.35f + 0.05f * v, EndSize = 1.8f + 0.2f * v, SizeVariation = 0.25f, SpinMax = 60,
            StartColor = new Rgba(0.1f, 0.1f, 0.11f, 0.95f), EndColor = new Rgba(0.32f, 0.32f, 0.34f, 0),
            Gravity = new Vector2(0, 0.25f), SortingOrder = SmokeOrder,
        });
        Pulse(root, art.Fireball, FireballOrder, new EffectPulse
        {
            duration = 0.35f, startSize = 0.5f, endSize = 1.2f + 0.15f * v, ease = 2, spin = 120,
            startColor = Rgba.White, endColor = new Rgba(0.4f, 0.2f, 0.15f, 0),
        });
        Emitter(root, Sparks(9 + 2 * v, 3f, 7f, 0.2f, 0.45f, 0.4f));
        Emitter(root, Debris(3 + v, 1.5f, 4f, 0.12f));
        return root;
    }

    /// <summary>A vehicle blowing up: a fireball and its ring, debris flung high, and black smoke that climbs and stays.</summary>
    private GameObject Vehicle(int v)
    {
        // Gives 1.3, 1.45 and 1.6.
        float size = 1.3f + 0.15f * v;
        // A tight limit: in the last variant the smoke needs 0.15 + 3.6 + 3.2 = 6.95 of these 7
        // seconds. Raise it before giving that smoke a longer duration or life.
        var root = Root("explodeVehicle", 7f);
        Pulse(root, art.ExplosionFlash, FlashOrder, new EffectPulse
        {
            duration = 0.25f, startSize = 0.8f * size, endSize = 3.2f * size, ease = 3,
            startColor = HotWhite, endColor = Amber.WithAlpha(0), fade = 0.7f, yieldsToCrowd = true,
        });
        FlatPulse(root, art.Shockwave, RingOrder, 0.35f, new EffectPulse
        {
            delay = 0.02f, duration = 0.45f, startSize = 0.5f, endSize = 4.5f * size, ease = 3,
            startColor = Rgba.White.WithAlpha(0.8f), endColor = Rgba.White.WithAlpha(0), yieldsToCrowd = true,
        });
        Pulse(root, art.Fireball, FireballOrder, new EffectPulse
        {
            duration = 0.9f, startSize = 0.8f * size, endSize = 2.2f * size, ease = 2, fade = 1.5f, spin = 30,
            startColor = Rgba.White, endColor = new Rgba(0.5f, 0.25f, 0.2f, 0), drift = new Vector2(0, 0.8f), yieldsToCrowd = true,
        }, new Vector2(0, 0.3f));
        Emitter(root, Fireballs(5 + v, 1f * size, 2.6f * size, 0.5f, 0.9f, 0.4f * size, 0.6f * size, 1.5f * size), new Vector2(0, 0.3f));
        Emitter(root, Debris(12 + 3 * v, 5f, 10f, 0.28f), new Vector2(0, 0.2f));
        Emitter(root, Sparks(18 + 4 * v, 4f, 10f, 0.3f, 0.7f, 0.4f));
        // A steady stream rather than a burst, so a column forms. The sideways part of its gravity
        // bends the column to the right as it climbs.
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, RatePerSecond = 9 + v, Duration = 2.8f + 0.4f * v, LifetimeMin = 2.2f, LifetimeMax = 3.2f,
            SpeedMin = 0.7f, SpeedMax = 1.5f, Direction = 90, Spread = 24, Radius = 0.4f,
            StartSize = 0.9f, EndSize = 2.8f, SizeVariation = 0.2f, SpinMax = 30, Drag = 0.3f,
            StartColor = Soot.WithAlpha(0.9f), EndColor = Ash.WithAlpha(0), Gravity = new Vector2(0.25f, 0.15f),
            SortingOrder = SmokeOrder,
        }, new Vector2(0, 0.4f), delay: 0.15f);
        return root;
    }

    /// <summary>A wreck burning: a few tongues of flame licking over a glow, embers and a column of smoke, for several seconds.</summary>
    private GameObject Fire(int v)
    {
        // Burns for 5.5, 6.25 or 7 seconds; the flames and emitters below are timed from this
        // value, so they stay in step when it changes.
        float burn = 5.5f + 0.75f * v;
        // The smoke emits for the whole burn and its last puff lives up to 3.2 seconds more, so
        // the extra 4 leaves 0.8 to spare.
        var root = Root("explodeFireSml", burn + 4f);
        // The four flames end at different times, in the first variant at 5.5, 4.9, 4.4 and 5.2
        // seconds, so the fire dies down tongue by tongue. Their differing sizes, rates and sways
        // keep them from moving as one.
        Flame(root, art.FireFlame, FireOrder, new Vector2(0.05f, -0.1f), new FlameFlicker { duration = burn, width = 1.7f, height = 2f });
        Flame(root, art.FireFlame, FireOrder, new Vector2(-0.4f, -0.15f), new FlameFlicker { duration = burn - 0.6f, width = 1.3f, height = 1.35f, rate = 11, sway = 12 });
        Flame(root, art.FireFlame, FireOrder, new Vector2(0.45f, -0.15f), new FlameFlicker { duration = burn - 1.1f, width = 1.2f, height = 1.1f + 0.15f * v, rate = 10, sway = 12 });
        Flame(root, art.FireFlame, FireOrder - 1, new Vector2(-0.1f, -0.1f), new FlameFlicker { duration = burn - 0.3f, width = 1.5f, height = 1.6f, rate = 7, sway = 6 });
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SoftDot, Additive = true, RatePerSecond = 10, Duration = burn - 0.5f, LifetimeMin = 0.5f, LifetimeMax = 0.8f,
            SpeedMin = 0.2f, SpeedMax = 0.5f, Direction = 90, Spread = 40, Radius = 0.3f,
            StartSize = 2f, EndSize = 1.4f, StartColor = Amber.WithAlpha(0.5f), EndColor = Ember.WithAlpha(0), SortingOrder = FireOrder + 1,
        }, new Vector2(0, 0.3f));
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.Spark, Additive = true, RatePerSecond = 7, Duration = burn - 0.8f, LifetimeMin = 0.7f, LifetimeMax = 1.3f,
            SpeedMin = 0.8f, SpeedMax = 1.8f, Direction = 90, Spread = 50, Radius = 0.3f,
            StartSize = 0.14f, EndSize = 0.04f, StartColor = new Rgba(1f, 0.8f, 0.4f), EndColor = Ember.WithAlpha(0),
            Gravity = new Vector2(0.2f, 0.4f), SortingOrder = SparkOrder,
        }, new Vector2(0, 0.4f));
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, RatePerSecond = 7 + v, Duration = burn, LifetimeMin = 2.2f, LifetimeMax = 3.2f,
            SpeedMin = 0.7f, SpeedMax = 1.2f, Direction = 90, Spread = 16, Radius = 0.2f,
            StartSize = 0.5f, EndSize = 2.3f, SizeVariation = 0.2f, SpinMax = 30,
            StartColor = Soot.WithAlpha(0.8f), EndColor = Ash.WithAlpha(0), Gravity = new Vector2(0.3f, 0.1f),
            SortingOrder = SmokeOrder,
        }, new Vector2(0, 1.1f));
        return root;
    }

    /// <summary>Something falling into the sea: a column of spray and drops thrown up and falling back, over a spreading ring of foam.</summary>
    private GameObject Splash(string name, float size, bool bubbles)
    {
        // Drives the speeds and gravity of the column and drops, and grows more slowly than size:
        // 1.25 for a bomb, about 1.43 for the plane and 0.74 for a shell.
        float reach = 1.25f * MathF.Sqrt(size);
        var root = Root(name, 4f);
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, Burst = 4 + (int)(8 * size), RatePerSecond = 0, Duration = 0.1f, LifetimeMin = 0.8f, LifetimeMax = 1.3f,
            SpeedMin = 1.5f * reach, SpeedMax = 8f * reach, Direction = 90, Spread = 12, Radius = 0.2f * size, Drag = 0.8f,
            StartSize = 0.7f * size, EndSize = 1.7f * size, SizeVariation = 0.2f, SpinMax = 40,
            StartColor = Spray, EndColor = Spray.WithAlpha(0), Gravity = new Vector2(0, -7f * reach),
            SortingOrder = 34,
        });
        // Speed and gravity both scale with reach, so timing stays the same at any size while
        // height grows. Leaving drag aside, the fastest drop tops out after 8.5 / 14 = 0.61
        // seconds, and as drops live at least 0.7, it is seen falling back. A bomb throws 12 + 40
        // = 52 of them.
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SoftDot, Burst = 12 + (int)(40 * size), RatePerSecond = 0, Duration = 0.1f, LifetimeMin = 0.7f, LifetimeMax = 1.2f,
            SpeedMin = 2.5f * reach, SpeedMax = 8.5f * reach, Direction = 90, Spread = 34, Radius = 0.2f * size,
            StartSize = 0.26f * reach, EndSize = 0.14f * reach, SizeVariation = 0.3f,
            StartColor = Spray, EndColor = Spray.WithAlpha(0.2f), Gravity = new Vector2(0, -14f * reach), SortingOrder = 35,
        });
        // Spreads in all directions with no gravity set here, so it hangs as a low mist around the
        // foot of the column after the drops have fallen.
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, Burst = 6 + (int)(8 * size), RatePerSecond = 0, Duration = 0.1f, LifetimeMin = 1f, LifetimeMax = 1.7f,
            SpeedMin = 0.4f * size, SpeedMax = 1.6f * size, Direction = 90, Spread = 360, Radius = 0.3f * size, Drag = 1.5f,
            StartSize = 0.5f * size, EndSize = 1.3f * size, SizeVariation = 0.3f, SpinMax = 20,
            StartColor = Spray.WithAlpha(0.85f), EndColor = Spray.WithAlpha(0), SortingOrder = 33,
        }, new Vector2(0, 0.05f));
        FlatPulse(root, art.Shockwave, 33, 0.25f, new EffectPulse
        {
            duration = 0.9f, startSize = 0.4f * size, endSize = 3.6f * size, ease = 2,
            startColor = Spray.WithAlpha(0.9f), endColor = Spray.WithAlpha(0),
        });
        // The emitter starts 0.9 units below the splash's origin, so the bubbles appear under the
        // surface. The shell's splash goes without them.
        if (bubbles)
        {
            Emitter(root, new ParticleEmitter
            {
                Sprite = art.Bubble, RatePerSecond = 14, Duration = 0.8f, LifetimeMin = 0.6f, LifetimeMax = 1.1f,
                SpeedMin = 0.4f, SpeedMax = 0.9f, Direction = 90, Spread = 30, Radius = 0.5f * size,
                StartSize = 0.16f, EndSize = 0.24f, StartColor = Rgba.White.WithAlpha(0.9f), EndColor = Rgba.White.WithAlpha(0), SortingOrder = 35,
            }, new Vector2(0, -0.9f));
        }
        return root;
    }

    /// <summary>The player's plane shot down: a flash, a burst of fire and black smoke and a fan of sparks.</summary>
    private GameObject Death()
    {
        // The smoke is the slowest part, at 0.05 + 0.1 + 2.4 = 2.55 seconds, so 4 is ample.
        var root = Root("playerDeath", 4f);
        Pulse(root, art.ExplosionFlash, FlashOrder, new EffectPulse
        {
            duration = 0.3f, startSize = 0.8f, endSize = 3.4f, ease = 3, startColor = HotWhite, endColor = Amber.WithAlpha(0),
        });
        Emitter(root, Fireballs(6, 1f, 2.4f, 0.4f, 0.8f, 0.4f, 0.6f, 1.4f));
        Emitter(root, new ParticleEmitter
        {
            Sprite = art.SmokePuff, Burst = 14, RatePerSecond = 0, Duration = 0.1f, LifetimeMin = 1.4f, LifetimeMax = 2.4f,
            SpeedMin = 0.8f, SpeedMax = 3.2f, Direction = 90, Spread = 360, Radius = 0.3f, Drag = 1.4f,
            StartSize = 0.7f, EndSize = 2.2f, SizeVariation = 0.25f, SpinMax = 50,
            StartColor = Soot.WithAlpha(0.95f), EndColor = Ash.WithAlpha(0), Gravity = new Vector2(0, 0.4f), SortingOrder = SmokeOrder,
        }, delay: 0.05f);
        Emitter(root, Sparks(30, 4f, 11f, 0.3f, 0.8f, 0.45f));
        Emitter(root, Debris(8, 3f, 7f, 0.2f));
        return root;
    }

    /// <summary>
    /// Sparks shrink to 15 percent of their size, 0.4 to 0.06 for instance, as they fade. The call
    /// makes a new emitter each time, as do the three helpers below; this matters because
    /// EffectParts.Emitter changes the emitter and attaches it to one object.
    /// </summary>
    private ParticleEmitter Sparks(int count, float speedMin, float speedMax, float lifeMin, float lifeMax, float size) => new()
    {
        Sprite = art.Spark, Additive = true, Burst = count, RatePerSecond = 0, Duration = 0.1f,
        LifetimeMin = lifeMin, LifetimeMax = lifeMax, SpeedMin = speedMin, SpeedMax = speedMax, Direction = 90, Spread = 360, Drag = 2.5f,
        StartSize = size, EndSize = size * 0.15f, SizeVariation = 0.3f,
        StartColor = new Rgba(1f, 0.92f, 0.6f), EndColor = Ember.WithAlpha(0), Gravity = new Vector2(0, -6f), SortingOrder = SparkOrder,
    };

    /// <summary>
    /// Mind the order of the arguments: life, then radius, then speed, whereas Sparks takes speed
    /// before life. They are all floats, so a swapped pair compiles unnoticed. The upward gravity
    /// makes the balls climb as hot gas would.
    /// </summary>
    private ParticleEmitter Fireballs(int count, float startSize, float endSize, float lifeMin, float lifeMax, float radius, float speedMin, float speedMax) => new()
    {
        Sprite = art.Fireball, Burst = count, RatePerSecond = 0, Duration = 0.1f,
        LifetimeMin = lifeMin, LifetimeMax = lifeMax, SpeedMin = speedMin, SpeedMax = speedMax, Direction = 90, Spread = 360, Radius = radius, Drag = 2.5f,
        StartSize = startSize, EndSize = endSize, SizeVariation = 0.25f, SpinMax = 120,
        StartColor = Rgba.White, EndColor = new Rgba(0.45f, 0.2f, 0.15f, 0), Gravity = new Vector2(0, 1.5f), SortingOrder = FireballOrder,
    };

    /// <summary>
    /// Thrown in a fan about straight up, not all round, then pulled down hard. Low drag and fast
    /// spin make the pieces look heavy beside the sparks, and their life is fixed at 0.8 to 1.4
    /// seconds whatever the blast.
    /// </summary>
    private ParticleEmitter Debris(int count, float speedMin, float speedMax, float size) => new()
    {
        Sprite = art.Debris, Burst = count, RatePerSecond = 0, Duration = 0.1f,
        LifetimeMin = 0.8f, LifetimeMax = 1.4f, SpeedMin = speedMin, SpeedMax = speedMax, Direction = 90, Spread = 130, Drag = 0.4f,
        StartSize = size, EndSize = size * 0.8f, SizeVariation = 0.4f, SpinMax = 720,
        StartColor = Rgba.White, EndColor = Rgba.White.WithAlpha(0), Gravity = new Vector2(0, -14f), SortingOrder = DebrisOrder,
    };

    /// <summary>
    /// The puffs start within 30 percent of their starting size from the centre, so a cloud begins
    /// as one clump: 0.12 units for a size of 0.4. The rise argument becomes upward gravity, and
    /// alpha sets only the starting opacity.
    /// </summary>
    private ParticleEmitter Smoke(int count, float startSize, float endSize, float lifeMin, float lifeMax, float speedMin, float speedMax, float alpha, float rise = 0.4f) => new()
    {
        Sprite = art.SmokePuff, Burst = count, RatePerSecond = 0, Duration = 0.1f,
        LifetimeMin = lifeMin, LifetimeMax = lifeMax, SpeedMin = speedMin, SpeedMax = speedMax, Direction = 90, Spread = 200, Radius = startSize * 0.3f, Drag = 1.6f,
        StartSize = startSize, EndSize = endSize, SizeVariation = 0.25f, SpinMax = 40,
        StartColor = Soot.WithAlpha(alpha), EndColor = Ash.WithAlpha(0), Gravity = new Vector2(0, rise), SortingOrder = SmokeOrder,
    };
}

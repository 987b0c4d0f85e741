/*
 * Plays the same scripted scene twice, once with a pooled template and once with one that builds
 * each clone anew, and demands that the second munition's life reads the same in both. Each run
 * has its own Battle and yields one line of text per frame, holding the world's state hash and a
 * dump of the second munition's object tree. The first munition must be removed before the second
 * is launched, or there is nothing to reuse. State carried over from the first life then shows up
 * as a frame whose two lines differ.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Templates;
using Vantor.Game.Munitions;
using Vantor.Game.Replays;

namespace Vantor.Game.Tests.Munitions;

/// <summary>
/// A munition fired again after a used one of its kind was removed is that removed one, renewed; the same scripted
/// scene played with a template that builds every clone afresh must come out the same, frame by frame.
/// </summary>
public sealed class PooledMunitionTests
{
    /// <summary>
    /// These are property names of MunitionTemplates, which Play looks up by reflection. A kind
    /// listed here must have a template marked Pooled, as Play asserts.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        nameof(MunitionTemplates.Cannon),
        nameof(MunitionTemplates.Bomb),
        nameof(MunitionTemplates.Nuke),
        nameof(MunitionTemplates.TurretShell),
        nameof(MunitionTemplates.FlakShell),
        nameof(MunitionTemplates.FighterRound),
        nameof(MunitionTemplates.PlayerMissile),
        nameof(MunitionTemplates.EnemyMissile),
        nameof(MunitionTemplates.Flare),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_reused_munition_plays_the_scene_as_a_freshly_built_one(string kind)
    {
        var fresh = Play(kind, pooled: false);
        var reused = Play(kind, pooled: true);

        // Without this check a pool that never handed anything back would pass, since both runs
        // would then compare freshly built objects.
        Assert.True(reused.Same, "the second shot is the first one, renewed");
        // Two lists of nothing but "gone" would also match, so at least one frame must have caught
        // the second shot alive.
        Assert.Contains(fresh.Frames, f => f.Contains("alive", StringComparison.Ordinal));
        // Play adds one entry for each of its 120 steps, dead or alive, so both lists have the
        // same length and one index serves both.
        for (int i = 0; i < fresh.Frames.Count; i++)
        {
            Assert.True(fresh.Frames[i] == reused.Frames[i], $"frame {i} differs:\nfresh:  {fresh.Frames[i]}\nreused: {reused.Frames[i]}");
        }
    }

    /// <summary>
    /// Fires one munition of <paramref name="kind"/> into the sea, spoils what its use can change, removes it, fires
    /// another from higher up and writes down the world's state hash and every field of the second shot each frame.
    /// </summary>
    private static (bool Same, List<string> Frames) Play(string kind, bool pooled)
    {
        using var battle = new Battle();
        battle.FreezePlane();
        var template = (Template)typeof(MunitionTemplates).GetProperty(kind)!.GetValue(battle.Munitions)!;
        Assert.True(template.Pooled);
        if (!pooled)
        {
            // Same name and same build function, but Pooled is left unset, so pooling is the one
            // thing that differs between the two runs.
            template = new Template(template.Name, template.Build);
        }
        var world = battle.World;
        var plane = battle.Control.playerObj!;
        float seaY = battle.Control.seaLevelObj.Transform.Position.Y;
        // Starts 1.5 above the water. At speed 6 and heading -60 a shot sinks about 5.2 units a
        // second, so it gets there in roughly 0.3 s, well within the second that follows.
        var at = new Vector2(plane.Transform.Position.X + 15, seaY + 1.5f);

        var first = Launch(world, template, at, -60, plane);
        battle.Game.Host.RunSeconds(1.0);
        // A munition that already ended its own life during that second is past spoiling; one
        // still there is spoiled and removed by hand.
        if (first.Exists())
        {
            Spoil(first);
            world.Destroy(first);
        }
        // Destroy only requests the removal. This frame carries it out, so that the next launch
        // can find the object in the pool.
        battle.Game.Host.Step();

        // Starts 3 higher and at a flatter angle than the first shot, so a position, heading or
        // velocity kept from the first life cannot pass for the right one.
        var second = Launch(world, template, at + new Vector2(0, 3), -20, plane);
        var frames = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            battle.Game.Host.Step();
            frames.Add(StateHash.Of(world).ToString(CultureInfo.InvariantCulture) + " " + Describe(second));
        }
        return (ReferenceEquals(first, second), frames);
    }

    /// <summary>
    /// Either interface may be missing on a kind, and its call is then skipped. The speed is set
    /// before the target is handed over.
    /// </summary>
    private static GameObject Launch(World world, Template template, Vector2 at, float heading, GameObject plane)
    {
        var obj = world.Instantiate(template, new Vector3(at, 0), heading);
        obj.GetComponent<ILaunchable>()?.SetVelocity(6);
        obj.GetComponent<IHoming>()?.Setup(plane);
        return obj;
    }

    /// <summary>What a use may leave behind: a spinning body, a switched-off collider and sprite, a paused emitter.</summary>
    private static void Spoil(GameObject obj)
    {
        foreach (var c in Tree(obj).SelectMany(o => o.Components))
        {
            switch (c)
            {
                // Neither value belongs to a normal launch; a renewal that forgets to reset spin
                // or drag makes the second shot move differently from a fresh one.
                case Rigidbody2D body:
                    body.AngularVelocity = 120;
                    body.LinearDrag = 3;
                    break;
                case Collider2D or SpriteRenderer:
                    c.Enabled = false;
                    break;
                case ParticleEmitter emitter:
                    emitter.Stop();
                    break;
            }
        }
    }

    /// <summary>
    /// Turns the whole object tree into one line. Numbers are formatted with the invariant culture,
    /// so the text depends on the state alone and a plain string comparison finds any difference in
    /// what is written.
    /// </summary>
    private static string Describe(GameObject obj)
    {
        if (!obj.Exists())
        {
            return "gone";
        }
        var text = new StringBuilder("alive");
        foreach (var member in Tree(obj))
        {
            var t = member.Transform;
            text.Append(CultureInfo.InvariantCulture, $" | {member.Name} {member.Layer} {member.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var c in member.Components)
            {
                text.Append(CultureInfo.InvariantCulture, $" [{c.GetType().Name} {c.Enabled}");
                switch (c)
                {
                    case Rigidbody2D body:
                        text.Append(CultureInfo.InvariantCulture, $" v={body.Velocity} w={body.AngularVelocity} in={body.IsInWorld} m={body.Mass}");
                        break;
                    case Collider2D col:
                        text.Append(CultureInfo.InvariantCulture, $" in={col.IsInWorld}");
                        break;
                    case ParticleEmitter emitter:
                        text.Append(CultureInfo.InvariantCulture, $" n={emitter.ParticleCount}");
                        break;
                }
                foreach (var field in Fields(c.GetType()))
                {
                    var value = field.GetValue(c);
                    // Other references are skipped, as their text says little about their state. A
                    // null is still written, so a reference left set where a fresh clone has none
                    // shows as a missing "name=" entry.
                    if (value is null or string || field.FieldType.IsValueType)
                    {
                        text.Append(CultureInfo.InvariantCulture, $" {field.Name}={value}");
                    }
                }
                // Pending timed calls are asked for by name, so a fuse left running from the first
                // life shows up as an extra "+Detonate".
                foreach (var name in TimedCalls)
                {
                    text.Append(c.IsInvoking(name) ? " +" + name : "");
                }
                text.Append(']');
            }
        }
        return text.ToString();
    }

    private static readonly string[] TimedCalls = [nameof(Shell.Detonate), nameof(Shell.CheckFlak)];

    /// <summary>
    /// Reflection does not return a base class's private fields through a derived type, so each
    /// level is asked for its own fields only. The walk stops before Component, whose fields are
    /// left out.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    /// <summary>
    /// Breadth first: the list grows while the loop walks it, so children added for one object are
    /// visited later in turn. The root comes first and the order follows the Transform children,
    /// which keeps two dumps comparable.
    /// </summary>
    private static List<GameObject> Tree(GameObject root)
    {
        var all = new List<GameObject> { root };
        for (int i = 0; i < all.Count; i++)
        {
            all.AddRange(all[i].Transform.Children.Select(c => c.GameObject));
        }
        return all;
    }
}

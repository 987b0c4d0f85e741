using Vantor.Engine;
using Vantor.Game.Data;

namespace Vantor.Game.Content;

/// <summary>
/// How many clones of each reused template a battle builds before its first frame, as authored in "pools.json":
/// munitions by name, effects by key (each of an effect's variants gets the count), and the one-shot sounds. A shot,
/// blast or cue of a busy fight then renews a waiting clone instead of building one in the middle of the run.
/// </summary>
public sealed class PoolSizes
{
    public const string ResourceName = "pools.json";

    private static readonly Lazy<PoolSizes> BuiltIn = new(() => Load(GameContent.OpenData(ResourceName), ResourceName));

    public Dictionary<string, int> munitions = [];
    public Dictionary<string, int> effects = [];
    public int sounds;

    /// <summary>The game's own sizes, read and checked on first use.</summary>
    public static PoolSizes Default => BuiltIn.Value;

    /// <summary>Reads and checks one file; <paramref name="source"/> names it in every error.</summary>
    public static PoolSizes Load(Stream stream, string source)
    {
        using (stream)
        {
            var sizes = DataFile.Read<PoolSizes>(stream, source);
            sizes.Check(source);
            return sizes;
        }
    }

    /// <summary>Fills the pools of <paramref name="templates"/>: a munition by its name, an effect by its key with or without its variant's digit.</summary>
    public void Warm(World world, IEnumerable<Template> templates)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var template in templates)
        {
            if (CountOf(template.Name) is int count and > 0)
            {
                world.WarmPool(template, count);
            }
        }
    }

    /// <summary>Fills the pool of the scene's one-shot sound objects.</summary>
    public void WarmSounds(World world, Template oneShot)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (sounds > 0)
        {
            world.WarmPool(oneShot, sounds);
        }
    }

    private int? CountOf(string name)
    {
        if (munitions.TryGetValue(name, out int count) || effects.TryGetValue(name, out count))
        {
            return count;
        }
        return name.Length > 1 && char.IsAsciiDigit(name[^1]) && effects.TryGetValue(name[..^1], out count) ? count : null;
    }

    private void Check(string source)
    {
        munitions ??= [];
        effects ??= [];
        Check(source, "munitions", munitions, [.. DesignTuning.Shells, .. DesignTuning.Missiles, Templates.MunitionTemplates.FlareName]);
        Check(source, "effects", effects, Templates.EffectTemplates.Keys);
        if (sounds is < 0 or > World.MaxPooledPerTemplate)
        {
            throw new GameDataException($"{source}: sounds must lie between 0 and {World.MaxPooledPerTemplate}.");
        }
    }

    private static void Check(string source, string section, Dictionary<string, int> counts, IReadOnlyList<string> known)
    {
        foreach (var (name, count) in counts)
        {
            if (!known.Contains(name))
            {
                throw new GameDataException($"{source}: {section} \"{name}\" is nothing the game builds (known: {string.Join(", ", known)}).");
            }
            if (count is < 0 or > World.MaxPooledPerTemplate)
            {
                throw new GameDataException($"{source}: {section} \"{name}\" must lie between 0 and {World.MaxPooledPerTemplate}.");
            }
        }
    }
}

using Vantor.Engine.Audio;

namespace Vantor.Game.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised once at start (44100 Hz mono) and then looked up by
/// name or through the properties the game's code uses. The same build always gives the same
/// samples. The music clips are loops: their last sample leads straight back into their first.
/// </summary>
public sealed class GameSounds
{
    private readonly Dictionary<string, AudioClip> clips;
    private readonly HashSet<string> loops;

    private GameSounds(Dictionary<string, AudioClip> clips, HashSet<string> loops)
    {
        this.clips = clips;
        this.loops = loops;
    }

    /// <summary>Synthesises all the sounds; they are independent, so they are made side by side.</summary>
    public static GameSounds Create()
    {
        var recipes = new (string Name, bool Loops, Func<float[]> Make)[]
        {
            ("menuClick", false, SoundEffects.MenuClick),
            ("menuBack", false, SoundEffects.MenuBack),
            ("menuMusic", true, MusicTracks.Menu),
            ("gameMusic", true, MusicTracks.Battle),
            (EngineSounds.Name(0), true, () => EngineSounds.Engine(0)),
            (EngineSounds.Name(1), true, () => EngineSounds.Engine(1)),
            (EngineSounds.Name(2), true, () => EngineSounds.Engine(2)),
            (EngineSounds.Name(3), true, () => EngineSounds.Engine(3)),
            ("dive", true, EngineSounds.Dive),
            ("cannonFire", false, CueSounds.CannonFire),
            ("bombFire", false, CueSounds.BombFire),
            ("nukeFire", false, CueSounds.NukeFire),
            ("flakFire", false, CueSounds.FlakFire),
            ("missileFire", false, CueSounds.MissileFire),
            ("flareFire", false, CueSounds.FlareFire),
            ("cannonHit", false, CueSounds.CannonHit),
            ("bombHit", false, CueSounds.BombHit),
            ("nukeHit", false, CueSounds.NukeHit),
            ("playerHit", false, CueSounds.PlayerHit),
            ("vehicleHit", false, CueSounds.VehicleHit),
            ("flakHit", false, CueSounds.FlakHit),
            ("missileHit", false, CueSounds.MissileHit),
            ("splash", false, CueSounds.Splash),
            ("playerDeath", false, CueSounds.PlayerDeath),
            ("targetAircraft", false, CueSounds.TargetAircraft),
            ("missileWarning", false, CueSounds.MissileWarning),
            ("noTarget", false, CueSounds.NoTarget),
            ("lightening", false, CueSounds.Lightening),
            ("cityAlert", false, CueSounds.CityAlert),
            ("generalAlert", false, CueSounds.GeneralAlert),
            ("pickup", false, CueSounds.Pickup),
            (CueSounds.ImpactName(0), false, () => CueSounds.Impact(0)),
            (CueSounds.ImpactName(1), false, () => CueSounds.Impact(1)),
            (CueSounds.ImpactName(2), false, () => CueSounds.Impact(2)),
            ("lowFuel", false, CueSounds.LowFuel),
            ("end", false, CueSounds.End),
        };
        var made = new float[recipes.Length][];
        Parallel.For(0, recipes.Length, i => made[i] = recipes[i].Make());
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < recipes.Length; i++)
        {
            clips.Add(recipes[i].Name, new AudioClip(recipes[i].Name, made[i], Synth.SampleRate));
        }
        return new GameSounds(clips, recipes.Where(r => r.Loops).Select(r => r.Name).ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>The names of every clip, in the order they are listed.</summary>
    public IReadOnlyCollection<string> Names => clips.Keys;

    public IEnumerable<AudioClip> All => clips.Values;

    /// <summary>Clips made to play over and over without a seam.</summary>
    public IReadOnlySet<string> Loops => loops;

    public AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        var near = clips.Keys.Where(k => k.Equals(name, StringComparison.OrdinalIgnoreCase)).ToList();
        var hint = near.Count > 0 ? $" Did you mean \"{near[0]}\"?" : "";
        throw new KeyNotFoundException($"The game's sounds have no clip \"{name}\".{hint} Clips: {string.Join(", ", clips.Keys)}.");
    }

    public AudioClip MenuClick => Get("menuClick");

    public AudioClip MenuBack => Get("menuBack");

    public AudioClip MenuMusic => Get("menuMusic");

    public AudioClip GameMusic => Get("gameMusic");

    /// <summary>The engine loops, indexed by a plane's engineId.</summary>
    public IReadOnlyList<AudioClip> Engines => Enumerable.Range(0, EngineSounds.Count).Select(i => Get(EngineSounds.Name(i))).ToList();

    public AudioClip Dive => Get("dive");

    /// <summary>The metallic clanks of <c>SfxManager.ImpactPlay</c>.</summary>
    public IReadOnlyList<AudioClip> Impacts => Enumerable.Range(0, CueSounds.ImpactCount).Select(i => Get(CueSounds.ImpactName(i))).ToList();

    public AudioClip LowFuel => Get("lowFuel");

    /// <summary>The game-over sting.</summary>
    public AudioClip End => Get("end");
}

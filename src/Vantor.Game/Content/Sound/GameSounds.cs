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
            ("uiError", false, SoundEffects.UiError),
            ("thunder", false, SoundEffects.Thunder),
            ("menuMusic", true, MusicTracks.Menu),
            ("gameMusic", true, MusicTracks.Battle),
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

    public AudioClip UiError => Get("uiError");

    public AudioClip Thunder => Get("thunder");

    public AudioClip MenuMusic => Get("menuMusic");

    public AudioClip GameMusic => Get("gameMusic");
}

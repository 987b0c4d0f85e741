using Microsoft.Xna.Framework.Audio;

namespace Vantor.Desktop.Audio;

/// <summary>
/// A voice on the device: its instance, and what it owns: the sound effect of a clip played from part-way in, or
/// the stream of a long clip.
/// </summary>
internal sealed class PlayingVoice : IDisposable
{
    private readonly SoundEffect? owned;
    private readonly ClipStream? stream;

    public PlayingVoice(SoundEffectInstance instance, SoundEffect? owned)
    {
        Instance = instance;
        this.owned = owned;
    }

    public PlayingVoice(ClipStream stream)
    {
        Instance = stream.Instance;
        this.stream = stream;
    }

    public SoundEffectInstance Instance { get; }

    /// <summary>True once the voice has played to its end (a looping one never does).</summary>
    public bool IsFinished => stream?.IsFinished ?? Instance.State == SoundState.Stopped;

    public void Dispose()
    {
        if (stream is not null)
        {
            stream.Dispose();
            return;
        }
        Instance.Stop();
        Instance.Dispose();
        owned?.Dispose();
    }
}

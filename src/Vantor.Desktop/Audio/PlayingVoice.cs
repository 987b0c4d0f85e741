using Microsoft.Xna.Framework.Audio;

namespace Vantor.Desktop.Audio;

/// <summary>A voice on the device: its instance, and the sound effect it owns when it plays a clip from part-way in.</summary>
internal sealed class PlayingVoice(SoundEffectInstance instance, SoundEffect? owned) : IDisposable
{
    public SoundEffectInstance Instance { get; } = instance;

    public void Dispose()
    {
        Instance.Stop();
        Instance.Dispose();
        owned?.Dispose();
    }
}

using Microsoft.Xna.Framework.Audio;

namespace Vantor.Desktop.Audio;

/// <summary>
/// A clip as the device keeps it: its 16-bit PCM, for plays from part-way in and for streaming, and, made on its
/// first whole play, its sound effect (the device's own copy). A streamed clip never needs one.
/// </summary>
internal sealed class ClipSound(byte[] pcm, int sampleRate, string name) : IDisposable
{
    private SoundEffect? effect;

    public byte[] Pcm { get; } = pcm;

    public SoundEffect Effect => effect ??= new SoundEffect(Pcm, sampleRate, AudioChannels.Mono) { Name = name };

    public void Dispose() => effect?.Dispose();
}

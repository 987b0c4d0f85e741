using Microsoft.Xna.Framework.Audio;

namespace Vantor.Desktop.Audio;

/// <summary>
/// A long clip played by handing the device its PCM a quarter of a second at a time, a few chunks ahead, instead
/// of a whole copy of it: the music is then held once, in the game's memory, however often it starts.
/// </summary>
internal sealed class ClipStream : IDisposable
{
    /// <summary>Chunks kept queued on the device: three quarters of a second, which outlasts any stalled frame.</summary>
    private const int QueuedChunks = 3;

    private readonly byte[] pcm;
    private readonly PcmCursor cursor;

    public ClipStream(byte[] pcm, int sampleRate, int startSample, bool loop)
    {
        this.pcm = pcm;
        cursor = new PcmCursor(pcm.Length, startSample, Math.Max(1, sampleRate / 4), loop);
        Instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Mono);
        // Raised from the game's frame, when the device has used up a chunk.
        Instance.BufferNeeded += (_, _) => Fill();
    }

    public DynamicSoundEffectInstance Instance { get; }

    /// <summary>True once a clip that does not loop has been handed over and played to its end.</summary>
    public bool IsFinished => cursor.IsAtEnd && Instance.PendingBufferCount == 0;

    /// <summary>Queues the first chunks and starts playing.</summary>
    public void Play()
    {
        Fill();
        Instance.Play();
    }

    public void Dispose()
    {
        Instance.Stop();
        Instance.Dispose();
    }

    private void Fill()
    {
        while (!Instance.IsDisposed && Instance.PendingBufferCount < QueuedChunks && cursor.TryNext(out int offset, out int count))
        {
            Instance.SubmitBuffer(pcm, offset, count);
        }
    }
}

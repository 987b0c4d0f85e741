namespace Vantor.Desktop.Audio;

/// <summary>
/// Walks through a clip's 16-bit mono PCM in chunks of whole samples, from a starting sample to the end, or round
/// and round when it loops: what a streamed voice hands the device next.
/// </summary>
internal sealed class PcmCursor
{
    private readonly int length;
    private readonly int chunkBytes;
    private readonly bool loop;
    private int position;

    /// <param name="length">The PCM's length in bytes (two a sample).</param>
    /// <param name="startSample">Where to begin; a looping cursor takes it round the length, another stops at the end.</param>
    /// <param name="chunkSamples">Samples a chunk holds at most.</param>
    public PcmCursor(int length, int startSample, int chunkSamples, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSamples, 1);
        this.length = length / 2 * 2;
        chunkBytes = chunkSamples * 2;
        this.loop = loop;
        int samples = this.length / 2;
        position = samples == 0 ? 0
            : loop ? (int)((uint)Math.Max(0, startSample) % (uint)samples) * 2
            : Math.Clamp(startSample, 0, samples) * 2;
    }

    /// <summary>True once a cursor that does not loop has handed out its last chunk; an empty clip has nothing to hand out.</summary>
    public bool IsAtEnd => length == 0 || (!loop && position >= length);

    /// <summary>The next chunk, as a byte offset and count into the PCM; false at the end.</summary>
    public bool TryNext(out int offset, out int count)
    {
        if (IsAtEnd)
        {
            offset = count = 0;
            return false;
        }
        if (position >= length)
        {
            position = 0;
        }
        offset = position;
        count = Math.Min(chunkBytes, length - position);
        position += count;
        return true;
    }
}

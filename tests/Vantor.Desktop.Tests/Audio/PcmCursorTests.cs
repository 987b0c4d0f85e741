using Vantor.Desktop.Audio;

namespace Vantor.Desktop.Tests.Audio;

public class PcmCursorTests
{
    public static TheoryData<int, int, int, bool, int, (int Offset, int Count)[]> Walks => new()
    {
        // 10 samples (20 bytes) in chunks of 4 samples, from the start: the last chunk is the short rest.
        { 20, 0, 4, false, 5, [(0, 8), (8, 8), (16, 4)] },
        // From sample 7: only the last three samples.
        { 20, 7, 4, false, 5, [(14, 6)] },
        // A start at or past the end, or before the start, of a clip that does not loop.
        { 20, 10, 4, false, 5, [] },
        { 20, -3, 4, false, 5, [(0, 8), (8, 8), (16, 4)] },
        // Looping from sample 7: the rest, then round from the start again, chunk after chunk.
        { 20, 7, 4, true, 5, [(14, 6), (0, 8), (8, 8), (16, 4), (0, 8)] },
        // A looping start beyond the length is taken round it: sample 23 of 10 is sample 3.
        { 20, 23, 4, true, 3, [(6, 8), (14, 6), (0, 8)] },
        // An odd byte at the end is no sample and is never handed out.
        { 21, 0, 8, false, 5, [(0, 16), (16, 4)] },
        // Nothing to play, looping or not.
        { 0, 0, 4, true, 3, [] },
        { 1, 0, 4, false, 3, [] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void HandsOutWholeSamplesFromTheStartToTheEndOrRoundAndRound(int length, int startSample, int chunkSamples, bool loop, int tries, (int Offset, int Count)[] expected)
    {
        var cursor = new PcmCursor(length, startSample, chunkSamples, loop);
        var chunks = new List<(int, int)>();

        for (int i = 0; i < tries && cursor.TryNext(out int offset, out int count); i++)
        {
            chunks.Add((offset, count));
        }

        Assert.Equal(expected, chunks);
        Assert.Equal(!loop || length < 2, cursor.IsAtEnd);
    }
}

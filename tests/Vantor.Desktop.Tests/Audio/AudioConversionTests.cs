/*
 * Checks the arithmetic that turns playback rate, volume and float samples into the values and
 * 16-bit PCM bytes handed to an audio device. Out-of-range and NaN inputs are covered beside
 * ordinary ones, since each must still give a usable value. Tests of playing from a point compare
 * the cut bytes with a fresh conversion of the cut samples.
 */
using Vantor.Desktop.Audio;

namespace Vantor.Desktop.Tests.Audio;

public class AudioConversionTests
{
    /// <summary>
    /// The result is the base-2 logarithm held to -1 to 1: 1.41421356 gives 0.5, and 4 gives 2, cut
    /// to 1. Zero, negative rates and NaN have no finite logarithm and go to -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.41421356f, 0.5f)]
    [InlineData(0.70710678f, -0.5f)]
    [InlineData(4f, 1f)]
    [InlineData(0.1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Playback_rate_becomes_octaves_within_one_either_way(float rate, float octaves)
    {
        Assert.Equal(octaves, AudioConversion.ToDevicePitch(rate), 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_within_silence_and_full(float volume, float expected)
    {
        Assert.Equal(expected, AudioConversion.ToDeviceVolume(volume));
    }

    [Fact]
    public void Samples_become_little_endian_16_bit_clipped_at_full_scale()
    {
        // Full scale is 32767 on both sides, so -32768 does not occur. Half scale is 16383.5 and
        // becomes 16384, so values are rounded, not truncated.
        float[] samples = [0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, -0.5f, float.PositiveInfinity];

        var pcm = AudioConversion.ToPcm16(samples);

        var values = new short[samples.Length];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BitConverter.ToInt16(pcm, 2 * i);
        }
        Assert.Equal(2 * samples.Length, pcm.Length);
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, -16384, 32767 }, values);
        // ToInt16 reads in the machine's own byte order, so the order is checked here on the
        // second sample: 32767 is 0x7FFF, low byte first.
        Assert.Equal(new byte[] { 0xFF, 0x7F }, pcm[2..4]);
    }

    /// <summary>
    /// The start counts samples, not bytes. From 2500 in a clip of 1000, PcmFrom has nothing left,
    /// while PcmTurned wraps round to 500 and keeps the full length.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(700)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(2500)]
    public void A_play_from_part_way_in_is_the_same_sound_as_the_clip_from_there(int start)
    {
        var samples = Tone(1000);
        var pcm = AudioConversion.ToPcm16(samples);

        var rest = AudioConversion.PcmFrom(pcm, start);
        var turned = AudioConversion.PcmTurned(pcm, start);

        int from = Math.Min(start, samples.Length);
        Assert.Equal(AudioConversion.ToPcm16(samples.AsSpan(from)), rest);
        int round = start % samples.Length;
        Assert.Equal(AudioConversion.ToPcm16([.. samples.AsSpan(round), .. samples.AsSpan(0, round)]), turned);
    }

    /// <summary>
    /// Kept apart because the remainder by a length of zero, as taken above, would throw.
    /// </summary>
    [Fact]
    public void An_empty_clip_stays_empty_from_any_point()
    {
        Assert.Empty(AudioConversion.PcmFrom([], 10));
        Assert.Empty(AudioConversion.PcmTurned([], 10));
    }

    /// <summary>A tone that rises in level, so a sample out of its place changes the bytes.</summary>
    private static float[] Tone(int length)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            // The level stays below 1, so no sample is clipped.
            samples[i] = i / (float)length * MathF.Sin(i * 0.37f);
        }
        return samples;
    }
}

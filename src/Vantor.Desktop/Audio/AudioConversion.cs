namespace Vantor.Desktop.Audio;

/// <summary>Turns the engine's sound data and settings into what the sound device takes.</summary>
internal static class AudioConversion
{
    /// <summary>
    /// The device's pitch, in octaves from −1 to 1, for the engine's pitch, a playback-rate factor
    /// (2 plays an octave up). Rates beyond an octave either way are held at the octave.
    /// </summary>
    public static float ToDevicePitch(float rate)
    {
        if (!(rate > 0))
        {
            return -1f;
        }
        return Math.Clamp(MathF.Log2(rate), -1f, 1f);
    }

    /// <summary>Volume within 0 to 1; anything unusable is silence.</summary>
    public static float ToDeviceVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Mono float samples as 16-bit little-endian PCM, clipped to the range −1 to 1.</summary>
    public static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            short value = (short)MathF.Round(s * short.MaxValue);
            pcm[2 * i] = (byte)value;
            pcm[2 * i + 1] = (byte)(value >> 8);
        }
        return pcm;
    }

    /// <summary>The 16-bit PCM from sample <paramref name="start"/> to the end; empty when it starts at or past the end.</summary>
    public static byte[] PcmFrom(byte[] pcm, int start)
    {
        int from = Math.Clamp(start, 0, pcm.Length / 2) * 2;
        return pcm.AsSpan(from).ToArray();
    }

    /// <summary>
    /// The whole 16-bit PCM turned round to begin at sample <paramref name="start"/> (taken round the length),
    /// so that looping it is looping the sound from there.
    /// </summary>
    public static byte[] PcmTurned(byte[] pcm, int start)
    {
        int count = pcm.Length / 2;
        if (count == 0)
        {
            return [];
        }
        int from = (int)((uint)start % (uint)count) * 2;
        var turned = new byte[pcm.Length];
        pcm.AsSpan(from).CopyTo(turned);
        pcm.AsSpan(0, from).CopyTo(turned.AsSpan(pcm.Length - from));
        return turned;
    }
}

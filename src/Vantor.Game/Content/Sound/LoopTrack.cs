namespace Vantor.Game.Content.Sound;

/// <summary>
/// A loop of music being put together on a beat grid. Sounds that run past the end carry on from
/// the start, and effects are run as if the loop had already been playing, so the tails of the
/// last bar sound over the first and the loop joins without a seam.
/// </summary>
internal sealed class LoopTrack
{
    public LoopTrack(float beatsPerMinute, int beats)
    {
        BeatSeconds = 60f / beatsPerMinute;
        Samples = new float[Synth.Samples(beats * BeatSeconds)];
    }

    public float BeatSeconds { get; }

    public float[] Samples { get; private set; }

    public int SampleAt(float beat) => (int)MathF.Round(beat * BeatSeconds * Synth.SampleRate);

    /// <summary>Adds a sound starting on a beat (fractions allowed), wrapping what runs past the end to the start.</summary>
    public void Add(float beat, float[] sound, float gain = 1f)
    {
        int length = Samples.Length;
        int at = SampleAt(beat) % length;
        for (int i = 0; i < sound.Length; i++)
        {
            Samples[at] += sound[i] * gain;
            if (++at == length)
            {
                at = 0;
            }
        }
    }

    public void Add(LoopTrack other, float gain = 1f)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }

    /// <summary>Runs an effect over two turns of the loop and keeps the second, where the first turn's tails already ring.</summary>
    public void Process(Func<float[], float[]> effect)
    {
        int length = Samples.Length;
        var twice = new float[length * 2];
        Samples.CopyTo(twice, 0);
        Samples.CopyTo(twice, length);
        var processed = effect(twice);
        Samples = processed[length..(length * 2)];
    }

    /// <summary>Scales the loudness over each beat, for a pulse that ducks after every beat.</summary>
    public void Pump(float depth, float recovery)
    {
        int beatSamples = SampleAt(1);
        for (int i = 0; i < Samples.Length; i++)
        {
            float t = i % beatSamples / (float)Synth.SampleRate;
            Samples[i] *= 1 - depth * MathF.Exp(-t / recovery);
        }
    }

    /// <summary>
    /// The finished loop, turned so that it begins at the quietest pair of samples (a zero crossing) near the start:
    /// still the same cycle, but both ends now lie at silence.
    /// </summary>
    public float[] Finish(float peak)
    {
        var samples = Synth.Normalise(Samples, peak);
        int best = 0;
        float bestLevel = float.MaxValue;
        int search = Math.Min(samples.Length, Synth.Samples(0.05f));
        for (int i = 0; i < search; i++)
        {
            float before = samples[(i - 1 + samples.Length) % samples.Length];
            float level = MathF.Abs(before) + MathF.Abs(samples[i]);
            if (level < bestLevel)
            {
                best = i;
                bestLevel = level;
            }
        }
        return [.. samples[best..], .. samples[..best]];
    }
}

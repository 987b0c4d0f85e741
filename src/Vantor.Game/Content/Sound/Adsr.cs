namespace Vantor.Game.Content.Sound;

/// <summary>
/// A loudness envelope: rises to full over <see cref="Attack"/> seconds, falls to the
/// <see cref="Sustain"/> level over <see cref="Decay"/>, holds while the note is held, and dies
/// away over <see cref="Release"/> once it is let go.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short pluck that dies away by itself: no sustain.</summary>
    public static Adsr Pluck(float decay) => new(0.002f, decay, 0f, decay * 0.5f);

    /// <summary>The level at <paramref name="time"/> seconds into a note let go after <paramref name="held"/> seconds.</summary>
    public float Level(float time, float held)
    {
        if (time < 0)
        {
            return 0;
        }
        float level = HeldLevel(Math.Min(time, held));
        if (time <= held)
        {
            return level;
        }
        float after = time - held;
        return after >= Release ? 0 : level * (1 - after / Release) * (1 - after / Release);
    }

    /// <summary>The envelope sampled at a rate into a new buffer of a length, for a note let go after <paramref name="held"/> seconds.</summary>
    public float[] Render(int length, float held, int sampleRate)
    {
        var levels = new float[length];
        float dt = 1f / sampleRate;
        int heldSamples = Math.Min(length, (int)MathF.Ceiling(held * sampleRate));
        int attackEnd = Math.Min(heldSamples, (int)MathF.Ceiling(Attack * sampleRate));
        int decayEnd = Math.Min(heldSamples, (int)MathF.Ceiling((Attack + Decay) * sampleRate));
        for (int i = 0; i < attackEnd; i++)
        {
            levels[i] = i * dt / Attack;
        }
        for (int i = attackEnd; i < decayEnd; i++)
        {
            float t = (i * dt - Attack) / Decay;
            levels[i] = 1 + (Sustain - 1) * (1 - (1 - t) * (1 - t));
        }
        Array.Fill(levels, Sustain, decayEnd, heldSamples - decayEnd);
        float let = HeldLevel(held);
        for (int i = heldSamples; i < length; i++)
        {
            float after = i * dt - held;
            float fall = Release > 0 ? Math.Max(0, 1 - after / Release) : 0;
            levels[i] = let * fall * fall;
        }
        return levels;
    }

    private float HeldLevel(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }
        time -= Attack;
        if (time < Decay)
        {
            float t = time / Decay;
            return 1 + (Sustain - 1) * (1 - (1 - t) * (1 - t));
        }
        return Sustain;
    }
}

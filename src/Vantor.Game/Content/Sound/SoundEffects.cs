namespace Vantor.Game.Content.Sound;

/// <summary>The game's short sounds, each built from oscillators, noise and filters.</summary>
internal static class SoundEffects
{
    /// <summary>A soft, short tick: a high sine falling a little, with a breath of noise at its front.</summary>
    public static float[] MenuClick()
    {
        var tone = Synth.Tone(Waveform.Sine, 2100f, 1500f, 0.05f, new Adsr(0.001f, 0.035f, 0f, 0.01f));
        var tick = Synth.HighPass(Synth.Tone(Waveform.Noise, 1f, 0.006f, new Adsr(0.0005f, 0.005f, 0f, 0.002f), 0.5f, 11), 3000f);
        var click = Synth.LowPass(Synth.Mix(tone, tick), 9000f);
        return Synth.FadeOut(Synth.Normalise(click, 0.55f), 0.005f);
    }

    /// <summary>The click's quieter, lower partner for going back.</summary>
    public static float[] MenuBack()
    {
        var tone = Synth.Mix(
            Synth.Tone(Waveform.Sine, 1150f, 700f, 0.07f, new Adsr(0.002f, 0.05f, 0f, 0.015f)),
            Synth.Tone(Waveform.Triangle, 575f, 350f, 0.06f, new Adsr(0.002f, 0.04f, 0f, 0.015f), 0.3f));
        return Synth.FadeOut(Synth.Normalise(Synth.LowPass(tone, 5000f), 0.4f), 0.005f);
    }

    /// <summary>A low, slightly sour double buzz that says no.</summary>
    public static float[] UiError()
    {
        var envelope = new Adsr(0.004f, 0.05f, 0.7f, 0.05f);
        float[] Buzz(float hz) => Synth.LowPass(Synth.Mix(
            Synth.Tone(Waveform.Square, hz, 0.09f, envelope, 0.5f, 1),
            Synth.Tone(Waveform.Square, hz * 1.06f, 0.09f, envelope, 0.35f, 2)), 1400f);
        var sound = Synth.Silence(0.34f);
        Synth.MixInto(sound, Buzz(220f), 0);
        Synth.MixInto(sound, Buzz(174.6f), Synth.Samples(0.17f));
        return Synth.FadeOut(Synth.Normalise(sound, 0.6f), 0.01f);
    }

    /// <summary>
    /// Thunder: a sharp crack of bright noise, then a long rumble of deep noise that rolls in
    /// uneven surges and dies away, its filter closing as it fades, in a large space.
    /// </summary>
    public static float[] Thunder()
    {
        const float seconds = 4.5f;
        var random = new Random(4242);
        int length = Synth.Samples(seconds);

        var crack = Synth.Tone(Waveform.Noise, 1f, 0.2f, new Adsr(0.002f, 0.18f, 0f, 0.1f), 0.9f, 1);
        Synth.LowPass(Synth.HighPass(crack, 700f), 6000f, 1500f);

        // Deep noise: white noise run through three low-passes, its loudness swelling in surges.
        var rumble = Synth.Noise(seconds, 2);
        Synth.LowPass(Synth.LowPass(Synth.LowPass(rumble, 900f, 120f), 400f, 90f), 300f, 80f);
        var surges = new List<(float At, float Size, float Width)>();
        for (float t = 0.05f; t < seconds * 0.7f; t += random.Range(0.18f, 0.55f))
        {
            surges.Add((t, random.Range(0.4f, 1f) * MathF.Exp(-t / 1.6f), random.Range(0.15f, 0.45f)));
        }
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float level = 0.15f * MathF.Exp(-t / 1.8f);
            foreach (var (at, size, width) in surges)
            {
                float d = t - at;
                if (d > 0)
                {
                    level += size * (d / width) * MathF.Exp(1 - d / width);
                }
            }
            rumble[i] *= level;
        }
        Synth.Normalise(rumble, 1f);

        var sound = new float[length];
        Synth.MixInto(sound, rumble, 0, 0.9f);
        Synth.MixInto(sound, crack, 0, 0.6f);
        Synth.Reverb(sound, 0.9f, 0.5f, 0.35f);
        Synth.HighPass(sound, 25f);
        Synth.FadeIn(sound, 0.002f);
        Synth.FadeOut(sound, 1.2f);
        return Synth.Normalise(sound, 0.9f);
    }

    private static float Range(this Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}

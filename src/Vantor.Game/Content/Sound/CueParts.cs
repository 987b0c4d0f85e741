namespace Vantor.Game.Content.Sound;

/// <summary>
/// The pieces the cue sounds are put together from: decaying noise bursts, falling thumps,
/// metallic rings, crackle, whooshes and whole explosions. Every piece that uses noise takes a
/// seed, so the same arguments always give the same samples.
/// </summary>
internal static class CueParts
{
    /// <summary>Scales the samples by e^(−t/τ), so they die away by themselves.</summary>
    public static float[] Decay(float[] samples, float tau)
    {
        float k = MathF.Exp(-1f / (tau * Synth.SampleRate));
        float level = 1;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= level;
            level *= k;
        }
        return samples;
    }

    /// <summary>Makes the samples rise from nothing with time constant <paramref name="attack"/> instead of starting at full.</summary>
    public static float[] Swell(float[] samples, float attack)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= 1 - MathF.Exp(-i / (attack * Synth.SampleRate));
        }
        return samples;
    }

    /// <summary>
    /// A burst of noise: high-passed at <paramref name="lowestHz"/>, low-passed with a cutoff that
    /// closes from <paramref name="fromHz"/> to <paramref name="toHz"/>, dying away with τ; loudest sample 1.
    /// </summary>
    public static float[] Burst(float seconds, int seed, float lowestHz, float fromHz, float toHz, float tau)
    {
        var noise = Synth.Noise(seconds, seed);
        Synth.HighPass(noise, lowestHz);
        Synth.LowPass(Synth.LowPass(noise, fromHz, toHz), fromHz * 1.5f, toHz * 1.5f);
        return Synth.Normalise(Decay(noise, tau), 1f);
    }

    /// <summary>
    /// A sine that drops from <paramref name="fromHz"/> towards <paramref name="toHz"/> (most of the
    /// way within <paramref name="drop"/> seconds) as it dies away with τ: the body of a thump or boom.
    /// </summary>
    public static float[] Thump(float fromHz, float toHz, float drop, float seconds, float tau)
    {
        var samples = new float[Synth.Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / drop);
            samples[i] = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t / tau);
            phase += hz / (double)Synth.SampleRate;
            phase -= Math.Floor(phase);
        }
        return Synth.FadeIn(samples, 0.001f);
    }

    /// <summary>
    /// A struck piece of metal: a handful of partials at uneven ratios above <paramref name="hz"/>,
    /// the higher ones quieter and quicker to fade, dying away with τ; loudest sample 1.
    /// </summary>
    public static float[] Metal(float hz, float seconds, float tau, int seed)
    {
        float[] ratios = [1f, 1.47f, 2.09f, 2.76f, 3.56f, 4.93f];
        var random = new Random(seed);
        var samples = new float[Synth.Samples(seconds)];
        for (int k = 0; k < ratios.Length; k++)
        {
            float partial = hz * ratios[k] * random.Between(0.98f, 1.02f);
            float gain = 1f / MathF.Pow(k + 1, 0.8f);
            float partialTau = tau / (1 + 0.35f * k);
            float start = random.Between(0f, MathF.Tau);
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / (float)Synth.SampleRate;
                samples[i] += gain * MathF.Sin(start + MathF.Tau * partial * t) * MathF.Exp(-t / partialTau);
            }
        }
        return Synth.Normalise(Synth.FadeIn(samples, 0.0005f), 1f);
    }

    /// <summary>
    /// Crackle: short clicks of bright noise scattered at random, about <paramref name="perSecond"/>
    /// of them a second, thinning out with τ; loudest sample 1.
    /// </summary>
    public static float[] Crackle(float seconds, int seed, float perSecond, float tau)
    {
        var random = new Random(seed);
        var samples = new float[Synth.Samples(seconds)];
        int grain = Synth.Samples(0.0015f);
        for (int i = 0; i < samples.Length - grain; i++)
        {
            if (random.NextDouble() >= perSecond / Synth.SampleRate)
            {
                continue;
            }
            float size = random.Between(0.2f, 1f) * MathF.Exp(-i / (tau * Synth.SampleRate));
            for (int g = 0; g < grain; g++)
            {
                samples[i + g] += size * (float)(random.NextDouble() * 2 - 1) * (1 - g / (float)grain);
            }
        }
        Synth.HighPass(samples, 1800f);
        return Synth.Normalise(Synth.LowPass(samples, 9000f), 1f);
    }

    /// <summary>
    /// Rushing air: noise between <paramref name="lowestHz"/> and a cutoff sliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, swelling to its loudest at
    /// <paramref name="peak"/> seconds and then fading; loudest sample 1.
    /// </summary>
    public static float[] Whoosh(float seconds, int seed, float lowestHz, float fromHz, float toHz, float peak)
    {
        var noise = Synth.Noise(seconds, seed);
        Synth.HighPass(noise, lowestHz);
        Synth.LowPass(Synth.LowPass(noise, fromHz, toHz), fromHz, toHz);
        for (int i = 0; i < noise.Length; i++)
        {
            float x = i / (float)Synth.SampleRate / peak;
            noise[i] *= x * MathF.Exp(1 - x);
        }
        return Synth.Normalise(noise, 1f);
    }

    /// <summary>Soft saturation that keeps small samples as they are and rounds off the peaks; <paramref name="drive"/> above 1 roughens.</summary>
    public static float[] Drive(float[] samples, float drive)
    {
        float scale = 1f / MathF.Tanh(drive);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * drive) * scale;
        }
        return samples;
    }

    /// <summary>
    /// An explosion of four layers: a bright crack at the front, a body of noise whose filter
    /// closes from <paramref name="brightness"/> as it fades with <paramref name="bodyTau"/>, a deep
    /// rolling rumble fading with <paramref name="rumbleTau"/>, and a falling sub-bass boom.
    /// </summary>
    public static float[] Explosion(float seconds, int seed, float crack, float brightness, float bodyTau, float rumble, float rumbleTau, float boomHz)
    {
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, Burst(0.15f, seed, 900f, 9000f, 2500f, 0.02f), 0, crack);
        Synth.MixInto(sound, Burst(seconds, seed + 1, 60f, brightness, 220f, bodyTau), 0, 0.8f);
        Synth.MixInto(sound, Rumble(seconds, seed + 2, rumbleTau), 0, rumble);
        Synth.MixInto(sound, Thump(boomHz * 2.5f, boomHz, 0.06f, seconds, Math.Min(bodyTau * 2.5f, rumbleTau)), 0, 0.7f);
        return sound;
    }

    /// <summary>Deep noise that rolls in slow, uneven swells, rising within a few hundredths of a second and fading with τ; loudest sample 1.</summary>
    public static float[] Rumble(float seconds, int seed, float tau)
    {
        var random = new Random(seed);
        var noise = Synth.Noise(seconds, seed);
        Synth.LowPass(Synth.LowPass(Synth.LowPass(noise, 420f, 160f), 260f, 120f), 220f, 100f);
        float rate = random.Between(2.5f, 4f);
        float phase = random.Between(0f, MathF.Tau);
        for (int i = 0; i < noise.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float swell = 0.7f + 0.3f * MathF.Sin(phase + MathF.Tau * rate * t * (1 - 0.15f * t / seconds));
            noise[i] *= (1 - MathF.Exp(-t / 0.03f)) * MathF.Exp(-t / tau) * swell;
        }
        return Synth.Normalise(noise, 1f);
    }

    /// <summary>
    /// What every cue goes through last: the rumble below hearing goes, the very first and last
    /// moments fade so the clip never clicks, and the loudest sample is set to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] samples, float peak, float fadeOut)
    {
        Synth.HighPass(samples, 22f);
        Synth.FadeIn(samples, 0.0015f);
        Synth.FadeOut(samples, fadeOut);
        return Synth.Normalise(samples, peak);
    }

    public static float Between(this Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}

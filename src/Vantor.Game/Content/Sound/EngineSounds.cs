namespace Vantor.Game.Content.Sound;

/// <summary>
/// The aircraft's engine loops and the wind of a dive. Every loop lasts a whole number of
/// periods of each of its tones, and its noise repeats, so it loops without a click.
/// </summary>
internal static class EngineSounds
{
    private const float Seconds = 2f;

    /// <summary>Number of engine loops; a plane's statistics pick one of them by its engineId.</summary>
    public const int Count = 4;

    public static string Name(int engineId) => "engine" + engineId;

    /// <summary>A light propeller buzz, a sturdy piston drone, a jet's roar with a whine, a heavy multi-engine throb.</summary>
    public static float[] Engine(int engineId) => engineId switch
    {
        0 => Piston(fundamental: 96, beat: 24, brightness: 2600, noise: 0.12f, seed: 1),
        1 => Piston(fundamental: 72, beat: 18, brightness: 1800, noise: 0.15f, seed: 2),
        2 => Jet(whine: 1320, roar: 0.6f, seed: 3),
        _ => Piston(fundamental: 54, beat: 9, brightness: 1200, noise: 0.2f, seed: 4),
    };

    /// <summary>Rushing air, brighter than the engines, heard as the plane dives faster than it cruises.</summary>
    public static float[] Dive()
    {
        var air = PeriodicNoise(7, 5200f);
        var whistle = Sum(Seconds, t => 0.15f * MathF.Sin(MathF.Tau * 880f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 3f * t)));
        return Synth.Normalise(Synth.Mix(air, whistle), 0.7f);
    }

    private static float[] Piston(float fundamental, float beat, float brightness, float noise, int seed)
    {
        var tone = Sum(Seconds, t =>
        {
            float pulse = 0.65f + 0.35f * MathF.Sin(MathF.Tau * beat * t);
            float body = 0;
            for (int h = 1; h <= 8; h++)
            {
                body += MathF.Sin(MathF.Tau * fundamental * h * t + h) / h;
            }
            return body * pulse;
        });
        var hiss = PeriodicNoise(seed, brightness);
        return Synth.Normalise(Synth.Mix(Circular(tone, brightness), Scale(hiss, noise)), 0.75f);
    }

    private static float[] Jet(float whine, float roar, int seed)
    {
        var rumble = PeriodicNoise(seed, 900f);
        var whineTone = Sum(Seconds, t => 0.25f * MathF.Sin(MathF.Tau * whine * t) + 0.1f * MathF.Sin(MathF.Tau * whine * 1.5f * t));
        return Synth.Normalise(Synth.Mix(Scale(rumble, roar), whineTone), 0.7f);
    }

    private static float[] Sum(float seconds, Func<float, float> wave)
    {
        var samples = new float[Synth.Samples(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = wave(i / (float)Synth.SampleRate);
        }
        return samples;
    }

    /// <summary>White noise that repeats every loop, low-passed across the seam so the seam stays smooth.</summary>
    private static float[] PeriodicNoise(int seed, float lowPass)
    {
        var random = new Random(seed);
        int length = Synth.Samples(Seconds);
        var twice = new float[length * 2];
        for (int i = 0; i < length; i++)
        {
            twice[i] = twice[i + length] = (float)(random.NextDouble() * 2 - 1);
        }
        Synth.LowPass(twice, lowPass);
        return twice[length..];
    }

    /// <summary>A one-pole low-pass run over two turns of a loop, keeping the second, whose start hears the first's end.</summary>
    private static float[] Circular(float[] loop, float hz)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        Synth.LowPass(twice, hz);
        return twice[loop.Length..];
    }

    private static float[] Scale(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
        return samples;
    }
}

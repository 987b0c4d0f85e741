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
}

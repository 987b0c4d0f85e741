namespace Vantor.Game.Content.Sound;

/// <summary>The voices the music is played on, each a note of a MIDI pitch lasting a number of seconds.</summary>
internal static class Instruments
{
    /// <summary>A warm pad: two slightly detuned saws, softened and slow to swell.</summary>
    public static float[] Pad(float note, float seconds, int seed)
    {
        var envelope = new Adsr(0.9f, 0.6f, 0.75f, 1.2f);
        float hz = Synth.Midi(note);
        var voice = Synth.Tone(Waveform.Saw, hz * 1.004f, seconds, envelope, 0.45f, seed);
        Synth.MixInto(voice, Synth.Tone(Waveform.Saw, hz * 0.996f, seconds, envelope, 0.45f, seed + 1), 0);
        return Synth.LowPass(Synth.LowPass(voice, 1100f), 1800f);
    }

    /// <summary>A soft plucked bell: triangle with a quieter sine an octave up, dying away quickly.</summary>
    public static float[] Pluck(float note, float decay)
    {
        float hz = Synth.Midi(note);
        var envelope = Adsr.Pluck(decay);
        var voice = Synth.Mix(
            Synth.Tone(Waveform.Triangle, hz, decay, envelope, 0.7f),
            Synth.Tone(Waveform.Sine, hz * 2, decay * 0.6f, Adsr.Pluck(decay * 0.5f), 0.25f));
        return Synth.LowPass(voice, 4200f);
    }

    /// <summary>A round sine bass with a touch of triangle for body.</summary>
    public static float[] SoftBass(float note, float seconds)
    {
        float hz = Synth.Midi(note);
        var envelope = new Adsr(0.03f, 0.3f, 0.8f, 0.25f);
        return Synth.Mix(
            Synth.Tone(Waveform.Sine, hz, seconds, envelope, 0.8f),
            Synth.LowPass(Synth.Tone(Waveform.Triangle, hz, seconds, envelope, 0.25f), 500f));
    }

    /// <summary>A punchy saw bass whose filter closes after the attack.</summary>
    public static float[] SawBass(float note, float seconds, int seed)
    {
        float hz = Synth.Midi(note);
        var envelope = new Adsr(0.004f, 0.12f, 0.6f, 0.05f);
        var voice = Synth.Mix(
            Synth.Tone(Waveform.Saw, hz, seconds, envelope, 0.6f, seed),
            Synth.Tone(Waveform.Sine, hz / 2, seconds, envelope, 0.5f));
        return Synth.LowPass(voice, 1400f, 320f);
    }

    /// <summary>A bright square lead, filtered so it cuts without buzzing.</summary>
    public static float[] Lead(float note, float seconds, int seed)
    {
        float hz = Synth.Midi(note);
        var envelope = new Adsr(0.004f, 0.09f, 0.45f, 0.08f);
        return Synth.LowPass(Synth.Tone(Waveform.Square, hz, seconds, envelope, 0.5f, seed), 2600f);
    }

    /// <summary>A kick drum: a sine falling fast from a thump to a low boom, with a click on top.</summary>
    public static float[] Kick(int seed)
    {
        var body = Synth.Tone(Waveform.Sine, 150f, 42f, 0.3f, new Adsr(0.001f, 0.32f, 0f, 0.02f), 1f);
        var click = Synth.HighPass(Synth.Tone(Waveform.Noise, 1f, 0.004f, new Adsr(0.0005f, 0.004f, 0f, 0.002f), 0.35f, seed), 1500f);
        return Synth.Mix(body, click);
    }

    /// <summary>A snare: a burst of filtered noise over a short falling tone.</summary>
    public static float[] Snare(int seed)
    {
        var rattle = Synth.Tone(Waveform.Noise, 1f, 0.16f, Adsr.Pluck(0.16f), 0.6f, seed);
        Synth.LowPass(Synth.HighPass(rattle, 900f), 7000f);
        var body = Synth.Tone(Waveform.Triangle, 210f, 150f, 0.09f, Adsr.Pluck(0.09f), 0.5f);
        return Synth.Mix(rattle, body);
    }

    /// <summary>A hi-hat: bright noise, short when closed and ringing when open.</summary>
    public static float[] Hat(int seed, bool open)
    {
        float decay = open ? 0.16f : 0.04f;
        var noise = Synth.Tone(Waveform.Noise, 1f, decay, Adsr.Pluck(decay), 0.35f, seed);
        return Synth.HighPass(Synth.HighPass(noise, 6500f), 6500f);
    }
}

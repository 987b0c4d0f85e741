namespace Vantor.Game.Content.Sound;

/// <summary>
/// The sounds of the run's cues: weapons going off, hits and explosions, the splash, the
/// plane's death, the signal tones, and the few fixed sounds. The often repeated ones (the
/// cannon, its hits, the impacts) are short and kept lower so a burst does not swamp the rest;
/// explosions are the loudest, and the signals sit between, clear but not shrill.
/// </summary>
internal static class CueSounds
{
    /// <summary>Number of impact clanks.</summary>
    public const int ImpactCount = 3;

    public static string ImpactName(int variant) => "impact" + variant;

    /// <summary>A quick gun pop: a bright crack over a short muzzle blast and a small falling body.</summary>
    public static float[] CannonFire()
    {
        const float seconds = 0.2f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Burst(seconds, 101, 1200f, 8000f, 2500f, 0.012f), 0, 0.7f);
        Synth.MixInto(sound, CueParts.Burst(seconds, 102, 150f, 3000f, 600f, 0.035f), 0, 0.6f);
        Synth.MixInto(sound, CueParts.Thump(220f, 80f, 0.015f, seconds, 0.03f), 0, 0.6f);
        return CueParts.Finish(sound, 0.6f, 0.03f);
    }

    /// <summary>A bomb let go: the clunk of the release hook, then the whoosh of it falling away.</summary>
    public static float[] BombFire()
    {
        const float seconds = 0.8f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Metal(240f, 0.25f, 0.05f, 201), 0, 0.45f);
        Synth.MixInto(sound, CueParts.Thump(130f, 70f, 0.02f, 0.3f, 0.05f), 0, 0.7f);
        Synth.MixInto(sound, CueParts.Whoosh(seconds - 0.03f, 202, 300f, 3200f, 900f, 0.22f), Synth.Samples(0.03f), 0.55f);
        return CueParts.Finish(sound, 0.7f, 0.15f);
    }

    /// <summary>The nuke's launch: a heavy thump and a roar under a tone that climbs as it leaves.</summary>
    public static float[] NukeFire()
    {
        const float seconds = 1.5f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Thump(110f, 45f, 0.05f, 0.8f, 0.2f), 0, 0.9f);
        Synth.MixInto(sound, CueParts.Swell(CueParts.Burst(seconds, 301, 80f, 2500f, 500f, 0.4f), 0.02f), 0, 0.5f);
        var climb = Synth.LowPass(Synth.Tone(Waveform.Saw, 180f, 760f, 1.1f, new Adsr(0.12f, 0.3f, 0.7f, 0.3f), 1f, 302), 2200f);
        Synth.MixInto(sound, climb, 0, 0.28f);
        Synth.MixInto(sound, CueParts.Whoosh(seconds, 303, 2000f, 7000f, 3500f, 0.35f), 0, 0.25f);
        Synth.Reverb(sound, 0.5f, 0.5f, 0.2f);
        return CueParts.Finish(sound, 0.72f, 0.3f);
    }

    /// <summary>A flak gun: a deep thump with a short dull blast and a touch of click on its front.</summary>
    public static float[] FlakFire()
    {
        const float seconds = 0.6f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Thump(95f, 42f, 0.04f, seconds, 0.14f), 0, 1f);
        Synth.MixInto(sound, CueParts.Burst(seconds, 401, 40f, 1500f, 250f, 0.08f), 0, 0.8f);
        Synth.MixInto(sound, CueParts.Burst(0.05f, 402, 2000f, 6000f, 3000f, 0.004f), 0, 0.35f);
        return CueParts.Finish(sound, 0.75f, 0.1f);
    }

    /// <summary>A rocket lighting: an ignition pop, then a hiss with a low roar and sparks that trails off.</summary>
    public static float[] MissileFire()
    {
        const float seconds = 1.1f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Burst(0.15f, 501, 400f, 5000f, 1500f, 0.015f), 0, 0.6f);
        Synth.MixInto(sound, CueParts.Thump(180f, 90f, 0.02f, 0.2f, 0.04f), 0, 0.5f);
        var hiss = CueParts.Swell(CueParts.Burst(seconds, 502, 900f, 7000f, 3500f, 0.45f), 0.04f);
        Synth.MixInto(sound, hiss, 0, 0.55f);
        Synth.MixInto(sound, CueParts.Swell(CueParts.Burst(seconds, 503, 80f, 1200f, 400f, 0.35f), 0.03f), 0, 0.35f);
        Synth.MixInto(sound, CueParts.Crackle(seconds, 504, 400f, 0.5f), 0, 0.2f);
        return CueParts.Finish(sound, 0.65f, 0.2f);
    }

    /// <summary>A flare: a small pop and then the fizz and sputter of it burning.</summary>
    public static float[] FlareFire()
    {
        const float seconds = 0.9f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Burst(0.1f, 601, 500f, 6000f, 2000f, 0.008f), 0, 0.6f);
        Synth.MixInto(sound, CueParts.Thump(700f, 250f, 0.01f, 0.1f, 0.02f), 0, 0.4f);
        var fizz = CueParts.Swell(CueParts.Burst(seconds, 602, 2500f, 9000f, 6000f, 0.35f), 0.02f);
        Synth.MixInto(sound, fizz, 0, 0.45f);
        Synth.MixInto(sound, CueParts.Crackle(seconds, 603, 600f, 0.35f), 0, 0.45f);
        return CueParts.Finish(sound, 0.55f, 0.2f);
    }

    /// <summary>A shell striking: a small metallic ping with a sharp crack.</summary>
    public static float[] CannonHit()
    {
        const float seconds = 0.35f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Metal(1250f, seconds, 0.09f, 701), 0, 0.6f);
        Synth.MixInto(sound, CueParts.Burst(0.05f, 702, 2500f, 9000f, 4000f, 0.005f), 0, 0.7f);
        Synth.MixInto(sound, CueParts.Burst(0.3f, 703, 300f, 2500f, 800f, 0.03f), 0, 0.3f);
        return CueParts.Finish(sound, 0.5f, 0.05f);
    }

    /// <summary>A bomb going off: a big blast that rolls on as a rumble.</summary>
    public static float[] BombHit()
    {
        var sound = CueParts.Explosion(2f, 801, crack: 0.6f, brightness: 3500f, bodyTau: 0.28f, rumble: 0.9f, rumbleTau: 0.6f, boomHz: 38f);
        Synth.Reverb(sound, 0.6f, 0.5f, 0.25f);
        return CueParts.Finish(sound, 0.9f, 0.5f);
    }

    /// <summary>The nuke: a huge blast, a second wave of rumble a moment later, and burning debris under its long tail.</summary>
    public static float[] NukeHit()
    {
        const float seconds = 3.4f;
        var sound = CueParts.Explosion(seconds, 901, crack: 0.7f, brightness: 4500f, bodyTau: 0.55f, rumble: 1f, rumbleTau: 1.3f, boomHz: 30f);
        Synth.MixInto(sound, CueParts.Rumble(seconds - 0.35f, 910, 1f), Synth.Samples(0.35f), 0.6f);
        Synth.MixInto(sound, CueParts.Crackle(seconds, 911, 120f, 1.2f), 0, 0.12f);
        CueParts.Drive(Synth.Normalise(sound, 1f), 1.5f);
        Synth.Reverb(sound, 0.85f, 0.5f, 0.3f);
        return CueParts.Finish(sound, 0.95f, 1f);
    }

    /// <summary>The player's plane hit: a harsh, overdriven blast with crackle in it.</summary>
    public static float[] PlayerHit()
    {
        const float seconds = 1.3f;
        var sound = CueParts.Explosion(seconds, 1001, crack: 0.9f, brightness: 6000f, bodyTau: 0.2f, rumble: 0.6f, rumbleTau: 0.4f, boomHz: 48f);
        Synth.MixInto(sound, CueParts.Crackle(seconds, 1002, 300f, 0.25f), 0, 0.3f);
        CueParts.Drive(Synth.Normalise(sound, 1f), 3f);
        Synth.Reverb(sound, 0.4f, 0.4f, 0.2f);
        return CueParts.Finish(sound, 0.85f, 0.35f);
    }

    /// <summary>A vehicle blowing up: an explosion, then pieces of it clattering down.</summary>
    public static float[] VehicleHit()
    {
        const float seconds = 1.7f;
        var random = new Random(1101);
        var sound = CueParts.Explosion(seconds, 1102, crack: 0.6f, brightness: 3000f, bodyTau: 0.22f, rumble: 0.8f, rumbleTau: 0.45f, boomHz: 42f);
        for (int piece = 0; piece < 14; piece++)
        {
            float at = 0.12f + 0.9f * MathF.Pow(random.Between(0f, 1f), 1.6f);
            var clank = CueParts.Metal(random.Between(600f, 2200f), 0.2f, random.Between(0.02f, 0.05f), 1110 + piece);
            Synth.MixInto(sound, clank, Synth.Samples(at), random.Between(0.08f, 0.22f) * MathF.Exp(-at / 0.6f));
        }
        Synth.Reverb(sound, 0.5f, 0.5f, 0.22f);
        return CueParts.Finish(sound, 0.9f, 0.4f);
    }

    /// <summary>A flak shell bursting in the air: a sharp crack with a short dull body and its echo off the sky.</summary>
    public static float[] FlakHit()
    {
        const float seconds = 0.8f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Burst(0.2f, 1201, 1500f, 10000f, 4000f, 0.01f), 0, 1f);
        Synth.MixInto(sound, CueParts.Burst(seconds, 1202, 120f, 2500f, 400f, 0.09f), 0, 0.6f);
        Synth.MixInto(sound, CueParts.Thump(160f, 70f, 0.02f, 0.5f, 0.08f), 0, 0.4f);
        Synth.Echo(CueParts.Drive(Synth.Normalise(sound, 1f), 2f), 0.11f, 0.3f, 0.35f);
        return CueParts.Finish(sound, 0.95f, 0.2f);
    }

    /// <summary>A missile striking: a sharp, bright explosion that is over quickly.</summary>
    public static float[] MissileHit()
    {
        var sound = CueParts.Explosion(1.1f, 1301, crack: 1f, brightness: 7000f, bodyTau: 0.14f, rumble: 0.55f, rumbleTau: 0.32f, boomHz: 55f);
        CueParts.Drive(Synth.Normalise(sound, 1f), 1.8f);
        Synth.Reverb(sound, 0.4f, 0.45f, 0.2f);
        return CueParts.Finish(sound, 0.85f, 0.3f);
    }

    /// <summary>Something hitting the water: a slap, a low plunk, spray, and bubbles rising after.</summary>
    public static float[] Splash()
    {
        const float seconds = 1f;
        var random = new Random(1401);
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Swell(CueParts.Burst(seconds, 1402, 500f, 5000f, 1500f, 0.12f), 0.008f), 0, 0.7f);
        Synth.MixInto(sound, CueParts.Thump(340f, 140f, 0.05f, 0.3f, 0.06f), 0, 0.35f);
        Synth.MixInto(sound, CueParts.Swell(CueParts.Burst(seconds, 1403, 3000f, 9000f, 7000f, 0.25f), 0.03f), 0, 0.35f);
        for (int bubble = 0; bubble < 12; bubble++)
        {
            float at = random.Between(0.05f, 0.7f);
            float hz = random.Between(500f, 1400f);
            float length = random.Between(0.03f, 0.06f);
            var chirp = Synth.Tone(Waveform.Sine, hz, hz * 1.8f, length, new Adsr(0.002f, length, 0f, 0.01f));
            Synth.MixInto(sound, chirp, Synth.Samples(at), random.Between(0.08f, 0.2f) * (1.2f - at));
        }
        return CueParts.Finish(sound, 0.65f, 0.25f);
    }

    /// <summary>The player's plane going down: its engine whining lower and sputtering, then the crash.</summary>
    public static float[] PlayerDeath()
    {
        const float seconds = 2f;
        const float fall = 1.5f;
        var sound = new float[Synth.Samples(seconds)];
        var whine = new float[Synth.Samples(fall)];
        double phase = 0;
        for (int i = 0; i < whine.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float hz = (170f + 730f * MathF.Pow(1 - t / fall, 1.6f)) * (1 + 0.02f * MathF.Sin(MathF.Tau * 7f * t));
            float body = 0;
            for (int h = 1; h <= 5; h++)
            {
                body += MathF.Sin((float)(phase * Math.Tau) * h) / h;
            }
            float sputter = 0.7f + 0.3f * MathF.Sin(MathF.Tau * 18f * t);
            float level = Math.Min(1, t / 0.05f) * Math.Clamp((1.45f - t) / 0.25f, 0f, 1f);
            whine[i] = body * sputter * level;
            phase += hz / (double)Synth.SampleRate;
            phase -= Math.Floor(phase);
        }
        Synth.MixInto(sound, Synth.Normalise(Synth.LowPass(whine, 2500f), 1f), 0, 0.7f);
        var crash = CueParts.Explosion(seconds - 1.35f, 1501, crack: 1f, brightness: 6000f, bodyTau: 0.12f, rumble: 0.5f, rumbleTau: 0.25f, boomHz: 50f);
        Synth.MixInto(sound, crash, Synth.Samples(1.35f), 1f);
        return CueParts.Finish(sound, 0.85f, 0.2f);
    }

    /// <summary>A missile locking on: two quick high beeps.</summary>
    public static float[] TargetAircraft()
    {
        var sound = Synth.Silence(0.3f);
        for (int beep = 0; beep < 2; beep++)
        {
            var envelope = new Adsr(0.002f, 0.01f, 0.8f, 0.012f);
            var tone = Synth.Mix(
                Synth.LowPass(Synth.Tone(Waveform.Square, 1568f, 0.07f, envelope, 0.4f, 1601 + beep), 5000f),
                Synth.Tone(Waveform.Sine, 3136f, 0.07f, envelope, 0.15f));
            Synth.MixInto(sound, tone, Synth.Samples(0.13f * beep));
        }
        return CueParts.Finish(sound, 0.4f, 0.01f);
    }

    /// <summary>
    /// A missile homing on the plane: a quick, shrill warble of two tones a fourth apart, short enough to repeat
    /// faster and faster as the missile closes in.
    /// </summary>
    public static float[] MissileWarning()
    {
        var sound = TakingTurns(0.22f, 1319f, 1760f, 0.042f, 0.05f, new Adsr(0.002f, 0.005f, 0.9f, 0.006f), 0.5f, 4500f, 2201);
        return CueParts.Finish(sound, 0.5f, 0.01f);
    }

    /// <summary>The missile asked for with nothing locked: a soft, short blip that steps down, heard but not alarming.</summary>
    public static float[] NoTarget()
    {
        var sound = Synth.Silence(0.24f);
        var envelope = new Adsr(0.003f, 0.03f, 0.6f, 0.03f);
        Synth.MixInto(sound, Synth.Tone(Waveform.Triangle, 784f, 0.06f, envelope, 0.8f, 2301), 0);
        Synth.MixInto(sound, Synth.Tone(Waveform.Triangle, 523f, 494f, 0.09f, envelope, 0.8f, 2302), Synth.Samples(0.09f));
        return CueParts.Finish(Synth.LowPass(sound, 3500f), 0.42f, 0.02f);
    }

    /// <summary>A lightning strike close by: a sharp electric crackle and zap, and a short roll of thunder after it.</summary>
    public static float[] Lightening()
    {
        const float seconds = 2.6f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Crackle(0.4f, 1701, 3000f, 0.06f), 0, 0.8f);
        Synth.MixInto(sound, CueParts.Burst(0.3f, 1702, 1500f, 12000f, 3000f, 0.03f), 0, 0.9f);
        var zap = Synth.LowPass(Synth.Tone(Waveform.Saw, 2400f, 300f, 0.12f, new Adsr(0.001f, 0.1f, 0f, 0.02f), 1f, 1703), 6000f);
        Synth.MixInto(sound, zap, 0, 0.25f);
        Synth.MixInto(sound, CueParts.Rumble(seconds - 0.08f, 1704, 0.8f), Synth.Samples(0.08f), 0.7f);
        Synth.Reverb(sound, 0.8f, 0.5f, 0.3f);
        return CueParts.Finish(sound, 0.9f, 0.8f);
    }

    /// <summary>One pulse of the city siren: a tone that rises and falls back.</summary>
    public static float[] CityAlert()
    {
        const float seconds = 1f;
        var sound = new float[Synth.Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < sound.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float hz = 560f + 320f * MathF.Sin(MathF.PI * t / seconds);
            float x = (float)(phase * Math.Tau);
            sound[i] = MathF.Sin(x) + 0.15f * MathF.Sin(2 * x) + 0.3f * MathF.Sin(3 * x);
            phase += hz / (double)Synth.SampleRate;
            phase -= Math.Floor(phase);
        }
        Synth.FadeIn(Synth.LowPass(sound, 3000f), 0.08f);
        return CueParts.Finish(sound, 0.38f, 0.15f);
    }

    /// <summary>The alarm: two tones taking turns, twice.</summary>
    public static float[] GeneralAlert()
    {
        var sound = TakingTurns(0.95f, 988f, 740f, 0.2f, 0.23f, new Adsr(0.005f, 0.03f, 0.8f, 0.02f), 0.45f, 2600f, 1801);
        return CueParts.Finish(sound, 0.42f, 0.02f);
    }

    /// <summary>
    /// Four notes of two pitches taking turns, <paramref name="step"/> apart, each a softened square over a triangle, in
    /// <paramref name="seconds"/> of sound: the shape of the alarms.
    /// </summary>
    private static float[] TakingTurns(float seconds, float first, float second, float held, float step, Adsr envelope, float square, float cutoff, int seed)
    {
        var sound = Synth.Silence(seconds);
        for (int note = 0; note < 4; note++)
        {
            // The two waves of a note share a seed and so a starting phase; apart they could cancel.
            float hz = note % 2 == 0 ? first : second;
            var tone = Synth.Mix(
                Synth.LowPass(Synth.Tone(Waveform.Square, hz, held, envelope, square, seed + note), cutoff),
                Synth.Tone(Waveform.Triangle, hz, held, envelope, 0.4f, seed + note));
            Synth.MixInto(sound, tone, Synth.Samples(step * note));
        }
        return sound;
    }

    /// <summary>A pickup collected: a bright chime running up a major chord.</summary>
    public static float[] Pickup()
    {
        var sound = Synth.Silence(0.7f);
        int[] notes = [84, 88, 91, 96];
        for (int n = 0; n < notes.Length; n++)
        {
            float hz = Synth.Midi(notes[n]);
            var bell = Synth.Mix(
                Synth.Normalise(CueParts.Thump(hz, hz, 1f, 0.45f, 0.25f), 0.6f),
                Synth.Normalise(CueParts.Thump(hz * 2.01f, hz * 2.01f, 1f, 0.3f, 0.12f), 0.2f),
                Synth.Normalise(CueParts.Thump(hz * 3f, hz * 3f, 1f, 0.2f, 0.06f), 0.08f));
            Synth.MixInto(sound, bell, Synth.Samples(0.06f * n), 0.7f + 0.1f * n);
        }
        Synth.Echo(sound, 0.09f, 0.25f, 0.2f);
        return CueParts.Finish(sound, 0.6f, 0.1f);
    }

    /// <summary>A short metallic clank; each variant is a different piece of metal.</summary>
    public static float[] Impact(int variant)
    {
        float[] pitches = [520f, 690f, 410f];
        float[] rings = [0.07f, 0.05f, 0.09f];
        int v = Math.Clamp(variant, 0, ImpactCount - 1);
        const float seconds = 0.3f;
        var sound = new float[Synth.Samples(seconds)];
        Synth.MixInto(sound, CueParts.Metal(pitches[v], seconds, rings[v], 1901 + v), 0, 0.6f);
        Synth.MixInto(sound, CueParts.Thump(160f + 30f * v, 90f, 0.01f, 0.15f, 0.03f), 0, 0.5f);
        Synth.MixInto(sound, CueParts.Burst(0.05f, 1911 + v, 1500f, 7000f, 3000f, 0.004f), 0, 0.4f);
        return CueParts.Finish(sound, 0.6f, 0.05f);
    }

    /// <summary>The low-fuel warning: two soft mid beeps.</summary>
    public static float[] LowFuel()
    {
        var sound = Synth.Silence(0.45f);
        var envelope = new Adsr(0.004f, 0.02f, 0.85f, 0.03f);
        for (int beep = 0; beep < 2; beep++)
        {
            var tone = Synth.Mix(
                Synth.Tone(Waveform.Triangle, 660f, 0.12f, envelope, 0.8f, 2001 + beep),
                Synth.LowPass(Synth.Tone(Waveform.Square, 660f, 0.12f, envelope, 0.2f, 2001 + beep), 2500f));
            Synth.MixInto(sound, tone, Synth.Samples(0.24f * beep));
        }
        return CueParts.Finish(sound, 0.5f, 0.02f);
    }

    /// <summary>The game-over sting: three notes stepping down onto a quiet A minor chord.</summary>
    public static float[] End()
    {
        var sound = Synth.Silence(2.3f);
        var step = new Adsr(0.01f, 0.12f, 0.7f, 0.18f);
        var chord = new Adsr(0.02f, 0.3f, 0.6f, 0.5f);
        int[] melody = [69, 67, 64];
        for (int n = 0; n < melody.Length; n++)
        {
            Synth.MixInto(sound, Voice(melody[n], 0.22f, step, 2101 + n), Synth.Samples(0.25f * n), 0.8f);
        }
        int[] notes = [57, 60, 64];
        for (int n = 0; n < notes.Length; n++)
        {
            Synth.MixInto(sound, Voice(notes[n], 0.9f, chord, 2111 + n), Synth.Samples(0.75f), 0.45f);
        }
        Synth.MixInto(sound, Synth.Tone(Waveform.Sine, Synth.Midi(45), 0.9f, chord, 0.6f), Synth.Samples(0.75f));
        Synth.Reverb(sound, 0.6f, 0.5f, 0.3f);
        return CueParts.Finish(sound, 0.6f, 0.4f);
    }

    /// <summary>The sting's voice: a triangle with a little square for edge, softened. Both share a seed, so they start in the same phase.</summary>
    private static float[] Voice(int note, float held, Adsr envelope, int seed)
    {
        float hz = Synth.Midi(note);
        var voice = Synth.Mix(
            Synth.Tone(Waveform.Triangle, hz, held, envelope, 0.8f, seed),
            Synth.Tone(Waveform.Square, hz, held, envelope, 0.2f, seed));
        return Synth.LowPass(voice, 2200f);
    }
}

namespace Vantor.Game.Content.Sound;

/// <summary>The game's two music loops, composed here note by note.</summary>
internal static class MusicTracks
{
    /// <summary>
    /// The menu loop: four slow bars in D major (Dmaj7, Bm7, Gmaj7, Asus4 resolving to A) on warm
    /// pads and a round bass, an unhurried plucked arpeggio with a dotted echo, and a bell tune over it.
    /// </summary>
    public static float[] Menu()
    {
        const float tempo = 72f;
        const int bars = 4;
        var chords = new[]
        {
            (Bass: 38, Notes: new[] { 50, 54, 57, 61 }),
            (Bass: 35, Notes: new[] { 47, 50, 54, 57 }),
            (Bass: 43, Notes: new[] { 50, 54, 55, 59 }),
            (Bass: 45, Notes: new[] { 52, 57, 62, 64 }),
        };
        var pads = new LoopTrack(tempo, bars * 4);
        var bass = new LoopTrack(tempo, bars * 4);
        var arpeggio = new LoopTrack(tempo, bars * 4);
        var bell = new LoopTrack(tempo, bars * 4);
        float beat = pads.BeatSeconds;
        int[] pattern = [0, 1, 2, 3, 4, 3, 2, 1];
        var tune = new (float Beat, int Note, float Beats)[]
        {
            (0, 81, 2), (2, 78, 2),
            (4, 78, 1), (5, 76, 1), (6, 74, 2),
            (8, 74, 2), (10, 71, 1), (11, 74, 1),
            (12, 73, 3), (15, 76, 1),
        };

        // The parts are independent until they are mixed, so they are played side by side.
        Parallel.Invoke(
            () =>
            {
                var voices = chords.SelectMany((c, b) => c.Notes.Select((n, v) => (Bar: b, Note: n, Seed: 100 * b + 10 * v))).ToArray();
                var played = new float[voices.Length][];
                Parallel.For(0, voices.Length, i => played[i] = Instruments.Pad(voices[i].Note, beat * 3.7f, voices[i].Seed));
                for (int i = 0; i < voices.Length; i++)
                {
                    pads.Add(voices[i].Bar * 4, played[i], 0.26f);
                }
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    bass.Add(b * 4, Instruments.SoftBass(chords[b].Bass, beat * 1.8f), 0.5f);
                    bass.Add(b * 4 + 2, Instruments.SoftBass(chords[b].Bass, beat * 1.6f), 0.38f);
                }
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    var notes = chords[b].Notes;
                    var tones = notes.Select(n => n + 12).Append(notes[0] + 24).ToArray();
                    for (int step = 0; step < 8; step++)
                    {
                        int note = tones[pattern[step]];
                        // The last bar lifts from the suspension to the major third halfway through.
                        if (b == 3 && step >= 4 && note % 12 == 2)
                        {
                            note -= 1;
                        }
                        arpeggio.Add(b * 4 + step * 0.5f, Instruments.Pluck(note, 0.55f), step % 2 == 0 ? 0.3f : 0.22f);
                    }
                }
                arpeggio.Process(s => Synth.Echo(s, beat * 0.75f, 0.38f, 0.35f));
            },
            () =>
            {
                foreach (var (at, note, beats) in tune)
                {
                    bell.Add(at, Instruments.Pluck(note, 0.45f + beats * 0.35f), 0.2f);
                }
                bell.Process(s => Synth.Echo(s, beat * 1.5f, 0.3f, 0.3f));
            });

        var mix = new LoopTrack(tempo, bars * 4);
        mix.Add(pads);
        mix.Add(arpeggio);
        mix.Add(bell);
        mix.Process(s => Synth.Reverb(s, 0.85f, 0.35f, 0.45f));
        mix.Add(bass);
        return mix.Finish(0.8f);
    }

    /// <summary>
    /// The battle loop: eight driving bars in A minor (Am F C G Am F Dm E) at 128 beats a minute,
    /// with a four-on-the-floor kick, snare on the back beats, running hats, an octave-jumping saw
    /// bass, a sixteenth-note square arpeggio with echo, and pads that duck under every kick.
    /// </summary>
    public static float[] Battle()
    {
        const float tempo = 128f;
        const int bars = 8;
        var chords = new[]
        {
            (Root: 45, Notes: new[] { 57, 60, 64 }),
            (Root: 41, Notes: new[] { 53, 57, 60 }),
            (Root: 48, Notes: new[] { 55, 60, 64 }),
            (Root: 43, Notes: new[] { 55, 59, 62 }),
            (Root: 45, Notes: new[] { 57, 60, 64 }),
            (Root: 41, Notes: new[] { 53, 57, 60 }),
            (Root: 38, Notes: new[] { 53, 57, 62 }),
            (Root: 40, Notes: new[] { 56, 59, 64 }),
        };
        int beats = bars * 4;
        var drums = new LoopTrack(tempo, beats);
        var bass = new LoopTrack(tempo, beats);
        var lead = new LoopTrack(tempo, beats);
        var pads = new LoopTrack(tempo, beats);
        float beat = drums.BeatSeconds;

        int[] bassSteps = [0, 0, 12, 0, 0, 12, 0, 7];
        int[] arpSteps = [0, 2, 1, 2, 3, 2, 1, 2];
        Parallel.Invoke(
            () =>
            {
                var kick = Instruments.Kick(1);
                for (int i = 0; i < beats; i++)
                {
                    drums.Add(i, kick, 0.9f);
                    if (i % 2 == 1)
                    {
                        drums.Add(i, Instruments.Snare(100 + i), 0.55f);
                    }
                    for (int s = 0; s < 4; s++)
                    {
                        bool offbeat = s == 2;
                        bool open = offbeat && i % 8 == 7;
                        drums.Add(i + s * 0.25f, Instruments.Hat(200 + i * 4 + s, open), offbeat ? 0.45f : 0.18f);
                    }
                }
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    for (int e = 0; e < 8; e++)
                    {
                        bass.Add(b * 4 + e * 0.5f, Instruments.SawBass(chords[b].Root + bassSteps[e], beat * 0.42f, 300 + b * 8 + e), e % 2 == 0 ? 0.5f : 0.4f);
                    }
                }
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    var notes = chords[b].Notes;
                    var tones = notes.Select(n => n + 12).Append(notes[0] + 24).ToArray();
                    for (int s = 0; s < 16; s++)
                    {
                        lead.Add(b * 4 + s * 0.25f, Instruments.Lead(tones[arpSteps[s % 8]], beat * 0.2f, 500 + b * 16 + s), s % 4 == 0 ? 0.3f : 0.21f);
                    }
                }
                lead.Process(s => Synth.Echo(s, beat * 0.75f, 0.3f, 0.28f));
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    foreach (var n in chords[b].Notes)
                    {
                        pads.Add(b * 4, Instruments.Pad(n, beat * 3.7f, 700 + b * 4 + n), 0.18f);
                    }
                }
            });

        pads.Pump(0.65f, 0.14f);
        bass.Pump(0.35f, 0.08f);
        var mix = new LoopTrack(tempo, beats);
        mix.Add(pads);
        mix.Add(lead);
        mix.Process(s => Synth.Reverb(s, 0.6f, 0.45f, 0.3f));
        mix.Add(bass);
        mix.Add(drums);
        return mix.Finish(0.85f);
    }
}

namespace Vantor.Game.Content.Sound;

/// <summary>
/// The game's two music loops, composed here note by note. Each runs over a minute before it comes round again,
/// in sections that change chords, tune and texture, so a long stay on a screen or a long run does not wear.
/// </summary>
internal static class MusicTracks
{
    /// <summary>Beats a minute of the menu tune; every note of it starts on a quarter of a beat.</summary>
    public const float MenuTempo = 72f;

    /// <summary>Beats a minute of the battle tune; every note of it starts on a quarter of a beat.</summary>
    public const float BattleTempo = 128f;

    private readonly record struct Chord(int Bass, int[] Notes);

    /// <summary>What plays in one bar of the menu tune.</summary>
    private readonly record struct MenuBar(Chord Chord, int Arpeggio, bool Pads, int Bass, bool Lift);

    /// <summary>
    /// The menu tune, 20 slow bars in D major at 72 a minute (67 s): the theme (Dmaj7 Bm7 Gmaj7 Asus4–A) on pads,
    /// a round bass and a plucked arpeggio with a bell tune; the theme again with a higher answer; a bridge through
    /// Em7 F#m7 Gmaj7 A7sus with the arpeggio in quarters; a quiet passage of pads and sparse bells; and the theme
    /// to close, its tune an octave up, leading back to the start.
    /// </summary>
    public static float[] Menu()
    {
        const float tempo = MenuTempo;
        var d = new Chord(38, [50, 54, 57, 61]);
        var bm = new Chord(35, [47, 50, 54, 57]);
        var g = new Chord(43, [50, 54, 55, 59]);
        var asus = new Chord(45, [52, 57, 62, 64]);
        var em = new Chord(40, [52, 55, 59, 62]);
        var fsm = new Chord(42, [54, 57, 61, 64]);
        var a7 = new Chord(45, [52, 55, 57, 62]);
        // Arpeggio 1 goes up and down in eighths, 2 in quarters, 3 rises, 4 falls; bass 1 holds, 2 plays halves.
        MenuBar Theme(Chord c, int arpeggio, int bass, bool lift = false) => new(c, arpeggio, true, bass, lift);
        MenuBar[] song =
        [
            Theme(d, 1, 2), Theme(bm, 1, 2), Theme(g, 1, 2), Theme(asus, 1, 2, lift: true),
            Theme(d, 4, 1), Theme(bm, 4, 1), Theme(g, 4, 1), Theme(asus, 4, 1, lift: true),
            new(em, 2, true, 1, false), new(fsm, 2, true, 1, false), new(g, 2, true, 1, false), new(a7, 3, true, 2, false),
            new(bm, 0, true, 1, false), new(g, 0, true, 1, false), new(d, 0, true, 0, false), new(asus, 3, true, 1, true),
            Theme(d, 3, 2), Theme(bm, 3, 2), Theme(g, 3, 2), Theme(asus, 1, 2, lift: true),
        ];
        int beats = song.Length * 4;

        (float Beat, int Note, float Beats)[] theme =
        [
            (0, 81, 2), (2, 78, 2), (4, 78, 1), (5, 76, 1), (6, 74, 2),
            (8, 74, 2), (10, 71, 1), (11, 74, 1), (12, 73, 3), (15, 76, 1),
        ];
        (float Beat, int Note, float Beats)[] answer =
        [
            (0, 85, 1), (1, 83, 1), (2, 81, 2), (4, 78, 1), (5, 81, 1), (6, 83, 2),
            (8, 83, 1.5f), (9.5f, 81, 0.5f), (10, 79, 2), (12, 76, 2), (14, 78, 1), (15, 81, 1),
        ];
        (float Beat, int Note, float Beats)[] bridge =
        [
            (0, 79, 3), (3, 78, 1), (4, 76, 2), (6, 81, 2), (8, 79, 2), (10, 78, 1), (11, 76, 1), (12, 76, 4),
        ];
        (float Beat, int Note, float Beats)[] sparse = [(0, 78, 4), (6, 74, 2), (8, 79, 4), (14, 76, 2)];
        var tune = new List<(float Beat, int Note, float Beats)>();
        void Phrase((float Beat, int Note, float Beats)[] phrase, int startBar, int shift = 0)
        {
            foreach (var (at, note, length) in phrase)
            {
                tune.Add((startBar * 4 + at, note + shift, length));
            }
        }
        Phrase(theme, 0);
        Phrase(answer, 4);
        Phrase(bridge, 8);
        Phrase(sparse, 12);
        Phrase(theme, 16, 12);

        var pads = new LoopTrack(tempo, beats);
        var bass = new LoopTrack(tempo, beats);
        var arpeggio = new LoopTrack(tempo, beats);
        var bell = new LoopTrack(tempo, beats);
        float beat = pads.BeatSeconds;
        int[] pattern = [0, 1, 2, 3, 4, 3, 2, 1];
        int[] rising = [0, 1, 2, 3, 4, 5, 6, 7];

        Parallel.Invoke(
            () =>
            {
                // Each chord tone is rendered once and placed in every bar that holds it.
                var voices = song.Where(b => b.Pads).SelectMany(b => b.Chord.Notes).Distinct().ToArray();
                var played = new float[voices.Length][];
                Parallel.For(0, voices.Length, i => played[i] = Instruments.Pad(voices[i], beat * 3.7f, 10 * voices[i]));
                var byNote = voices.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => played[p.i]);
                for (int b = 0; b < song.Length; b++)
                {
                    if (song[b].Pads)
                    {
                        foreach (var note in song[b].Chord.Notes)
                        {
                            pads.Add(b * 4, byNote[note], 0.26f);
                        }
                    }
                }
            },
            () =>
            {
                for (int b = 0; b < song.Length; b++)
                {
                    int root = song[b].Chord.Bass;
                    switch (song[b].Bass)
                    {
                        case 1:
                            bass.Add(b * 4, Instruments.SoftBass(root, beat * 3.6f), 0.45f);
                            break;
                        case 2:
                            bass.Add(b * 4, Instruments.SoftBass(root, beat * 1.8f), 0.5f);
                            bass.Add(b * 4 + 2, Instruments.SoftBass(root, beat * 1.6f), 0.38f);
                            break;
                    }
                }
            },
            () =>
            {
                for (int b = 0; b < song.Length; b++)
                {
                    var bar = song[b];
                    var notes = bar.Chord.Notes;
                    int[] tones = [.. notes.Select(n => n + 12), notes[0] + 24, notes[1] + 24, notes[2] + 24, notes[3] + 24];
                    int steps = bar.Arpeggio switch { 1 or 3 or 4 => 8, 2 => 4, _ => 0 };
                    for (int step = 0; step < steps; step++)
                    {
                        int note = bar.Arpeggio switch
                        {
                            3 => tones[rising[step]],
                            4 => tones[rising[7 - step]],
                            2 => tones[pattern[step * 2]],
                            _ => tones[pattern[step]],
                        };
                        // A suspended bar lifts to its major third halfway through.
                        if (bar.Lift && step >= steps / 2 && note % 12 == 2)
                        {
                            note -= 1;
                        }
                        float length = bar.Arpeggio == 2 ? 1f : 0.5f;
                        arpeggio.Add(b * 4 + step * length, Instruments.Pluck(note, 0.55f + (length - 0.5f) * 0.5f), step % 2 == 0 ? 0.3f : 0.22f);
                    }
                }
                arpeggio.Process(s => Synth.Echo(s, beat * 0.75f, 0.38f, 0.35f));
            },
            () =>
            {
                foreach (var (at, note, length) in tune)
                {
                    bell.Add(at, Instruments.Pluck(note, 0.45f + length * 0.35f), note > 84 ? 0.16f : 0.2f);
                }
                bell.Process(s => Synth.Echo(s, beat * 1.5f, 0.3f, 0.3f));
            });

        var mix = new LoopTrack(tempo, beats);
        mix.Add(pads);
        mix.Add(arpeggio);
        mix.Add(bell);
        mix.Process(s => Synth.Reverb(s, 0.85f, 0.35f, 0.45f));
        mix.Add(bass);
        return mix.Finish(0.8f);
    }

    /// <summary>What plays in one bar of the battle tune.</summary>
    private readonly record struct BattleBar(Chord Chord, bool Kick, bool Snare, int Lead, bool Pads, bool Fill);

    /// <summary>
    /// The battle tune, 36 driving bars at 128 a minute (67.5 s): an intro of drums and bass; the main part in A minor
    /// (Am F C G Am F Dm E) with four on the floor, back-beat snare, running hats, an octave-jumping saw bass and a
    /// sixteenth-note square arpeggio; a second part (F G Em Am F G E E) where a square melody takes over; a break
    /// without the kick that builds with a snare roll; the main part again with melody and arpeggio together; and
    /// an outro that runs back into the intro.
    /// </summary>
    public static float[] Battle()
    {
        const float tempo = BattleTempo;
        var am = new Chord(45, [57, 60, 64]);
        var f = new Chord(41, [53, 57, 60]);
        var c = new Chord(48, [55, 60, 64]);
        var g = new Chord(43, [55, 59, 62]);
        var dm = new Chord(38, [53, 57, 62]);
        var e = new Chord(40, [56, 59, 64]);
        var em = new Chord(40, [55, 59, 64]);
        Chord[] main = [am, f, c, g, am, f, dm, e];
        Chord[] second = [f, g, em, am, f, g, e, e];
        var song = new List<BattleBar>();
        foreach (var chord in new[] { am, am, f, e })
        {
            song.Add(new BattleBar(chord, true, false, 0, false, false));
        }
        song[^1] = song[^1] with { Fill = true };
        song.AddRange(main.Select(ch => new BattleBar(ch, true, true, 1, true, false)));
        song.AddRange(second.Select((ch, i) => new BattleBar(ch, true, true, 2, true, i == 7)));
        foreach (var chord in new[] { am, f, dm, e })
        {
            song.Add(new BattleBar(chord, false, false, 1, true, false));
        }
        song[^1] = song[^1] with { Fill = true };
        song.AddRange(main.Select(ch => new BattleBar(ch, true, true, 3, true, false)));
        foreach (var chord in new[] { am, f, g, e })
        {
            song.Add(new BattleBar(chord, true, true, 0, true, false));
        }
        int bars = song.Count;
        int beats = bars * 4;
        var drums = new LoopTrack(tempo, beats);
        var bass = new LoopTrack(tempo, beats);
        var lead = new LoopTrack(tempo, beats);
        var melody = new LoopTrack(tempo, beats);
        var pads = new LoopTrack(tempo, beats);
        float beat = drums.BeatSeconds;

        int[] bassSteps = [0, 0, 12, 0, 0, 12, 0, 7];
        int[] arpSteps = [0, 2, 1, 2, 3, 2, 1, 2];
        // Two bars of melody over the second part's chords, as (beat, semitones above the chord's first tone, beats).
        (float Beat, int Step, float Beats)[] line =
        [
            (0, 12, 1.5f), (1.5f, 14, 0.5f), (2, 16, 1), (3, 19, 1),
            (4, 17, 0.75f), (4.75f, 16, 0.75f), (5.5f, 14, 0.5f), (6, 12, 2),
        ];
        Parallel.Invoke(
            () =>
            {
                var kick = Instruments.Kick(1);
                var snares = Enumerable.Range(0, 8).Select(i => Instruments.Snare(100 + i)).ToArray();
                var hats = Enumerable.Range(0, 16).Select(i => Instruments.Hat(200 + i, false)).ToArray();
                var open = Instruments.Hat(300, true);
                for (int b = 0; b < bars; b++)
                {
                    var bar = song[b];
                    for (int i = 0; i < 4; i++)
                    {
                        int at = b * 4 + i;
                        if (bar.Kick)
                        {
                            drums.Add(at, kick, 0.9f);
                        }
                        if (bar.Snare && i % 2 == 1)
                        {
                            drums.Add(at, snares[(b + i) % snares.Length], 0.55f);
                        }
                        for (int s = 0; s < 4; s++)
                        {
                            bool offbeat = s == 2;
                            var hat = offbeat && i == 3 && b % 2 == 1 ? open : hats[(i * 4 + s + b) % hats.Length];
                            drums.Add(at + s * 0.25f, hat, bar.Kick ? (offbeat ? 0.45f : 0.18f) : 0.12f);
                        }
                    }
                    if (bar.Fill)
                    {
                        // A roll over the bar's last two beats, growing louder into the next section.
                        for (int s = 0; s < 8; s++)
                        {
                            drums.Add(b * 4 + 2 + s * 0.25f, snares[s], 0.25f + s * 0.06f);
                        }
                    }
                }
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    int root = song[b].Chord.Bass;
                    for (int i = 0; i < 8; i++)
                    {
                        // The break holds the root on the beat and leaves the octave jumps out.
                        if (!song[b].Kick && i % 2 == 1)
                        {
                            continue;
                        }
                        int step = song[b].Kick ? bassSteps[i] : 0;
                        bass.Add(b * 4 + i * 0.5f, Instruments.SawBass(root + step, beat * 0.42f, 300 + i), i % 2 == 0 ? 0.5f : 0.4f);
                    }
                }
            },
            () =>
            {
                for (int b = 0; b < bars; b++)
                {
                    var bar = song[b];
                    if (bar.Lead is not (1 or 3))
                    {
                        continue;
                    }
                    var notes = bar.Chord.Notes;
                    int lift = bar.Lead == 3 ? 12 : 0;
                    var tones = notes.Select(n => n + 12 + lift).Append(notes[0] + 24 + lift).ToArray();
                    for (int s = 0; s < 16; s++)
                    {
                        lead.Add(b * 4 + s * 0.25f, Instruments.Lead(tones[arpSteps[s % 8]], beat * 0.2f, 500 + s), (s % 4 == 0 ? 0.3f : 0.21f) * (bar.Lead == 3 ? 0.7f : 1f));
                    }
                }
                lead.Process(s => Synth.Echo(s, beat * 0.75f, 0.3f, 0.28f));
            },
            () =>
            {
                for (int b = 0; b + 1 < bars; b += 2)
                {
                    if (song[b].Lead is not (2 or 3))
                    {
                        continue;
                    }
                    foreach (var (at, step, length) in line)
                    {
                        var chord = song[b + (at >= 4 ? 1 : 0)].Chord;
                        melody.Add(b * 4 + at, Instruments.Lead(chord.Notes[0] + step - 12, beat * length * 0.9f, 700 + step), 0.26f);
                    }
                }
                melody.Process(s => Synth.Echo(s, beat * 1.5f, 0.25f, 0.22f));
            },
            () =>
            {
                var rendered = new Dictionary<int, float[]>();
                foreach (var n in song.Where(s => s.Pads).SelectMany(s => s.Chord.Notes).Distinct())
                {
                    rendered[n] = Instruments.Pad(n, beat * 3.7f, 900 + n);
                }
                for (int b = 0; b < bars; b++)
                {
                    if (!song[b].Pads)
                    {
                        continue;
                    }
                    foreach (var n in song[b].Chord.Notes)
                    {
                        pads.Add(b * 4, rendered[n], song[b].Kick ? 0.18f : 0.26f);
                    }
                }
            });

        pads.Pump(0.65f, 0.14f);
        bass.Pump(0.35f, 0.08f);
        var mix = new LoopTrack(tempo, beats);
        mix.Add(pads);
        mix.Add(lead);
        mix.Add(melody);
        mix.Process(s => Synth.Reverb(s, 0.6f, 0.45f, 0.3f));
        mix.Add(bass);
        mix.Add(drums);
        return mix.Finish(0.85f);
    }
}

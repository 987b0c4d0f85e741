/*
 * Tests the circular buffer that music is mixed into, using a loop of 4 beats at 120 beats a
 * minute, which lasts 2 seconds. Positions are given in beats and sound lengths in seconds. The
 * tests follow a loop's life: adding sounds, running effects over it, then finishing it.
 */
using Vantor.Game.Content.Sound;

namespace Vantor.Game.Tests.Content;

public class LoopTrackTests
{
    [Fact]
    public void A_sound_that_runs_past_the_end_carries_on_from_the_start()
    {
        var loop = new LoopTrack(120f, 4);
        var sound = Enumerable.Repeat(1f, Synth.Samples(1f)).ToArray();
        // Beat 3.5 is 1.75 s in, so a quarter second fits before the end and the other 0.75 s
        // lands at the start. Beat 2, at 1 s, therefore stays silent.
        loop.Add(3.5f, sound, 0.5f);

        Assert.Equal(Synth.Samples(2f), loop.Samples.Length);
        Assert.Equal(0.5f, loop.Samples[0]);
        Assert.Equal(0.5f, loop.Samples[^1]);
        Assert.Equal(0f, loop.Samples[loop.SampleAt(2f)]);
        Assert.Equal(sound.Length * 0.5f, loop.Samples.Sum(), 1);
    }

    [Fact]
    public void Effects_sound_as_if_the_loop_had_been_playing_already()
    {
        var loop = new LoopTrack(120f, 4);
        loop.Add(3.5f, [1f]);
        loop.Process(s => Synth.Echo(s, 0.5f, 0.5f, 1f));

        // The click comes half a beat before the end; its repeats fall half a second apart from the start.
        Assert.Equal(1f, loop.Samples[loop.SampleAt(0.5f)], 5);
        // Exactly one earlier round is heard: a second would add its fifth repeat, 0.0625, at beat
        // 0.5.
        Assert.Equal(0.5f, loop.Samples[loop.SampleAt(1.5f)], 5);
        Assert.Equal(0f, loop.Samples[loop.SampleAt(1f)], 5);
    }

    [Fact]
    public void The_finished_loop_starts_and_ends_at_a_quiet_point_of_the_same_cycle()
    {
        var loop = new LoopTrack(120f, 4);
        loop.Add(0f, Synth.Tone(Waveform.Sine, 110f, 2.1f, new Adsr(0f, 0.01f, 1f, 0f), 1f), 1f);
        var cycle = loop.Samples.ToArray();
        var finished = loop.Finish(0.8f);

        Assert.Equal(cycle.Length, finished.Length);
        Assert.InRange(MathF.Abs(finished[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(finished[^1]), 0f, 0.02f);
        float gain = 0.8f / cycle.Max(MathF.Abs);
        int n = cycle.Length;
        bool Rotated(int shift)
        {
            for (int i = 0; i < n; i++)
            {
                if (MathF.Abs(finished[i] - cycle[(i + shift) % n] * gain) > 1e-5f)
                {
                    return false;
                }
            }
            return true;
        }
        // Finishing may only scale the cycle and start it up to 0.05 s later, so one such shift
        // must match every sample.
        Assert.Contains(Enumerable.Range(0, Synth.Samples(0.05f)), Rotated);
    }
}

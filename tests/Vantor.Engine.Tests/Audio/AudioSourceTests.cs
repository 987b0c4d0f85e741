/*
 * Plays a clip through sources on a headless host, whose sound record shows what was started, at
 * which volume, and what is still sounding.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Beep = new("beep", new float[44100 / 2]);

    [Fact]
    public void A_clip_plays_to_its_end_and_stops_unless_it_loops()
    {
        var host = new HeadlessHost();
        var once = host.World.Spawn(new GameObject()).AddComponent(new AudioSource { Clip = Beep });
        var looped = host.World.Spawn(new GameObject()).AddComponent(new AudioSource { Clip = Beep, Loop = true, Volume = 0.4f });
        host.Step();
        once.Play();
        looped.Play();

        // One and a half passes of the half-second clip: the single play is over, and the looped
        // one is about 0.25 seconds into its second pass.
        host.RunSeconds(0.75);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0.2f, 0.3f);
        Assert.Equal([("beep", 1f, false), ("beep", 0.4f, true)], host.Sounds.Played.Select(p => (p.Clip, p.Volume, p.Loop)));
        Assert.Single(host.Sounds.Playing);
    }

    [Fact]
    public void One_shots_overlap_and_a_removed_source_falls_silent()
    {
        var host = new HeadlessHost();
        var source = host.World.Spawn(new GameObject()).AddComponent(new AudioSource { Clip = Beep, Volume = 0.5f });
        source.Play();
        source.PlayOneShot(Beep, 0.5f);
        source.PlayOneShot(Beep, 4f);

        host.World.Destroy(source.gameObject);
        host.Step();

        // A one-shot's volume is multiplied by its source's: 0.5 × 0.5 gives 0.25, and 0.5 × 4 is
        // capped at 1.
        Assert.Equal([0.5f, 0.25f, 1f], host.Sounds.Played.Select(p => p.Volume));
        Assert.Empty(host.Sounds.Playing);
    }
}

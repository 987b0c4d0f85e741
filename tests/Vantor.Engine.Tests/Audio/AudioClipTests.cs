/*
 * Checks that an audio clip can drop its samples and still be timed by a source on a headless
 * host.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_whose_samples_were_let_go_keeps_its_length_and_still_plays_to_its_end()
    {
        // 22050 samples at 44100 per second last 0.5 seconds, so the source is still playing at
        // 0.25 and has stopped by 0.75.
        var clip = new AudioClip("beep", new float[22050], 44100);
        clip.ReleaseSamples();
        var host = new HeadlessHost();
        var source = host.World.Spawn(new GameObject()).AddComponent(new AudioSource { Clip = clip });
        host.Step();
        source.Play();

        host.RunSeconds(0.25);
        bool playingBeforeEnd = source.IsPlaying;
        host.RunSeconds(0.5);

        Assert.False(clip.HasSamples);
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(0.5f, clip.Length);
        Assert.Contains("beep", Assert.Throws<InvalidOperationException>(() => clip.Samples).Message);
        Assert.True(playingBeforeEnd);
        Assert.False(source.IsPlaying);
    }
}

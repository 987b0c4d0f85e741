using Vantor.Game.Content.Sound;

namespace Vantor.Game.Tests.Content;

/// <summary>The music runs a minute or more before any part of it comes round again.</summary>
public sealed class MusicLengthTests(GameSoundsFixture fixture) : IClassFixture<GameSoundsFixture>
{
    private const int SampleRate = 44100;
    private const float Window = 8f;
    private const int Stride = 8;

    [Theory]
    [InlineData("menuMusic", MusicTracks.MenuTempo)]
    [InlineData("gameMusic", MusicTracks.BattleTempo)]
    public void No_eight_seconds_of_the_music_come_back_within_a_minute(string name, float tempo)
    {
        var samples = fixture.Sounds.Get(name).Samples;

        Assert.True(samples.Length >= 60 * SampleRate, $"{name} lasts {samples.Length / (float)SampleRate:F1} s");
        Assert.Null(FirstRepeat(samples, tempo, 60f));
    }

    [Fact]
    public void Twenty_seconds_played_three_times_are_found_to_repeat_after_twenty()
    {
        var part = fixture.Sounds.Get("menuMusic").Samples.AsSpan(0, 20 * SampleRate).ToArray();
        var thrice = part.Concat(part).Concat(part).ToArray();

        Assert.Equal(20f, FirstRepeat(thrice, MusicTracks.MenuTempo, 60f)!.Value, 0.01f);
    }

    /// <summary>
    /// The shortest shift, in quarter beats up to <paramref name="limit"/> seconds, at which some <see cref="Window"/>
    /// seconds of the wrapped music sound again nearly as they did; null when there is none.
    /// </summary>
    private static float? FirstRepeat(float[] samples, float tempo, float limit)
    {
        double quarter = 60.0 / tempo / 4 * SampleRate;
        int window = (int)(Window * SampleRate);
        int length = samples.Length;
        for (int k = 4; k * quarter <= limit * SampleRate && k * quarter < length; k++)
        {
            int shift = (int)Math.Round(k * quarter);
            for (int start = 0; start < length; start += window)
            {
                double difference = 0, total = 0;
                for (int i = 0; i < window; i += Stride)
                {
                    float a = samples[(start + i) % length];
                    float b = samples[(start + shift + i) % length];
                    difference += (a - b) * (a - b);
                    total += a * a + b * b;
                }
                if (total > 0 && difference / total < 0.05)
                {
                    return shift / (float)SampleRate;
                }
            }
        }
        return null;
    }
}

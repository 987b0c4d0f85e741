using Vantor.Engine.Audio;

namespace Vantor.Game.Tests.Presentation;

/// <summary>Passes every sound on to another sink and notes where in its clip each voice started.</summary>
internal sealed class StartOffsetSink(IAudioSink inner) : IAudioSink
{
    private readonly List<(string Clip, float Offset)> starts = [];

    public IReadOnlyList<(string Clip, float Offset)> Starts => starts;

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset)
    {
        starts.Add((clip.Name, offset));
        inner.Play(voice, clip, volume, pitch, loop, offset);
    }

    public void Adjust(int voice, float volume, float pitch) => inner.Adjust(voice, volume, pitch);

    public void Stop(int voice) => inner.Stop(voice);

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => inner.PlayOneShot(clip, volume, pitch);
}

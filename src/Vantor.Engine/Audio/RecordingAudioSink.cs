namespace Vantor.Engine.Audio;

/// <summary>Writes down every sound started, so a test can check which cue played how loud.</summary>
public sealed class RecordingAudioSink(Func<double> now) : IAudioSink
{
    private readonly List<PlayedSound> played = [];
    private readonly Dictionary<int, AudioClip> playing = [];

    public RecordingAudioSink()
        : this(() => 0)
    {
    }

    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Clips of the voices playing now, by voice number.</summary>
    public IReadOnlyDictionary<int, AudioClip> Playing => playing;

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset)
    {
        playing[voice] = clip;
        played.Add(new PlayedSound(clip.Name, volume, pitch, loop, false, now()));
    }

    public void Adjust(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice) => playing.Remove(voice);

    public void PlayOneShot(AudioClip clip, float volume, float pitch) =>
        played.Add(new PlayedSound(clip.Name, volume, pitch, false, true, now()));

    public void Clear() => played.Clear();
}

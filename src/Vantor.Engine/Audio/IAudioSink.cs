namespace Vantor.Engine.Audio;

/// <summary>
/// Where sound goes: the sound device in the window, a recorder in tests, nothing when there
/// is no device. Voices are numbered by the engine; a one-shot has no number and cannot be stopped.
/// </summary>
public interface IAudioSink
{
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset);

    /// <summary>Changes the volume and pitch of a playing voice.</summary>
    void Adjust(int voice, float volume, float pitch);

    void Stop(int voice);

    void PlayOneShot(AudioClip clip, float volume, float pitch);
}

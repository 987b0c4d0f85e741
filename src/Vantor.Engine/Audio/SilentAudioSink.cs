namespace Vantor.Engine.Audio;

/// <summary>Plays nothing; used when there is no sound device.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset)
    {
    }

    public void Adjust(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
    }
}

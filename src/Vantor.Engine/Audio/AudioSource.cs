namespace Vantor.Engine.Audio;

/// <summary>
/// Plays a clip from its object: volume, pitch, looping and playback position, and one-shots
/// that overlap whatever else plays. The position advances with real frame time times the pitch.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;
    private float time;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Adjust();
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            Adjust();
        }
    }

    public bool IsPlaying => voice != 0;

    /// <summary>Playback position in seconds; setting it while playing restarts the clip there.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = Math.Max(0, value);
            if (IsPlaying)
            {
                Restart();
            }
        }
    }

    public override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        if (IsPlaying)
        {
            World.Audio.Sink.Stop(voice);
        }
        voice = World.Audio.NewVoice();
        World.Audio.Sink.Play(voice, Clip, volume * World.Audio.MasterVolume, pitch, Loop, time);
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            World.Audio.Sink.Stop(voice);
            voice = 0;
        }
        time = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null)
        {
            World.Audio.Sink.PlayOneShot(clip, Math.Clamp(volume * volumeScale, 0f, 1f) * World.Audio.MasterVolume, pitch);
        }
    }

    public override void Update()
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        time += Clock.UnscaledDeltaTime * pitch;
        if (time < Clip.Length)
        {
            return;
        }
        if (Loop)
        {
            time %= Math.Max(Clip.Length, 1e-3f);
        }
        else
        {
            World.Audio.Sink.Stop(voice);
            voice = 0;
            time = 0;
        }
    }

    public override void OnDisable() => Stop();

    private void Adjust()
    {
        if (IsPlaying && gameObject?.World is not null)
        {
            World.Audio.Sink.Adjust(voice, volume * World.Audio.MasterVolume, pitch);
        }
    }

    private void Restart()
    {
        World.Audio.Sink.Stop(voice);
        voice = World.Audio.NewVoice();
        World.Audio.Sink.Play(voice, Clip!, volume * World.Audio.MasterVolume, pitch, Loop, time);
    }
}

using Microsoft.Xna.Framework.Audio;
using Vantor.Engine.Audio;
using Vantor.Engine.Logging;

namespace Vantor.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device: one sound effect per clip (16-bit mono PCM at
/// the clip's rate), one instance per voice, and fire-and-forget one-shots. Each clip is kept once, as its PCM,
/// and its float samples are let go. A voice that starts part-way into a clip plays a copy of the rest of the PCM;
/// a looping one loops a copy turned to start there.
/// </summary>
internal sealed class MonoGameAudioSink : IAudioSink, IDisposable
{
    private readonly Dictionary<AudioClip, ClipSound?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, PlayingVoice> voices = [];
    private readonly List<int> finished = [];
    private bool disposed;

    private MonoGameAudioSink()
    {
    }

    /// <summary>
    /// The device's sink, or a silent one with a line in the log when there is no sound device
    /// or it cannot be opened: the game never fails for lack of sound.
    /// </summary>
    public static IAudioSink Open(GameLog log)
    {
        try
        {
            SoundEffect.Initialize();
            // Opening the device can still fail on the first sound; try one now rather than mid-game.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new MonoGameAudioSink();
        }
        catch (Exception e)
        {
            log.Info($"No sound device: the game runs silently ({e.GetType().Name}: {e.Message}).");
            return new SilentAudioSink();
        }
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset)
    {
        Stop(voice);
        SoundEffect? owned = null;
        var effect = offset <= 0 ? SoundOf(clip)?.Effect : owned = loop ? LoopFrom(clip, offset) : EffectFrom(clip, offset);
        if (effect is null)
        {
            return;
        }
        var instance = effect.CreateInstance();
        instance.Volume = AudioConversion.ToDeviceVolume(volume);
        instance.Pitch = AudioConversion.ToDevicePitch(pitch);
        instance.IsLooped = loop;
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            // Every source of the device is busy; this voice stays silent.
            instance.Dispose();
            owned?.Dispose();
            return;
        }
        voices[voice] = new PlayingVoice(instance, owned);
    }

    public void Adjust(int voice, float volume, float pitch)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            playing.Instance.Volume = AudioConversion.ToDeviceVolume(volume);
            playing.Instance.Pitch = AudioConversion.ToDevicePitch(pitch);
        }
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var playing))
        {
            playing.Dispose();
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // Returns false when every source is busy: the one-shot is then dropped.
        SoundOf(clip)?.Effect.Play(AudioConversion.ToDeviceVolume(volume), AudioConversion.ToDevicePitch(pitch), 0f);
    }

    /// <summary>Frees the instances of voices that have played to their end.</summary>
    public void Update()
    {
        foreach (var (voice, playing) in voices)
        {
            if (playing.Instance.State == SoundState.Stopped)
            {
                finished.Add(voice);
            }
        }
        foreach (var voice in finished)
        {
            Stop(voice);
        }
        finished.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var playing in voices.Values)
        {
            playing.Dispose();
        }
        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            sound?.Effect.Dispose();
        }
        sounds.Clear();
    }

    /// <summary>The clip's PCM and sound effect, made on its first play; the clip's float samples are let go then.</summary>
    private ClipSound? SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            if (clip.SampleCount > 0)
            {
                var pcm = AudioConversion.ToPcm16(clip.Samples);
                sound = new ClipSound(pcm, new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono) { Name = clip.Name });
            }
            sounds.Add(clip, sound);
            clip.ReleaseSamples();
        }
        return sound;
    }

    /// <summary>The whole clip turned round to begin at <paramref name="offset"/>: looping it is looping the clip from there.</summary>
    private SoundEffect? LoopFrom(AudioClip clip, float offset)
    {
        if (SoundOf(clip) is not { } sound)
        {
            return null;
        }
        int start = (int)((double)offset * clip.SampleRate % clip.SampleCount);
        return new SoundEffect(AudioConversion.PcmTurned(sound.Pcm, start), clip.SampleRate, AudioChannels.Mono);
    }

    private SoundEffect? EffectFrom(AudioClip clip, float offset)
    {
        int start = (int)Math.Min(clip.SampleCount, (double)offset * clip.SampleRate);
        if (start >= clip.SampleCount || SoundOf(clip) is not { } sound)
        {
            return null;
        }
        return new SoundEffect(AudioConversion.PcmFrom(sound.Pcm, start), clip.SampleRate, AudioChannels.Mono);
    }
}

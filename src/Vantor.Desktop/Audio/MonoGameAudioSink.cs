using Microsoft.Xna.Framework.Audio;
using Vantor.Engine.Audio;
using Vantor.Engine.Logging;

namespace Vantor.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device: one sound effect per clip (16-bit mono PCM at
/// the clip's rate), one instance per voice, and fire-and-forget one-shots. A voice that starts
/// part-way into a clip plays a copy of the rest of it; a looping one loops a copy turned to start there.
/// </summary>
internal sealed class MonoGameAudioSink : IAudioSink, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect?> effects = new(ReferenceEqualityComparer.Instance);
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
        var effect = offset <= 0 ? EffectOf(clip) : owned = loop ? LoopFrom(clip, offset) : EffectFrom(clip, offset);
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
        EffectOf(clip)?.Play(AudioConversion.ToDeviceVolume(volume), AudioConversion.ToDevicePitch(pitch), 0f);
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
        foreach (var effect in effects.Values)
        {
            effect?.Dispose();
        }
        effects.Clear();
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var effect))
        {
            effect = clip.Samples.Length == 0 ? null : new SoundEffect(AudioConversion.ToPcm16(clip.Samples), clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
            effects.Add(clip, effect);
        }
        return effect;
    }

    /// <summary>The whole clip turned round to begin at <paramref name="offset"/>: looping it is looping the clip from there.</summary>
    private static SoundEffect? LoopFrom(AudioClip clip, float offset)
    {
        int length = clip.Samples.Length;
        if (length == 0)
        {
            return null;
        }
        int start = (int)((double)offset * clip.SampleRate % length);
        var turned = new float[length];
        clip.Samples.AsSpan(start).CopyTo(turned);
        clip.Samples.AsSpan(0, start).CopyTo(turned.AsSpan(length - start));
        return new SoundEffect(AudioConversion.ToPcm16(turned), clip.SampleRate, AudioChannels.Mono);
    }

    private static SoundEffect? EffectFrom(AudioClip clip, float offset)
    {
        int start = (int)Math.Min(clip.Samples.Length, (double)offset * clip.SampleRate);
        if (start >= clip.Samples.Length)
        {
            return null;
        }
        return new SoundEffect(AudioConversion.ToPcm16(clip.Samples.AsSpan(start)), clip.SampleRate, AudioChannels.Mono);
    }
}

using Microsoft.Xna.Framework.Audio;
using Vantor.Engine.Audio;
using Vantor.Engine.Logging;

namespace Vantor.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device: one sound effect per clip (16-bit mono PCM at
/// the clip's rate), one instance per voice, and fire-and-forget one-shots. Each clip is kept as its PCM,
/// and its float samples are let go. A voice that starts part-way into a clip plays a copy of the rest of the PCM;
/// a looping one loops a copy turned to start there. Clips of <see cref="StreamedFrom"/> or longer (the music) are
/// streamed from their PCM instead, so that they are held once, and are turned to PCM ahead of their first play.
/// </summary>
internal sealed class MonoGameAudioSink : IAudioSink, IDisposable
{
    /// <summary>Clips this long or longer, in seconds, are streamed: the music, not the effects.</summary>
    public const float StreamedFrom = 10f;

    private readonly Dictionary<AudioClip, ClipSound?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, PlayingVoice> voices = [];
    private readonly List<int> finished = [];
    private Task<List<(AudioClip Clip, byte[] Pcm)>>? preparing;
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

    /// <summary>True once the clips handed to <see cref="PrepareAhead"/> are PCM and their float samples let go.</summary>
    public bool IsPrepared => preparing is null;

    /// <summary>
    /// Turns the long clips among <paramref name="clips"/> to PCM on a worker, so that their float samples, twice
    /// the size, are let go before they are first played. Taken up by <see cref="Update"/>.
    /// </summary>
    public void PrepareAhead(IEnumerable<AudioClip> clips)
    {
        // The samples are taken here, on the game's thread, which is the only one that lets them go.
        var work = new List<(AudioClip Clip, float[] Samples)>();
        foreach (var clip in clips)
        {
            if (clip.Length >= StreamedFrom && clip.HasSamples && !sounds.ContainsKey(clip))
            {
                work.Add((clip, clip.Samples));
            }
        }
        preparing = Task.Run(() => work.ConvertAll(w => (w.Clip, AudioConversion.ToPcm16(w.Samples))));
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset)
    {
        Stop(voice);
        if (clip.Length >= StreamedFrom)
        {
            PlayStreamed(voice, clip, volume, pitch, loop, offset);
            return;
        }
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

    /// <summary>Frees the instances of voices that have played to their end, and takes up the clips prepared ahead.</summary>
    public void Update()
    {
        TakePrepared();
        foreach (var (voice, playing) in voices)
        {
            if (playing.IsFinished)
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
            sound?.Dispose();
        }
        sounds.Clear();
    }

    private void PlayStreamed(int voice, AudioClip clip, float volume, float pitch, bool loop, float offset)
    {
        if (SoundOf(clip) is not { } sound)
        {
            return;
        }
        int start = (int)Math.Min(int.MaxValue, Math.Max(0, (double)offset * clip.SampleRate));
        if (!loop && start >= clip.SampleCount)
        {
            return;
        }
        var stream = new ClipStream(sound.Pcm, clip.SampleRate, start, loop);
        stream.Instance.Volume = AudioConversion.ToDeviceVolume(volume);
        stream.Instance.Pitch = AudioConversion.ToDevicePitch(pitch);
        try
        {
            stream.Play();
        }
        catch (InstancePlayLimitException)
        {
            stream.Dispose();
            return;
        }
        voices[voice] = new PlayingVoice(stream);
    }

    private void TakePrepared()
    {
        if (preparing is not { IsCompleted: true } done)
        {
            return;
        }
        preparing = null;
        if (!done.IsCompletedSuccessfully)
        {
            // Nothing is lost: each clip is still turned to PCM on its first play.
            return;
        }
        foreach (var (clip, pcm) in done.Result)
        {
            if (sounds.TryAdd(clip, new ClipSound(pcm, clip.SampleRate, clip.Name)))
            {
                clip.ReleaseSamples();
            }
        }
    }

    /// <summary>The clip's PCM, made on its first play unless it was prepared ahead; the clip's float samples are let go then.</summary>
    private ClipSound? SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            if (clip.SampleCount > 0)
            {
                sound = new ClipSound(AudioConversion.ToPcm16(clip.Samples), clip.SampleRate, clip.Name);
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

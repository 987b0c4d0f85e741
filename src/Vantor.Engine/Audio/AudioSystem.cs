namespace Vantor.Engine.Audio;

/// <summary>The world's sound: the sink it plays into and the numbering of voices.</summary>
public sealed class AudioSystem
{
    private int nextVoice = 1;

    public IAudioSink Sink { get; set; } = new SilentAudioSink();

    /// <summary>Multiplies every volume; 0 mutes the game.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal int NewVoice() => nextVoice++;
}

namespace Vantor.Engine.Audio;

/// <summary>A sound made by code: mono samples from −1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    private float[]? samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip \"{name}\" needs a sample rate above 0.");
        }
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <exception cref="InvalidOperationException">The samples were let go (<see cref="ReleaseSamples"/>).</exception>
    public float[] Samples => samples ?? throw new InvalidOperationException($"Clip \"{Name}\" was handed to the sound device for good and keeps no samples.");

    /// <summary>False once <see cref="ReleaseSamples"/> has let the samples go.</summary>
    public bool HasSamples => samples is not null;

    /// <summary>How many samples the clip has, also after they were let go.</summary>
    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>
    /// Lets the samples go, for a host that keeps the clip in its own form for good: the clip is then kept once,
    /// by the host, and its samples can no longer be read.
    /// </summary>
    public void ReleaseSamples() => samples = null;

    public override string ToString() => $"AudioClip \"{Name}\"";
}

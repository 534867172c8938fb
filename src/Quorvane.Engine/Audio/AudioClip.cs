namespace Quorvane.Engine.Audio;

/// <summary>A sound: mono float PCM in -1..1 at a sample rate. Immutable once made.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Keeps <paramref name="samples"/> without copying; the caller hands it over and no longer writes to it.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Duration;

    /// <summary>Seconds in double precision, for end times on the real-time clock.</summary>
    internal double Duration => _samples.Length / (double)SampleRate;

    public override string ToString() => Name;
}

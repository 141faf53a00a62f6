namespace Engine;

/// <summary>Decoded sound: interleaved samples from −1 to 1 at a sample rate, for one or two channels.</summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip's sample rate is positive");
        this.name = name;
        data = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public int channels { get; }

    public int frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => data.Length / channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)samples / frequency;

    public ReadOnlySpan<float> sampleData => data;
}

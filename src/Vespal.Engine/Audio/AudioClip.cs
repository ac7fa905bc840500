namespace Vespal.Engine.Audio;

/// <summary>
/// A sound decoded into memory: interleaved float samples in -1..1, mono or stereo.
/// Immutable once made, so it can be decoded on one thread and played on another.
/// </summary>
public sealed class AudioClip : INamed
{
    readonly float[] data;

    public AudioClip(string name, float[] interleavedSamples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (interleavedSamples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleavedSamples));
        Name = name;
        data = interleavedSamples;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = interleavedSamples.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames per channel.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)Samples / SampleRate);

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => data;

    internal float[] RawData => data;

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}

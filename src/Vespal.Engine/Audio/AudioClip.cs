namespace Vespal.Engine.Audio;

/// <summary>
/// A sound decoded into memory, mono or stereo, interleaved. Clips made from code hold float
/// samples in -1..1; clips decoded from files of 16 bits or less (and Ogg Vorbis, whose samples are
/// rounded to 16 bits) hold 16-bit samples, half the memory for the same sound.
/// Immutable once made, so it can be decoded on one thread and played on another.
/// </summary>
public sealed class AudioClip : INamed
{
    // One of the two is set.
    readonly float[]? floats;
    readonly short[]? pcm16;

    public AudioClip(string name, float[] interleavedSamples, int channels, int sampleRate)
        : this(name, interleavedSamples, interleavedSamples?.Length ?? 0, channels, sampleRate) => floats = interleavedSamples;

    /// <summary>A clip of 16-bit samples, full scale at ±32768.</summary>
    internal AudioClip(string name, short[] interleavedSamples, int channels, int sampleRate)
        : this(name, interleavedSamples, interleavedSamples?.Length ?? 0, channels, sampleRate) => pcm16 = interleavedSamples;

    AudioClip(string name, Array samples, int length, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples, "interleavedSamples");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", "interleavedSamples");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = length / channels;
    }

    /// <summary>The scale of a 16-bit sample.</summary>
    internal const float Pcm16Scale = 1f / 32768f;

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames per channel.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)Samples / SampleRate);

    /// <summary>A copy of the interleaved samples as floats in -1..1.</summary>
    public float[] GetSamples()
    {
        if (floats is not null) return (float[])floats.Clone();
        var copy = new float[pcm16!.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = pcm16[i] * Pcm16Scale;
        return copy;
    }

    /// <summary>The float samples, or null when the clip holds 16-bit samples.</summary>
    internal float[]? FloatData => floats;

    /// <summary>The 16-bit samples, or null when the clip holds floats.</summary>
    internal short[]? Pcm16Data => pcm16;

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}

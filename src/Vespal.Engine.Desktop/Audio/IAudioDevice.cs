namespace Vespal.Engine.Desktop.Audio;

/// <summary>A double-buffered output stream of stereo float frames; the seam that lets the backend be tested without a sound card.</summary>
internal interface IAudioDevice : IDisposable
{
    /// <summary>Opens the device and a stream whose halves hold <paramref name="bufferFrames"/> frames; false when no device opens.</summary>
    bool Open(int sampleRate, int bufferFrames);

    /// <summary>Whether a half of the stream has been played and waits for new frames.</summary>
    bool NeedsData { get; }

    /// <summary>Fills the free half; the span holds exactly one half of interleaved stereo frames.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}

namespace Vespal.Engine.Audio;

/// <summary>
/// Where mixed sound goes: a device, or a virtual clock in tests. The backend pulls stereo
/// float frames at <see cref="SampleRate"/> from the renderer whenever it needs them.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Whether the sound reaches a device; false for the virtual clock and the silent fallback.</summary>
    bool IsAudible { get; }

    /// <summary>About how many seconds pass between rendering a frame and hearing it.</summary>
    double Latency { get; }

    /// <summary>Called once by the audio system before the first update.</summary>
    void Start(IAudioRenderer renderer);

    /// <summary>Called by the audio system on the main thread once per frame with the real time that passed.</summary>
    void Update(double deltaTime);
}

/// <summary>The mixer as a backend sees it. Safe to call from any one thread at a time.</summary>
public interface IAudioRenderer
{
    /// <summary>Fills the buffer with interleaved stereo frames (left, right) and advances every playing source.</summary>
    void Render(Span<float> stereo);
}

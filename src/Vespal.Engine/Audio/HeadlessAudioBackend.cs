namespace Vespal.Engine.Audio;

/// <summary>No device: the mixer runs on the frame clock and its output is thrown away.</summary>
public sealed class HeadlessAudioBackend(int sampleRate = 48_000) : IAudioBackend
{
    readonly VirtualAudioClock clock = new(sampleRate);
    IAudioRenderer? renderer;

    public int SampleRate { get; } = sampleRate;
    public bool IsAudible => false;
    public double Latency => 0;

    /// <summary>Frames mixed so far.</summary>
    public long FramesRendered => clock.FramesRendered;

    public void Start(IAudioRenderer audioRenderer) => renderer = audioRenderer;

    public void Update(double deltaTime)
    {
        if (renderer is not null) clock.Advance(deltaTime, renderer);
    }

    public void Dispose() => renderer = null;
}

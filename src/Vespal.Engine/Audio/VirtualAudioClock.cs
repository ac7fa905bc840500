namespace Vespal.Engine.Audio;

/// <summary>
/// Pulls exactly as many frames as the elapsed time is worth, so sources advance with the
/// frame clock and a clip ends after its length, with no device behind it.
/// </summary>
internal sealed class VirtualAudioClock(int sampleRate)
{
    const int ChunkFrames = 4096;
    readonly float[] scratch = new float[ChunkFrames * 2];
    double owedFrames;

    public long FramesRendered { get; private set; }

    public void Advance(double deltaTime, IAudioRenderer renderer)
    {
        if (!(deltaTime > 0)) return;
        owedFrames += deltaTime * sampleRate;
        long frames = (long)owedFrames;
        owedFrames -= frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, ChunkFrames);
            renderer.Render(scratch.AsSpan(0, n * 2));
            frames -= n;
            FramesRendered += n;
        }
    }
}

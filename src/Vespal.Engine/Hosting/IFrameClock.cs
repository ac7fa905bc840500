using System.Diagnostics;

namespace Vespal.Engine;

/// <summary>Tells a host how long each frame took.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous frame.</summary>
    float NextFrameSeconds();
}

/// <summary>The same step every frame: tests and the headless host.</summary>
public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(float stepSeconds = 1f / 60f)
    {
        if (!(stepSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "The step must be above zero.");
        StepSeconds = stepSeconds;
    }

    public float StepSeconds { get; set; }

    public float NextFrameSeconds() => StepSeconds;
}

/// <summary>Measured wall-clock frames, capped so one long stall (a dragged window) does not jump the game far ahead.</summary>
public sealed class StopwatchFrameClock(float maxFrameSeconds = 0.25f) : IFrameClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    TimeSpan last;

    public float NextFrameSeconds()
    {
        var now = watch.Elapsed;
        var delta = (float)(now - last).TotalSeconds;
        last = now;
        return Math.Min(delta, maxFrameSeconds);
    }
}

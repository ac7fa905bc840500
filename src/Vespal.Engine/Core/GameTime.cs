namespace Vespal.Engine;

/// <summary>
/// Frame time of one world. The host hands each frame's real duration to
/// <see cref="World.Step"/>; the scaled values follow <see cref="TimeScale"/>.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, up to and including this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started, up to and including this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of the current frame: 0 before the first step, 1 during the first.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies scaled time; 0 freezes scaled waits, repeating calls and animation.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            timeScale = value;
        }
    }

    /// <summary>Starts a new frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta > 0) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}

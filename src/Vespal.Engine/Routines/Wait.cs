namespace Vespal.Engine;

/// <summary>
/// What a routine can yield. Besides these: <c>null</c> waits for the next frame; a
/// <see cref="Routine"/> or <see cref="IWaitable"/> waits until it is done; an
/// <see cref="System.Collections.IEnumerator"/> runs nested, at once, and the routine goes on
/// when it ends.
/// </summary>
/// <remarks>
/// Time and frame waits are checked in the routine phase (after the per-frame calls) of later
/// frames, never the frame they were yielded in. A routine, waitable or condition that is
/// already satisfied when yielded costs no frame.
/// </remarks>
public static class Wait
{
    /// <summary>Resume next frame (the same as yielding null).</summary>
    public static object? NextFrame => null;

    /// <summary>Resume after this many seconds of scaled game time (paused while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume after this many seconds of unscaled time.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    /// <summary>Resume this frame after drawing, before the picture is presented (screen read-back goes here).</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resume once the condition holds; it is checked when yielded, then once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition ?? throw new ArgumentNullException(nameof(condition)));
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitRealSeconds
{
    internal WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

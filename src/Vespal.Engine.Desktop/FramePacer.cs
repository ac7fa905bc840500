using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vespal.Engine.Desktop;

/// <summary>
/// Holds the loop to a frame rate without burning the core: it sleeps until shortly before the next
/// frame is due and waits only the last fraction of a millisecond, which a sleep cannot hit exactly.
/// Frames are due at fixed steps, so the rate holds; a loop that fell more than a frame behind starts
/// counting again from now instead of rushing frames to catch up.
/// </summary>
internal sealed partial class FramePacer
{
    // How long before the deadline sleeping stops: more than a sleep usually oversleeps by.
    static readonly long SpinTicks = Stopwatch.Frequency / 2000; // 0.5 ms

    readonly long period;
    long due;

    public FramePacer(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        period = Stopwatch.Frequency / framesPerSecond;
    }

    /// <summary>Returns when the next frame is due.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        due = due == 0 ? now + period : due + period;
        if (due < now - period) due = now;
        var sleep = due - now - SpinTicks;
        if (sleep > 0) Sleep(sleep);
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(16);
    }

    static void Sleep(long ticks)
    {
        var nanoseconds = ticks * 1_000_000_000 / Stopwatch.Frequency;
        if (OperatingSystem.IsLinux())
        {
            var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            // An interrupted sleep just ends early; the wait after it makes up the rest.
            NanoSleep(in request, IntPtr.Zero);
            return;
        }
        Thread.Sleep((int)(nanoseconds / 1_000_000));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vespal.Engine.Desktop;

/// <summary>
/// Holds the loop to a frame rate without burning the core: it sleeps until shortly before the next
/// frame is due and waits only the last fraction of a millisecond, which a sleep cannot hit exactly
/// (how much is learnt from how late its sleeps wake).
/// Frames are due at fixed steps, so the rate holds; a loop that fell more than a frame behind starts
/// counting again from now instead of rushing frames to catch up.
/// </summary>
internal sealed partial class FramePacer
{
    static readonly long MinMargin = Stopwatch.Frequency / 20000; // 0.05 ms
    static readonly long MaxMargin = Stopwatch.Frequency / 4000;  // 0.25 ms: a busier machine may show a frame a little late, not spin

    readonly long period;
    long due;
    // How late sleeps wake, smoothed: sleeping stops that much (twice, and a little) before the deadline.
    long oversleep = Stopwatch.Frequency / 10000;

    /// <summary>Paces the calling thread, which is the one that calls <see cref="Wait"/>.</summary>
    public FramePacer(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        period = Stopwatch.Frequency / framesPerSecond;
        // Linux lets a sleep end up to the thread's timer slack late (50 µs by default), which the
        // wait after it then spins through; this thread asks for the least.
        if (OperatingSystem.IsLinux()) _ = SetTimerSlack(PrSetTimerSlack, 1, 0, 0, 0);
    }

    /// <summary>Returns when the next frame is due.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        due = due == 0 ? now + period : due + period;
        if (due < now - period) due = now;
        var margin = Math.Clamp(2 * oversleep + MinMargin, MinMargin, MaxMargin);
        var sleep = due - now - margin;
        if (sleep > 0)
        {
            Sleep(sleep);
            var late = Stopwatch.GetTimestamp() - (now + sleep);
            oversleep += (Math.Max(0, late) - oversleep) / 8;
        }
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

    const int PrSetTimerSlack = 29;

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int SetTimerSlack(int option, nuint nanoseconds, nuint unused2, nuint unused3, nuint unused4);
}

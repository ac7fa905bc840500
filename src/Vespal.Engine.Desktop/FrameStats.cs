using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Vespal.Engine.Desktop;

/// <summary>
/// Each frame's timings, kept in memory while the loop runs and written as CSV at its end: the world
/// step and the whole loop iteration (step, present, pacing wait), each as wall time and as the main
/// thread's own CPU time, in milliseconds.
/// </summary>
internal sealed partial class FrameStats
{
    public const string Header = "frame,step_ms,step_cpu_ms,loop_ms,loop_cpu_ms";

    readonly record struct Row(long Frame, double Step, double StepCpu, double Loop, double LoopCpu);

    readonly List<Row> rows = new(4096);
    long loopStart, stepStart, stepEnd;
    double loopCpuStart, stepCpuStart, stepCpuEnd;

    public int Count => rows.Count;

    public void BeginLoop()
    {
        loopStart = Stopwatch.GetTimestamp();
        loopCpuStart = ThreadCpuMilliseconds();
    }

    public void BeginStep()
    {
        stepStart = Stopwatch.GetTimestamp();
        stepCpuStart = ThreadCpuMilliseconds();
    }

    public void EndStep()
    {
        stepEnd = Stopwatch.GetTimestamp();
        stepCpuEnd = ThreadCpuMilliseconds();
    }

    public void EndLoop(long frame)
    {
        var end = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuMilliseconds();
        rows.Add(new Row(frame, Milliseconds(stepStart, stepEnd), stepCpuEnd - stepCpuStart, Milliseconds(loopStart, end), cpu - loopCpuStart));
    }

    /// <summary>Writes the CSV; false (with an error line) when the file cannot be written.</summary>
    public bool Write(string path)
    {
        var text = new StringBuilder(Header.Length + 2 + rows.Count * 40);
        text.Append(Header).Append('\n');
        foreach (var r in rows)
            text.Append(CultureInfo.InvariantCulture, $"{r.Frame},{r.Step:0.000},{r.StepCpu:0.000},{r.Loop:0.000},{r.LoopCpu:0.000}\n");
        try
        {
            AtomicFile.WriteAllText(path, text.ToString());
            Log.Info($"Frame timings of {rows.Count} frames written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The frame timings could not be written to {path}: {e.Message}");
            return false;
        }
    }

    static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>CPU time this thread has used; 0 where the clock cannot be read.</summary>
    static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}

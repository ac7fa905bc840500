using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Vespal.Benchmarks;

/// <summary>
/// One play-through in this process with its memory figures, for quick before/after comparisons
/// outside the benchmark runner: <c>dotnet run -c Release --project bench/Vespal.Benchmarks -- --playthrough-memory [runs]</c>.
/// </summary>
static class PlayThroughMemory
{
    public static void Run(int runs, bool ticks)
    {
        using var samples = ticks ? new AllocationTicks() : null;
        for (var run = 1; run <= runs; run++)
        {
            Console.WriteLine($"before run {run}: {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0} MB live");
            if (run > 1 && Environment.GetEnvironmentVariable("VESPAL_BENCH_PAUSE") is { } pause) Thread.Sleep(int.Parse(pause) * 1000);
            RunOnce(run);
        }
        samples?.Print();
    }

    // Its own frame, so nothing of a finished run stays reachable from this stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RunOnce(int run)
    {
        using var scene = new SimulationScene(drawn: false);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();
        var planners = scene.PlayThrough();
        clock.Stop();
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        var live = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine(
            $"run {run}: {clock.Elapsed.TotalSeconds:0.00} s, {planners} planners, peak managed heap {scene.PeakHeap / 1048576.0:0} MB, live at the end {live / 1048576.0:0} MB, " +
            $"allocated {allocated / 1048576.0:0} MB, collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}, " +
            $"process peak resident {PeakResident() / 1024.0:0} MB, GC committed now {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB");
        // A moment to take a heap dump of what the finished play-through still holds.
        if (Environment.GetEnvironmentVariable("VESPAL_BENCH_PAUSE_END") is { } hold) Thread.Sleep(int.Parse(hold) * 1000);
    }

    /// <summary>VmHWM of /proc/self/status in KiB; 0 where there is none.</summary>
    static long PeakResident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (IOException) { }
        return 0;
    }
}

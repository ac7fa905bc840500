/*
 * Listens to the runtime's own events inside the process and adds up the sampled bytes until Print
 * writes the largest totals. Events may arrive on several threads at once, hence the concurrent
 * dictionaries.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Vespal.Benchmarks;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type and heap, to see what allocates.</summary>
sealed class AllocationTicks : EventListener
{
    /// <summary>
    /// Field initialisers run before the base constructor, which already reports existing event
    /// sources, so both tables exist when the first event arrives.
    /// </summary>
    readonly ConcurrentDictionary<(string Type, bool Large), long> bytes = new();
    readonly ConcurrentDictionary<(string Type, long Size), long> sizes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix match also accepts names with a version suffix, such as GCAllocationTick_V4.
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var kind = e.PayloadNames.IndexOf("AllocationKind") is var k and >= 0 ? Convert.ToInt32(e.Payload[k]) : 0;
        // A payload without the amount counts as 100,000 bytes, roughly one sampling interval.
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        bytes.AddOrUpdate((type, kind == 1), amount, (_, v) => v + amount);
        // Only large objects are also totalled by exact size.
        if (kind == 1 && e.PayloadNames.IndexOf("ObjectSize") is var o and >= 0)
        {
            var size = Convert.ToInt64(e.Payload[o]);
            sizes.AddOrUpdate((type, size), amount, (_, v) => v + amount);
        }
    }

    public void Print(int top = 25)
    {
        foreach (var ((type, large), total) in bytes.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine($"  {total / 1048576.0,8:0} MB  {(large ? "large" : "small")}  {type}");
        Console.WriteLine("  large objects by size:");
        foreach (var ((type, size), total) in sizes.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine($"  {total / 1048576.0,8:0} MB  {type} of {size} bytes");
    }
}

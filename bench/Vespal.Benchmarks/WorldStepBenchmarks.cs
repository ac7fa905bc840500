using System.Collections;
using BenchmarkDotNet.Attributes;
using Vespal.Engine;

namespace Vespal.Benchmarks;

public sealed class EmptyUpdate : Component
{
    protected override void OnUpdate() { }
}

public sealed class RoutineOwner : Component;

/// <summary>A frame of 2,000 objects with 5,000 components whose per-frame call is empty. Goal: below 0.2 ms.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var world = host.World;
        var added = 0;
        for (var i = 0; i < 2000; i++)
        {
            // A little depth, as a UI tree has.
            var parent = i % 10 == 0 ? null : world.FindObject($"Group{i / 10 * 10}");
            var obj = world.CreateObject(i % 10 == 0 ? $"Group{i}" : $"Item{i}", parent);
            var count = i % 2 == 0 ? 3 : 2; // 2.5 components per object: 5,000 in all
            for (var k = 0; k < count; k++, added++) obj.AddComponent<EmptyUpdate>();
        }
        if (added != 5000) throw new InvalidOperationException($"{added} components");
        host.Step(); // first-frame calls out of the way
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.World.Step(1f / 60f);
}

/// <summary>10,000 live routines that each wait one frame. Goal: below 1 ms per frame.</summary>
[MemoryDiagnoser]
public class RoutineFrameBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 100; i++)
        {
            var owner = host.World.CreateObject($"Owner{i}").AddComponent<RoutineOwner>();
            for (var k = 0; k < 100; k++) owner.StartRoutine(EveryFrame());
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.World.Step(1f / 60f);

    static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }
}

/// <summary>What starting and finishing a routine allocates: the enumerator and one routine object.</summary>
[MemoryDiagnoser]
public class RoutineAllocationBenchmarks
{
    HeadlessHost host = null!;
    RoutineOwner owner = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        owner = host.World.CreateObject("Owner").AddComponent<RoutineOwner>();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public IEnumerator EnumeratorOnly() => NoWait();

    [Benchmark]
    public Routine StartAndFinishAtOnce() => owner.StartRoutine(NoWait());

    [Benchmark]
    public Routine StartWaitOneFrameAndFinish()
    {
        var r = owner.StartRoutine(OneFrame());
        host.World.Step(1f / 60f);
        return r;
    }

    static IEnumerator NoWait()
    {
        yield break;
    }

    static IEnumerator OneFrame()
    {
        yield return null;
    }
}

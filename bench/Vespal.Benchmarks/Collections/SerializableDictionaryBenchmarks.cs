/*
 * Compares IntTable with the standard dictionary on one shared array of a million shuffled keys,
 * then times typed enumeration on a small table of its own. Setup draws the keys once and fills
 * both tables. Find only reads those tables, while Remove empties them, so Refill rebuilds both
 * before each Remove iteration. Add builds a new table in each call and leaves the shared ones
 * alone.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vespal.Game.Sdk.Collections;

namespace Vespal.Benchmarks.Collections;

public sealed class IntTable : SerializableDictionary<int, int>;

/// <summary>
/// Add, find and remove of 1,000,000 distinct int keys, each against the standard dictionary in the same run.
/// Goal: within 1.5 times of it.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SerializableDictionaryBenchmarks
{
    const int N = 1_000_000;

    int[] keys = [];
    IntTable table = new();
    Dictionary<int, int> standard = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(8);
        // The set drops repeated draws, so the loop ends with exactly N different keys; a
        // duplicate would make the standard dictionary's Add throw in Fill.
        var distinct = new HashSet<int>();
        while (distinct.Count < N) distinct.Add(random.Next());
        keys = distinct.ToArray();
        random.Shuffle(keys);
        Fill();
    }

    /// <summary>
    /// Makes new tables instead of clearing the old ones, so both grow again from their default
    /// size.
    /// </summary>
    void Fill()
    {
        table = new IntTable();
        standard = new Dictionary<int, int>();
        foreach (var k in keys)
        {
            table.Add(k, k);
            standard.Add(k, k);
        }
    }

    [BenchmarkCategory("Add"), Benchmark(Baseline = true)]
    public int Add_Standard()
    {
        var d = new Dictionary<int, int>();
        foreach (var k in keys) d.Add(k, k);
        return d.Count;
    }

    [BenchmarkCategory("Add"), Benchmark]
    public int Add_Serializable()
    {
        var d = new IntTable();
        foreach (var k in keys) d.Add(k, k);
        return d.Count;
    }

    [BenchmarkCategory("Find"), Benchmark(Baseline = true)]
    public long Find_Standard()
    {
        // A long, because a million keys of up to 2^31 add up to about 10^15, far beyond an int.
        long sum = 0;
        foreach (var k in keys)
        {
            if (standard.TryGetValue(k, out var v)) sum += v;
        }
        return sum;
    }

    [BenchmarkCategory("Find"), Benchmark]
    public long Find_Serializable()
    {
        long sum = 0;
        foreach (var k in keys)
        {
            if (table.TryGetValue(k, out var v)) sum += v;
        }
        return sum;
    }

    /// <summary>
    /// With an iteration setup the runner defaults to one call per iteration, so each measured
    /// removal starts from full tables.
    /// </summary>
    [IterationSetup(Targets = [nameof(Remove_Standard), nameof(Remove_Serializable)])]
    public void Refill() => Fill();

    [BenchmarkCategory("Remove"), Benchmark(Baseline = true)]
    public int Remove_Standard()
    {
        foreach (var k in keys) standard.Remove(k);
        return standard.Count;
    }

    [BenchmarkCategory("Remove"), Benchmark]
    public int Remove_Serializable()
    {
        foreach (var k in keys) table.Remove(k);
        return table.Count;
    }
}

/// <summary>Typed enumeration of pairs, keys and values: the struct enumerators allocate nothing.</summary>
[MemoryDiagnoser]
public class SerializableDictionaryEnumerationBenchmarks
{
    readonly IntTable table = new();

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 1000; i++) table.Add(i * 7, i);
        // Removes keys 0, 70, ... 6930, which leaves 900 of the 1000 pairs to enumerate.
        for (var i = 0; i < 1000; i += 10) table.Remove(i * 7);
    }

    [Benchmark]
    public long Pairs()
    {
        long sum = 0;
        foreach (var pair in table) sum += pair.Key + pair.Value;
        return sum;
    }

    [Benchmark]
    public long Keys()
    {
        long sum = 0;
        foreach (var key in table.Keys) sum += key;
        return sum;
    }

    [Benchmark]
    public long Values()
    {
        long sum = 0;
        foreach (var value in table.Values) sum += value;
        return sum;
    }
}

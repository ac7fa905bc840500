using System.Reflection;

namespace Vespal.Game.Tests.Sdk.Collections;

/// <summary>
/// Reads the stored fields of a dictionary or lookup by their persisted names (a contract of the saved form),
/// so tests can speak of slots, buckets and capacity as the table does.
/// </summary>
sealed class TableState
{
    readonly object table;

    TableState(object table) => this.table = table;

    public static TableState Of(object table) => new(table);

    public int[]? Buckets => Get<int[]?>("buckets");
    public int RawCount => Get<int>("count");
    public int[]? HashCodes => Get<int[]?>("entriesHashCode");
    public int[]? Next => Get<int[]?>("entriesNext");
    public Array? Keys => Get<Array?>("entriesKey");
    public Array? Values => Get<Array?>("entriesValue");
    public int FreeCount => Get<int>("freeCount");
    public int FreeList => Get<int>("freeList");
    public int Version => Get<int>("version");
    public int Capacity => Buckets?.Length ?? 0;

    /// <summary>The slot holding <paramref name="key"/> among the used slots, or -1.</summary>
    public int SlotOf(object key)
    {
        for (var i = 0; i < RawCount; i++)
        {
            if (HashCodes![i] >= 0 && Equals(Keys!.GetValue(i), key)) return i;
        }
        return -1;
    }

    public T Get<T>(string name)
    {
        for (var t = table.GetType(); t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null) return (T)field.GetValue(table)!;
        }
        throw new MissingFieldException(table.GetType().Name, name);
    }

    /// <summary>The dictionary's invariants: one capacity, counts agree, every live slot on its own chain, the free list exact.</summary>
    public void CheckDictionaryInvariants(int liveCount)
    {
        var capacity = Capacity;
        Assert.All(new[] { HashCodes?.Length ?? 0, Next?.Length ?? 0, Keys?.Length ?? 0, Values?.Length ?? 0 }, n => Assert.Equal(capacity, n));
        Assert.Equal(liveCount, RawCount - FreeCount);
        Assert.InRange(RawCount, 0, capacity);

        var onChain = new HashSet<int>();
        for (var b = 0; b < capacity; b++)
        {
            for (var i = Buckets![b]; i >= 0; i = Next![i])
            {
                Assert.True(onChain.Add(i), $"slot {i} is on two chains or a chain loops");
                Assert.Equal(b, HashCodes![i] % capacity);
            }
        }
        var free = new HashSet<int>();
        for (var i = FreeList; i >= 0; i = Next![i])
        {
            Assert.True(free.Add(i), "the free list loops");
            Assert.Equal(-1, HashCodes![i]);
            Assert.InRange(i, 0, RawCount - 1);
        }
        Assert.Equal(FreeCount, free.Count);
        for (var i = 0; i < RawCount; i++)
            Assert.Equal(HashCodes![i] >= 0, onChain.Contains(i));
    }
}

using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Vespal.Engine.Serialization;

namespace Vespal.Game.Sdk.Collections;

/// <summary>
/// An append-only hash multi-map: each key stands for the elements added under it, in the order of adding.
/// The whole table lives in six plain fields that the field serialiser stores and restores as they are.
/// Create one by subclassing with fixed type arguments (see <see cref="TestLookup"/>).
/// </summary>
/// <remarks>
/// <see cref="Count"/> is the number of elements, not of keys, which is why this type does not claim to be an
/// <see cref="ILookup{TKey, TElement}"/>. Stored hashes are used as they are after loading: see
/// <see cref="SerializableDictionary{TKey, TValue}"/> on stable key hashes.
/// </remarks>
[Persistable]
public partial class SerializableLookup<TKey, TElement> : IEnumerable<IGrouping<TKey, TElement>>
    where TKey : notnull
{
    const int HashMask = 0x7FFFFFFF;

    // Per bucket, the newest slot whose key falls in it; -1 = empty.
    [PersistField] private int[]? buckets;
    // Used slots, which is the number of elements; slots 0 to count - 1 are all live.
    [PersistField] private int count;
    [PersistField] private int[]? entriesHashCode;
    // Per slot, the next older slot of the same bucket; -1 ends the chain.
    [PersistField] private int[]? entriesNext;
    [PersistField] private TKey[]? entriesKey;
    [PersistField] private TElement[]? entriesValue;

    private int version;

    /// <summary>An empty lookup of capacity 3.</summary>
    protected SerializableLookup() : this(0) { }

    protected SerializableLookup(int initialCapacity)
    {
        Initialize(initialCapacity, false);
    }

    SerializableLookup(int staticCapacity, bool forceSize)
    {
        Initialize(staticCapacity, forceSize);
    }

    /// <summary>The key comparer every hash and key comparison goes through; its hash must be stable across runs.</summary>
    public virtual IEqualityComparer<TKey> Comparer => DefaultKeyComparer<TKey>.Instance;

    /// <summary>The number of stored elements (not of distinct keys).</summary>
    public int Count => count;

    /// <summary>
    /// A snapshot of the key's elements in the order of adding; empty for a key never added. It fails with
    /// "InvalidOperation_EnumFailedVersion" once the lookup changes.
    /// </summary>
    public IEnumerable<TElement> this[TKey key] => new LookupCollection(this, key);

    public bool Contains(TKey key) => FindEntry(key) >= 0;

    /// <summary>Stores one more element under the key; the same key and element twice are two elements.</summary>
    public void Add(TKey key, TElement value) => Insert(key, value, this);

    /// <summary>The key's most recently added element.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TElement value)
    {
        var slot = FindEntry(key);
        value = slot >= 0 ? entriesValue![slot] : default;
        return slot >= 0;
    }

    /// <summary>Empties the lookup and keeps its capacity; an empty lookup is left as it is.</summary>
    public void Clear()
    {
        if (count <= 0) return;
        Array.Fill(buckets!, -1);
        Array.Clear(entriesHashCode!, 0, count);
        Array.Clear(entriesKey!, 0, count);
        Array.Clear(entriesNext!, 0, count);
        Array.Clear(entriesValue!, 0, count);
        count = 0;
        version++;
    }

    /// <summary>One grouping per distinct key, in the order of each key's first element; no version test.</summary>
    public IEnumerator<IGrouping<TKey, TElement>> GetEnumerator()
    {
        foreach (var key in DistinctKeys()) yield return new Grouping(this, key);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Shrinks the capacity to <see cref="Count"/>, regrouping the slots key by key (each key's elements still in
    /// the order of adding). Slots move, so snapshots taken before fail afterwards rather than read other keys' elements.
    /// </summary>
    public void TrimExcess()
    {
        var fresh = new SerializableLookup<TKey, TElement>(count, forceSize: true);
        foreach (var key in DistinctKeys())
        {
            foreach (var slot in SlotsOldestFirst(key))
                fresh.Insert(key, entriesValue![slot], this);
        }
        buckets = fresh.buckets;
        count = fresh.count;
        entriesHashCode = fresh.entriesHashCode;
        entriesKey = fresh.entriesKey;
        entriesNext = fresh.entriesNext;
        entriesValue = fresh.entriesValue;
        version++;
    }

    /// <summary>The keys of the used slots in slot order, each once, at its first slot.</summary>
    List<TKey> DistinctKeys()
    {
        var seen = new HashSet<TKey>(Comparer);
        var keys = new List<TKey>();
        for (var i = 0; i < count; i++)
        {
            if (seen.Add(entriesKey![i])) keys.Add(entriesKey[i]);
        }
        return keys;
    }

    List<int> SlotsOldestFirst(TKey key)
    {
        var slots = new List<int>(FindEntries(key));
        slots.Reverse();
        return slots;
    }

    /// <summary>The newest slot of the key, or -1.</summary>
    int FindEntry(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        var heads = buckets;
        if (heads is null || heads.Length == 0) return -1;

        var h = Comparer.GetHashCode(key) & HashMask;
        var hashes = entriesHashCode!;
        var next = entriesNext!;
        var stored = entriesKey!;
        for (var i = heads[h % heads.Length]; i >= 0; i = next[i])
        {
            if (hashes[i] == h && Comparer.Equals(stored[i], key)) return i;
        }
        return -1;
    }

    /// <summary>The key's slots, newest first, read lazily from the arrays as they are at each step.</summary>
    IEnumerable<int> FindEntries(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (buckets is null || buckets.Length == 0) yield break;

        var h = Comparer.GetHashCode(key) & HashMask;
        for (var i = buckets[h % buckets.Length]; i >= 0; i = entriesNext![i])
        {
            if (entriesHashCode![i] == h && Comparer.Equals(entriesKey![i], key)) yield return i;
        }
    }

    void Initialize(int capacity) => Initialize(capacity, false);

    void Initialize(int capacity, bool forceSize)
    {
        var size = forceSize ? capacity : HashHelpers.GetPrime(capacity);
        buckets = new int[size];
        entriesHashCode = new int[size];
        entriesKey = new TKey[size];
        entriesNext = new int[size];
        entriesValue = new TElement[size];
        Array.Fill(buckets, -1);
        Array.Fill(entriesNext, -1);
    }

    /// <summary>Appends one element; <paramref name="hasher"/> supplies the comparer (itself, except while trimming).</summary>
    void Insert(TKey key, TElement value, SerializableLookup<TKey, TElement> hasher)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (buckets is null || buckets.Length == 0) Initialize(0);

        var h = hasher.Comparer.GetHashCode(key) & HashMask;
        if (count == entriesHashCode!.Length) Resize();

        var slot = count;
        count = slot + 1;
        entriesHashCode![slot] = h;
        entriesKey![slot] = key;
        entriesValue![slot] = value;
        var bucket = h % buckets!.Length;
        entriesNext![slot] = buckets[bucket];
        buckets[bucket] = slot;
        version++;
    }

    void Resize() => Resize(HashHelpers.ExpandPrime(count));

    void Resize(int newSize)
    {
        var newBuckets = new int[newSize];
        Array.Fill(newBuckets, -1);
        var newHashes = new int[newSize];
        var newNext = new int[newSize];
        var newKeys = new TKey[newSize];
        var newValues = new TElement[newSize];
        Array.Copy(entriesKey!, newKeys, count);
        Array.Copy(entriesValue!, newValues, count);
        Array.Copy(entriesHashCode!, newHashes, count);
        Array.Copy(entriesNext!, newNext, count);

        for (var i = 0; i < count; i++)
        {
            if (newHashes[i] < 0) continue;
            var bucket = newHashes[i] % newSize;
            newNext[i] = newBuckets[bucket];
            newBuckets[bucket] = i;
        }

        buckets = newBuckets;
        entriesKey = newKeys;
        entriesValue = newValues;
        entriesHashCode = newHashes;
        entriesNext = newNext;
    }
}

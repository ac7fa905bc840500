using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Vespal.Engine.Serialization;

namespace Vespal.Game.Sdk.Collections;

/// <summary>
/// A hash map whose whole state is eight plain fields, so the field serialiser stores and restores it as it
/// is: no hook before saving or after loading, no rehashing. Chained hashing over a prime number of buckets;
/// entries live in parallel arrays by slot number, and removed slots form a free list that is used up before
/// the table grows. Create one by subclassing with fixed type arguments (see <see cref="TestDictionary"/>).
/// </summary>
/// <remarks>
/// Stored hashes are used as they are after loading, so a key's hash under <see cref="Comparer"/> must be the
/// same in every run. The default comparer makes that true for text, primitives and enums; a class or struct
/// key needs a <see cref="object.GetHashCode"/> of its own that is stable across runs.
/// </remarks>
[Persistable]
public partial class SerializableDictionary<TKey, TValue> :
    IDictionary<TKey, TValue>, ICollection<KeyValuePair<TKey, TValue>>, IEnumerable<KeyValuePair<TKey, TValue>>,
    IEnumerable, IDictionary, ICollection
    where TKey : notnull
{
    const int HashMask = 0x7FFFFFFF;

    // Per bucket, the slot heading its chain; -1 = empty. Its length is the capacity.
    [PersistField] private int[]? buckets;
    // Slots handed out since creation, Clear or TrimExcess; the next never-used slot.
    [PersistField] private int count;
    // Per slot, the key's hash with the sign bit cleared; -1 marks a freed slot.
    [PersistField] private int[]? entriesHashCode;
    // Per slot, the next slot of its chain (or of the free list); -1 at the end.
    [PersistField] private int[]? entriesNext;
    [PersistField] private TKey[]? entriesKey;
    [PersistField] private TValue[]? entriesValue;
    [PersistField] private int freeCount;
    // The slot freed last, head of the free list; -1 when there is none.
    [PersistField] private int freeList;

    private int version;
    private KeyCollection? keys;
    private ValueCollection? values;
    private object? _syncRoot;

    /// <summary>An empty dictionary of capacity 3.</summary>
    protected SerializableDictionary() : this(0) { }

    /// <summary>An empty dictionary whose capacity is the first table prime not below <paramref name="initialCapacity"/>.</summary>
    protected SerializableDictionary(int initialCapacity)
    {
        Initialize(initialCapacity, false);
    }

    SerializableDictionary(int staticCapacity, bool forceSize)
    {
        Initialize(staticCapacity, forceSize);
    }

    /// <summary>
    /// The key comparer (equality and hash), asked for afresh at every hash and comparison. Override it for other
    /// key semantics; its hash must be the same in every run of the program, or stored keys are lost.
    /// </summary>
    public virtual IEqualityComparer<TKey> Comparer => DefaultKeyComparer<TKey>.Instance;

    public int Count => count - freeCount;

    public TValue this[TKey key]
    {
        get
        {
            var i = FindEntry(key);
            if (i < 0) throw new KeyNotFoundException();
            return entriesValue![i];
        }
        set => Insert(key, value, add: false, this);
    }

    public void Add(TKey key, TValue value) => Insert(key, value, add: true, this);

    public bool ContainsKey(TKey key) => FindEntry(key) >= 0;

    /// <summary>A linear search over the live slots, in slot order.</summary>
    public bool ContainsValue(TValue value)
    {
        var hashes = entriesHashCode;
        var stored = entriesValue;
        if (value is null)
        {
            for (var i = 0; i < count; i++)
            {
                if (hashes![i] >= 0 && stored![i] is null) return true;
            }
            return false;
        }
        var equality = EqualityComparer<TValue>.Default;
        for (var i = 0; i < count; i++)
        {
            if (hashes![i] >= 0 && equality.Equals(stored![i], value)) return true;
        }
        return false;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var i = FindEntry(key);
        if (i >= 0)
        {
            value = entriesValue![i];
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        var heads = buckets;
        if (heads is null || heads.Length == 0) return false;

        var h = Comparer.GetHashCode(key) & HashMask;
        var bucket = h % heads.Length;
        var hashes = entriesHashCode!;
        var next = entriesNext!;
        var last = -1;
        for (var i = heads[bucket]; i >= 0; last = i, i = next[i])
        {
            if (hashes[i] != h || !Comparer.Equals(entriesKey![i], key)) continue;

            if (last < 0) heads[bucket] = next[i];
            else next[last] = next[i];
            hashes[i] = -1;
            next[i] = freeList;
            entriesKey![i] = default!;
            entriesValue![i] = default!;
            freeList = i;
            freeCount++;
            version++;
            return true;
        }
        return false;
    }

    /// <summary>Empties the table and keeps its capacity. A table that never handed out a slot is left as it is.</summary>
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
        freeCount = 0;
        freeList = -1;
    }

    /// <summary>
    /// Rebuilds the table at exactly <see cref="Count"/> slots (not raised to a prime; 0 for an empty table),
    /// the live entries in their former order. Enumerators stay valid.
    /// </summary>
    public void TrimExcess()
    {
        var fresh = new SerializableDictionary<TKey, TValue>(Count, forceSize: true);
        for (var i = 0; i < count; i++)
        {
            // Hashed with this table's comparer, which a subclass may override.
            if (entriesHashCode![i] >= 0) fresh.Insert(entriesKey![i], entriesValue![i], add: true, this);
        }
        buckets = fresh.buckets;
        count = fresh.count;
        entriesHashCode = fresh.entriesHashCode;
        entriesKey = fresh.entriesKey;
        entriesNext = fresh.entriesNext;
        entriesValue = fresh.entriesValue;
        freeCount = fresh.freeCount;
        freeList = fresh.freeList;
    }

    public KeyCollection Keys => keys ??= new KeyCollection(this);

    public ValueCollection Values => values ??= new ValueCollection(this);

    public Enumerator GetEnumerator() => new(this, Enumerator.KeyValuePair);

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
            // The stored hash first, so the comparer's equality runs only on a likely match.
            if (hashes[i] == h && Comparer.Equals(stored[i], key)) return i;
        }
        return -1;
    }

    void Initialize(int capacity) => Initialize(capacity, false);

    void Initialize(int capacity, bool forceSize)
    {
        var size = forceSize ? capacity : HashHelpers.GetPrime(capacity);
        buckets = new int[size];
        Array.Fill(buckets, -1);
        entriesHashCode = new int[size];
        entriesKey = new TKey[size];
        entriesNext = new int[size];
        entriesValue = new TValue[size];
        freeList = -1;
    }

    /// <summary>Adds or replaces; <paramref name="hasher"/> supplies the comparer (itself, except while trimming).</summary>
    void Insert(TKey key, TValue value, bool add, SerializableDictionary<TKey, TValue> hasher)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (buckets is null || buckets.Length == 0) Initialize(0);

        var h = hasher.Comparer.GetHashCode(key) & HashMask;
        var bucket = h % buckets!.Length;
        for (var i = buckets[bucket]; i >= 0; i = entriesNext![i])
        {
            if (entriesHashCode![i] != h || !hasher.Comparer.Equals(entriesKey![i], key)) continue;
            if (add) throw new ArgumentException(SR.Format(SR.Argument_AddingDuplicate, key));
            entriesValue![i] = value;
            version++;
            return;
        }

        int slot;
        if (freeCount > 0)
        {
            slot = freeList;
            freeList = entriesNext![slot];
            freeCount--;
        }
        else
        {
            if (count == entriesHashCode!.Length)
            {
                Resize();
                bucket = h % buckets.Length;
            }
            slot = count;
            count++;
        }

        entriesHashCode![slot] = h;
        entriesNext![slot] = buckets[bucket];
        entriesKey![slot] = key;
        entriesValue![slot] = value;
        buckets[bucket] = slot; // the new entry heads its chain
        version++;
    }

    // Runs only from Insert, when no slot is free.
    void Resize() => Resize(HashHelpers.ExpandPrime(count));

    void Resize(int newSize)
    {
        var newBuckets = new int[newSize];
        Array.Fill(newBuckets, -1);
        var newHashes = new int[newSize];
        var newNext = new int[newSize];
        var newKeys = new TKey[newSize];
        var newValues = new TValue[newSize];
        Array.Copy(entriesKey!, newKeys, count);
        Array.Copy(entriesValue!, newValues, count);
        Array.Copy(entriesHashCode!, newHashes, count);
        Array.Copy(entriesNext!, newNext, count);

        // Relinked in ascending slot order, so every chain ends up in descending slot order.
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

    // The pair collection.

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> pair) => Add(pair.Key, pair.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> pair) => HoldsPair(pair) >= 0;

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> pair)
    {
        if (HoldsPair(pair) < 0) return false;
        Remove(pair.Key);
        return true;
    }

    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;

    /// <summary>The slot holding the pair's key with the pair's value (stored value first), or -1.</summary>
    int HoldsPair(KeyValuePair<TKey, TValue> pair)
    {
        var i = FindEntry(pair.Key);
        return i >= 0 && EqualityComparer<TValue>.Default.Equals(entriesValue![i], pair.Value) ? i : -1;
    }

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;
}

using System.Collections;

namespace Vespal.Game.Sdk.Collections;

// Copies into arrays and the untyped dictionary interface. Every argument is tested before anything is written,
// except that a copy into a covariant object array can fail part-way, keeping what it wrote.
public partial class SerializableDictionary<TKey, TValue>
{
    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int index) => CopyPairs(array, index);

    void CopyPairs(KeyValuePair<TKey, TValue>[] array, int index)
    {
        CheckCopyTarget(array, index);
        for (var i = 0; i < count; i++)
        {
            if (entriesHashCode![i] >= 0) array[index++] = new KeyValuePair<TKey, TValue>(entriesKey![i], entriesValue![i]);
        }
    }

    void ICollection.CopyTo(Array array, int index)
    {
        CheckUntypedCopyTarget(array, index);
        switch (array)
        {
            case KeyValuePair<TKey, TValue>[] pairs:
                CopyPairs(pairs, index);
                return;
            case DictionaryEntry[] entries:
                for (var i = 0; i < count; i++)
                {
                    if (entriesHashCode![i] >= 0) entries[index++] = new DictionaryEntry(entriesKey![i], entriesValue![i]);
                }
                return;
            case object?[] objects:
                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        if (entriesHashCode![i] >= 0) objects[index++] = new KeyValuePair<TKey, TValue>(entriesKey![i], entriesValue![i]);
                    }
                }
                catch (ArrayTypeMismatchException)
                {
                    throw new ArgumentException(SR.Argument_InvalidArrayType, nameof(array));
                }
                return;
            default:
                throw new ArgumentException(SR.Argument_InvalidArrayType, nameof(array));
        }
    }

    /// <summary>The tests of a typed copy: an array, an index inside it or at its end, and room for every entry.</summary>
    void CheckCopyTarget(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index > array.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, SR.ArgumentOutOfRange_Index);
        if (array.Length - index < Count) throw new ArgumentException(SR.Arg_ArrayPlusOffTooSmall);
    }

    /// <summary>The tests of an untyped copy, in their fixed order; the element type is tested by the caller.</summary>
    void CheckUntypedCopyTarget(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Rank != 1) throw new ArgumentException(SR.Arg_RankMultiDimNotSupported, nameof(array));
        if (array.GetLowerBound(0) != 0) throw new ArgumentException(SR.Arg_NonZeroLowerBound, nameof(array));
        CheckCopyTarget(array, index);
    }

    bool ICollection.IsSynchronized => false;

    /// <summary>One lock object for callers to share; the dictionary itself never takes it.</summary>
    object ICollection.SyncRoot
    {
        get
        {
            if (_syncRoot is null) Interlocked.CompareExchange(ref _syncRoot, new object(), null);
            return _syncRoot;
        }
    }

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() =>
        new Enumerator(this, Enumerator.KeyValuePair);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(this, Enumerator.KeyValuePair);

    IDictionaryEnumerator IDictionary.GetEnumerator() => new Enumerator(this, Enumerator.DictEntry);

    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => false;

    ICollection IDictionary.Keys => Keys;

    ICollection IDictionary.Values => Values;

    /// <summary>A key of another type reads as no value, without an error.</summary>
    object? IDictionary.this[object key]
    {
        get
        {
            if (!IsCompatibleKey(key)) return null;
            var i = FindEntry((TKey)key);
            return i >= 0 ? entriesValue![i] : null;
        }
        set
        {
            CheckUntypedPair(key, value);
            this[(TKey)key] = (TValue)value!;
        }
    }

    void IDictionary.Add(object key, object? value)
    {
        CheckUntypedPair(key, value);
        Add((TKey)key, (TValue)value!);
    }

    bool IDictionary.Contains(object key) => IsCompatibleKey(key) && ContainsKey((TKey)key);

    void IDictionary.Remove(object key)
    {
        if (IsCompatibleKey(key)) Remove((TKey)key);
    }

    static bool IsCompatibleKey(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key is TKey;
    }

    /// <summary>No key; no value where TValue cannot be absent; a key, then a value, of another type.</summary>
    static void CheckUntypedPair(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null && default(TValue) is not null) throw new ArgumentNullException(nameof(value));
        if (key is not TKey) throw new ArgumentException(SR.Format(SR.Arg_WrongType, key, typeof(TKey)), nameof(key));
        if (value is not null && value is not TValue)
            throw new ArgumentException(SR.Format(SR.Arg_WrongType, value, typeof(TValue)), nameof(value));
    }
}

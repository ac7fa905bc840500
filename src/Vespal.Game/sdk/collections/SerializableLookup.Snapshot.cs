using System.Collections;

namespace Vespal.Game.Sdk.Collections;

public partial class SerializableLookup<TKey, TElement>
{
    /// <summary>One key's slots, oldest first, as they were when the snapshot was taken.</summary>
    private sealed class LookupCollection : ICollection<TElement>
    {
        private readonly SerializableLookup<TKey, TElement> lookup;
        private readonly int version;
        private readonly List<int> indexes;

        public LookupCollection(SerializableLookup<TKey, TElement> lookup, TKey key)
        {
            indexes = lookup.SlotsOldestFirst(key);
            this.lookup = lookup;
            version = lookup.version;
        }

        public int Count => indexes.Count;

        public bool IsReadOnly => true;

        // The bounds test comes first, so an empty snapshot, or the step past the last element, never fails.
        public IEnumerator<TElement> GetEnumerator()
        {
            for (var i = 0; i < indexes.Count; i++)
            {
                CheckVersion();
                yield return lookup.entriesValue![indexes[i]];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public bool Contains(TElement item)
        {
            var equality = EqualityComparer<TElement>.Default;
            foreach (var element in this)
            {
                if (equality.Equals(element, item)) return true;
            }
            return false;
        }

        /// <summary>Every element in the order of adding; all tests pass before anything is written.</summary>
        public void CopyTo(TElement[] array, int index)
        {
            ArgumentNullException.ThrowIfNull(array);
            if (index < 0 || index > array.Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, SR.ArgumentOutOfRange_Index);
            if (array.Length - index < indexes.Count) throw new ArgumentException(SR.Arg_ArrayPlusOffTooSmall);
            CheckVersion();
            for (var k = 0; k < indexes.Count; k++)
                array[index + k] = lookup.entriesValue![indexes[k]];
        }

        public void Add(TElement item) => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public bool Remove(TElement item) => throw new NotSupportedException();

        void CheckVersion()
        {
            if (version != lookup.version) throw new InvalidOperationException(SR.InvalidOperation_EnumFailedVersion);
        }
    }

    /// <summary>One key with its elements; each enumeration takes a fresh snapshot, so it shows the elements present then.</summary>
    private sealed class Grouping : IGrouping<TKey, TElement>
    {
        private readonly SerializableLookup<TKey, TElement> lookup;

        public Grouping(SerializableLookup<TKey, TElement> lookup, TKey key)
        {
            this.lookup = lookup;
            Key = key;
        }

        public TKey Key { get; }

        public IEnumerator<TElement> GetEnumerator() => lookup[Key].GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/*
 * Presents the dictionary's values as a collection, in the same slot order as its keys, so the two
 * views line up item by item while the dictionary is unchanged. It stores no values: copies and
 * enumerators read the dictionary's slot arrays and pass over slots whose hash code is negative.
 * Equal values under different keys each appear. Argument, version and position tests are the
 * dictionary's own, and the members that would change the view throw.
 */
using System.Collections;
using System.Diagnostics;

namespace Vespal.Game.Sdk.Collections;

public partial class SerializableDictionary<TKey, TValue>
{
    /// <summary>A live, read-only view of the values; made once per dictionary and holding nothing of its own.</summary>
    [DebuggerDisplay("Count = {Count}")]
    [DebuggerTypeProxy(typeof(DictionaryValueCollectionDebugView<,>))]
    public sealed class ValueCollection : ICollection<TValue>, IEnumerable<TValue>, IEnumerable, ICollection
    {
        private readonly SerializableDictionary<TKey, TValue> dictionary;

        public ValueCollection(SerializableDictionary<TKey, TValue> dictionary)
        {
            ArgumentNullException.ThrowIfNull(dictionary);
            this.dictionary = dictionary;
        }

        /// <summary>
        /// The public method is chosen by foreach on the typed view and avoids boxing; calls
        /// through the interfaces box the struct.
        /// </summary>
        public Enumerator GetEnumerator() => new(dictionary);

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public void CopyTo(TValue[] array, int index)
        {
            // All tests come before the first write, so a failed one leaves the array untouched.
            // Two live values need array.Length - index to be at least 2; an empty dictionary
            // accepts index equal to the length.
            dictionary.CheckCopyTarget(array, index);
            var d = dictionary;
            for (var i = 0; i < d.count; i++)
            {
                if (d.entriesHashCode![i] >= 0) array[index++] = d.entriesValue![i];
            }
        }

        void ICollection.CopyTo(Array array, int index)
        {
            dictionary.CheckUntypedCopyTarget(array, index);
            // An exact match takes the typed copy, which stores values without boxing. Otherwise
            // only an array of references will do: for int values, object[] receives boxed ints,
            // while long[] is refused below.
            if (array.GetType().GetElementType() == typeof(TValue))
            {
                CopyTo((TValue[])array, index);
                return;
            }
            var objects = array as object?[] ?? throw new ArgumentException(SR.Argument_InvalidArrayType, nameof(array));
            var d = dictionary;
            try
            {
                for (var i = 0; i < d.count; i++)
                {
                    if (d.entriesHashCode![i] >= 0) objects[index++] = d.entriesValue![i];
                }
            }
            catch (ArrayTypeMismatchException)
            {
                // Reached when the array's real element type cannot hold a value, as when object
                // values go into a string[] and one is not a string. Values already stored remain.
                throw new ArgumentException(SR.Argument_InvalidArrayType, nameof(array));
            }
        }

        public int Count => dictionary.Count;

        /// <summary>A linear search, as <see cref="SerializableDictionary{TKey, TValue}.ContainsValue"/>.</summary>
        public bool Contains(TValue item) => dictionary.ContainsValue(item);

        bool ICollection<TValue>.IsReadOnly => true;

        /// <summary>
        /// This and the other changing members are explicit, so they are reachable only through the
        /// interface, and they throw without touching the dictionary.
        /// </summary>
        void ICollection<TValue>.Add(TValue item) => throw new NotSupportedException(SR.NotSupported_ValueCollectionSet);

        bool ICollection<TValue>.Remove(TValue item) => throw new NotSupportedException(SR.NotSupported_ValueCollectionSet);

        void ICollection<TValue>.Clear() => throw new NotSupportedException(SR.NotSupported_ValueCollectionSet);

        bool ICollection.IsSynchronized => false;

        object ICollection.SyncRoot => ((ICollection)dictionary).SyncRoot;

        /// <summary>Walks the values of the live slots in ascending slot order; a value, like the pair enumerator.</summary>
        public struct Enumerator : IEnumerator<TValue>, IEnumerator
        {
            private readonly SerializableDictionary<TKey, TValue> dictionary;
            private int index;
            /// <summary>
            /// The dictionary's version when the walk began; it is never refreshed, so an
            /// enumerator that has gone stale cannot be revived, not even by Reset.
            /// </summary>
            private readonly int version;
            private TValue? currentValue;

            internal Enumerator(SerializableDictionary<TKey, TValue> dictionary)
            {
                this.dictionary = dictionary;
                version = dictionary.version;
                index = 0;
                currentValue = default;
            }

            public bool MoveNext()
            {
                dictionary.CheckVersion(version);
                var d = dictionary;
                // Loops rather than steps once, since several slots in a row may not be live. With
                // slots 0 and 1 not live and slot 2 live, the first call returns slot 2 and leaves
                // index at 3.
                while ((uint)index < (uint)d.count)
                {
                    var slot = index++;
                    if (d.entriesHashCode![slot] < 0) continue;
                    currentValue = d.entriesValue![slot];
                    return true;
                }
                // Marks the end apart from standing on the last slot, where index equals count. An
                // empty dictionary goes from 0 to 1, so CheckPosition throws both before and after
                // the only step.
                index = d.count + 1;
                // Drops the last value, so a finished enumerator does not keep it reachable and
                // the typed Current returns the default.
                currentValue = default;
                return false;
            }

            public readonly TValue Current => currentValue!;

            readonly object? IEnumerator.Current
            {
                get
                {
                    // Throws before the first step and after the last, where the typed Current
                    // would quietly give a default that looks like a stored value.
                    dictionary.CheckPosition(index);
                    return currentValue;
                }
            }

            void IEnumerator.Reset()
            {
                // Rewinding is refused once the dictionary has changed; otherwise the next
                // MoveNext examines slot 0 again.
                dictionary.CheckVersion(version);
                index = 0;
                currentValue = default;
            }

            public readonly void Dispose() { }
        }
    }
}

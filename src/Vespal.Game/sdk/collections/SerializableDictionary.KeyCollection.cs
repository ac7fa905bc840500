/*
 * Presents the dictionary's keys as a collection by reading its slot arrays directly, so later
 * changes to the dictionary show through. Copying and enumeration both run over slots 0 to count -
 * 1 and skip those with a negative hash code, which hold no live entry. The argument, version and
 * position tests belong to the dictionary and are shared with its other views and enumerators. The
 * members that would change the view throw, so keys change only through the dictionary.
 */
using System.Collections;
using System.Diagnostics;

namespace Vespal.Game.Sdk.Collections;

public partial class SerializableDictionary<TKey, TValue>
{
    /// <summary>A live, read-only view of the keys; made once per dictionary and holding nothing of its own.</summary>
    [DebuggerDisplay("Count = {Count}")]
    [DebuggerTypeProxy(typeof(DictionaryKeyCollectionDebugView<,>))]
    public sealed class KeyCollection : ICollection<TKey>, IEnumerable<TKey>, IEnumerable, ICollection
    {
        private readonly SerializableDictionary<TKey, TValue> dictionary;

        public KeyCollection(SerializableDictionary<TKey, TValue> dictionary)
        {
            ArgumentNullException.ThrowIfNull(dictionary);
            this.dictionary = dictionary;
        }

        /// <summary>
        /// Returns the struct itself, so a foreach over the typed view allocates nothing; the two
        /// interface versions below box it.
        /// </summary>
        public Enumerator GetEnumerator() => new(dictionary);

        IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public void CopyTo(TKey[] array, int index)
        {
            // Room is tested against Count, the live entries, while the loop runs to count, the
            // used slots. With three slots, the middle one not live, and index 4, the keys land at
            // 4 and 5.
            dictionary.CheckCopyTarget(array, index);
            var d = dictionary;
            for (var i = 0; i < d.count; i++)
            {
                if (d.entriesHashCode![i] >= 0) array[index++] = d.entriesKey![i];
            }
        }

        void ICollection.CopyTo(Array array, int index)
        {
            dictionary.CheckUntypedCopyTarget(array, index);
            // Compares exact element types because a cast alone would also accept covariant
            // arrays. With object keys, a string[] goes on to the object path, where a key that is
            // not a string fails at its store.
            if (array.GetType().GetElementType() == typeof(TKey))
            {
                CopyTo((TKey[])array, index);
                return;
            }
            var objects = array as object?[] ?? throw new ArgumentException(SR.Argument_InvalidArrayType, nameof(array));
            var d = dictionary;
            try
            {
                for (var i = 0; i < d.count; i++)
                {
                    if (d.entriesHashCode![i] >= 0) objects[index++] = d.entriesKey![i];
                }
            }
            catch (ArrayTypeMismatchException)
            {
                // Turns the failed store into the argument error callers expect from CopyTo; keys
                // stored before it stay in the array.
                throw new ArgumentException(SR.Argument_InvalidArrayType, nameof(array));
            }
        }

        public int Count => dictionary.Count;

        public bool Contains(TKey item) => dictionary.ContainsKey(item);

        bool ICollection<TKey>.IsReadOnly => true;

        void ICollection<TKey>.Add(TKey item) => throw new NotSupportedException(SR.NotSupported_KeyCollectionSet);

        bool ICollection<TKey>.Remove(TKey item) => throw new NotSupportedException(SR.NotSupported_KeyCollectionSet);

        void ICollection<TKey>.Clear() => throw new NotSupportedException(SR.NotSupported_KeyCollectionSet);

        bool ICollection.IsSynchronized => false;

        /// <summary>
        /// Hands out the dictionary's own lock object, so callers locking on either one exclude
        /// each other.
        /// </summary>
        object ICollection.SyncRoot => ((ICollection)dictionary).SyncRoot;

        /// <summary>Walks the keys of the live slots in ascending slot order; a value, like the pair enumerator.</summary>
        public struct Enumerator : IEnumerator<TKey>, IEnumerator
        {
            private readonly SerializableDictionary<TKey, TValue> dictionary;
            /// <summary>
            /// The next slot to examine: 0 before the first step, count + 1 once finished.
            /// </summary>
            private int index;
            private readonly int version;
            private TKey? currentKey;

            internal Enumerator(SerializableDictionary<TKey, TValue> dictionary)
            {
                this.dictionary = dictionary;
                version = dictionary.version;
                index = 0;
                currentKey = default;
            }

            public bool MoveNext()
            {
                // Tested before any slot is read, so a change to the dictionary's version ends the
                // walk with an exception, even after the last key.
                dictionary.CheckVersion(version);
                var d = dictionary;
                while ((uint)index < (uint)d.count)
                {
                    var slot = index++;
                    if (d.entriesHashCode![slot] < 0) continue;
                    currentKey = d.entriesKey![slot];
                    return true;
                }
                // One past count, because count itself is a valid position: with three slots,
                // returning slot 2 leaves index at 3 and the key is still current. Finishing sets
                // 4, which CheckPosition rejects and which keeps further calls returning false.
                index = d.count + 1;
                currentKey = default;
                return false;
            }

            /// <summary>
            /// Makes no position test, so it gives the default key before the first step and after
            /// the last; the untyped version below throws there.
            /// </summary>
            public readonly TKey Current => currentKey!;

            readonly object? IEnumerator.Current
            {
                get
                {
                    dictionary.CheckPosition(index);
                    return currentKey;
                }
            }

            void IEnumerator.Reset()
            {
                dictionary.CheckVersion(version);
                index = 0;
                currentKey = default;
            }

            public readonly void Dispose() { }
        }
    }
}

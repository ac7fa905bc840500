using System.Collections;

namespace Vespal.Game.Sdk.Collections;

public partial class SerializableDictionary<TKey, TValue>
{
    /// <summary>
    /// Walks the live slots in ascending slot order. A value: copies advance independently, and the typed
    /// foreach allocates nothing. Any change that moves the dictionary's version makes the next step fail.
    /// </summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>, IDictionaryEnumerator
    {
        /// <summary>Mode: the untyped current item is a <see cref="DictionaryEntry"/>.</summary>
        internal const int DictEntry = 1;
        /// <summary>Mode: the untyped current item is the boxed pair.</summary>
        internal const int KeyValuePair = 2;

        private readonly SerializableDictionary<TKey, TValue> dictionary;
        private readonly int version;
        private int index; // the next slot to examine; the dictionary's count + 1 once finished
        private KeyValuePair<TKey, TValue> current;
        private readonly int getEnumeratorRetType;

        internal Enumerator(SerializableDictionary<TKey, TValue> dictionary, int getEnumeratorRetType)
        {
            this.dictionary = dictionary;
            version = dictionary.version;
            index = 0;
            current = default;
            this.getEnumeratorRetType = getEnumeratorRetType;
        }

        public bool MoveNext()
        {
            dictionary.CheckVersion(version);
            var d = dictionary;
            while ((uint)index < (uint)d.count)
            {
                var slot = index++;
                if (d.entriesHashCode![slot] < 0) continue;
                current = new KeyValuePair<TKey, TValue>(d.entriesKey![slot], d.entriesValue![slot]);
                return true;
            }
            index = d.count + 1;
            current = default;
            return false;
        }

        /// <summary>The current pair, without any test; both parts default before the first and after the last step.</summary>
        public readonly KeyValuePair<TKey, TValue> Current => current;

        readonly object? IEnumerator.Current
        {
            get
            {
                dictionary.CheckPosition(index);
                return getEnumeratorRetType == DictEntry ? new DictionaryEntry(current.Key, current.Value) : current;
            }
        }

        readonly DictionaryEntry IDictionaryEnumerator.Entry
        {
            get
            {
                dictionary.CheckPosition(index);
                return new DictionaryEntry(current.Key, current.Value);
            }
        }

        readonly object IDictionaryEnumerator.Key
        {
            get
            {
                dictionary.CheckPosition(index);
                return current.Key;
            }
        }

        readonly object? IDictionaryEnumerator.Value
        {
            get
            {
                dictionary.CheckPosition(index);
                return current.Value;
            }
        }

        void IEnumerator.Reset()
        {
            dictionary.CheckVersion(version);
            index = 0;
            current = default;
        }

        public readonly void Dispose() { }
    }

    void CheckVersion(int seen)
    {
        if (seen != version) throw new InvalidOperationException(SR.InvalidOperation_EnumFailedVersion);
    }

    /// <summary>Fails before the first step and after the last, against the dictionary's current count.</summary>
    void CheckPosition(int index)
    {
        if (index == 0 || index == count + 1) throw new InvalidOperationException(SR.InvalidOperation_EnumOpCantHappen);
    }
}

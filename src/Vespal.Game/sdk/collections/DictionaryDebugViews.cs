/*
 * Gives a debugger an array of what a dictionary, or its key or value view, holds at the moment it
 * is expanded. Each proxy keeps only a reference to the collection it was built on, and its Items
 * getter sizes a new array by Count and has the collection's own CopyTo fill it from 0. The
 * dictionary's key and value views name two of these proxies in their DebuggerTypeProxy
 * attributes.
 */
using System.Diagnostics;

namespace Vespal.Game.Sdk.Collections;

// What a debugger shows when it expands a dictionary view: the items themselves, without a node of their own.

internal sealed class IDictionaryDebugView<K, V> where K : notnull
{
    private readonly IDictionary<K, V> _dict;

    public IDictionaryDebugView(IDictionary<K, V> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        _dict = dictionary;
    }

    [DebuggerBrowsable(DebuggerBrowsableState.RootHidden)]
    public KeyValuePair<K, V>[] Items
    {
        get
        {
            var items = new KeyValuePair<K, V>[_dict.Count];
            _dict.CopyTo(items, 0);
            return items;
        }
    }
}

/// <summary>
/// TValue goes unused but has to stay: the attribute names this type as an open generic, and its
/// arity must match the two type arguments KeyCollection takes from the enclosing dictionary.
/// </summary>
internal sealed class DictionaryKeyCollectionDebugView<TKey, TValue>
{
    private readonly ICollection<TKey> _collection;

    public DictionaryKeyCollectionDebugView(ICollection<TKey> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        _collection = collection;
    }

    [DebuggerBrowsable(DebuggerBrowsableState.RootHidden)]
    public TKey[] Items
    {
        get
        {
            var items = new TKey[_collection.Count];
            _collection.CopyTo(items, 0);
            return items;
        }
    }
}

internal sealed class DictionaryValueCollectionDebugView<TKey, TValue>
{
    private readonly ICollection<TValue> _collection;

    public DictionaryValueCollectionDebugView(ICollection<TValue> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        _collection = collection;
    }

    [DebuggerBrowsable(DebuggerBrowsableState.RootHidden)]
    public TValue[] Items
    {
        get
        {
            var items = new TValue[_collection.Count];
            _collection.CopyTo(items, 0);
            return items;
        }
    }
}

using Vespal.Engine.Serialization;

namespace Vespal.Game.Sdk.Collections;

// Persistable tuples of two to four items, each made concrete by a subclass that fixes the item types.
// Typed Equals compares item by item; Equals(object) is left alone and stays identity, so a tuple-keyed
// table compares keys by identity unless its Comparer says otherwise. The hash combines the items'
// hashes with (a * 33) ^ b, text items hashed stably so that tuples may key persisted tables.

internal static class TupleHash
{
    public static int Combine(int a, int b) => unchecked(a * 33) ^ b;
}

[Persistable]
public abstract class SerializableTuple<T1, T2>
{
    [PersistField] private readonly T1 item1;
    [PersistField] private readonly T2 item2;

    protected SerializableTuple() : this(default!, default!) { }

    protected SerializableTuple(T1 item1, T2 item2)
    {
        this.item1 = item1;
        this.item2 = item2;
    }

    public T1 Item1 => item1;
    public T2 Item2 => item2;

    /// <summary>Item-wise equality (this tuple's item first); false for no tuple.</summary>
    public bool Equals(SerializableTuple<T1, T2>? other) =>
        other is not null &&
        EqualityComparer<T1>.Default.Equals(item1, other.item1) &&
        EqualityComparer<T2>.Default.Equals(item2, other.item2);

    public override int GetHashCode() =>
        TupleHash.Combine(DefaultKeyComparer<T1>.HashOf(item1), DefaultKeyComparer<T2>.HashOf(item2));

    public override string ToString() => string.Format("({0}, {1})", item1, item2);
}

[Persistable]
public abstract class SerializableTuple<T1, T2, T3>
{
    [PersistField] private readonly T1 item1;
    [PersistField] private readonly T2 item2;
    [PersistField] private readonly T3 item3;

    protected SerializableTuple() : this(default!, default!, default!) { }

    protected SerializableTuple(T1 item1, T2 item2, T3 item3)
    {
        this.item1 = item1;
        this.item2 = item2;
        this.item3 = item3;
    }

    public T1 Item1 => item1;
    public T2 Item2 => item2;
    public T3 Item3 => item3;

    /// <summary>Item-wise equality (this tuple's item first); false for no tuple.</summary>
    public bool Equals(SerializableTuple<T1, T2, T3>? other) =>
        other is not null &&
        EqualityComparer<T1>.Default.Equals(item1, other.item1) &&
        EqualityComparer<T2>.Default.Equals(item2, other.item2) &&
        EqualityComparer<T3>.Default.Equals(item3, other.item3);

    public override int GetHashCode() =>
        TupleHash.Combine(
            TupleHash.Combine(DefaultKeyComparer<T1>.HashOf(item1), DefaultKeyComparer<T2>.HashOf(item2)),
            DefaultKeyComparer<T3>.HashOf(item3));

    public override string ToString() => string.Format("({0}, {1}, {2})", item1, item2, item3);
}

[Persistable]
public abstract class SerializableTuple<T1, T2, T3, T4>
{
    [PersistField] private readonly T1 item1;
    [PersistField] private readonly T2 item2;
    [PersistField] private readonly T3 item3;
    [PersistField] private readonly T4 item4;

    protected SerializableTuple() : this(default!, default!, default!, default!) { }

    protected SerializableTuple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        this.item1 = item1;
        this.item2 = item2;
        this.item3 = item3;
        this.item4 = item4;
    }

    public T1 Item1 => item1;
    public T2 Item2 => item2;
    public T3 Item3 => item3;
    public T4 Item4 => item4;

    /// <summary>Item-wise equality (this tuple's item first); false for no tuple.</summary>
    public bool Equals(SerializableTuple<T1, T2, T3, T4>? other) =>
        other is not null &&
        EqualityComparer<T1>.Default.Equals(item1, other.item1) &&
        EqualityComparer<T2>.Default.Equals(item2, other.item2) &&
        EqualityComparer<T3>.Default.Equals(item3, other.item3) &&
        EqualityComparer<T4>.Default.Equals(item4, other.item4);

    // Pairs, then the pair of pairs: not a left fold.
    public override int GetHashCode() =>
        TupleHash.Combine(
            TupleHash.Combine(DefaultKeyComparer<T1>.HashOf(item1), DefaultKeyComparer<T2>.HashOf(item2)),
            TupleHash.Combine(DefaultKeyComparer<T3>.HashOf(item3), DefaultKeyComparer<T4>.HashOf(item4)));

    public override string ToString() => string.Format("({0}, {1}, {2}, {3})", item1, item2, item3, item4);
}

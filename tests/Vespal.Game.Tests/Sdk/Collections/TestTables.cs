/*
 * Supplies concrete types for the collection tests: closed subclasses of the generic serializable
 * dictionary, lookup and tuple bases, plus a comparer with chosen hashes. Types marked Persistable
 * sit beside unmarked ones such as NullableValues and ObjectKeys. ComparerDictionary and
 * ComparerLookup replace the base's key comparer by overriding a property, so a FixedHashComparer
 * passed to them decides how their keys hash and compare.
 */
using Vespal.Engine.Serialization;
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

[Persistable]
sealed class IntDictionary : SerializableDictionary<int, int>
{
    public IntDictionary() { }
    public IntDictionary(int initialCapacity) : base(initialCapacity) { }
}

[Persistable]
sealed class TextValues : SerializableDictionary<string, string?>;

sealed class NullableValues : SerializableDictionary<string, int?>;

sealed class ObjectKeys : SerializableDictionary<object, int>;

/// <summary>A dictionary with key semantics of its own, as a subclass gets them.</summary>
sealed class ComparerDictionary(IEqualityComparer<string> comparer) : SerializableDictionary<string, int>
{
    /// <summary>
    /// Hands back the constructor's instance unchanged, so the base works with exactly the comparer
    /// the test made.
    /// </summary>
    public override IEqualityComparer<string> Comparer => comparer;
}

sealed class ComparerLookup(IEqualityComparer<string> comparer) : SerializableLookup<string, int>
{
    public override IEqualityComparer<string> Comparer => comparer;
}

[Persistable]
sealed class IntLookup : SerializableLookup<int, int>
{
    public IntLookup() { }
    public IntLookup(int initialCapacity) : base(initialCapacity) { }
}

/// <summary>Hashes chosen per key, to build collisions on purpose.</summary>
sealed class FixedHashComparer(IReadOnlyDictionary<string, int> hashes) : IEqualityComparer<string>
{
    /// <summary>
    /// Equality stays ordinal whatever the hashes say: with a and b both mapped to 1, the two
    /// collide but remain different keys.
    /// </summary>
    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);
    /// <summary>
    /// A key missing from the map throws KeyNotFoundException, so list every key the test will
    /// store or look up.
    /// </summary>
    public int GetHashCode(string key) => hashes[key];
}

[Persistable] sealed class IntPair : SerializableTuple<int, int> { public IntPair() { } public IntPair(int a, int b) : base(a, b) { } }
[Persistable] sealed class TextPair : SerializableTuple<string?, int> { public TextPair() { } public TextPair(string? a, int b) : base(a, b) { } }
[Persistable] sealed class IntTriple : SerializableTuple<int, int, int> { public IntTriple() { } public IntTriple(int a, int b, int c) : base(a, b, c) { } }
[Persistable] sealed class IntQuad : SerializableTuple<int, int, int, int> { public IntQuad() { } public IntQuad(int a, int b, int c, int d) : base(a, b, c, d) { } }
[Persistable] sealed class MixedQuad : SerializableTuple<string?, double, bool, string?> { public MixedQuad() { } public MixedQuad(string? a, double b, bool c, string? d) : base(a, b, c, d) { } }

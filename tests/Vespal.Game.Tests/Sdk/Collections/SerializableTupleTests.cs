/*
 * Checks the tuple types' hash codes, text and equality, and the text comparer they share with the
 * collections. Expected hashes are built with the helper C or worked out as plain numbers, so a
 * change in how items are combined shows up here. The comparer tests pin exact hash values,
 * because saved tables contain hash codes that must still match when loaded elsewhere.
 */
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

public class SerializableTupleTests
{
    /// <summary>
    /// A pair hashes as a * 33 ^ b, so (1, 2) gives 33 ^ 2 = 35. The triple folds on: 35 * 33 =
    /// 1155, and 1155 ^ 3 = 1152. The quad hashes (3, 4) to 99 ^ 4 = 103 first, then 1155 ^ 103 =
    /// 1252. A null item counts as 0 and prints as nothing.
    /// </summary>
    public static TheoryData<object, int, string> Tuples => new()
    {
        { new IntPair(1, 2), 35, "(1, 2)" },
        { new IntTriple(1, 2, 3), 1152, "(1, 2, 3)" },
        { new IntQuad(1, 2, 3, 4), 1252, "(1, 2, 3, 4)" },  // pairs of pairs, not a left fold (1155)
        { new TextPair(null, 2), 2, "(, 2)" },
        { new IntPair(int.MaxValue, 1), unchecked(int.MaxValue * 33) ^ 1, "(2147483647, 1)" },
        { new TextPair("湯", 1), C(1630810064, 1), "(湯, 1)" },  // text items hash stably
        { new MixedQuad(null, 2.0, true, "x"), C(C(0, 2.0.GetHashCode()), C(1, StableStringComparer.Hash("x"))), "(, 2, True, x)" },
    };

    /// <summary>
    /// The product may exceed the int range and must wrap, as in the int.MaxValue case.
    /// </summary>
    static int C(int a, int b) => unchecked(a * 33) ^ b;

    [Theory]
    [MemberData(nameof(Tuples))]
    public void Hash_and_text_combine_the_items(object tuple, int hash, string text)
    {
        Assert.Equal(hash, tuple.GetHashCode());
        Assert.Equal(text, tuple.ToString());
    }

    [Fact]
    public void Typed_equality_compares_items_while_object_equality_stays_identity()
    {
        var a = new IntPair(1, 2);
        var b = new IntPair(1, 2);

        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The cast selects the object overload, which compares references. It gives false even
        // though the typed Equals and the hash codes agree.
        Assert.False(a.Equals((object)b));
        Assert.False(a.Equals(new IntPair(1, 3)));
        Assert.False(a.Equals((SerializableTuple<int, int>?)null));
        Assert.True(new TextPair(null, 2).Equals(new TextPair(null, 2)));
        // Null and empty text are different items, although both print as nothing.
        Assert.False(new TextPair(null, 2).Equals(new TextPair("", 2)));
        Assert.True(new IntQuad(1, 2, 3, 4).Equals(new IntQuad(1, 2, 3, 4)));
        Assert.False(new IntQuad(1, 2, 3, 4).Equals(new IntQuad(1, 2, 3, 5)));
        Assert.False(new IntTriple(1, 2, 3).Equals(new IntTriple(0, 2, 3)));
    }

    [Fact]
    public void Items_are_read_back_and_default_without_arguments()
    {
        var quad = new MixedQuad("a", 1.5, true, null);
        Assert.Equal(("a", 1.5, true, (string?)null), (quad.Item1, quad.Item2, quad.Item3, quad.Item4));
        var empty = new IntTriple();
        Assert.Equal((0, 0, 0), (empty.Item1, empty.Item2, empty.Item3));
    }
}

/// <summary>
/// In .NET, string.GetHashCode varies between processes, so stored hash codes need a function with
/// fixed results.
/// </summary>
public class StableStringComparerTests
{
    // FNV-1a (32-bit) over UTF-16LE bytes, computed independently of this code.
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", 723832900)]
    [InlineData("Inn", -641028324)]
    [InlineData("湯", 1630810064)]
    [InlineData("😀", -1286988374)]
    [InlineData("alpha", 615521337)]
    public void Text_hashes_to_the_documented_value(string text, int hash)
    {
        Assert.Equal(hash, StableStringComparer.Hash(text));
        Assert.Equal(hash, StableStringComparer.Instance.GetHashCode(text));
    }

    [Fact]
    public void Equality_is_exact_and_case_sensitive_and_the_collections_use_it_for_text()
    {
        var comparer = StableStringComparer.Instance;
        Assert.True(comparer.Equals("Inn", "Inn"));
        Assert.False(comparer.Equals("Inn", "inn"));
        // Both texts display as é, but one is a letter plus a combining accent. The comparison
        // goes by code units and applies no normalisation.
        Assert.False(comparer.Equals("e\u0301", "\u00e9"));
        Assert.True(comparer.Equals(null, null));
        Assert.Equal(0, StableStringComparer.Hash(null));

        // Text keys get the shared stable instance by default, while int keys keep the standard
        // comparer.
        Assert.Same(comparer, new TestDictionary().Comparer);
        Assert.Same(comparer, new TestLookup().Comparer);
        Assert.Same(EqualityComparer<int>.Default, new IntDictionary().Comparer);
    }
}

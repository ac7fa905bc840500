/*
 * Saves tables and tuples through FieldSerializer, loads them back, and checks both the JSON
 * member names and the state that returns. Tests of table layout compare TableState readings taken
 * before the save and after the load, because equal contents alone would not show that slots,
 * chains and the free list survived. The others go through RoundTrip and compare contents. One
 * test loads hand-written JSON instead, to reach a state with no arrays behind the table.
 */
using System.Text.Json;
using Vespal.Engine.Serialization;
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

public class PersistenceTests
{
    readonly FieldSerializer serializer = new();

    T RoundTrip<T>(T value) where T : notnull => serializer.Load<T>(serializer.Save(value));

    static string[] MemberNames(string json)
    {
        // The names are copied into an array before the document is disposed, since the
        // enumeration reads lazily from the document's memory.
        using var document = JsonDocument.Parse(json);
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void A_dictionary_stores_its_eight_fields_and_comes_back_as_it_was()
    {
        // Slots 0 to 3 hold a, b, c and d. Removing b and then d leaves the free list as 3 -> 1,
        // so the saved table contains holes and a non-trivial freeList. Keys is read before saving
        // so that the null check on `keys` after loading has something to prove.
        var d = new TestDictionary { { "a", 1 }, { "b", 2 }, { "c", 3 }, { "d", 4 } };
        d.Remove("b");
        d.Remove("d");
        _ = d.Keys;
        var before = TableState.Of(d);

        var json = serializer.Save(d);
        var loaded = serializer.Load<TestDictionary>(json);

        Assert.Equal(["buckets", "count", "entriesHashCode", "entriesNext", "entriesKey", "entriesValue", "freeCount", "freeList"], MemberNames(json));
        var after = TableState.Of(loaded);
        Assert.Equal(before.Buckets, after.Buckets);
        Assert.Equal(before.HashCodes, after.HashCodes);
        Assert.Equal(before.Next, after.Next);
        Assert.Equal(before.Keys!.Cast<string?>(), after.Keys!.Cast<string?>());
        Assert.Equal((before.RawCount, before.FreeCount, before.FreeList), (after.RawCount, after.FreeCount, after.FreeList));
        // The version is not among the stored members, so a loaded table starts again at 0
        // although the adds and removes had moved it before the save.
        Assert.Equal(0, after.Version);
        Assert.Null(after.Get<object?>("keys"));
        Assert.Null(after.Get<object?>("_syncRoot"));

        Assert.Equal((1, 3), (loaded["a"], loaded["c"]));
        loaded.Add("e", 5);
        Assert.Equal(3, TableState.Of(loaded).SlotOf("e")); // the slot freed last
    }

    [Fact]
    public void A_null_text_value_stays_null_rather_than_becoming_empty_text()
    {
        var d = new TextValues { { "a", "x" }, { "b", null }, { "c", "" } };

        var loaded = RoundTrip(d);

        Assert.Null(loaded["b"]);
        Assert.Equal("", loaded["c"]);
        var (hasNone, hasEmpty) = (loaded.ContainsValue(null), loaded.ContainsValue(""));
        Assert.Equal((true, true), (hasNone, hasEmpty));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    public void A_table_stored_without_entries_behaves_as_empty_and_allocates_on_its_first_add(string arrays)
    {
        // With the $$ prefix only double braces interpolate, so the single braces stay literal
        // JSON. Each array becomes either null or [].
        var json = $$"""
            {"buckets":{{arrays}},"count":0,"entriesHashCode":{{arrays}},"entriesNext":{{arrays}},
             "entriesKey":{{arrays}},"entriesValue":{{arrays}},"freeCount":0,"freeList":0}
            """;
        var d = serializer.Load<TestDictionary>(json);

        Assert.False(d.ContainsKey("a"));
        Assert.False(d.Remove("a"));
        Assert.Empty(d);
        d.Clear();
        d.TrimExcess();
        d.Add("a", 1);
        // The JSON gave freeList as 0, which read as a slot number would mean slot 0 is free. The
        // first allocation therefore has to reset it to -1 as well as create 3 slots.
        Assert.Equal((3, -1, 1), (TableState.Of(d).Capacity, TableState.Of(d).FreeList, d["a"]));

        // A lookup stores no free list, so those two members are cut out and the same JSON serves
        // for its six fields.
        var lookup = serializer.Load<TestLookup>(json.Replace(""","freeCount":0,"freeList":0""", ""));
        Assert.False(lookup.Contains("a"));
        Assert.Empty(lookup);
        lookup.Add("a", 1);
        Assert.Equal([1], lookup["a"]);
    }

    [Fact]
    public void A_lookup_stores_its_six_fields_and_keeps_its_groupings()
    {
        var lookup = new TestLookup();
        lookup.Add("a", 1);
        lookup.Add("b", 2);
        lookup.Add("a", 3);

        var json = serializer.Save(lookup);
        var loaded = serializer.Load<TestLookup>(json);

        Assert.Equal(["buckets", "count", "entriesHashCode", "entriesNext", "entriesKey", "entriesValue"], MemberNames(json));
        Assert.Equal(0, TableState.Of(loaded).Version);
        Assert.Equal([("a", new[] { 1, 3 }), ("b", new[] { 2 })], loaded.Select(g => (g.Key, g.ToArray())));
    }

    [Fact]
    public void Tuples_store_their_items_including_absent_ones()
    {
        var loaded = RoundTrip(new MixedQuad(null, -0.25, true, "湯"));

        Assert.Equal((null, -0.25, true, "湯"), (loaded.Item1, loaded.Item2, loaded.Item3, loaded.Item4));
        Assert.Equal(["item1", "item2", "item3", "item4"], MemberNames(serializer.Save(loaded)));
    }

    [Fact]
    public void A_dictionary_with_tuple_values_and_int_keys_round_trips()
    {
        var d = new PairValues { { 1, new IntPair(1, 2) }, { 2, null } };

        var loaded = RoundTrip(d);

        // The typed Equals is called because object equality on tuples is identity, which a loaded
        // copy could not pass.
        Assert.True(loaded[1]!.Equals(new IntPair(1, 2)));
        Assert.Null(loaded[2]);
    }
}

[Persistable]
sealed class PairValues : SerializableDictionary<int, IntPair?>;

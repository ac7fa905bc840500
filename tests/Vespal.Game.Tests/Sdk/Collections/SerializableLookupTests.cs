/*
 * Checks the lookup, a table that keeps one slot per element, so a key added twice takes two
 * slots. Its indexer returns a snapshot of a key's elements, and enumerating the lookup gives
 * groupings. Much of the testing concerns the version: a snapshot that has elements refers to
 * slots, so it must fail once the lookup has changed rather than read whatever those slots hold
 * now. Groupings behave differently and list what is present when they are enumerated. Tests share
 * the small Sample table and use TableState where slot positions or capacity matter.
 */
using System.Collections;
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

public class SerializableLookupTests
{
    /// <summary>a:1, b:2, a:3.</summary>
    static TestLookup Sample()
    {
        var lookup = new TestLookup();
        lookup.Add("a", 1);
        lookup.Add("b", 2);
        lookup.Add("a", 3);
        return lookup;
    }

    /// <summary>
    /// Hands out the enumerator itself, so a test can take single steps and change the lookup
    /// between them.
    /// </summary>
    static IEnumerator<int> Step(IEnumerable<int> snapshot) => snapshot.GetEnumerator();

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(8, 17)]
    public void A_new_lookup_has_capacity_3_and_grows_when_full(int adds, int capacity)
    {
        var lookup = new IntLookup();
        // Only the keys 0 and 1 are used, so the growth shown here follows the number of elements
        // and not of keys: 8 adds under 2 keys reach capacity 17.
        for (var i = 0; i < adds; i++) lookup.Add(i % 2, i);

        Assert.Equal(capacity, TableState.Of(lookup).Capacity);
        Assert.Equal(adds, lookup.Count);
    }

    [Fact]
    public void A_negative_capacity_fails()
    {
        var error = Assert.Throws<ArgumentException>(() => new IntLookup(-1));
        Assert.Equal("Arg_HTCapacityOverflow", error.Message);
        Assert.Equal(107, TableState.Of(new IntLookup(100)).Capacity);
    }

    [Fact]
    public void Each_key_stands_for_its_elements_in_the_order_of_adding()
    {
        var lookup = Sample();

        // Count is the number of elements, 3, although there are two keys.
        Assert.Equal(3, lookup.Count);
        Assert.Equal([1, 3], lookup["a"]);
        Assert.Equal([2], lookup["b"]);
        // TryGetValue gives the element added last under the key, here 3 and not 1, while the
        // indexer lists them oldest first.
        Assert.True(lookup.TryGetValue("a", out var newest));
        Assert.Equal(3, newest);
        Assert.False(lookup.TryGetValue("c", out var none));
        Assert.Equal(0, none);
        Assert.False(lookup.Contains("c"));
        Assert.True(lookup.Contains("b"));
        // Reading an absent key gives an empty sequence, where the dictionary's indexer throws
        // KeyNotFoundException.
        Assert.Empty(lookup["c"]);
        Assert.Equal([("a", new[] { 1, 3 }), ("b", new[] { 2 })], lookup.Select(g => (g.Key, g.ToArray())));
    }

    [Fact]
    public void The_same_key_and_element_twice_are_two_elements()
    {
        var lookup = new TestLookup();
        lookup.Add("a", 7);
        lookup.Add("a", 7);

        Assert.Equal([7, 7], lookup["a"]);
        Assert.Equal(2, lookup.Count);
    }

    [Fact]
    public void Groupings_exist_only_for_keys_that_were_added()
    {
        var lookup = new IntLookup(10);
        lookup.Add(5, 50);

        var grouping = Assert.Single(lookup);
        Assert.Equal(5, grouping.Key); // not the key type's default sitting in the free capacity
        Assert.Empty(new TestLookup());
    }

    [Fact]
    public void A_grouping_lists_the_elements_present_when_it_is_enumerated()
    {
        var lookup = Sample();
        // The grouping is taken before the add and enumerated after it, so the new element 4 shows
        // up. A snapshot from the indexer would throw at this point.
        var a = lookup.First();
        lookup.Add("a", 4);

        Assert.Equal([1, 3, 4], a);
        Assert.Equal([1, 3, 4], ((IEnumerable)a).Cast<int>());
    }

    /// <summary>
    /// The flag says whether an earlier snapshot must fail. Sample already fills its 3 slots, yet
    /// TrimExcess still counts as a change because it regroups them. In the last case each operand
    /// is true, so the &amp;&amp; chain runs all three reads.
    /// </summary>
    public static TheoryData<string, Action<TestLookup>, bool> Changes => new()
    {
        { "Add under the key", l => l.Add("a", 9), true },
        { "Add under another key", l => l.Add("z", 9), true },
        { "Clear", l => l.Clear(), true },
        { "TrimExcess", l => l.TrimExcess(), true },
        { "reads", l => _ = l.Contains("a") && l.TryGetValue("b", out _) && l["a"].Any(), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_snapshot_fails_once_the_lookup_changes(string change, Action<TestLookup> act, bool fails)
    {
        var lookup = Sample();
        var snapshot = lookup["a"];
        // No element was ever added under this key, so this snapshot must stay readable whatever
        // the action does.
        var empty = lookup["never"];
        act(lookup);

        if (fails)
        {
            var step = Assert.Throws<InvalidOperationException>(() => Step(snapshot).MoveNext());
            Assert.Equal("InvalidOperation_EnumFailedVersion", step.Message);
            var target = new int[5];
            var copy = Assert.Throws<InvalidOperationException>(() => ((ICollection<int>)snapshot).CopyTo(target, 0));
            Assert.Equal("InvalidOperation_EnumFailedVersion", copy.Message);
            // The untouched target shows that CopyTo tests the version before it writes, so a
            // stale snapshot leaves no partial copy.
            Assert.All(target, v => Assert.Equal(0, v));
            Assert.Throws<InvalidOperationException>(() => ((ICollection<int>)snapshot).Contains(1));
        }
        else Assert.Equal([1, 3], snapshot);

        Assert.Empty(empty); // a snapshot without elements has nothing to test
        _ = change;
    }

    [Fact]
    public void The_step_past_the_last_element_makes_no_version_test()
    {
        var lookup = Sample();
        // Key b has a single element, so the first MoveNext already stands on the last one. The
        // add then moves the version, but the closing step returns false instead of throwing. A
        // loop that changes the lookup while on its last element therefore ends quietly and does
        // not see the new element.
        var e = Step(lookup["b"]);
        Assert.True(e.MoveNext());
        lookup.Add("b", 5);

        Assert.False(e.MoveNext());
    }

    [Fact]
    public void Clear_of_an_empty_lookup_changes_nothing_and_of_a_full_one_keeps_the_capacity()
    {
        // Clearing with nothing stored leaves the version at 0, so snapshots taken earlier are not
        // invalidated.
        var empty = new TestLookup();
        var untouched = empty["a"];
        empty.Clear();
        Assert.Equal(0, TableState.Of(empty).Version);
        Assert.Empty(untouched);

        var lookup = Sample();
        lookup.Clear();
        var state = TableState.Of(lookup);
        Assert.Equal((0, 3), (lookup.Count, state.Capacity));
        Assert.All(state.Buckets!, b => Assert.Equal(-1, b));
        Assert.False(lookup.Contains("a"));
        Assert.Empty(lookup);
    }

    [Fact]
    public void TrimExcess_regroups_the_slots_key_by_key()
    {
        var lookup = Sample();

        // The slots go from a:1, b:2, a:3 to a:1, a:3, b:2. Order within a key is kept, so
        // TryGetValue must still find 3 as the newest.
        lookup.TrimExcess();

        var state = TableState.Of(lookup);
        Assert.Equal(3, state.Capacity);
        Assert.Equal([("a", 1), ("a", 3), ("b", 2)], Enumerable.Range(0, 3).Select(i => ((string)state.Keys!.GetValue(i)!, (int)state.Values!.GetValue(i)!)));
        Assert.Equal([1, 3], lookup["a"]);
        Assert.True(lookup.TryGetValue("a", out var newest));
        Assert.Equal(3, newest);

        // The trimmed table is full with 3 elements in 3 slots, so this add grows it to 7.
        lookup.Add("c", 4);
        Assert.Equal(7, TableState.Of(lookup).Capacity);
        Assert.Equal([4], lookup["c"]);
    }

    [Fact]
    public void TrimExcess_moves_the_version_so_old_snapshots_cannot_read_other_keys_elements()
    {
        var lookup = Sample();
        var a = lookup["a"];
        var b = lookup["b"];

        lookup.TrimExcess();

        // Slots moved: a's old slot numbers now hold b's element. The snapshots must fail, not read it.
        Assert.Throws<InvalidOperationException>(() => a.ToList());
        // ToList and ToArray copy through ICollection, so these two calls exercise the version
        // test in CopyTo and not the one in the enumerator.
        Assert.Throws<InvalidOperationException>(() => b.ToArray());
        Assert.Equal([1, 3], lookup["a"]);
        Assert.Equal([2], lookup["b"]);
    }

    [Fact]
    public void TrimExcess_of_an_empty_lookup_leaves_capacity_0_until_the_next_add()
    {
        var lookup = new TestLookup();
        lookup.TrimExcess();

        Assert.Equal(0, TableState.Of(lookup).Capacity);
        Assert.False(lookup.Contains("a"));
        // With capacity 0 there are no buckets to index, so reads must give their empty answers
        // before computing one.
        Assert.Empty(lookup["a"]);
        Assert.Empty(lookup);

        lookup.Add("a", 1);
        Assert.Equal(3, TableState.Of(lookup).Capacity);
    }

    [Fact]
    public void TrimExcess_and_the_groupings_go_through_the_subclass_comparer()
    {
        var lookup = new ComparerLookup(StringComparer.OrdinalIgnoreCase);
        lookup.Add("Inn", 1);
        lookup.Add("Bath", 2);
        lookup.Add("INN", 3);

        // "Inn" and "INN" are one key to this comparer, and the grouping carries the spelling that
        // was added first.
        Assert.Equal(["Inn", "Bath"], lookup.Select(g => g.Key));
        lookup.TrimExcess();
        Assert.Equal([1, 3], lookup["inn"]);
    }

    [Fact]
    public void CopyTo_writes_the_snapshot_at_the_offset_and_nothing_else()
    {
        var lookup = new TestLookup();
        foreach (var v in new[] { 10, 20, 30 }) lookup.Add("a", v);
        // The elements belong at indexes 2 to 4. The negative values around them must survive,
        // which would reveal a write outside that range.
        var target = new[] { -1, -2, 0, 0, 0, -6 };

        ((ICollection<int>)lookup["a"]).CopyTo(target, 2);

        Assert.Equal([-1, -2, 10, 20, 30, -6], target);
        Assert.Equal([10, 20, 30], lookup["a"].ToArray()); // the standard copy path goes through CopyTo
    }

    /// <summary>
    /// The snapshot has 3 elements. Index -1 lies below the array and 7 beyond its length of 6.
    /// Index 4 is within range but leaves room for 2 elements, as does an array of length 2 from
    /// index 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, "ArgumentOutOfRange_Index")]
    [InlineData(7, 6, "ArgumentOutOfRange_Index")]
    [InlineData(4, 6, "Arg_ArrayPlusOffTooSmall")]
    [InlineData(0, 2, "Arg_ArrayPlusOffTooSmall")]
    public void CopyTo_checks_its_arguments_before_writing(int index, int length, string message)
    {
        // Aggregate adds the three values to one lookup and passes it along. The indexer then
        // applies to the finished lookup, and the cast to the snapshot it returns.
        var snapshot = (ICollection<int>)new[] { 1, 2, 3 }.Aggregate(new TestLookup(), (l, v) => { l.Add("a", v); return l; })["a"];
        var target = new int[length];

        var error = Assert.ThrowsAny<ArgumentException>(() => snapshot.CopyTo(target, index));

        // Only the start is compared, because ArgumentOutOfRangeException appends the parameter
        // name and actual value to its message.
        Assert.StartsWith(message, error.Message);
        if (error is ArgumentOutOfRangeException range) Assert.Equal(("index", (object?)index), (range.ParamName, range.ActualValue));
        else Assert.Null(error.ParamName);
        Assert.All(target, v => Assert.Equal(0, v));
        Assert.Throws<ArgumentNullException>("array", () => snapshot.CopyTo(null!, 0));
    }

    [Fact]
    public void A_snapshot_is_a_read_only_collection()
    {
        var snapshot = (ICollection<int>)Sample()["a"];

        Assert.True(snapshot.IsReadOnly);
        Assert.Equal(2, snapshot.Count);
        var (has3, has2) = (snapshot.Contains(3), snapshot.Contains(2));
        Assert.Equal((true, false), (has3, has2));
        Assert.Throws<NotSupportedException>(() => snapshot.Add(1));
        Assert.Throws<NotSupportedException>(() => snapshot.Remove(1));
        Assert.Throws<NotSupportedException>(snapshot.Clear);
        Assert.Equal([1, 3], ((IEnumerable)snapshot).Cast<int>());
    }

    public static TheoryData<Action<TestLookup>> KeyedOperations => new()
    {
        l => l.Add(null!, 1),
        l => l.Contains(null!),
        l => l.TryGetValue(null!, out _),
        l => _ = l[null!],
    };

    [Theory]
    [MemberData(nameof(KeyedOperations))]
    public void No_key_fails_naming_key(Action<TestLookup> act)
    {
        // The empty lookup is included to show that a null key is refused even when there is
        // nothing to search. Count and version together show that the failed Add stored nothing.
        foreach (var lookup in new[] { Sample(), new TestLookup() })
        {
            var (count, version) = (lookup.Count, TableState.Of(lookup).Version);
            Assert.Throws<ArgumentNullException>("key", () => act(lookup));
            Assert.Equal((count, version), (lookup.Count, TableState.Of(lookup).Version));
        }
    }
}

/*
 * Checks the string and int dictionaries at two levels: what callers see, and how slots, buckets,
 * chains and the free list are laid out underneath, read through TableState. The layout matters
 * because it is what gets saved and what decides enumeration order. Most tests build a small table
 * with Make, change it, and take a fresh TableState to compare. The version field is followed
 * throughout, since it shows whether an operation counted as a change. A randomised run against
 * the standard Dictionary closes the set, with the invariants checked after every step.
 */
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

public class SerializableDictionaryTests
{
    /// <summary>
    /// Key i lands in slot i with value i + 1, so Make("a", "b") puts a:1 in slot 0 and b:2 in slot
    /// 1. Tests rely on these slot numbers.
    /// </summary>
    static TestDictionary Make(params string[] keys)
    {
        var d = new TestDictionary();
        for (var i = 0; i < keys.Length; i++) d.Add(keys[i], i + 1);
        return d;
    }

    /// <summary>
    /// Enumeration runs in slot order, so a key that reuses a freed slot appears at that slot's
    /// place and not at the end.
    /// </summary>
    static string[] KeysInOrder(TestDictionary d)
    {
        var keys = new List<string>();
        foreach (var pair in d) keys.Add(pair.Key);
        return keys.ToArray();
    }

    [Fact]
    public void A_new_dictionary_has_capacity_3_and_nothing_in_it()
    {
        var state = TableState.Of(new TestDictionary());

        Assert.Equal(3, state.Capacity);
        Assert.All(state.Buckets!, b => Assert.Equal(-1, b));
        Assert.Equal((0, 0, -1, 0), (state.RawCount, state.FreeCount, state.FreeList, state.Version));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 7)]
    [InlineData(100, 107)]
    public void A_given_capacity_is_raised_to_a_table_prime(int requested, int capacity)
    {
        Assert.Equal(capacity, TableState.Of(new IntDictionary(requested)).Capacity);
    }

    [Fact]
    public void A_negative_capacity_fails()
    {
        var error = Assert.Throws<ArgumentException>(() => new IntDictionary(-1));
        Assert.Equal("Arg_HTCapacityOverflow", error.Message);
    }

    /// <summary>
    /// Growth happens on the add that finds no room, not on the one that fills the last slot: 3
    /// adds stay at 3 and the fourth moves to 7. The sizes fit doubling and then rising to a table
    /// prime: 3 to 6 to 7, 7 to 14 to 17, 17 to 34 to 37.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(7, 7)]
    [InlineData(8, 17)]
    [InlineData(17, 17)]
    [InlineData(18, 37)]
    public void The_table_grows_when_an_add_finds_it_full(int adds, int capacity)
    {
        var d = new IntDictionary();
        for (var i = 0; i < adds; i++) d.Add(i, i);

        Assert.Equal(capacity, TableState.Of(d).Capacity);
        Assert.Equal(adds, d.Count);
        for (var i = 0; i < adds; i++) Assert.Equal(i, d[i]);
    }

    [Fact]
    public void Adding_a_present_key_fails_and_changes_nothing_while_writing_it_replaces_the_value()
    {
        var d = Make("a", "b");
        // Taken after Make, whose adds have already moved the version. The failed Add must leave
        // this number alone, while the overwrite moves it by exactly one.
        var version = TableState.Of(d).Version;

        var error = Assert.Throws<ArgumentException>(() => d.Add("a", 9));
        Assert.Equal("Argument_AddingDuplicate", error.Message);
        Assert.Equal((2, 1, version), (d.Count, d["a"], TableState.Of(d).Version));

        d["a"] = 9;
        Assert.Equal((2, 9, version + 1), (d.Count, d["a"], TableState.Of(d).Version));
    }

    [Fact]
    public void Reading_a_missing_key_fails_and_TryGetValue_gives_the_default()
    {
        var d = Make("a");

        Assert.Throws<KeyNotFoundException>(() => d["z"]);
        Assert.False(d.TryGetValue("z", out var value));
        Assert.Equal(0, value);
        Assert.True(d.TryGetValue("a", out value));
        Assert.Equal(1, value);
    }

    [Fact]
    public void Freed_slots_are_reused_last_freed_first()
    {
        var d = Make("a", "b", "c");

        // Frees slot 1, which d then takes, so d is enumerated between a and c.
        d.Remove("b");
        d.Add("d", 4);
        Assert.Equal(1, TableState.Of(d).SlotOf("d"));
        Assert.Equal(["a", "d", "c"], KeysInOrder(d));

        // Freeing slot 0 and then slot 2 makes the free list 2 -> 0. So e takes slot 2 and f takes
        // slot 0, and enumeration gives f, d, e.
        d.Remove("a");
        d.Remove("c");
        d.Add("e", 5);
        d.Add("f", 6);
        var state = TableState.Of(d);
        Assert.Equal((2, 0), (state.SlotOf("e"), state.SlotOf("f")));
        Assert.Equal(["f", "d", "e"], KeysInOrder(d));
        state.CheckDictionaryInvariants(3);
    }

    [Fact]
    public void A_new_entry_heads_its_chain_and_growth_relinks_chains_in_descending_slot_order()
    {
        // Every key in one bucket: the chain shows the order of linking.
        var keys = new[] { "k0", "k1", "k2", "k3" };
        // Hash 0 falls in bucket 0 at capacity 3 and at capacity 7 alike, so the whole table stays
        // on one chain across the growth.
        var d = new ComparerDictionary(new FixedHashComparer(keys.ToDictionary(k => k, _ => 0)));
        foreach (var k in keys.Take(3)) d.Add(k, 0);
        Assert.Equal([2, 1, 0], Chain(TableState.Of(d), 0));

        d.Add("k3", 0); // grows to 7, relinking slots 0..2, then links slot 3 at the head
        Assert.Equal(7, TableState.Of(d).Capacity);
        Assert.Equal([3, 2, 1, 0], Chain(TableState.Of(d), 0));

        // Follows Next from the bucket's head until a negative index, which marks the end of a
        // chain.
        static List<int> Chain(TableState s, int bucket)
        {
            var slots = new List<int>();
            for (var i = s.Buckets![bucket]; i >= 0; i = s.Next![i]) slots.Add(i);
            return slots;
        }
    }

    [Fact]
    public void Clear_leaves_an_untouched_table_alone_but_clears_one_whose_entries_were_all_removed()
    {
        var fresh = new TestDictionary();
        fresh.Clear();
        Assert.Equal(0, TableState.Of(fresh).Version);

        // Both entries are gone, but their slots are still counted in RawCount and FreeCount and
        // linked in the free list. Clear must therefore look at used slots rather than at Count,
        // or this state would never be reset.
        var emptied = Make("a", "b");
        emptied.Remove("a");
        emptied.Remove("b");
        var version = TableState.Of(emptied).Version;
        emptied.Clear();
        var state = TableState.Of(emptied);
        Assert.Equal((0, 0, -1, version + 1, 3), (state.RawCount, state.FreeCount, state.FreeList, state.Version, state.Capacity));
        Assert.All(state.Buckets!, b => Assert.Equal(-1, b));
    }

    [Fact]
    public void TrimExcess_compacts_to_exactly_Count_slots_in_former_order_without_moving_the_version()
    {
        // Ten adds grow the table 3, 7, 17. Removing the odd keys leaves five live entries with
        // holes between them.
        var d = new IntDictionary();
        for (var i = 0; i < 10; i++) d.Add(i, i * 10);
        foreach (var k in new[] { 1, 3, 5, 7, 9 }) d.Remove(k);
        Assert.Equal(17, TableState.Of(d).Capacity);
        var version = TableState.Of(d).Version;

        d.TrimExcess();

        var state = TableState.Of(d);
        // The capacity is exactly 5 and is not raised to a table prime, unlike a constructor
        // request, where 4 already gives 7. The version stays put even though the slots moved,
        // which differs from the lookup's TrimExcess.
        Assert.Equal((5, 5, 0, -1, version), (state.Capacity, state.RawCount, state.FreeCount, state.FreeList, state.Version));
        Assert.Equal([0, 2, 4, 6, 8], Enumerable.Range(0, 5).Select(i => (int)state.Keys!.GetValue(i)!));
        state.CheckDictionaryInvariants(5);
        Assert.Equal(80, d[8]);

        // The trimmed table has no spare slot, so a single add makes it grow: 5 doubles to 10 and
        // rises to 11.
        d.Add(100, 0);
        Assert.Equal(11, TableState.Of(d).Capacity);
    }

    [Fact]
    public void TrimExcess_of_an_empty_dictionary_leaves_nothing_allocated_until_the_next_add()
    {
        var d = Make("a");
        d.Remove("a");
        d.TrimExcess();
        Assert.Equal(0, TableState.Of(d).Capacity);

        // With capacity 0 there is no bucket to take a hash modulo, so reads and Remove must
        // answer before they index anything.
        Assert.False(d.ContainsKey("a"));
        Assert.False(d.TryGetValue("a", out _));
        Assert.False(d.Remove("a"));
        Assert.Empty(KeysInOrder(d));

        d.Add("b", 2);
        Assert.Equal(3, TableState.Of(d).Capacity);
        Assert.Equal(-1, TableState.Of(d).FreeList);
    }

    [Fact]
    public void TrimExcess_hashes_with_the_subclass_comparer()
    {
        var d = new ComparerDictionary(StringComparer.OrdinalIgnoreCase);
        d.Add("Inn", 1);
        d.Add("Bath", 2);
        d.Remove("Bath");

        // Compacting relinks the buckets. If it hashed with the default text comparer, "INN" and
        // "inn" would no longer lead to the entry stored as "Inn".
        d.TrimExcess();

        Assert.True(d.ContainsKey("INN"));
        Assert.Equal(1, d["inn"]);
    }

    public static TheoryData<string, Action<TestDictionary>> KeyedOperations => new()
    {
        { "read", d => _ = d[null!] },
        { "write", d => d[null!] = 1 },
        { "Add", d => d.Add(null!, 1) },
        { "ContainsKey", d => d.ContainsKey(null!) },
        { "TryGetValue", d => d.TryGetValue(null!, out _) },
        { "Remove", d => d.Remove(null!) },
        { "pair Add", d => ((ICollection<KeyValuePair<string, int>>)d).Add(new(null!, 1)) },
        { "pair Contains", d => ((ICollection<KeyValuePair<string, int>>)d).Contains(new(null!, 1)) },
        { "pair Remove", d => ((ICollection<KeyValuePair<string, int>>)d).Remove(new(null!, 1)) },
        { "key view Contains", d => d.Keys.Contains(null!) },
    };

    [Theory]
    [MemberData(nameof(KeyedOperations))]
    public void No_key_fails_naming_key_in_every_keyed_operation_even_on_an_empty_table(string operation, Action<TestDictionary> act)
    {
        // Three states are tried: one entry, a fresh table with 3 free slots, and a trimmed one
        // with nothing allocated. The last two show that the null check comes before any shortcut
        // for an empty table.
        foreach (var d in new[] { Make("a"), new TestDictionary(), TrimmedEmpty() })
        {
            var before = TableState.Of(d).Version;
            Assert.Throws<ArgumentNullException>("key", () => act(d));
            Assert.Equal(before, TableState.Of(d).Version);
        }
        // The label only tells the cases apart in the test output.
        _ = operation;

        static TestDictionary TrimmedEmpty()
        {
            var d = new TestDictionary();
            d.TrimExcess();
            return d;
        }
    }

    [Fact]
    public void The_pair_forms_match_key_and_value_together()
    {
        var d = Make("a", "b");
        ICollection<KeyValuePair<string, int>> pairs = d;

        Assert.True(pairs.Contains(new("a", 1)));
        Assert.False(pairs.Contains(new("a", 2)));
        // A pair whose value differs must not remove the key, so Count is still 2 afterwards.
        Assert.False(pairs.Remove(new("a", 2)));
        Assert.Equal(2, d.Count);
        Assert.True(pairs.Remove(new("a", 1)));
        Assert.False(d.ContainsKey("a"));
        pairs.Add(new("c", 3));
        Assert.Equal(3, d["c"]);
        Assert.False(pairs.IsReadOnly);
    }

    [Fact]
    public void ContainsValue_of_no_value_looks_for_a_live_slot_holding_none()
    {
        // Two entries at capacity 3 leave a slot that was never used and whose value is null. The
        // search must not take that slot for a match.
        var d = new TextValues { { "a", "x" }, { "b", "y" } };
        Assert.False(d.ContainsValue(null));

        d["b"] = null;
        Assert.True(d.ContainsValue(null));
        Assert.True(d.ContainsValue("x"));

        d.Remove("b"); // a freed slot holds no value too, but is not live
        Assert.False(d.ContainsValue(null));
    }

    [Fact]
    public void Keys_whose_hashes_differ_only_in_bit_31_share_a_stored_hash_and_stay_apart()
    {
        // The stored hash drops bit 31, so both keys store 5 and share bucket 5 % 3 = 2. Only the
        // comparer's Equals separates them. A stored hash is thus never negative, which leaves -1
        // to mark a freed slot.
        var d = new ComparerDictionary(new FixedHashComparer(new Dictionary<string, int> { ["x"] = 5, ["y"] = 5 | int.MinValue }));
        d.Add("x", 1);
        d.Add("y", 2);

        var state = TableState.Of(d);
        Assert.Equal(state.HashCodes![state.SlotOf("x")], state.HashCodes[state.SlotOf("y")]);
        Assert.Equal((1, 2), (d["x"], d["y"]));
        Assert.True(d.Remove("y"));
        Assert.Equal(1, d["x"]);
    }

    [Fact]
    public void Random_operations_agree_with_the_standard_dictionary_and_keep_the_invariants()
    {
        // The fixed seed makes a failure repeatable. Only 64 keys over 4000 steps give many
        // duplicates, removals and reused slots.
        var random = new Random(8);
        var d = new IntDictionary();
        var model = new Dictionary<int, int>();
        for (var step = 0; step < 4000; step++)
        {
            var key = random.Next(64);
            // The limits are cumulative: 40% add, 20% overwrite, 30% remove, 5% trim. The
            // remaining 5% clears one time in four, rarely enough for the table to fill up between
            // clears.
            switch (random.Next(100))
            {
                case < 40:
                    // The model decides first whether the key is new, and the dictionary must then
                    // either accept the add or throw.
                    var added = model.TryAdd(key, step);
                    if (added) d.Add(key, step);
                    else Assert.Throws<ArgumentException>(() => d.Add(key, step));
                    break;
                case < 60:
                    d[key] = -step;
                    model[key] = -step;
                    break;
                case < 90:
                    Assert.Equal(model.Remove(key), d.Remove(key));
                    break;
                case < 95:
                    d.TrimExcess();
                    break;
                default:
                    if (random.Next(4) == 0)
                    {
                        d.Clear();
                        model.Clear();
                    }
                    break;
            }
            // Checked after each step, so a broken chain or free list is reported at the operation
            // that caused it and not much later.
            TableState.Of(d).CheckDictionaryInvariants(model.Count);
            Assert.Equal(model.Count, d.Count);
        }
        // Both sides are sorted because the two dictionaries need not enumerate in the same order.
        Assert.Equal(model.OrderBy(p => p.Key), d.OrderBy(p => p.Key));
    }
}

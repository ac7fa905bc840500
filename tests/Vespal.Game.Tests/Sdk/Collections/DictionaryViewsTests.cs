/*
 * Checks how TestDictionary behaves when walked, copied and used through its untyped interfaces,
 * with its key and value views and debug views. Tests build small dictionaries with Make or
 * Reused, whose values and slot order are known in advance, so expected results can be written as
 * literals. Enumerate turns a name into one of four untyped enumerators, which lets one theory
 * cover pairs, keys, values and entries. Other theories take their cases from static tables that
 * pair an action, array or argument with the failure it must cause. Error messages are compared
 * with resource keys such as Arg_WrongType, so a changed key breaks these tests as surely as
 * changed behaviour.
 */
using System.Collections;
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

public class DictionaryViewsTests
{
    /// <summary>
    /// Values count from 1 in argument order, so Make("a", "b", "c") holds a=1, b=2, c=3. A
    /// repeated key would make Add throw.
    /// </summary>
    static TestDictionary Make(params string[] keys)
    {
        var d = new TestDictionary();
        for (var i = 0; i < keys.Length; i++) d.Add(keys[i], i + 1);
        return d;
    }

    /// <summary>a, b, c; b removed; d added into b's slot.</summary>
    static TestDictionary Reused()
    {
        // The three adds fill slots 0, 1 and 2; removing b frees slot 1 and d takes it. Slot order
        // is then a, d, c with values 1, 4, 3, which differs from insertion order, and several
        // tests below rely on that.
        var d = Make("a", "b", "c");
        d.Remove("b");
        d.Add("d", 4);
        return d;
    }

    public static TheoryData<string> Enumerations => new() { "pairs", "keys", "values", "entries" };

    /// <summary>
    /// The casts choose the non-generic interface, whose Current tests its position, unlike the
    /// typed one. The result is held as a reference, so MoveNext advances the same enumerator on
    /// each call. Any name other than the first three gives the entry enumerator.
    /// </summary>
    static IEnumerator Enumerate(TestDictionary d, string which) => which switch
    {
        "pairs" => ((IEnumerable)d).GetEnumerator(),
        "keys" => ((IEnumerable)d.Keys).GetEnumerator(),
        "values" => ((IEnumerable)d.Values).GetEnumerator(),
        _ => ((IDictionary)d).GetEnumerator(),
    };

    /// <summary>
    /// Walks an empty table first, then a table of one entry, since both ends of the walk must
    /// refuse Current. A step past the end must keep returning false, and Reset must bring back the
    /// state before the first item, so that the same entry can be read again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enumerations))]
    public void The_untyped_current_item_fails_before_the_first_and_after_the_last_step(string which)
    {
        var empty = Enumerate(new TestDictionary(), which);
        AssertCantHappen(() => empty.Current);
        Assert.False(empty.MoveNext());
        AssertCantHappen(() => empty.Current);

        var e = Enumerate(Make("a"), which);
        AssertCantHappen(() => e.Current);
        Assert.True(e.MoveNext());
        Assert.NotNull(e.Current);
        Assert.False(e.MoveNext());
        AssertCantHappen(() => e.Current);
        Assert.False(e.MoveNext());

        e.Reset();
        AssertCantHappen(() => e.Current);
        Assert.True(e.MoveNext());
        Assert.NotNull(e.Current);

        // Takes a delegate because the read itself must throw inside Assert.Throws, which also
        // demands exactly InvalidOperationException and not a derived type.
        static void AssertCantHappen(Func<object?> read)
        {
            var error = Assert.Throws<InvalidOperationException>(() => read());
            Assert.Equal("InvalidOperation_EnumOpCantHappen", error.Message);
        }
    }

    /// <summary>
    /// The typed counterpart of the untyped test: Current here returns the stored item without
    /// checking position. Before the first step and after the last, that item is the default, a
    /// pair of null and 0, so a caller must go by the result of MoveNext and not by Current.
    /// </summary>
    [Fact]
    public void The_typed_current_pair_is_read_without_a_test_and_holds_defaults_outside_the_walk()
    {
        var d = Make("a");
        var e = d.GetEnumerator();
        Assert.Equal(default, e.Current);
        Assert.True(e.MoveNext());
        Assert.Equal(new KeyValuePair<string, int>("a", 1), e.Current);
        Assert.False(e.MoveNext());
        Assert.Equal(default, e.Current);

        var keys = d.Keys.GetEnumerator();
        Assert.Null(keys.Current);
        var values = d.Values.GetEnumerator();
        Assert.Equal(0, values.Current);
    }

    /// <summary>
    /// The flag says whether a running enumerator must fail after the action. Overwriting a present
    /// key counts as a change even though no slot moves. The failed Add catches its own exception
    /// inside the action, so that only the effect on the enumerator is left to see. In the reads
    /// row each call returns true for a, b, c, so the &amp;&amp; chain runs to its end.
    /// </summary>
    public static TheoryData<string, Action<TestDictionary>, bool> Changes => new()
    {
        { "Add", d => d.Add("z", 0), true },
        { "Remove of a present key", d => d.Remove("a"), true },
        { "Clear of a non-empty table", d => d.Clear(), true },
        { "write of a present key", d => d["a"] = 5, true },
        { "write of a new key", d => d["z"] = 5, true },
        { "failed Add", d => Assert.Throws<ArgumentException>(() => d.Add("a", 0)), false },
        { "Remove of a missing key", d => d.Remove("z"), false },
        { "TrimExcess", d => d.TrimExcess(), false },
        { "reads", d => _ = d.ContainsKey("a") && d.ContainsValue(1) && d.TryGetValue("b", out _), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_moves_the_version_fails_the_next_step_of_every_enumerator(string change, Action<TestDictionary> act, bool fails)
    {
        foreach (var which in new[] { "pairs", "keys", "values", "entries" })
        {
            // Each enumerator kind needs a fresh dictionary, because act may have altered the last
            // one. One step is taken before act so that the change falls in the middle of a walk.
            var d = Make("a", "b", "c");
            var e = Enumerate(d, which);
            Assert.True(e.MoveNext());
            act(d);

            if (fails)
            {
                var step = Assert.Throws<InvalidOperationException>(() => e.MoveNext());
                Assert.Equal("InvalidOperation_EnumFailedVersion", step.Message);
                // Reset tests the version too, so it can't be used to recover an enumerator after
                // a change; a new one has to be asked for.
                var reset = Assert.Throws<InvalidOperationException>(e.Reset);
                Assert.Equal("InvalidOperation_EnumFailedVersion", reset.Message);
            }
            else
            {
                // Only the absence of an exception is tested here, in the remaining steps and in
                // Reset. Which items come out is left open.
                while (e.MoveNext()) { }
                e.Reset();
            }
        }
        _ = change;
    }

    /// <summary>
    /// Expected order is by slot, not by time of insertion: d was added last but comes second, in
    /// the slot b left. Enumeration, the views and the typed and untyped copies must agree on this
    /// order.
    /// </summary>
    [Fact]
    public void Every_walk_and_copy_visits_slots_in_order_so_a_reused_slot_shows_in_place()
    {
        var d = Reused();
        string[] expected = ["a", "d", "c"];

        Assert.Equal(expected, d.Select(p => p.Key));
        Assert.Equal(expected, d.Keys);
        Assert.Equal([1, 4, 3], d.Values);

        var pairs = new KeyValuePair<string, int>[3];
        ((ICollection<KeyValuePair<string, int>>)d).CopyTo(pairs, 0);
        Assert.Equal(expected, pairs.Select(p => p.Key));
        var keys = new string[3];
        d.Keys.CopyTo(keys, 0);
        Assert.Equal(expected, keys);
        // One element longer than needed and filled from index 1, so the leading 0 shows that the
        // copy leaves elements before the index alone.
        var values = new int[4];
        d.Values.CopyTo(values, 1);
        Assert.Equal([0, 1, 4, 3], values);
        var entries = new DictionaryEntry[3];
        ((ICollection)d).CopyTo(entries, 0);
        Assert.Equal(expected, entries.Select(e => (string)e.Key));
        Assert.Equal([1, 4, 3], entries.Select(e => (int)e.Value!));
    }

    /// <summary>
    /// A view is a window on the dictionary and not a snapshot: keys is fetched while only a
    /// exists, yet counts 2 after b is added. The typed and untyped interface properties must
    /// return that same object.
    /// </summary>
    [Fact]
    public void The_views_are_made_once_and_follow_the_dictionary()
    {
        var d = Make("a");
        var keys = d.Keys;

        Assert.Same(keys, d.Keys);
        Assert.Same(keys, ((IDictionary<string, int>)d).Keys);
        Assert.Same(keys, ((IDictionary)d).Keys);
        Assert.Same(d.Values, ((IDictionary<string, int>)d).Values);
        Assert.Same(d.Values, ((IDictionary)d).Values);

        d.Add("b", 2);
        Assert.Equal(2, keys.Count);
        Assert.Equal(["a", "b"], keys);
        var hasKey = keys.Contains("b");
        var hasValue = d.Values.Contains(2);
        Assert.True(hasKey && hasValue);
    }

    /// <summary>
    /// The casts are there to reach the changing members of ICollection&lt;T&gt;. The two views
    /// fail with different messages, so a message mixed up between them is caught.
    /// </summary>
    public static TheoryData<Action<TestDictionary>, string> ViewChanges => new()
    {
        { d => ((ICollection<string>)d.Keys).Add("x"), "NotSupported_KeyCollectionSet" },
        { d => ((ICollection<string>)d.Keys).Remove("a"), "NotSupported_KeyCollectionSet" },
        { d => ((ICollection<string>)d.Keys).Clear(), "NotSupported_KeyCollectionSet" },
        { d => ((ICollection<int>)d.Values).Add(1), "NotSupported_ValueCollectionSet" },
        { d => ((ICollection<int>)d.Values).Remove(1), "NotSupported_ValueCollectionSet" },
        { d => ((ICollection<int>)d.Values).Clear(), "NotSupported_ValueCollectionSet" },
    };

    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void The_views_are_read_only(Action<TestDictionary> act, string message)
    {
        var d = Make("a");
        var error = Assert.Throws<NotSupportedException>(() => act(d));
        Assert.Equal(message, error.Message);
        // The entry must still be there with its value, so a view that changed the dictionary
        // before throwing would fail here.
        Assert.Equal(1, d["a"]);
        Assert.True(((ICollection<string>)d.Keys).IsReadOnly);
        Assert.True(((ICollection<int>)d.Values).IsReadOnly);
    }

    /// <summary>
    /// An unused slot can hold null as its value as well, so a search for null has to tell live
    /// slots from the rest. With only a="x" stored the answer is false, and it turns true once b is
    /// stored with null.
    /// </summary>
    [Fact]
    public void The_value_view_finds_an_absent_value_only_in_a_live_slot()
    {
        var d = new TextValues { { "a", "x" } };
        var before = d.Values.Contains(null);
        d["b"] = null;
        var after = d.Values.Contains(null);
        Assert.Equal((false, true), (before, after));
    }

    [Fact]
    public void The_views_and_debug_views_need_what_they_wrap()
    {
        Assert.Throws<ArgumentNullException>("dictionary", () => new TestDictionary.KeyCollection(null!));
        Assert.Throws<ArgumentNullException>("dictionary", () => new TestDictionary.ValueCollection(null!));
        Assert.Throws<ArgumentNullException>("collection", () => new DictionaryKeyCollectionDebugView<string, int>(null!));
        Assert.Throws<ArgumentNullException>("collection", () => new DictionaryValueCollectionDebugView<string, int>(null!));
        Assert.Throws<ArgumentNullException>("dictionary", () => new IDictionaryDebugView<string, int>(null!));

        var d = Reused();
        Assert.Equal(["a", "d", "c"], new DictionaryKeyCollectionDebugView<string, int>(d.Keys).Items);
        Assert.Equal([1, 4, 3], new DictionaryValueCollectionDebugView<string, int>(d.Values).Items);
        Assert.Equal(3, new IDictionaryDebugView<string, int>(d).Items.Length);
    }

    /// <summary>
    /// Columns are entry count, array length, start index and expected message, null meaning
    /// success. An index equal to the length is in range: with 0 entries it succeeds, with 1 entry
    /// it fails for lack of room. Three entries into length 4 from index 2 fail because 2 places
    /// remain. Index 3 into length 2 fails even for an empty dictionary, so the index is tested
    /// whether or not there is anything to copy.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, null)]
    [InlineData(1, 2, 2, "Arg_ArrayPlusOffTooSmall")]
    [InlineData(3, 4, 2, "Arg_ArrayPlusOffTooSmall")]
    [InlineData(1, 2, -1, "ArgumentOutOfRange_Index")]
    [InlineData(0, 2, 3, "ArgumentOutOfRange_Index")]
    public void Typed_copies_test_index_and_room_before_writing(int entries, int length, int index, string? message)
    {
        var d = Make(Enumerable.Range(0, entries).Select(i => $"k{i}").ToArray());
        var copies = new Action[]
        {
            () => ((ICollection<KeyValuePair<string, int>>)d).CopyTo(new KeyValuePair<string, int>[length], index),
            () => d.Keys.CopyTo(new string[length], index),
            () => d.Values.CopyTo(new int[length], index),
        };
        foreach (var copy in copies)
        {
            if (message is null)
            {
                copy();
                continue;
            }
            // ThrowsAny admits derived types, since a bad index gives ArgumentOutOfRangeException
            // and lack of room a plain ArgumentException. The prefix match is needed because the
            // framework appends the parameter name and actual value to the message. Lack of room
            // names no parameter, as neither array nor index alone is at fault.
            var error = Assert.ThrowsAny<ArgumentException>(copy);
            Assert.StartsWith(message, error.Message);
            if (error is ArgumentOutOfRangeException range)
            {
                Assert.Equal("index", range.ParamName);
                Assert.Equal(index, range.ActualValue);
            }
            else Assert.Null(error.ParamName);
        }
    }

    [Fact]
    public void Typed_copies_need_an_array()
    {
        var d = Make("a");
        Assert.Throws<ArgumentNullException>("array", () => ((ICollection<KeyValuePair<string, int>>)d).CopyTo(null!, 0));
        Assert.Throws<ArgumentNullException>("array", () => d.Keys.CopyTo(null!, 0));
        Assert.Throws<ArgumentNullException>("array", () => d.Values.CopyTo(null!, 0));
    }

    /// <summary>
    /// The last column is null for success, "array" for a missing array, and otherwise the message
    /// key. A string[] can be passed as object[] through array covariance but can't store a boxed
    /// entry, so it must end in the same error as int[]. The object[2] case has room for 2 of the 3
    /// entries.
    /// </summary>
    public static TheoryData<string, Func<Array>, string?> UntypedTargets => new()
    {
        // What an untyped copy of the dictionary does with each kind of array (3 entries: a, d, c).
        { "none", () => null!, "array" },
        { "two dimensions", () => new object[2, 3], "Arg_RankMultiDimNotSupported" },
        { "lower bound 1", () => Array.CreateInstance(typeof(object), [3], [1]), "Arg_NonZeroLowerBound" },
        { "int32", () => new int[3], "Argument_InvalidArrayType" },
        { "narrower object class", () => new string[3], "Argument_InvalidArrayType" },
        { "too short", () => new object[2], "Arg_ArrayPlusOffTooSmall" },
        { "objects", () => new object[3], null },
        { "entries", () => new DictionaryEntry[3], null },
        { "pairs", () => new KeyValuePair<string, int>[3], null },
    };

    [Theory]
    [MemberData(nameof(UntypedTargets))]
    public void An_untyped_copy_of_the_dictionary_tests_the_array_in_a_fixed_order(string kind, Func<Array> make, string? failure)
    {
        var d = Reused();
        var array = make();
        // Assert.Throws matches the exact type, so the ArgumentNullException of a missing array
        // can't share the ArgumentException branch below.
        if (failure == "array")
        {
            Assert.Throws<ArgumentNullException>("array", () => ((ICollection)d).CopyTo(array, 0));
            return;
        }
        if (failure is not null)
        {
            var error = Assert.Throws<ArgumentException>(() => ((ICollection)d).CopyTo(array, 0));
            // When a parameter name is set, the framework adds " (Parameter 'array')" to the
            // message; cutting at " (" leaves the key alone. The too-short case carries no
            // parameter name.
            Assert.Equal(failure, error.Message.Split(" (")[0]);
            Assert.Equal(failure == "Arg_ArrayPlusOffTooSmall" ? null : "array", error.ParamName);
            return;
        }

        ((ICollection)d).CopyTo(array, 0);
        // Boxes each element so that one switch can read pairs and entries alike. For object[]
        // either type is accepted; only the keys and their slot order are fixed.
        var keys = array.Cast<object>().Select(item => item switch
        {
            KeyValuePair<string, int> pair => pair.Key,
            DictionaryEntry entry => (string)entry.Key,
            _ => throw new InvalidOperationException($"unexpected {item}"),
        });
        Assert.Equal(["a", "d", "c"], keys);
        _ = kind;
    }

    /// <summary>
    /// Copying from index 1 leaves the first element null. Values go into int[] but not into
    /// long[], because an untyped copy doesn't widen numbers.
    /// </summary>
    [Fact]
    public void An_untyped_copy_of_a_view_takes_its_element_type_or_objects()
    {
        var d = Reused();
        var keys = new object?[4];
        ((ICollection)d.Keys).CopyTo(keys, 1);
        Assert.Equal(new object?[] { null, "a", "d", "c" }, keys);

        var values = new int[3];
        ((ICollection)d.Values).CopyTo(values, 0);
        Assert.Equal([1, 4, 3], values);

        var wrong = Assert.Throws<ArgumentException>(() => ((ICollection)d.Values).CopyTo(new long[3], 0));
        Assert.Equal(("Argument_InvalidArrayType", "array"), (wrong.Message.Split(" (")[0], wrong.ParamName));
        var narrow = Assert.Throws<ArgumentException>(() => ((ICollection)d.Values).CopyTo(new string[3], 0));
        Assert.Equal("array", narrow.ParamName);
    }

    /// <summary>
    /// The copy is not undone on failure. "first" fits and is written, the key 2 can't go into a
    /// string array and stops the copy, and "third" is never reached although it would fit. The
    /// target is left as "first", null, null, while the dictionary keeps its 3 entries.
    /// </summary>
    [Fact]
    public void A_copy_into_a_narrower_object_array_keeps_what_it_wrote_before_the_misfit()
    {
        var d = new ObjectKeys { { "first", 1 }, { 2, 2 }, { "third", 3 } };
        var target = new string?[3];

        var error = Assert.Throws<ArgumentException>(() => ((ICollection)d.Keys).CopyTo(target, 0));

        Assert.StartsWith("Argument_InvalidArrayType", error.Message);
        Assert.Equal(new string?[] { "first", null, null }, (IEnumerable<string?>)target);
        Assert.Equal(3, d.Count);
    }

    /// <summary>
    /// A key of the wrong type is treated as one that isn't there: reads give null, Contains gives
    /// false and Remove does nothing. A null key is still an error in all three.
    /// </summary>
    [Fact]
    public void Untyped_reads_of_a_key_of_another_type_give_nothing_without_an_error()
    {
        IDictionary d = Make("a");

        Assert.Null(d[42]);
        Assert.Null(d["z"]);
        Assert.Equal(1, d["a"]);
        Assert.False(d.Contains(42));
        Assert.True(d.Contains("a"));
        d.Remove(42);
        d.Remove("z");
        // Taken before a is removed, so the pair (1, 0) shows that the two earlier removals did
        // nothing and the last one worked.
        var kept = d.Count;
        d.Remove("a");
        Assert.Equal((1, 0), (kept, d.Count));

        Assert.Throws<ArgumentNullException>("key", () => d[null!]);
        Assert.Throws<ArgumentNullException>("key", () => d.Contains(null!));
        Assert.Throws<ArgumentNullException>("key", () => d.Remove(null!));
        Assert.False(d.IsFixedSize);
        Assert.False(d.IsReadOnly);
    }

    /// <summary>
    /// Rows with two faults fix the order of the tests: null key, then null value where the type
    /// has no null, then key type, then value type. Key 1 with a null value therefore blames
    /// "value", while key 1 with "text" blames "key". A boxed long is refused for int even when its
    /// number would fit.
    /// </summary>
    public static TheoryData<string, object?, object?, string?, Type?> UntypedWrites => new()
    {
        // key, value → failing parameter and error type, in the order the tests run
        { "no key, wrong value", null, "text", "key", typeof(ArgumentNullException) },
        { "no value for int32", "k", null, "value", typeof(ArgumentNullException) },
        { "wrong key, no value", 1, null, "value", typeof(ArgumentNullException) },
        { "wrong key, wrong value", 1, "text", "key", typeof(ArgumentException) },
        { "right key, wrong value", "k", "text", "value", typeof(ArgumentException) },
        { "right key, long value", "k", 1L, "value", typeof(ArgumentException) },
        { "right key and value", "k", 7, null, null },
    };

    [Theory]
    [MemberData(nameof(UntypedWrites))]
    public void Untyped_writes_and_adds_test_key_value_and_types_in_order(string _, object? key, object? value, string? parameter, Type? errorType)
    {
        // The indexer and Add must apply the same tests, so each row runs through both, each time
        // on a new dictionary holding only a.
        foreach (var add in new[] { false, true })
        {
            IDictionary d = Make("a");
            void Act()
            {
                if (add) d.Add(key!, value);
                else d[key!] = value;
            }

            if (errorType is null)
            {
                Act();
                Assert.Equal(value, d[key!]);
                continue;
            }
            var error = Assert.Throws(errorType, Act);
            // The cast holds for both expected types, as ArgumentNullException derives from
            // ArgumentException. The count of 1 afterwards shows that the refused write stored
            // nothing.
            Assert.Equal(parameter, ((ArgumentException)error).ParamName);
            if (errorType == typeof(ArgumentException)) Assert.StartsWith("Arg_WrongType", error.Message);
            Assert.Equal(1, Count(d));
        }
    }

    static int Count(ICollection c) => c.Count;

    /// <summary>
    /// Null is accepted for a reference type and for a nullable value type, in contrast to the int
    /// rows above. The last part shows that the untyped Add refuses a present key instead of
    /// overwriting it.
    /// </summary>
    [Fact]
    public void Untyped_writes_store_an_absent_value_where_the_value_type_admits_one()
    {
        IDictionary text = new TextValues();
        text["a"] = null;
        text.Add("b", null);
        Assert.Equal(2, text.Count);
        Assert.True(((TextValues)text).ContainsValue(null));

        IDictionary nullable = new NullableValues();
        nullable["a"] = null;
        nullable["b"] = 3;
        Assert.Null(((NullableValues)nullable)["a"]);
        Assert.Equal(3, ((NullableValues)nullable)["b"]);

        IDictionary d = Make("a");
        var duplicate = Assert.Throws<ArgumentException>(() => d.Add("a", 2));
        Assert.Equal("Argument_AddingDuplicate", duplicate.Message);
    }

    /// <summary>
    /// Key, Value and Entry throw before the first step, just as the untyped Current does. Both
    /// enumerators walk the same data but box a different type, so code that casts Current depends
    /// on which interface it asked for.
    /// </summary>
    [Fact]
    public void The_entry_enumerator_gives_entries_and_the_pair_enumerator_gives_pairs()
    {
        var d = Make("a");
        var entries = ((IDictionary)d).GetEnumerator();
        Assert.Throws<InvalidOperationException>(() => entries.Key);
        Assert.Throws<InvalidOperationException>(() => entries.Value);
        Assert.Throws<InvalidOperationException>(() => entries.Entry);
        Assert.True(entries.MoveNext());
        Assert.Equal(new DictionaryEntry("a", 1), entries.Current);
        Assert.Equal(("a", 1), ((string)entries.Key, (int)entries.Value!));
        Assert.Equal(new DictionaryEntry("a", 1), entries.Entry);

        IEnumerator pairs = ((IEnumerable<KeyValuePair<string, int>>)d).GetEnumerator();
        Assert.True(pairs.MoveNext());
        Assert.Equal(new KeyValuePair<string, int>("a", 1), pairs.Current);
        var typed = d.GetEnumerator();
        typed.MoveNext();
        Assert.Equal(new KeyValuePair<string, int>("a", 1), ((IEnumerator)typed).Current);
    }

    /// <summary>
    /// The enumerator is a struct, so assigning it or converting it to an interface copies its
    /// position. Both copies are taken at a; the original then moves on to c, while each copy steps
    /// to b by itself.
    /// </summary>
    [Fact]
    public void Enumerators_are_values_and_an_interface_hands_out_a_copy()
    {
        var d = Make("a", "b", "c");
        var original = d.GetEnumerator();
        original.MoveNext();

        var copy = original;
        IEnumerator<KeyValuePair<string, int>> boxed = original;
        original.MoveNext();
        original.MoveNext();

        Assert.True(copy.MoveNext());
        Assert.Equal("b", copy.Current.Key);
        Assert.True(boxed.MoveNext());
        Assert.Equal("b", boxed.Current.Key);
        Assert.Equal("c", original.Current.Key);
    }

    /// <summary>
    /// TrimExcess leaves the version alone, so the walk isn't stopped, but it moves entries. When c
    /// is seen in slot 2, the next slot is 3; after trimming, c and d fill slots 0 and 1, so the
    /// walk ends and d is missed.
    /// </summary>
    [Fact]
    public void An_enumeration_that_spans_TrimExcess_goes_on_without_an_error()
    {
        var d = Make("a", "b", "c", "d");
        d.Remove("a");
        d.Remove("b");
        var seen = new List<string>();

        foreach (var pair in d)
        {
            seen.Add(pair.Key);
            if (pair.Key == "c") d.TrimExcess();
        }

        // The walk resumes at its old slot over the compacted table, so it can miss entries that moved down.
        Assert.Equal(["c"], seen);
    }

    [Fact]
    public void SyncRoot_is_one_object_shared_with_the_views()
    {
        var d = Make("a");
        var root = ((ICollection)d).SyncRoot;

        Assert.NotNull(root);
        Assert.Same(root, ((ICollection)d).SyncRoot);
        Assert.Same(root, ((ICollection)d.Keys).SyncRoot);
        Assert.Same(root, ((ICollection)d.Values).SyncRoot);
        Assert.False(((ICollection)d).IsSynchronized);
        Assert.False(((ICollection)d.Keys).IsSynchronized);

        // A new dictionary is used because the root of the first has already been handed out.
        // Eight parallel first reads must agree on one object, or callers locking on it would not
        // exclude each other.
        var other = Make("a");
        var roots = new object[8];
        Parallel.For(0, roots.Length, i => roots[i] = ((ICollection)other).SyncRoot);
        Assert.All(roots, r => Assert.Same(roots[0], r));
    }
}

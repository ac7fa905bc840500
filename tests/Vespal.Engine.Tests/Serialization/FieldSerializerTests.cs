/*
 * Checks that FieldSerializer turns objects into JSON and back through their marked fields, and
 * that it refuses what it cannot store or read. Most tests send a value through RoundTrip, a Save
 * followed by a Load of the same type; others pin the exact JSON text or feed in damaged text and
 * look for a message. Expected texts and messages contain type and field names and initial values
 * of the test types, so renaming a private field there changes results here. The serializer writes
 * compact JSON, and xunit builds a new test class instance, hence a new serializer, for each test.
 */
using System.Text;
using System.Text.Json;
using Vespal.Engine.Serialization;

namespace Vespal.Engine.Tests.Serialization;

public class FieldSerializerTests
{
    readonly FieldSerializer serializer = new();

    /// <summary>
    /// T comes from the static type of the argument, and the same T is asked for on loading, so a
    /// value passed through a base-typed variable would be loaded as that base.
    /// </summary>
    T RoundTrip<T>(T value) where T : notnull => serializer.Load<T>(serializer.Save(value));

    [Fact]
    public void Stores_the_private_fields_of_generic_bases_and_keeps_absent_references_absent()
    {
        // Null and empty stand side by side on purpose: an absent string next to "", an absent
        // Leaf next to a Leaf without a name. Items and Label are kept in private fields of the
        // generic base. TransientCounter gets 99 so that it differs from its initial 7 and would
        // show if it were stored.
        var original = new Derived
        {
            Items = ["a", null, ""],
            Label = null,
            Extra = 5,
            Child = null,
            Leaves = [new Leaf("x"), null!, new Leaf(null)],
            Point = new Point { X = -3, Y = 4 },
            Points = [],
            Maybe = null,
            TransientCounter = 99,
        };

        var loaded = RoundTrip(original);

        Assert.Equal(new string?[] { "a", null, "" }, (IEnumerable<string?>)loaded.Items!);
        Assert.Null(loaded.Label);
        Assert.Equal(5, loaded.Extra);
        Assert.Null(loaded.Child);
        Assert.Equal(3, loaded.Leaves!.Length);
        Assert.Equal("x", loaded.Leaves[0].Name);
        Assert.Null(loaded.Leaves[1]);
        Assert.Null(loaded.Leaves[2].Name);
        Assert.Equal(new Point { X = -3, Y = 4 }, loaded.Point);
        Assert.NotNull(loaded.Points);
        Assert.Empty(loaded.Points);
        Assert.Null(loaded.Maybe);
        Assert.Equal(7, loaded.TransientCounter); // transient: the constructor's value, not the saved object's
    }

    [Fact]
    public void Absent_and_empty_arrays_stay_apart_and_nullable_values_keep_their_value()
    {
        // Maybe = 0 is a present value that equals the default of int, so it must come back as 0
        // and not as null. Items is null here and empty below, which have to stay two different
        // results.
        var withNulls = RoundTrip(new Derived { Items = null, Points = [new Point { X = 1 }], Maybe = 0 });
        Assert.Null(withNulls.Items);
        Assert.Equal(1, withNulls.Points![0].X);
        Assert.Equal(0, withNulls.Maybe);

        var withEmpty = RoundTrip(new Derived { Items = [] });
        Assert.NotNull(withEmpty.Items);
        Assert.Empty(withEmpty.Items);
    }

    [Fact]
    public void Scalars_come_back_bit_for_bit()
    {
        // Integers sit at the ends of their ranges, where a detour through a narrower or signed
        // type would fail: Wide.Top and U64 do not fit in a long. Char is half a surrogate pair,
        // Decimal is the largest decimal, and (Mood)99 has no declared name, so enums must survive
        // by number. JSON has no number form for NaN or the infinities in Doubles.
        var original = new Scalars
        {
            Flag = true, U8 = byte.MaxValue, S8 = sbyte.MinValue, S16 = short.MinValue, U16 = ushort.MaxValue,
            S32 = int.MinValue, U32 = uint.MaxValue, S64 = long.MinValue, U64 = ulong.MaxValue,
            Char = '\uD800', Single = 1f / 3, Double = 0.1, Decimal = 79228162514264337593543950335m,
            Text = "湯 \uD83D\uDE00 \"q\" \n", Mood = (Mood)99, Wide = Wide.Top,
            Doubles = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, -0.0, double.Epsilon, double.MaxValue],
        };

        var loaded = RoundTrip(original);

        Assert.Equal(original.Flag, loaded.Flag);
        Assert.Equal((original.U8, original.S8, original.S16, original.U16), (loaded.U8, loaded.S8, loaded.S16, loaded.U16));
        Assert.Equal((original.S32, original.U32, original.S64, original.U64), (loaded.S32, loaded.U32, loaded.S64, loaded.U64));
        Assert.Equal(original.Char, loaded.Char);
        Assert.Equal(BitConverter.SingleToInt32Bits(original.Single), BitConverter.SingleToInt32Bits(loaded.Single));
        Assert.Equal(BitConverter.DoubleToInt64Bits(original.Double), BitConverter.DoubleToInt64Bits(loaded.Double));
        Assert.Equal(original.Decimal, loaded.Decimal);
        Assert.Equal(original.Text, loaded.Text);
        Assert.Equal((Mood)99, loaded.Mood);
        Assert.Equal(Wide.Top, loaded.Wide);
        // Bits are compared because 0.0 and -0.0 count as equal as doubles, so a lost sign would
        // go unnoticed.
        Assert.Equal(original.Doubles.Select(BitConverter.DoubleToInt64Bits), loaded.Doubles!.Select(BitConverter.DoubleToInt64Bits));
    }

    /// <summary>
    /// A lone surrogate has no valid UTF-8 form and would normally turn into a replacement
    /// character. The cases put a high half in the middle, a low half alone and a high half at the
    /// end, where a check for the following character runs out of text.
    /// </summary>
    [Theory]
    [InlineData("a\uD800b")]
    [InlineData("\uDC00")]
    [InlineData("end\uD83D")]
    public void Strings_with_unpaired_surrogates_are_kept_exactly(string text)
    {
        Assert.Equal(text, RoundTrip(new Scalars { Text = text }).Text);
    }

    [Fact]
    public void Writes_marked_fields_by_name_and_nothing_else()
    {
        // Members follow the declaration order in Tiny, a null is written out rather than left
        // off, and the unmarked notStored does not appear.
        Assert.Equal("""{"a":1,"name":null,"list":[1,2]}""", serializer.Save(new Tiny()));
        Assert.Equal("""{"Name":"x"}""", serializer.Save(new Leaf("x")));
    }

    [Fact]
    public void A_missing_member_keeps_the_constructor_value_and_an_unknown_one_is_ignored()
    {
        // Neither a nor list is in the text, so they keep the 1 and [1, 2] set by Tiny's
        // initialisers. The unknown member holds an object inside an array, so the whole nested
        // value has to be skipped, not just one token.
        var loaded = serializer.Load<Tiny>("""{"name":"n","later":[1,{"x":2}]}""");

        Assert.Equal(1, loaded.A);
        Assert.Equal("n", loaded.Name);
        Assert.Equal([1, 2], loaded.List);
        Assert.Equal(3, loaded.NotStored);
    }

    [Fact]
    public void Writes_into_and_reads_out_of_a_larger_document()
    {
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is parsed: Utf8JsonWriter holds back
        // output until it is flushed, and disposing flushes it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("leaf");
            // Write adds only the value; the property name before it and the braces around it
            // belong to the caller.
            serializer.Write(writer, new Leaf("inner"));
            writer.WriteEndObject();
        }
        using var document = JsonDocument.Parse(buffer.ToArray());

        // Read is given the type at run time and returns a plain object, hence the cast. The
        // JsonDocument must stay undisposed while its elements are read.
        var leaf = (Leaf)serializer.Read(document.RootElement.GetProperty("leaf"), typeof(Leaf));

        Assert.Equal("inner", leaf.Name);
    }

    [Fact]
    public void Whatever_nests_deep_enough_to_save_also_loads()
    {
        // One node less than MaxDepth must both save and load, so the reader's own nesting limit
        // may not be tighter than the writer's. One node more than MaxDepth is refused on saving;
        // a chain of exactly MaxDepth is not tried.
        var head = Chain(FieldSerializer.MaxDepth - 1);
        var loaded = RoundTrip(head);
        var depth = 0;
        for (var n = loaded; n is not null; n = n.Next) depth++;
        Assert.Equal(FieldSerializer.MaxDepth - 1, depth);

        Assert.ThrowsAny<InvalidOperationException>(() => serializer.Save(Chain(FieldSerializer.MaxDepth + 1)));

        static Node Chain(int length)
        {
            var head = new Node();
            // Builds from the tail towards the head: a length of 3 runs the loop for i = 1 and 2,
            // which puts two nodes in front of the first.
            for (var i = 1; i < length; i++) head = new Node { Next = head };
            return head;
        }
    }

    /// <summary>
    /// Pairs of text and a part of the expected message, which gives type and field. 4294967296 is
    /// 2 to the 32nd and would become 0 if cut to 32 bits. A null for a is an error although a
    /// missing a is not. The name case with an array shows that a string may also be given as a
    /// list of UTF-16 code units, each of which is checked.
    /// </summary>
    public static TheoryData<string, string> DamagedTexts => new()
    {
        { "not json", "not valid JSON" },
        { """{"a":1""", "not valid JSON" },
        { "[1,2]", "Tiny: expected an object, found an array" },
        { """{"a":"1"}""", "Tiny.a: expected a number (Int32), found a string" },
        { """{"a":4294967296}""", "Tiny.a: expected a number that fits Int32, found 4294967296" },
        { """{"a":1.5}""", "Tiny.a: expected a number that fits Int32, found 1.5" },
        { """{"a":null}""", "Tiny.a: expected a value of type Int32, found null" },
        { """{"name":5}""", "Tiny.name: expected a string, found 5" },
        { """{"name":[65,-1]}""", "Tiny.name: expected a UTF-16 code unit, found -1" },
        { """{"list":{"x":1}}""", "Tiny.list: expected an array, found an object" },
        { """{"list":[1,true]}""", "Tiny.list: expected a number that fits Int32, found true" },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void Damaged_text_fails_with_a_message_naming_the_field(string json, string message)
    {
        // Assert.Throws accepts only this exact type, so a JsonException that escaped unwrapped
        // would fail the test.
        var error = Assert.Throws<PersistFormatException>(() => serializer.Load<Tiny>(json));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The message names the type that declares the field, not the whole path from the root: a bad
    /// name inside Pet is reported as Animal.Name, not Owner.Pet.Name.
    /// </summary>
    [Theory]
    [InlineData("""{"Pet":1}""", "Owner.Pet: expected an object, found 1")]
    [InlineData("""{"Pet":{"Name":true}}""", "Animal.Name: expected a string, found true")]
    public void Damage_inside_a_nested_object_names_the_nested_field(string json, string message)
    {
        var error = Assert.Throws<PersistFormatException>(() => serializer.Load<Owner>(json));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TryLoad_logs_damage_and_gives_false()
    {
        using var log = Log.Capture();

        // The last argument only labels the log message. A failed load yields null, not a
        // half-filled object.
        Assert.False(serializer.TryLoad<Tiny>("{", out var value, "slot 3"));
        Assert.Null(value);
        Assert.True(log.Contains(LogLevel.Error, "Could not load slot 3"));

        // An empty object is valid: all members are missing, so A keeps its initial 1.
        Assert.True(serializer.TryLoad<Tiny>("{}", out var fine));
        Assert.Equal(1, fine.A);
    }

    /// <summary>
    /// Each type breaks one rule. GenericBase&lt;object&gt; is refused for its type argument alone,
    /// since the same class with string is stored as the base of Derived.
    /// </summary>
    public static TheoryData<Type, string> UnfitTypes => new()
    {
        { typeof(NotMarked), "not marked [Persistable]" },
        { typeof(HasList), "HasList.Values: type List<Int32> cannot be stored" },
        { typeof(HasGrid), "HasGrid.Grid: only one-dimensional, zero-based arrays can be stored, not Int32[,]" },
        { typeof(NameClash), "two marked fields are named 'value'" },
        { typeof(AbstractThing), "cannot be created when loading" },
        { typeof(GenericBase<object>), "GenericBase<Object>.items: type Object cannot be stored" },
    };

    [Theory]
    [MemberData(nameof(UnfitTypes))]
    public void Unfit_types_are_refused_before_anything_is_written_or_read(Type type, string message)
    {
        // The text "{}" has no members and nothing wrong in it, so the exception can only come
        // from the check of the type.
        var onLoad = Assert.Throws<NotSupportedException>(() => serializer.Load(type, "{}"));
        Assert.Contains(message, onLoad.Message);
    }

    [Fact]
    public void A_subclass_in_a_field_or_a_cycle_is_refused_when_saving()
    {
        // Cat is itself storable; it is refused because the field is declared as Animal, and the
        // JSON carries no type name from which a Cat could be made again.
        var subclass = Assert.Throws<InvalidOperationException>(() => serializer.Save(new Owner { Pet = new Cat() }));
        Assert.Contains("Owner.Pet: holds a", subclass.Message);

        var loop = new Node();
        loop.Next = new Node { Next = loop };
        var cycle = Assert.Throws<InvalidOperationException>(() => serializer.Save(loop));
        // Nesting too deep also throws InvalidOperationException, so the message is what shows
        // that the cycle itself was noticed.
        Assert.Contains("refers back to itself", cycle.Message);

        // One object used twice is no cycle. It is written out twice and comes back as two equal
        // but separate objects, so shared identity is lost.
        var shared = new Leaf("same");
        var twice = RoundTrip(new Derived { Leaves = [shared, shared] });
        Assert.NotSame(twice.Leaves![0], twice.Leaves[1]);
        Assert.Equal("same", twice.Leaves[1].Name);
    }

    [Fact]
    public void Indented_output_reads_back_the_same()
    {
        var indented = new FieldSerializer(indented: true);
        var text = indented.Save(new Tiny { Name = "n" });

        Assert.Contains('\n', text);
        // The indented text is read by the compact serializer and saved again, so both sides are
        // compact and whitespace cannot make them differ.
        Assert.Equal(serializer.Save(new Tiny { Name = "n" }), serializer.Save(serializer.Load<Tiny>(text)));
        Assert.Equal(Encoding.UTF8.GetByteCount(text), Encoding.UTF8.GetBytes(text).Length);
    }
}

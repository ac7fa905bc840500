/*
 * Pins down what JsonConvention writes and what it accepts, using small types nested in the first
 * test class as models. Most tests read text, or write a value and read it back, then compare the
 * members with the defaults set by the field initialisers. Those defaults matter: a member that is
 * missing or null in the text is checked against them. The second class covers a leading byte
 * order mark and borrows Status from the first.
 */
using System.Numerics;
using System.Text.Json;

namespace Vespal.Engine.Tests;

public class JsonConventionTests
{
    public enum Mode { Adv, Simulation }

    public class BaseBlock
    {
        /// <summary>
        /// Declared in the base class so that the expected text can show base fields coming ahead
        /// of derived ones.
        /// </summary>
        public int Version = 1;
    }

    public class Status : BaseBlock
    {
        /// <summary>
        /// Simulation is the second enum member, so it is written as 1. The default differs from
        /// Adv, which lets the reading test prove that a 0 in the text was really applied.
        /// </summary>
        public Mode GameMode = Mode.Simulation;
        public int Clean = 10;
        public string Day = "S01_Day01";
        public List<string> Labels = ["Start"];
        public Vector2 Offset;
        public int[] Counts = [];
        /// <summary>
        /// Has no setter and no field of its own, and the expected text below leaves it out.
        /// </summary>
        public int Computed => Clean * 2;
        public string? Note;
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_base_first_enums_as_numbers_indented_by_four()
    {
        var json = JsonConvention.Serialize(new Status { Offset = new Vector2(1.5f, -2f), Note = "湯" });
        // The closing quotes set how much indentation is stripped from the literal.
        // ReplaceLineEndings makes the expected text use \n however this source was checked out,
        // so the writer must use \n on all platforms too.
        Assert.Equal("""
            {
                "Version": 1,
                "GameMode": 1,
                "Clean": 10,
                "Day": "S01_Day01",
                "Labels": [
                    "Start"
                ],
                "Offset": {
                    "X": 1.5,
                    "Y": -2
                },
                "Counts": [],
                "Note": "湯"
            }
            """.ReplaceLineEndings("\n"), json);
    }

    [Fact]
    public void Reading_is_tolerant_of_layout_missing_members_and_nulls()
    {
        // One text holds several liberties at once: a key in another case, a number in quotes, a
        // comment, an unknown member with a nested value and a trailing comma.
        var status = JsonConvention.Deserialize<Status>("""
              {  "gamemode" : 0 ,
            // a comment
                 "Clean":"12", "Labels": null, "Day": null, "Counts": null, "Unknown": {"x": [1]},
              }
            """);
        Assert.Equal(Mode.Adv, status.GameMode);
        Assert.Equal(12, status.Clean);
        Assert.Equal(["Start"], status.Labels);      // null keeps the default
        Assert.Equal("S01_Day01", status.Day);
        Assert.Empty(status.Counts);
        Assert.Equal(1, status.Version);              // missing keeps the default
        Assert.Null(status.Note);
    }

    public class NoInitialisers
    {
        /// <summary>
        /// The null! initialisers leave these fields null after construction, so a non-null value
        /// in the test can only come from JsonConvention.
        /// </summary>
        public List<int> Items = null!;
        public Dictionary<string, int> Map = null!;
        public IReadOnlyList<string> Names = null!;
    }

    [Fact]
    public void Collections_are_never_left_null()
    {
        var value = JsonConvention.Deserialize<NoInitialisers>("{}");
        Assert.NotNull(value.Items);
        Assert.NotNull(value.Map);
        Assert.NotNull(value.Names);
        // The bare text null gives a usable object or an empty list, not a null reference.
        Assert.NotNull(JsonConvention.Deserialize<Status>("null"));
        Assert.Empty(JsonConvention.Deserialize<List<int>>("null"));
    }

    public record PositionalRecord(string Name, int Count);

    [Fact]
    public void Types_without_fields_use_their_settable_properties()
    {
        var json = JsonConvention.Serialize(new PositionalRecord("a", 2));
        Assert.Contains("\"Name\": \"a\"", json);
        Assert.Equal(new PositionalRecord("a", 2), JsonConvention.Deserialize<PositionalRecord>(json));
        Assert.Equal(Color.Red, JsonConvention.Deserialize<Color>(JsonConvention.Serialize(Color.Red)));
    }

    public class WithHooks : ISerializationCallbackReceiver
    {
        public List<string> Pairs = [];
        public readonly Dictionary<string, string> Map = [];
        /// <summary>
        /// Map travels through Pairs: the entry a to 1 is written as "a=1" and split again after
        /// reading. Neither key nor value may hold an equals sign, since only the first two pieces
        /// are used.
        /// </summary>
        public void OnBeforeSerialize() => Pairs = Map.Select(p => $"{p.Key}={p.Value}").ToList();
        public void OnAfterDeserialize()
        {
            Map.Clear();
            foreach (var p in Pairs) Map[p.Split('=')[0]] = p.Split('=')[1];
        }
    }

    [Fact]
    public void Serialisation_hooks_run_around_writing_and_reading()
    {
        var value = new WithHooks();
        value.Map["a"] = "1";
        var back = JsonConvention.Deserialize<WithHooks>(JsonConvention.Serialize(value));
        Assert.Equal("1", back.Map["a"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"Clean\": \"many\"}")]
    [InlineData("{\"Labels\": 5}")]
    public void Malformed_text_fails_with_a_message_instead_of_a_value(string json)
    {
        // Both entry points must agree on bad input: the Try form returns false with a message,
        // the other throws JsonException or a subclass. "many" fails although "12" is accepted for
        // the same number field.
        Assert.False(JsonConvention.TryDeserialize<Status>(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.ThrowsAny<JsonException>(() => JsonConvention.Deserialize<Status>(json));
    }

    [Fact]
    public void Files_round_trip_and_missing_files_report_an_error()
    {
        using var dir = new TempDir();
        var path = dir.File("data/status.json");
        JsonConvention.WriteFile(path, new Status { Clean = 3 });
        Assert.True(JsonConvention.TryReadFile<Status>(path, out var status, out _));
        Assert.Equal(3, status.Clean);
        Assert.False(JsonConvention.TryReadFile<Status>(dir.File("none.json"), out _, out var error));
        Assert.NotNull(error);
    }
}

public class JsonBomTests
{
    [Fact]
    public void A_byte_order_mark_is_tolerated()
    {
        // EF BB BF is the UTF-8 form of the mark. In a string the same mark is the single
        // character U+FEFF, so the byte and string overloads are checked separately.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. "{\"Clean\": 4}"u8.ToArray()];
        Assert.Equal(4, JsonConvention.Deserialize<JsonConventionTests.Status>(bytes).Clean);
        Assert.Equal(4, JsonConvention.Deserialize<JsonConventionTests.Status>("\uFEFF{\"Clean\": 4}").Clean);
    }
}

/*
 * Pins down the stored form of the game status block and its exchange with the scenario's
 * parameters. BlockBytes builds a block by hand as a version number followed by a JSON string, and
 * ReadBlock runs such bytes through OnRead of a new status; JsonOfBlock goes the other way, from a
 * status to its JSON. DefaultJson is the reference for the start values, both for what is written
 * and for what a null member must become. The last tests copy seven values to and from a
 * ParameterTable and check what is logged when the table lacks one.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vespal.Engine;
using Vespal.Scenario;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game.Tests;

public sealed class GameStatusSaveTests
{
    /// <summary>
    /// The closing quotes set the margin that is stripped, so each level keeps four spaces. The
    /// text is compared byte for byte, so member order, indentation and this source's line endings
    /// count. Chapter starts at 5, which is ScenarioChapter.Initialize, not at 0.
    /// </summary>
    const string DefaultJson = """
        {
            "CurrentGameMode": 0,
            "Day": 0,
            "DayRemaining": 0,
            "DayId": "",
            "TimeType": 0,
            "Chapter": 5,
            "Clean": 10,
            "Service": 10,
            "Quality": 10,
            "Facility": 10,
            "Cooking": 10,
            "ActionPoint": 3,
            "Stain": 0,
            "CleaningStep": 0,
            "ChapterCleaningCount": [
                0,
                0,
                0,
                0,
                0
            ],
            "CleaningCount": 0,
            "YumoriStep": 0,
            "ChapterYumoriCount": [
                0,
                0,
                0,
                0,
                0
            ],
            "YumoriCount": 0,
            "CookingStep": 0,
            "ChapterCookingCount": [
                0,
                0,
                0,
                0,
                0
            ],
            "CookingCount": 0,
            "ServiceStep": 0,
            "ChapterServiceCount": [
                0,
                0,
                0,
                0,
                0
            ],
            "ServiceCount": 0,
            "RefreshStep": 0,
            "ChapterRefreshCount": [
                0,
                0,
                0,
                0,
                0
            ],
            "RefreshCount": 0,
            "ScenarioLabels": [],
            "ActionRefresh": false,
            "IsRefreshBonus": false,
            "IsMaxActionBonus": false
        }
        """;

    /// <summary>
    /// The string is written with its length in front, so the JSON's size in bytes is part of the
    /// block too.
    /// </summary>
    static byte[] BlockBytes(int version, string json) => TestBytes.Write(w =>
    {
        w.Write(version);
        w.Write(json);
    });

    /// <summary>
    /// Starts from a new status, so a member that the JSON leaves out shows its start value and
    /// nothing from an earlier read.
    /// </summary>
    static GameStatusSave ReadBlock(byte[] bytes)
    {
        var block = new GameStatusSave();
        TestBytes.Read(bytes, block.OnRead);
        return block;
    }

    [Fact]
    public void The_default_block_is_version_0_and_the_32_members_in_table_order_indented_by_four_spaces()
    {
        var bytes = TestBytes.Write(new GameStatusSave().OnWrite);

        Assert.Equal(BlockBytes(0, DefaultJson), bytes);
        using var doc = JsonDocument.Parse(DefaultJson);
        // Counts the members of the reference text itself, so a member added to the block has to
        // be added there and to this number.
        Assert.Equal(32, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Every_value_survives_a_write_and_a_read_with_enums_as_numbers_and_text_unescaped()
    {
        var block = new GameStatusSave();
        var p = block.GameStatusParam;
        p.CurrentGameMode = GameMode.Simulation;
        p.Day = 9;
        p.DayRemaining = 2;
        p.DayId = "S02_Day03";
        p.TimeType = ScenarioTimeType.AfterEvening;
        p.Chapter = ScenarioChapter.Chapter2;
        p.Stain = 4;
        p.ChapterYumoriCount = [1, 2, 3, 4, 5];
        p.RefreshCount = 7;
        p.ScenarioLabels = ["EV_Cleaning_02", "湯けむり"];
        p.IsMaxActionBonus = true;

        var bytes = TestBytes.Write(block.OnWrite);
        // Decodes the version and the length prefix along with the JSON, which is why the checks
        // look for pieces of text and not for equality.
        var json = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"CurrentGameMode\": 1,", json);
        Assert.Contains("\"TimeType\": 2,", json);
        // System.Text.Json escapes such characters by default, so this holds only while the writer
        // uses an encoder that leaves them as they are.
        Assert.Contains("\"湯けむり\"", json);

        var read = ReadBlock(bytes).GameStatusParam;
        Assert.Equal(GameMode.Simulation, read.CurrentGameMode);
        Assert.Equal((9, 2, "S02_Day03", ScenarioTimeType.AfterEvening, ScenarioChapter.Chapter2, 4, 7, true),
            (read.Day, read.DayRemaining, read.DayId, read.TimeType, read.Chapter, read.Stain, read.RefreshCount, read.IsMaxActionBonus));
        Assert.Equal([1, 2, 3, 4, 5], read.ChapterYumoriCount);
        Assert.Equal(["EV_Cleaning_02", "湯けむり"], read.ScenarioLabels);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("""{"ScenarioLabels":null,"ChapterCleaningCount":null,"ChapterRefreshCount":null,"DayId":null}""")]
    [InlineData("""{ "Unknown": [1, {"a": 2}],   "Clean" :10 , "ScenarioLabels": [null] }""")]
    public void Missing_null_and_unknown_members_take_their_start_values(string json)
    {
        // The JSON text null counts as an object without members. In the last case the unknown
        // member is skipped with its nested content, and the null inside ScenarioLabels is
        // dropped, leaving an empty list.
        var read = ReadBlock(BlockBytes(0, json)).GameStatusParam;

        Assert.Equal("", read.DayId);
        Assert.Equal(ScenarioChapter.Initialize, read.Chapter);
        Assert.Equal((10, 3, 0), (read.Clean, read.ActionPoint, read.Stain));
        Assert.Empty(read.ScenarioLabels);
        foreach (var counters in new[] { read.ChapterCleaningCount, read.ChapterYumoriCount, read.ChapterCookingCount, read.ChapterServiceCount, read.ChapterRefreshCount })
            Assert.Equal(new int[5], counters);
    }

    /// <summary>A progress where no member is at its start value.</summary>
    static JsonObject PlayedJson()
    {
        // Values that differ from the start values make a member that was wrongly reset visible.
        // The five counter arrays also differ from each other, so a mix-up between them would
        // show.
        var block = new GameStatusSave();
        var p = block.GameStatusParam;
        p.CurrentGameMode = GameMode.Simulation;
        (p.Day, p.DayRemaining, p.DayId, p.TimeType, p.Chapter) = (4, 3, "S01_Day04", ScenarioTimeType.Night, ScenarioChapter.Chapter3);
        (p.Clean, p.Service, p.Quality, p.Facility, p.Cooking, p.ActionPoint, p.Stain) = (21, 22, 23, 24, 25, 1, 6);
        (p.CleaningStep, p.CleaningCount, p.YumoriStep, p.YumoriCount, p.CookingStep, p.CookingCount) = (1, 2, 3, 4, 5, 6);
        (p.ServiceStep, p.ServiceCount, p.RefreshStep, p.RefreshCount) = (7, 8, 9, 10);
        p.ChapterCleaningCount = [1, 2, 3, 4, 5];
        p.ChapterYumoriCount = [2, 3, 4, 5, 6];
        p.ChapterCookingCount = [3, 4, 5, 6, 7];
        p.ChapterServiceCount = [4, 5, 6, 7, 8];
        p.ChapterRefreshCount = [5, 6, 7, 8, 9];
        p.ScenarioLabels = ["EV_A", "EV_B"];
        (p.ActionRefresh, p.IsRefreshBonus, p.IsMaxActionBonus) = (true, true, true);
        return JsonOfBlock(block);
    }

    static JsonObject JsonOfBlock(GameStatusSave block)
    {
        var json = "";
        // The version has to be read first to reach the string; its value is not needed here. The
        // text leaves the callback through the captured variable.
        TestBytes.Read(TestBytes.Write(block.OnWrite), r => { r.ReadInt32(); json = r.ReadString(); });
        return JsonNode.Parse(json)!.AsObject();
    }

    [Theory]
    [InlineData("CurrentGameMode")] // enum
    [InlineData("Chapter")] // enum whose start value is not 0
    [InlineData("Day")] // int
    [InlineData("Clean")] // int whose start value is not 0
    [InlineData("DayId")] // string
    [InlineData("ActionRefresh")] // bool
    [InlineData("ScenarioLabels")] // list
    [InlineData("ChapterYumoriCount")] // array
    [InlineData("*")] // every member at once
    public void A_null_member_takes_its_start_value_and_the_others_keep_theirs(string member)
    {
        var defaults = JsonNode.Parse(DefaultJson)!.AsObject();
        // Two separate trees are built, because one is given nulls and the other the start values.
        var stored = PlayedJson();
        var expected = PlayedJson();
        // The names are copied to a list first, since the loop changes the object it would
        // otherwise be walking through.
        foreach (var name in stored.Select(m => m.Key).ToList())
        {
            if (member != "*" && name != member) continue;
            stored[name] = null;
            // A JsonNode can have only one parent, so the start value is cloned before it goes
            // into another tree; assigning the node itself would throw.
            expected[name] = defaults[name]!.DeepClone();
        }

        var read = ReadBlock(BlockBytes(0, stored.ToJsonString()));

        // Comparing the whole text also covers the members that were not touched. Setting an
        // existing name keeps its place, so the order matches.
        Assert.Equal(expected.ToJsonString(), JsonOfBlock(read).ToJsonString());
    }

    [Fact]
    public void A_null_counter_reads_as_0()
    {
        var read = ReadBlock(BlockBytes(0, """{"ChapterCookingCount":[1,null,3,4,5],"Clean":12}""")).GameStatusParam;

        // Only the null entry becomes 0; its neighbours keep their positions and the array its
        // length of 5.
        Assert.Equal([1, 0, 3, 4, 5], read.ChapterCookingCount);
        Assert.Equal(12, read.Clean);
    }

    [Fact]
    public void Counters_of_another_length_are_padded_or_cut_with_one_warning()
    {
        using var log = Log.Capture();

        var read = ReadBlock(BlockBytes(0, """{"ChapterCleaningCount":[1],"ChapterServiceCount":[1,2,3,4,5,6,7],"ChapterRefreshCount":[],"ChapterCookingCount":[9,9,9,9,9]}""")).GameStatusParam;

        // Five is the fixed length: [1] is filled up with zeros, seven entries lose the last two,
        // and an empty array becomes five zeros.
        Assert.Equal([1, 0, 0, 0, 0], read.ChapterCleaningCount);
        Assert.Equal([1, 2, 3, 4, 5], read.ChapterServiceCount);
        Assert.Equal(new int[5], read.ChapterRefreshCount);
        Assert.Equal([9, 9, 9, 9, 9], read.ChapterCookingCount);
        // One warning names the three arrays that were adjusted and leaves out the one that
        // already had five entries.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("ChapterCleaningCount", warning);
        Assert.Contains("ChapterServiceCount", warning);
        Assert.Contains("ChapterRefreshCount", warning);
        Assert.DoesNotContain("ChapterCookingCount", warning);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    public void An_unknown_version_is_logged_and_the_block_read_anyway(int version, bool logged)
    {
        using var log = Log.Capture();

        var read = ReadBlock(BlockBytes(version, """{"Day":5}""")).GameStatusParam;

        // Version 0 is the known one. Both a higher and a negative number are logged as errors,
        // but neither stops the read.
        Assert.Equal(5, read.Day);
        Assert.Equal(logged, log.Contains(LogLevel.Error, $"GameStatusSave: Unsupported version {version}"));
    }

    [Theory]
    [InlineData("""{"Day":"five"}""")]
    [InlineData("""{"Day":5""")]
    [InlineData("[]")]
    public void Damaged_json_fails_the_read_and_keeps_the_status(string json)
    {
        var block = new GameStatusSave();
        block.GameStatusParam.Day = 3;

        // The cases are a value of the wrong type, an object that is not closed and a root that is
        // no object. ThrowsAny also accepts exceptions derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => TestBytes.Read(BlockBytes(0, json), block.OnRead));
        // The earlier status survives because it is replaced only once the JSON has been parsed in
        // full.
        Assert.Equal(3, block.GameStatusParam.Day);
    }

    [Fact]
    public void ResetParam_replaces_the_object_with_start_values()
    {
        var block = new GameStatusSave();
        var before = block.GameStatusParam;
        before.Clean = 40;

        block.ResetParam();

        // A reference taken before the reset goes on showing the old values, so callers have to
        // fetch GameStatusParam again.
        Assert.NotSame(before, block.GameStatusParam);
        Assert.Equal(10, block.GameStatusParam.Clean);
        Assert.Equal(40, before.Clean);
    }

    /// <summary>
    /// Declares the seven synced parameters as ints of 0, apart from those named, and one bool that
    /// the sync does not touch.
    /// </summary>
    static ParameterTable TableWithout(params string[] missing)
    {
        var table = new ParameterTable();
        foreach (var name in new[] { "Clean", "Service", "Quality", "Facility", "Cooking", "ActionPoint", "Stain" })
            if (!missing.Contains(name)) table.Declare(name, ParameterValue.Of(0));
        table.Declare("IsGameOver", ParameterValue.Of(false));
        return table;
    }

    [Fact]
    public void SyncToAdvEngin_copies_the_seven_parameters_and_logs_each_one_the_scenario_refuses()
    {
        var table = TableWithout("Stain", "Service");
        // Gives two kinds of refusal: Service exists but holds a float, and Stain is not declared.
        table.Declare("Service", ParameterValue.Of(1.5f));
        var block = new GameStatusSave();
        var p = block.GameStatusParam;
        (p.Clean, p.Service, p.Quality, p.Facility, p.Cooking, p.ActionPoint, p.Stain) = (11, 12, 13, 14, 15, 2, 6);
        using var log = Log.Capture();

        block.SyncToAdvEngin(table);

        Assert.Equal(["error sync service", "error sync stain"], log.Messages(LogLevel.Error));
        // Cooking and ActionPoint come after the refused Service in this list and still arrive, so
        // one refusal does not end the copy.
        foreach (var (name, expected) in new[] { ("Clean", 11), ("Quality", 13), ("Facility", 14), ("Cooking", 15), ("ActionPoint", 2) })
            Assert.True(table.TryGetInt(name, out var value) && value == expected, name);
    }

    [Fact]
    public void SyncToGameStatus_copies_back_what_the_scenario_holds_and_leaves_the_rest()
    {
        var table = TableWithout("Stain");
        table.TrySetInt("Clean", 30);
        table.TrySetInt("ActionPoint", 1);
        var block = new GameStatusSave();
        block.GameStatusParam.Stain = 5;
        using var log = Log.Capture();

        block.SyncToGameStatus(table);
        // A null table is accepted: it changes no value and logs nothing.
        block.SyncToGameStatus(null);

        var p = block.GameStatusParam;
        // Service turns from its start value 10 to the 0 declared in the table, while Stain, which
        // the table lacks, keeps its 5. Unlike the other direction, a missing parameter is not
        // logged here.
        Assert.Equal((30, 0, 1, 5), (p.Clean, p.Service, p.ActionPoint, p.Stain));
        Assert.Empty(log.Entries);
    }
}

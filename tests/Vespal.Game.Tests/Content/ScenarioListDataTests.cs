/*
 * Checks the loader of the day schedule in two ways. Some tests load the real file and pin its
 * story rules: day order, chapters, labels and action events. The others parse variants of Small,
 * a tiny valid schedule that Edit changes in one place, and expect either a ContentException that
 * names the file and the field or just a logged warning. The checks on the real file fail when its
 * content breaks a rule, even if the loader accepts it.
 */
using System.Text.Json.Nodes;
using Vespal.Engine;

namespace Vespal.Game.Tests;

public sealed class ScenarioListDataTests
{
    static string SchedulePath => RepoPaths.Content("data", ScenarioListDataLoader.FileName);

    /// <summary>
    /// The expected days in story order: S01_Day00 to S01_Day04, then S02_Day00 to S02_Day13, 5 +
    /// 14 = 19.
    /// </summary>
    static readonly string[] DayIds =
        [.. Enumerable.Range(0, 5).Select(i => $"S01_Day{i:00}"), .. Enumerable.Range(0, 14).Select(i => $"S02_Day{i:00}")];

    [Fact]
    public void The_schedule_holds_the_nineteen_days_in_order_chained_to_the_end()
    {
        using var log = Log.Capture();

        var data = ScenarioListDataLoader.Load(SchedulePath, "S02_Day13");

        Assert.Empty(log.Entries);
        Assert.Equal(DayIds, data.ScenarioDayDatas.Select(d => d.Id));
        Assert.Same(data.ScenarioDayDatas[0], data.FirstScenarioDay);
        // Each day links to the one after it, and the last to EndDayId. DayCount runs on across
        // the S01 and S02 parts: S02_Day00 has index 5 and so count 6. A label is the day's id
        // plus the time, as in S02_Day13_Night.
        for (var i = 0; i < DayIds.Length; i++)
        {
            var day = data.ScenarioDayDatas[i];
            Assert.Equal(i + 1 < DayIds.Length ? DayIds[i + 1] : ScenarioListData.EndDayId, day.NextDayId);
            Assert.Equal(i + 1, day.DayCount);
            Assert.InRange(day.DayRemaining, 1, 5);
            foreach (var scenario in day.Scenarios)
                Assert.Equal($"{day.Id}_{scenario.TimeType}", scenario.ScenarioLabel);
        }
    }

    [Fact]
    public void The_schedule_reads_like_a_story_prologue_then_the_inn_days()
    {
        var days = ScenarioListDataLoader.Load(SchedulePath).ScenarioDayDatas;

        Assert.All(days[..5], d => Assert.Equal(ScenarioChapter.Chapter1, d.Chapter));
        // Distinct keeps the order of first appearance, so this also checks that the chapters
        // begin in the order 1 to 4.
        Assert.Equal([ScenarioChapter.Chapter1, ScenarioChapter.Chapter2, ScenarioChapter.Chapter3, ScenarioChapter.Chapter4], days.Select(d => d.Chapter).Distinct());
        // The days remaining count down to the last day of each chapter.
        foreach (var chapter in days.GroupBy(d => d.Chapter))
            Assert.Equal(Enumerable.Range(1, chapter.Count()).Reverse(), chapter.Select(d => d.DayRemaining));
        // Lower bounds, not exact counts, so the schedule can change a little without breaking the
        // test.
        Assert.True(days.Count(d => d.GetScenarioLabel(ScenarioTimeType.Morning) is not null) >= 15);
        Assert.True(days.Count(d => d.GetScenarioLabel(ScenarioTimeType.Night) is not null) >= 15);
        Assert.True(days.Count(d => !d.SkipSimulationFirst || !d.SkipSimulationSecond) >= 17);
        // Together with the line above, this leaves 17 or 18 of the 19 days with at least one
        // simulation that is not skipped.
        Assert.Contains(days, d => d.SkipSimulationFirst && d.SkipSimulationSecond);
        Assert.Contains(days, d => d.GetScenarioLabel(ScenarioTimeType.Morning) is null);
        Assert.Equal("S02_Day13_Night", days[^1].GetScenarioLabel(ScenarioTimeType.Night));
    }

    [Fact]
    public void Every_action_kind_has_events_from_the_prologue_on()
    {
        var data = ScenarioListDataLoader.Load(SchedulePath);

        // Walks the enumeration and not the file, so a kind without an event list fails here.
        foreach (var kind in Enum.GetValues<SimulationActionType>())
        {
            var events = data.GetRandomScenarioData(kind);
            Assert.NotNull(events);
            Assert.Equal(kind, events.ActionType);
            Assert.NotEmpty(events.ScenarioDatas);
            Assert.All(events.ScenarioDatas, e => Assert.StartsWith($"EV_{kind}_", e.ScenarioLabel));
            // Events fire in list order, so their chapters must not go back.
            Assert.Equal(events.ScenarioDatas.Select(e => e.Chapter).Order(), events.ScenarioDatas.Select(e => e.Chapter));
        }
    }

    [Fact]
    public void Lookups_match_ids_exactly_and_answer_none_when_missing()
    {
        var data = ScenarioListDataLoader.Load(SchedulePath);

        // Ids are case-sensitive. "End" may stand in NextDayId to close the chain, yet it is no
        // day, so looking it up gives null, as does a null id.
        Assert.Equal("S02_Day04", data.GetScenarioDay("S02_Day04")!.Id);
        Assert.Null(data.GetScenarioDay("s02_day04"));
        Assert.Null(data.GetScenarioDay("End"));
        Assert.Null(data.GetScenarioDay(null));
        Assert.Null(new ScenarioListData().FirstScenarioDay);
        Assert.Null(new ScenarioListData().GetRandomScenarioData(SimulationActionType.Refresh));
    }

    /// <summary>
    /// A two-day schedule that parses, with the chain A, B, End and the days remaining counting
    /// down 2, 1. Its one event list is for Cleaning; the lists missing for other kinds cause
    /// warnings, not errors. The cases below rely on day 0 being A, with one scenario, and day 1
    /// being B, with none.
    /// </summary>
    const string Small = """
        {
          "ActionScenarioDatas": [
            { "ActionType": "Cleaning", "ScenarioDatas": [ { "Count": 1, "Chapter": "Chapter1", "ScenarioLabel": "EV_Cleaning_01" } ] }
          ],
          "ScenarioDayDatas": [
            { "Id": "A", "Chapter": "Chapter1", "DayCount": 1, "DayRemaining": 2, "NextDayId": "B",
              "SkipSimulationFirst": false, "SkipSimulationSecond": false,
              "Scenarios": [ { "TimeType": "Morning", "ScenarioLabel": "A_Morning" } ] },
            { "Id": "B", "Chapter": "Chapter1", "DayCount": 2, "DayRemaining": 1, "NextDayId": "End",
              "SkipSimulationFirst": true, "SkipSimulationSecond": false, "Scenarios": [] }
          ]
        }
        """;

    /// <summary>
    /// Parses Small afresh on each call, so a change cannot leak into another case, and returns
    /// text so that the result goes through the whole parser.
    /// </summary>
    static string Edit(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Small)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live node, not a copy, so that changes made to it show up in the text Edit
    /// returns.
    /// </summary>
    static JsonObject Day(JsonObject root, int i) => root["ScenarioDayDatas"]![i]!.AsObject();

    /// <summary>
    /// Pairs a broken schedule with the start of the field path its error must report. A missing or
    /// unknown member is reported on the object that holds it, as in ScenarioDayDatas[1]; a bad
    /// value on the member itself, as in ScenarioDayDatas[0].Chapter; a loop from B back to A on
    /// the list as a whole. List positions in the paths count from 0.
    /// </summary>
    public static TheoryData<string, string> BrokenSchedules => new()
    {
        { Edit(r => Day(r, 1).Remove("NextDayId")), "ScenarioDayDatas[1]" },
        { Edit(r => Day(r, 0)["NextDayID"] = "B"), "ScenarioDayDatas[0]" },
        { Edit(r => Day(r, 0)["Chapter"] = "Chapter9"), "ScenarioDayDatas[0].Chapter" },
        { Edit(r => Day(r, 0)["Chapter"] = 1), "ScenarioDayDatas[0].Chapter" },
        { Edit(r => Day(r, 0)["Chapter"] = "Initialize"), "ScenarioDayDatas[0].Chapter" },
        { Edit(r => Day(r, 0)["Id"] = null), "ScenarioDayDatas[0].Id" },
        { Edit(r => Day(r, 1)["Id"] = "A"), "ScenarioDayDatas[1].Id" },
        { Edit(r => Day(r, 1)["Id"] = " "), "ScenarioDayDatas[1].Id" },
        { Edit(r => Day(r, 0)["NextDayId"] = "C"), "ScenarioDayDatas[0].NextDayId" },
        { Edit(r => Day(r, 1)["NextDayId"] = "A"), "ScenarioDayDatas" },
        { Edit(r => Day(r, 0)["DayRemaining"] = -1), "ScenarioDayDatas[0].DayRemaining" },
        { Edit(r => Day(r, 0)["Scenarios"]![0]!["ScenarioLabel"] = ""), "ScenarioDayDatas[0].Scenarios[0].ScenarioLabel" },
        { Edit(r => Day(r, 0)["Scenarios"]![0]!["TimeType"] = "Noon"), "ScenarioDayDatas[0].Scenarios[0].TimeType" },
        { Edit(r => r["ScenarioDayDatas"] = new JsonArray()), "ScenarioDayDatas" },
        { Edit(r => r["ActionScenarioDatas"]![0]!["ScenarioDatas"]![0]!["Chapter"] = "Initialize"), "ActionScenarioDatas[0].ScenarioDatas[0].Chapter" },
        { Edit(r => r["ActionScenarioDatas"]!.AsArray().Add(JsonNode.Parse("""{"ActionType":"Cleaning","ScenarioDatas":[]}"""))), "ActionScenarioDatas[1].ActionType" },
        { Edit(r => r["ActionScenarioDatas"]![0]!["ScenarioDatas"]![0]!["Count"] = -2), "ActionScenarioDatas[0].ScenarioDatas[0].Count" },
        { "{ \"ScenarioDayDatas\": [", "ScenarioDayDatas" },
        { "null", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenSchedules))]
    public void A_broken_schedule_stops_with_the_file_and_the_field(string json, string field)
    {
        // The path is a label for the error; the text comes from the first argument.
        var e = Assert.Throws<ContentException>(() => ScenarioListDataLoader.Parse(json, "content/data/Test.json"));

        Assert.Equal("content/data/Test.json", e.File);
        // Compares the start only, so the empty field of the "null" case accepts any path.
        Assert.StartsWith(field, e.Field);
        Assert.StartsWith("content/data/Test.json: ", e.Message);
    }

    [Theory]
    [InlineData("ActionScenarioDatas", "")]
    [InlineData("ScenarioDayDatas", "")]
    [InlineData("ScenarioDatas", "ActionScenarioDatas[0]")]
    [InlineData("Scenarios", "ScenarioDayDatas[1]")]
    [InlineData("SkipSimulationFirst", "ScenarioDayDatas[1]")]
    [InlineData("SkipSimulationSecond", "ScenarioDayDatas[1]")]
    public void A_schedule_without_a_member_stops_naming_the_file_and_the_member(string member, string field)
    {
        var json = Edit(r =>
        {
            // Picks the object to remove the member from by its expected path: the root for an
            // empty path, the first action list, or else day B.
            var holder = field.Length == 0 ? r : field.StartsWith("Action", StringComparison.Ordinal) ? r["ActionScenarioDatas"]![0]!.AsObject() : Day(r, 1);
            // Remove answers false when the member is not there, so a misspelt name fails here and
            // does not test an unchanged schedule.
            Assert.True(holder.Remove(member));
        });

        var e = Assert.Throws<ContentException>(() => ScenarioListDataLoader.Parse(json, "content/data/Test.json"));

        Assert.StartsWith("content/data/Test.json: ", e.Message);
        Assert.StartsWith(field, e.Field);
        // The field names the holder, so the message has to name the missing member itself.
        Assert.Contains(member, e.Message);
    }

    [Fact]
    public void A_missing_file_stops_with_its_name()
    {
        // The loader has to turn the failed read into a ContentException with the path in its
        // message.
        var e = Assert.Throws<ContentException>(() => ScenarioListDataLoader.Load("/nonexistent/ScenarioListData.json"));

        Assert.Contains("/nonexistent/ScenarioListData.json", e.Message);
    }

    [Fact]
    public void Harmless_oddities_are_warnings()
    {
        // Gives day A a second Morning scenario next to A_Morning. The first one must win, with a
        // warning about the other.
        var json = Edit(r => Day(r, 0)["Scenarios"]!.AsArray().Add(JsonNode.Parse("""{"TimeType":"Morning","ScenarioLabel":"A_Other"}""")));
        using var log = Log.Capture();

        var data = ScenarioListDataLoader.Parse(json, "Test.json");

        Assert.Equal("A_Morning", data.FirstScenarioDay!.GetScenarioLabel(ScenarioTimeType.Morning));
        Assert.True(log.Contains(LogLevel.Warning, "only the first one plays"));
        Assert.True(log.Contains(LogLevel.Warning, "no event list for Yumori"));
    }

    [Fact]
    public void The_walk_may_stop_at_the_last_day_of_the_demo()
    {
        // B leads back to A, so the walk would never reach the end. With lastDayId "B" it stops
        // there and does not follow the link.
        var looping = Edit(r => Day(r, 1)["NextDayId"] = "A");

        Assert.Throws<ContentException>(() => ScenarioListDataLoader.Parse(looping, "Test.json"));
        Assert.Equal("B", ScenarioListDataLoader.Parse(looping, "Test.json", lastDayId: "B").ScenarioDayDatas[1].Id);
    }
}

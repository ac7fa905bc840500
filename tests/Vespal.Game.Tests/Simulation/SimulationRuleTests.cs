/*
 * Checks the planner's rules mostly without running a game: loading and validating the rule file,
 * effect lines, ranks, radar drawing, event rows and save captions. The rule file tests start from
 * the real content file, either loading it through Real or breaking one piece of its text before
 * parsing. The other rule tests call the methods directly on small hand-made data, and the
 * component tests build their objects in a HeadlessHost. SimulationActionListTests covers the
 * queue of chosen actions with a row prefab put together in code.
 */
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game.Tests;

public sealed class SimulationRuleTests
{
    static SimulationData Real() => SimulationDataLoader.Load(Path.Combine(RepoPaths.Content(), "data", SimulationDataLoader.FileName));

    /// <summary>
    /// Each row holds the text to find, its replacement and the field the error must name. An
    /// action cost of 0 or 3 is refused where -2 is accepted, and a misspelt key is reported under
    /// its misspelt name, so unknown keys are not skipped in silence.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "\"Action\": -2, \"Stain\": -4", "\"Action\": 0, \"Stain\": -4", "SimulationActionDatas[0].Action" },
        { "\"Action\": -2, \"Stain\": -4", "\"Action\": 3, \"Stain\": -4", "SimulationActionDatas[0].Action" },
        { "\"MaxActionPoint\": 8", "\"MaxActionPoint\": 9", "SimulationConstData.MaxActionPoint" },
        { "\"RankMaxValue\": 100", "\"RankMaxValue\": 0", "SimulationConstData.RankMaxValue" },
        { "{ \"Rank\": \"A\", \"threshold\": 75 }", "{ \"Rank\": \"A\", \"threshold\": 95 }", "SimulationConstData.RankParams[1].threshold" },
        { "\"RefreshBonus\": 2", "\"RefreshBonsu\": 2", "SimulationConstData.RefreshBonsu" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_rule_file_stops_start_up_naming_the_file_and_the_field(string from, string to, string field)
    {
        var path = Path.Combine(RepoPaths.Content(), "data", SimulationDataLoader.FileName);
        var text = File.ReadAllText(path);
        // If the content file no longer held this text, Replace would change nothing and the test
        // would fail for a misleading reason.
        Assert.Contains(from, text);

        // The name passed here is only a label for the error; the text comes from memory.
        var e = Assert.Throws<ContentException>(() => SimulationDataLoader.Parse(text.Replace(from, to), "SimulationData.json"));

        Assert.Equal("SimulationData.json", e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Cooking is the main line and starts at 3. With everything on it becomes 3 + 2 + 2 - 1 = 6.
    /// Refresh also sets the Stain and Clean losses to 0 and does not merely add its bonus to them,
    /// since -3 + 2 would leave -1; the action cost stays at -2.
    /// </summary>
    public static TheoryData<bool, bool, bool, int[]> Lines => new()
    {
        // refresh, full points, penalty -> values of (ActionPoint, Stain, Clean, Cooking)
        { false, false, false, [-2, -2, -3, 3] },
        { true, false, false, [-2, 0, 0, 5] },
        { false, true, false, [-2, -2, -3, 5] },
        { false, false, true, [-2, -2, -3, 2] },
        { true, true, true, [-2, 0, 0, 6] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Effect_lines_come_in_fixed_order_with_the_bonuses_and_penalty_on_the_main_line_only(bool refresh, bool full, bool penalty, int[] expected)
    {
        // Parameters left unset here produce no line, yet a loss that refresh has brought to 0
        // keeps its line, so the list has four entries in every case.
        var action = new SimulationActionData { ActionType = SimulationActionType.Cooking, mainParamType = SimulationParamType.Cooking, Action = -2, Stain = -2, Clean = -3, Cooking = 3 };

        var lines = action.GetActionData(refresh, 2, full, 2, penalty, -1);

        Assert.Equal([SimulationParamType.ActionPoint, SimulationParamType.Stain, SimulationParamType.Clean, SimulationParamType.Cooking], lines.Select(l => l.ParamType));
        Assert.Equal(expected, lines.Select(l => l.Value));
    }

    [Fact]
    public void A_main_parameter_without_a_line_gets_no_bonus_and_a_zero_line_shows_the_minus_sign()
    {
        var refresh = new SimulationActionData { ActionType = SimulationActionType.Refresh, mainParamType = SimulationParamType.ActionPoint, Action = -1 };
        // The action cost stays at -1 although both bonuses and the penalty are switched on.
        Assert.Equal([-1], refresh.GetActionData(true, 2, true, 2, true, -1).Select(l => l.Value));

        var line = new SimulationActionData.ActionData(SimulationParamType.Clean, "清潔", 0);
        Assert.Equal("清潔 - 0", line.Text);
        // Text is worked out from the current Value when it is read, so a changed value shows its
        // new sign and number.
        line.Value = 7;
        Assert.Equal("清潔 + 7", line.Text);
    }

    /// <summary>
    /// Thresholds are inclusive: 75 is exactly the threshold of A and earns it. 20 still gives D,
    /// and 19 falls through to E.
    /// </summary>
    [Fact]
    public void Ranks_follow_the_rows_in_order_and_fall_to_E()
    {
        var rules = Real().SimulationConstData;
        Assert.Equal([SimulationConstData.SimulationRank.S, SimulationConstData.SimulationRank.A, SimulationConstData.SimulationRank.D, SimulationConstData.SimulationRank.E],
            new[] { 100, 75, 20, 19 }.Select(rules.GetRank));
    }

    /// <summary>
    /// The map is not a straight line: halfway between 0.28 and 1 would be 0.64, but a rate of 0.5
    /// is drawn at 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.28f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.625f)]
    public void The_radar_axis_map_keeps_an_empty_axis_off_the_centre(float rate, float drawn)
    {
        using var host = new HeadlessHost();
        var fill = host.World.CreateObject("Radar").AddComponent<RadarChartFill>();
        fill.SetRate(2, rate);
        Assert.Equal(drawn, fill.values![2], 3);
        fill.SetRate(7, 1f); // out of range: ignored
    }

    /// <summary>
    /// Vertex 0 is the centre and 1 to 5 are the axes, so five values give six vertices. With y
    /// pointing up, the full first axis ends at (0, 50) in this rectangle, and the last triangle
    /// goes back to vertex 1 to close the shape.
    /// </summary>
    [Fact]
    public void The_radar_fan_starts_at_the_top_and_runs_clockwise_closing_on_its_first_vertex()
    {
        using var host = new HeadlessHost();
        var fill = host.World.CreateObject("Radar").AddComponent<RadarChartFill>();
        fill.SetValues([1f, 1f, 1f, 1f, 1f]);
        var vh = new VertexHelper();

        fill.BuildMesh(vh, new Rect(-50, -50, 100, 100));

        Assert.Equal(6, vh.VertexCount);
        Assert.Equal(new System.Numerics.Vector2(0, 50), vh.GetPosition(1), new Vector2Near());
        Assert.True(vh.GetPosition(2).X > 0, "the second axis lies clockwise, to the right");
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 1], vh.Indices.ToArray());

        // Two values cannot span an area. The same helper is passed again, so a count of 0 also
        // shows that the earlier mesh was cleared.
        fill.SetValues([1f, 1f]);
        fill.BuildMesh(vh, new Rect(-50, -50, 100, 100));
        Assert.Equal(0, vh.VertexCount);
    }

    /// <summary>
    /// Axis positions come out of floating-point maths, so they are compared by distance. The
    /// constant hash keeps the rule that equal values share a hash, which a hash of the coordinates
    /// would break for near matches.
    /// </summary>
    sealed class Vector2Near : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    /// <summary>
    /// The second argument is the index of the next row to fire, and the counts are held per
    /// chapter. At index 1 row B belongs to Chapter4, so in Chapter3 nothing fires even though row
    /// C behind it has its count. In Chapter4 a count of 9 is just enough for B, and index 3 is
    /// past the last row.
    /// </summary>
    [Fact]
    public void Event_rows_fire_in_order_and_a_row_of_a_later_chapter_holds_back_the_rest()
    {
        RandomScenarioData.Data Row(int count, ScenarioChapter chapter, string label) => new() { Count = count, Chapter = chapter, ScenarioLabel = label };
        var rows = new[] { Row(1, ScenarioChapter.Chapter1, "A"), Row(9, ScenarioChapter.Chapter4, "B"), Row(1, ScenarioChapter.Chapter1, "C") };

        Assert.Equal("A", SimulationController.GetChapterScenario(ScenarioChapter.Chapter3, 0, [1, 0, 0, 0, 0], rows));
        Assert.Null(SimulationController.GetChapterScenario(ScenarioChapter.Chapter3, 1, [99, 99, 99, 99, 99], rows));
        Assert.Equal("B", SimulationController.GetChapterScenario(ScenarioChapter.Chapter4, 1, [99, 99, 99, 9, 0], rows));
        Assert.Null(SimulationController.GetChapterScenario(ScenarioChapter.Chapter4, 3, [99, 99, 99, 99, 99], rows));
    }

    /// <summary>
    /// Chapter1 is the prologue, so the number shown is one lower than the enum's: Chapter2 reads
    /// as chapter 1. The English caption leaves out the time of day.
    /// </summary>
    [Fact]
    public void Save_captions_name_the_chapter_day_and_time_with_ideographic_spaces()
    {
        var status = new GameStatusSave.Param { Chapter = ScenarioChapter.Chapter2, Day = 3, TimeType = ScenarioTimeType.SimulationFirst };
        var captions = SimulationController.SaveCaptions(status, ["Japanese", "Chinese", "ChineseTraditional", "English"]);
        Assert.Equal("1 章\u30003 日目\u3000午後", captions["Japanese"]);
        Assert.Equal("第 1 章\u3000第 3 天\u3000下午", captions["ChineseTraditional"]);
        Assert.Equal("Chapter 1 Day 3", captions["English"]);
        status.Chapter = ScenarioChapter.Chapter1;
        status.TimeType = ScenarioTimeType.Morning;
        Assert.Equal("序章\u3000第 3 天\u3000上午", SimulationController.SaveCaptions(status, ["Chinese"])["Chinese"]);
    }
}

/// <summary>
/// Tests the list of queued actions by itself, with no planner around it.
/// </summary>
public sealed class SimulationActionListTests
{
    [Fact]
    public void A_clicked_row_leaves_the_list_and_the_rows_after_it_are_renumbered()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("List");
        var content = root.AddComponent<Vespal.Engine.UI.UiRect>();
        // The prefab carries just the parts the list item refers to: a button to click and a label
        // for its number.
        var row = new Prefab("Row", o =>
        {
            o.AddComponent<Vespal.Engine.UI.UiRect>();
            var button = o.AddComponent<Vespal.Engine.UI.Button>();
            var ui = o.AddComponent<UIButton>(u => u.selectable = button);
            var count = o.CreateChild("Count").AddComponent<Vespal.Engine.UI.Label>();
            o.AddComponent<SimulationActionListItem>(i => (i.button, i.count) = (ui, count));
        });
        var list = root.AddComponent<SimulationActionList>(l => (l.itemBase, l.content) = (row, content));
        var changes = 0;
        list.Setup(() => changes++);
        var cleaning = new SimulationActionData { ActionType = SimulationActionType.Cleaning, LocalizeTextId = "SimulationActionCleaning", Action = -2 };
        var cooking = new SimulationActionData { ActionType = SimulationActionType.Cooking, LocalizeTextId = "SimulationActionCooking", Action = -3 };

        list.AddItem(cleaning);
        var middle = list.AddItem(cooking)!;
        list.AddItem(cleaning);
        // The click handler is called directly, so no pointer or focus is needed.
        middle.button!.OnClickEvent();

        // Three additions and one removal each report a change.
        Assert.Equal(4, changes);
        Assert.Equal([0, 1], list.Items.Select(i => i.Index));
        // The label counts from 1, so the row that moved from index 2 to index 1 now shows 2.
        Assert.Equal("2", list.Items[1].count!.Text);
        // The two remaining Cleaning rows cost -2 each; the cost of the removed Cooking row is
        // gone from the sum.
        Assert.Equal(-4, list.ActionValue);
    }
}

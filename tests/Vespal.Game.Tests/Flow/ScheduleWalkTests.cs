/*
 * Checks the order in which the game walks a schedule: scenes, planners, changes of day and the
 * end. Play runs a new game to its end and returns one line for each hand-over, and the table of
 * cases compares that trace with the expected one. The other tests step by hand through action
 * points, queued event scenes, an empty schedule and a day that is missing. Scenes are ended at
 * once instead of being read, so only the walk between them is tested.
 */
using Vespal.Engine;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class ScheduleWalkTests
{
    /// <summary>Plays a play-through, answering every hand-over at once; a scene or a planner each give a line.</summary>
    internal static List<string> Play(GameHarness h, int maxHandOvers = 400)
    {
        // The harness must already be at the title, since the new game starts from there.
        var trace = new List<string>();
        h.NewGame();
        // The limit turns a walk that never ends into the exception below instead of a test that
        // hangs.
        for (var i = 0; i < maxHandOvers; i++)
        {
            h.RunUntilHandOver();
            if (h.Engine.IsPlaying)
            {
                trace.Add(h.Label!);
                // Ends the scene without reading its pages. The label has to be taken first, while
                // the scene is still playing.
                h.Engine.EndScenario();
            }
            else if (h.Simulation.IsOpen)
            {
                // The slot is the one the walk stands on when the planner opens: the day's first
                // planner shows as Morning and its second as SimulationFirst.
                trace.Add($"sim {h.Status.DayId} {h.Status.TimeType}");
                h.PlayPlan();
            }
            else if (h.Objects.Movie.isMoviePlaying || h.Objects.DemoEnd.IsOpen)
            {
                trace.Add("end");
                return trace;
            }
            else
            {
                // Neither a scene, a planner nor an ending is on, so the play-through has fallen
                // back to the title.
                trace.Add("title");
                return trace;
            }
        }
        throw new InvalidOperationException("The play-through did not end.");
    }

    /// <summary>
    /// Each case holds a name, the days and the expected trace. A day gives its id, the next day's
    /// id, the chapter, whether to skip the first and the second simulation, and the slots that
    /// have a scene. In the second case D0 skips only its first planner, so its Morning and
    /// SimulationFirst scenes follow each other and "sim D0 SimulationFirst" is the second planner.
    /// The name matters too: one containing "cycle" makes the test expect a logged error.
    /// </summary>
    public static TheoryData<string, ScenarioDay[], string[]> Cases => new()
    {
        {
            "a day without scenes or skips runs both simulations, then passes the evening and night",
            [Day("D0", "End")],
            ["sim D0 Morning", "sim D0 SimulationFirst", "end"]
        },
        {
            "scenes, a skipped first simulation and a chapter change",
            [Day("D0", "D1", ScenarioChapter.Chapter1, skipFirst: true, skipSecond: false, Morning, SimulationFirst, AfterEvening, Night),
             Day("D1", "End", ScenarioChapter.Chapter2, skipFirst: true, skipSecond: true, Night)],
            ["D0_Morning", "D0_SimulationFirst", "sim D0 SimulationFirst", "D0_AfterEvening", "D0_Night", "D1_Night", "end"]
        },
        {
            "a day of the same chapter keeps the action points",
            [Day("D0", "D1", ScenarioChapter.Chapter1, true, true, Night), Day("D1", "End", ScenarioChapter.Chapter1, true, true, Morning)],
            ["D0_Night", "D1_Morning", "end"]
        },
        {
            "a Morning scene is followed by the day's first simulation",
            [Day("D0", "End", ScenarioChapter.Chapter1, false, true, Morning)],
            ["D0_Morning", "sim D0 Morning", "end"]
        },
        {
            "the Night of S02_Day13 ends the demo whatever its next day says",
            [Day("S02_Day13", "S02_Day12", ScenarioChapter.Chapter5, true, true, Night), Day("S02_Day12", "End", ScenarioChapter.Chapter5, true, true, Night)],
            ["S02_Day13_Night", "end"]
        },
        {
            "a next-day cycle through days without scenes ends instead of walking for ever",
            [Day("X", "Y", ScenarioChapter.Chapter1, true, true), Day("Y", "X", ScenarioChapter.Chapter1, true, true)],
            ["end"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_schedule_is_walked_slot_by_slot(string name, ScenarioDay[] days, string[] expected)
    {
        using var log = Log.Capture();
        using var h = new GameHarness(Of(days));
        h.BootToTitle();

        var trace = Play(h);

        // Compared by hand so that a failure prints the case's name and the whole trace.
        Assert.True(expected.SequenceEqual(trace), $"{name}: {string.Join(" | ", trace)}");
        var walkErrors = log.Entries.Count(e => e.Message.Contains("schedule walk", StringComparison.Ordinal));
        // The cycle has to be reported exactly once, and a schedule that ends normally must not
        // report one.
        Assert.Equal(name.Contains("cycle", StringComparison.Ordinal) ? 1 : 0, walkErrors);
    }

    [Fact]
    public void A_simulation_due_after_a_hand_over_gets_the_refill_of_its_slot_and_opens_in_simulation_mode()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.BootToTitle();
        h.NewGame();

        // The day has no Morning scene, so the first hand-over of the new game is already a
        // planner.
        Assert.True(h.Simulation.IsOpen);
        Assert.Equal(GameStatusSave.Param.GameMode.Simulation, h.Status.CurrentGameMode);
        // New game fills the action points through the chapter start, and the second planner adds one.
        Assert.Equal(8, h.Status.ActionPoint);
        h.PlayPlan(SimulationActionType.Cooking);
        h.RunUntil(() => h.Simulation.IsOpen, 200, "the second planner");
        // Six points is what remains of the eight after the cost of Cooking and the refill of this
        // slot.
        Assert.Equal((ScenarioTimeType.SimulationFirst, 6), (h.Status.TimeType, h.Status.ActionPoint));
    }

    [Fact]
    public void Queued_event_scenes_play_before_the_schedule_moves_on_each_leaving_the_queue_when_it_ends()
    {
        // The event labels are no part of the day, so they are passed as extra labels for the
        // engine to have scenes to play.
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, false, true, Night)), extraLabels: ["EventA", "EventB"]);
        h.BootToTitle();
        h.NewGame();
        Assert.True(h.Simulation.IsOpen);
        // Queued while the planner is open, so they are waiting when its plan ends and the walk
        // would go on.
        h.Status.ScenarioLabels.AddRange(["EventA", "EventB"]);

        h.PlayPlan();
        Assert.Equal("EventA", h.Label);
        // A playing scene stays in the queue and is removed when it ends. Code that reads the
        // queue during a scene therefore still finds that scene first.
        Assert.Equal(["EventA", "EventB"], h.Status.ScenarioLabels);
        h.Engine.EndScenario();
        h.RunUntilHandOver();
        Assert.Equal("EventB", h.Label);
        h.Engine.EndScenario();
        h.RunUntilHandOver();
        Assert.Equal("D0_Night", h.Label);
        Assert.Empty(h.Status.ScenarioLabels);
    }

    [Fact]
    public void New_game_with_an_empty_schedule_logs_and_leaves_the_title()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(Of());
        h.BootToTitle();

        // Called on the game itself and checked without a step in between: the refusal has to
        // happen within the call.
        h.Game.NewGame();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no days", StringComparison.Ordinal));
        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
        Assert.True(h.Objects.Title.IsOpen);
        Assert.False(h.Simulation.IsOpen);
    }

    [Fact]
    public void A_scene_that_ends_on_a_day_the_schedule_lacks_goes_on_without_a_simulation()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, false, false, Morning)));
        h.BootToTitle();
        h.NewGame();
        // Changed while the Morning scene still plays, so the lookup made when the scene ends is
        // for a day that is not in the schedule.
        h.Status.DayId = "Nowhere";

        h.Engine.EndScenario();
        h.RunUntilHandOver();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere, which the schedule does not hold", StringComparison.Ordinal));
        // The schedule walk then finds no day either and logs it: the missing day's simulation opens.
        Assert.Contains(log.Entries, e => e.Message == "DayIdNowhereのシナリオデータが見つかりませんでした。");
        Assert.True(h.Simulation.IsOpen);
    }
}

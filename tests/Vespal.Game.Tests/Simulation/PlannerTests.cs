/*
 * Runs the planner inside a headless game and checks the state it leaves behind: action points,
 * parameters, idle timer, fade and saved data. The Planner helper boots to the title, starts a new
 * game and waits until the planner is open; tests that need their own schedule repeat those steps
 * themselves. A test then writes the status directly or sends keys, advances the game with Step or
 * RunUntil, and reads the result. Waiting for IsOpen has to come first, since the planner is not
 * up at once after NewGame. The digit test needs no game and builds only the component it checks.
 */
using Vespal.Engine;
using Vespal.Engine.Input;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class PlannerTests
{
    /// <summary>
    /// Without arguments the schedule is the single day D0. The harness comes back with the planner
    /// open, and the caller owns it and must dispose it.
    /// </summary>
    static GameHarness Planner(params ScenarioDay[] days)
    {
        var h = new GameHarness(Of(days.Length > 0 ? days : [Day("D0", "End")]));
        h.BootToTitle();
        h.NewGame();
        h.RunUntil(() => h.Simulation.IsOpen, 100, "the planner");
        return h;
    }

    /// <summary>
    /// The first planner of a day adds 4 points and the second adds 1; the refresh flag adds 4
    /// more, and the total stops at 8. So 2 points with the flag at the second planner give 2 + 1 +
    /// 4 = 7, while 6 points at the first give 10, cut to 8, which arms the full-points bonus.
    /// </summary>
    public static TheoryData<bool, bool, int, int, bool> Refills => new()
    {
        // first planner?, refresh flag, points before -> points after, full-points bonus armed
        { true, false, 1, 5, false },
        { true, false, 3, 7, false },
        { true, false, 6, 8, true },
        { false, false, 3, 4, false },
        { false, true, 2, 7, false },
        { true, true, 4, 8, true },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void Refills_follow_the_points_left_the_slot_and_the_refresh_flag(bool first, bool refresh, int before, int after, bool full)
    {
        using var h = Planner();
        // The new game has already filled the points, so the row's starting state is written over
        // it before the refill runs.
        h.Status.ActionPoint = before;
        h.Status.ActionRefresh = refresh;
        h.Status.IsMaxActionBonus = false;

        if (first) h.Simulation.ApplyDayStartSimulation();
        else h.Simulation.ApplyStartSimulation2();

        // IsRefreshBonus takes over the old value of ActionRefresh, which is then cleared, so a
        // refresh is spent by one refill.
        Assert.Equal((after, full, refresh, false), (h.Status.ActionPoint, h.Status.IsMaxActionBonus, h.Status.IsRefreshBonus, h.Status.ActionRefresh));
    }

    [Fact]
    public void Actions_queue_only_while_their_cost_fits_and_play_with_bonus_penalty_and_clamps()
    {
        using var h = Planner();
        var status = h.Status;
        Assert.False(status.IsMaxActionBonus); // the new game's chapter start fills the points but arms no bonus
        // One below the cap, so that the gain from Cleaning has to be cut off.
        status.Clean = 99;
        // 8 points: Cleaning 2, Cooking 3, Cleaning 2; a further Cooking (3) does not fit the one point left.
        h.PlayPlan(SimulationActionType.Cleaning, SimulationActionType.Cooking, SimulationActionType.Cleaning, SimulationActionType.Cooking);

        Assert.Equal(100, status.Clean); // clamped at the cap
        // Cooking started on 6 points with no bonus left: +10. Stain -4 +2 -4 stays at 0.
        Assert.Equal(20, status.Cooking);
        Assert.Equal(0, status.Stain);
        // One point left, and the second planner (open now) added one.
        Assert.Equal((SimulationFirst, 2), (status.TimeType, status.ActionPoint));
        Assert.False(status.IsMaxActionBonus);
    }

    [Fact]
    public void An_action_started_on_three_points_or_fewer_takes_the_penalty_and_counts_every_chapter_up_to_the_current()
    {
        var schedule = Of(Day("D0", "End", ScenarioChapter.Chapter3));
        schedule.ActionScenarioDatas =
        [
            new RandomScenarioData { ActionType = SimulationActionType.Service, ScenarioDatas = [new() { Count = 1, Chapter = ScenarioChapter.Chapter4, ScenarioLabel = "Later" }] },
        ];
        using var h = new GameHarness(schedule);
        h.BootToTitle();
        h.NewGame();
        h.RunUntil(() => h.Simulation.IsOpen, 100, "the planner");
        var status = h.Status;
        // Cleared so that the penalty alone alters the gain.
        status.IsMaxActionBonus = false;
        // The points change while the planner is closed, so that it opens on 3 points and not on
        // the 8 of the new game.
        h.Simulation.Hide();
        status.ActionPoint = 3;
        h.Simulation.Open();

        h.PlayPlan(SimulationActionType.Service);

        // Service starts at 10 in a new game; the action adds 8 and the penalty takes 1, which
        // makes 17.
        Assert.Equal(10 + 8 - 1, status.Service);
        Assert.Equal((1, 0), (status.ServiceCount, status.ServiceStep)); // the Chapter4 row is not due in Chapter3
        Assert.Empty(status.ScenarioLabels);
        // In Chapter3 the first three entries go up by one and the two later ones stay at 0. The
        // counts are joined into the message because Assert.True would not show them by itself.
        Assert.True(new[] { 1, 1, 1, 0, 0 }.SequenceEqual(status.ChapterServiceCount), string.Join(",", status.ChapterServiceCount) + " " + status.Chapter);
    }

    /// <summary>
    /// The tens digit is hidden for values under ten but not for a tens digit of zero: 7 shows a
    /// lone 7, while 105 shows 0 and 5. A negative count is raised to 0 first, so -3 shows a lone
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(7, null, "Digit7")]
    [InlineData(12, "Digit1", "Digit2")]
    [InlineData(105, "Digit0", "Digit5")]
    [InlineData(-3, null, "Digit0")]
    public void The_days_remaining_show_their_last_two_digits_and_never_below_zero(int remaining, string? tens, string ones)
    {
        using var host = new HeadlessHost();
        // The sprites are named after their index, so the assertions can read the shown digit from
        // the name.
        var digits = Enumerable.Range(0, 10).Select(i => Vespal.Engine.Images.Sprite.Create(new Vespal.Engine.Images.Texture2D(1, 1), new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero, name: "Digit" + i)!).ToArray();
        var root = host.World.CreateObject("Goals");
        var ten = root.CreateChild("Ten").AddComponent<Vespal.Engine.UI.Image>();
        var one = root.CreateChild("One").AddComponent<Vespal.Engine.UI.Image>();
        var goal = root.AddComponent<SimulationGoalParam>(g => (g.root, g.imageDay10, g.imageDay1, g.number) = (root, ten, one, digits));

        goal.Setup(remaining, new SimulationConstData.ChapterGoalParam());

        Assert.Equal(tens, ten.Owner.ActiveSelf ? ten.Sprite?.Name : null);
        Assert.Equal(ones, one.Sprite?.Name);
    }

    [Fact]
    public void Idle_voices_come_after_ten_twenty_and_forty_seconds_and_the_cycle_restarts_at_sixty()
    {
        using var h = Planner();
        // Steps run at 60 to the second, so 660 of them bring the timer to about 11 s.
        h.Step(60 * 11);
        var idle = h.Simulation.IdleSeconds;
        Assert.InRange(idle, 10.5f, 11.5f);
        // Another 50 s make 61 in total, which is past the restart at 60, so the timer should read
        // about 1 s.
        h.Step(60 * 50);
        Assert.True(h.Simulation.IdleSeconds < 5f, $"the idle timer is at {h.Simulation.IdleSeconds} s after 61 s");
        h.Tap(Key.RightArrow); // focusing another action resets it
        Assert.True(h.Simulation.IdleSeconds < 0.1f);

        h.Tap(Key.S); // L1: the save screen holds the timer at zero while it is open
        h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 30, "the save screen");
        // Without the hold these 900 steps would bring the timer to about 15 s.
        h.Step(60 * 15);
        Assert.True(h.Simulation.IdleSeconds < 0.1f, $"the idle timer ran to {h.Simulation.IdleSeconds} s under the save screen");
    }

    [Fact]
    public void The_planner_opens_uncovered_after_a_scene_ends()
    {
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, false, true, Morning)));
        h.BootToTitle();
        h.NewGame();
        h.ReadScene();
        h.RunUntil(() => h.Simulation.IsOpen, 200, "the planner");
        // IsOpen can turn true while the fade still covers the screen, so it gets a second to
        // clear before the alpha must be exactly 0.
        h.Step(60);
        Assert.Equal(0f, h.Objects.Fade.Alpha);
    }

    /// <summary>
    /// Each case leaves the open planner in a different way, and the following new game must not
    /// inherit any of its unfinished work.
    /// </summary>
    [Theory]
    [InlineData("game end")]
    [InlineData("goto title")]
    [InlineData("end during the hand-back")]
    [InlineData("load under way")]
    public void A_new_game_after_an_interrupted_transition_shows_the_story_and_no_planner(string how)
    {
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, false, true, Morning, Night)));
        h.BootToTitle();
        h.NewGame();
        h.ReadScene();
        h.RunUntil(() => h.Simulation.IsOpen, 200, "the planner");
        h.Step(30);
        switch (how)
        {
            case "game end": h.Game.GameEnd(false); break;
            case "goto title": h.Game.GotoTitle(); break;
            case "end during the hand-back":
                // The key starts the hand-back, and three steps later GameEnd cuts into it before
                // it can finish.
                h.Tap(Key.B);
                h.Step(3);
                h.Game.GameEnd(false);
                break;
            case "load under way":
                h.Simulation.OpenSaveView();
                var slot = h.Objects.Save.CreateSlot(2);
                Assert.True(h.Objects.Save.WriteSaveData(slot));
                Assert.True(h.Objects.Save.ReadSaveData(slot));
                h.Game.Load(slot, null);
                // Only five steps, so that the new game starts while the load is still running.
                h.Step(5);
                break;
        }
        h.Step(2);

        h.NewGame();
        h.Step(30);

        Assert.True(h.Engine.IsPlaying);
        // The open state and the active flag of the root object are checked separately, since a
        // leftover transition could bring back either one.
        Assert.False(h.Simulation.IsOpen);
        Assert.False(h.Objects.Simulation.root!.ActiveSelf);
    }

    [Fact]
    public void A_save_in_the_planner_loads_from_the_title_back_into_the_planner_with_every_story_parameter()
    {
        using var data = new TempDirectory();
        // The inner block disposes the first game before the second one opens the same directory,
        // so the values can only travel through the saved file.
        using (var h = new GameHarness(Of(Day("D0", "End")), dataDirectory: data))
        {
            h.BootToTitle();
            h.NewGame();
            // Focus is awaited as well, because the save is made through key presses.
            h.RunUntil(() => h.Simulation.IsOpen && h.Objects.EventSystem.SelectedObject is not null, 100, "the planner");
            h.Engine.Parameters!.TrySetBool("IsGameOver", true); // a story flag outside the seven
            h.Status.Clean = 42;
            h.Tap(Key.S); // L1: save
            h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 30, "the save screen");
            h.Step(3);
            SaveLoadScreenTests.SaveInto(h, 2);
            SaveLoadScreenTests.Answer(h, yes: true);
        }

        using var g = new GameHarness(Of(Day("D0", "End")), dataDirectory: data);
        g.BootToTitle();
        // New game must hold the focus before Down is pressed, as the load entry is reached from
        // there.
        g.RunUntil(() => g.Objects.EventSystem.SelectedObject == g.Objects.Title.buttonNewGame!.Owner, 300, "the title's focus");
        g.Tap(Key.DownArrow);
        g.Tap(Key.Enter);
        g.RunUntil(() => g.Objects.SaveLoad.IsOpen, 10, "the load list");
        g.Step(3);
        g.Tap(Key.Enter);
        SaveLoadScreenTests.Answer(g, yes: true);
        g.RunUntil(() => g.Simulation.IsOpen, 300, "the planner after the load");

        Assert.Equal((42, 8, "D0", ScenarioTimeType.Morning), (g.Status.Clean, g.Status.ActionPoint, g.Status.DayId, g.Status.TimeType));
        // The task list must take its budget from the loaded points, not only the status.
        Assert.Equal(8, g.Simulation.taskList!.TaskCost);
        Assert.True(g.Engine.Parameters!.TryGetBool("IsGameOver", out var flag) && flag);
        // The load leads straight to the planner, with no scene running behind it.
        Assert.False(g.Engine.IsPlaying);
    }
}

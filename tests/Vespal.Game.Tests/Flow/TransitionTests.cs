using Vespal.Engine;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

/// <summary>
/// Back to title, loads and scene ends that overlap: whatever the player asked for last takes
/// over completely, at every frame around the ends of the fades.
/// </summary>
public sealed class TransitionTests
{
    // About the frame a 0.5 s fade (back to title) and a 1.1 s fade (a load) end at 60 frames a second.
    const int BackTitleFadeEnd = 30, LoadFadeEnd = 66;

    /// <summary>A Morning scene whose end opens the planner, then an AfterEvening scene.</summary>
    static GameHarness Started()
    {
        var h = new GameHarness(Of(Day("D0", "End", skipSecond: true, scenes: [Morning, AfterEvening])));
        h.BootToTitle();
        h.NewGame();
        h.Step(1);
        return h;
    }

    /// <summary>The player's advance on the page shown, twice when its text is still appearing: the scene ends.</summary>
    static void FinishPage(GameHarness h)
    {
        if (h.Engine.Page.IsRevealing) h.Advance();
        h.Advance();
    }

    static SaveData SaveHere(GameHarness h)
    {
        var slot = h.Objects.Save.CreateSlot(1);
        Assert.True(h.Objects.Save.WriteSaveData(slot));
        Assert.True(h.Objects.Save.ReadSaveData(slot));
        return slot;
    }

    static void AskBackTitle(GameHarness h)
    {
        // Yes is the second button: move to it, then confirm; the answer lands in the frame of the press.
        h.Game.BackTitle(null);
        h.Step();
        h.Tap(Vespal.Engine.Input.Key.RightArrow);
        h.Devices.Press(Vespal.Engine.Input.Key.Enter);
        h.Step();
        h.Devices.Release(Vespal.Engine.Input.Key.Enter);
        Assert.Null(h.Objects.Dialog.Current);
    }

    static void AssertAtTheTitle(GameHarness h, LogCapture log)
    {
        Assert.True(h.Objects.Title.IsOpen);
        Assert.False(h.Simulation.IsOpen);
        Assert.False(h.Engine.IsPlaying);
        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
        Assert.Equal("", h.Status.DayId);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    public static TheoryData<int> AroundBackTitleFadeEnd => [-2, -1, 0, 1, .. Enumerable.Range(BackTitleFadeEnd - 4, 9)];

    [Theory]
    [MemberData(nameof(AroundBackTitleFadeEnd))]
    public void A_scene_that_ends_while_going_back_to_the_title_leaves_the_title_alone(int offset)
    {
        using var log = Log.Capture();
        using var h = Started();
        // A negative offset ends the scene that many frames before the player asks.
        if (offset < 0)
        {
            FinishPage(h);
            h.Step(-offset);
        }
        AskBackTitle(h);
        h.Step(Math.Max(0, offset));
        if (offset >= 0) FinishPage(h);

        h.Step(200);

        AssertAtTheTitle(h, log);
    }

    public static TheoryData<int> AroundLoadFadeEnd => [0, 1, .. Enumerable.Range(LoadFadeEnd - 4, 9)];

    [Theory]
    [MemberData(nameof(AroundLoadFadeEnd))]
    public void A_load_lands_where_the_save_was_made_when_the_scene_under_its_fade_ends(int offset)
    {
        using var h = Started();
        h.ReadScene();
        h.RunUntilHandOver();
        h.PlayPlan();
        h.Step(1);
        Assert.Equal("D0_AfterEvening", h.Label);
        var save = SaveHere(h);
        // Back to the Morning scene, then load the AfterEvening save while the Morning scene plays.
        h.Game.NewGame();
        h.Step(1);
        Assert.Equal("D0_Morning", h.Label);
        var loaded = false;
        h.Game.Load(save, () => loaded = true);

        h.Step(offset);
        if (!loaded) FinishPage(h);
        h.RunUntil(() => loaded, 200, "the load takes effect");
        h.Step(120);

        Assert.Equal("D0_AfterEvening", h.Label);
        Assert.Equal("D0_AfterEvening", h.StartedLabels[^1]);
        Assert.Equal(AfterEvening, h.Status.TimeType);
        Assert.False(h.Simulation.IsOpen);
        Assert.Equal(GameManager.ScreenMode.Main, h.Game.CurrentScreenMode);
    }

    public static TheoryData<int> BackTitleAfterLoad => [0, 1, 30, .. Enumerable.Range(LoadFadeEnd - 3, 7)];

    [Theory]
    [MemberData(nameof(BackTitleAfterLoad))]
    public void Back_to_title_asked_after_a_load_wins_over_it(int offset)
    {
        using var log = Log.Capture();
        using var h = Started();
        var save = SaveHere(h);
        h.Game.Load(save, null);

        h.Step(offset);
        AskBackTitle(h);
        h.Step(300);

        AssertAtTheTitle(h, log);
    }

    public static TheoryData<int> LoadAfterBackTitle => [0, 1, .. Enumerable.Range(BackTitleFadeEnd - 3, 7), 60];

    [Theory]
    [MemberData(nameof(LoadAfterBackTitle))]
    public void A_load_asked_after_back_to_title_wins_over_it_and_its_scene_hands_over_when_it_ends(int offset)
    {
        using var log = Log.Capture();
        using var h = Started();
        var save = SaveHere(h);
        AskBackTitle(h);

        h.Step(offset);
        var loaded = false;
        h.Game.Load(save, () => loaded = true);
        h.RunUntil(() => loaded, 200, "the load takes effect");
        h.Step(120);

        Assert.Equal("D0_Morning", h.Label);
        Assert.False(h.Objects.Title.IsOpen);
        Assert.Equal(GameManager.ScreenMode.Main, h.Game.CurrentScreenMode);
        h.ReadScene();
        h.RunUntilHandOver();
        Assert.True(h.Simulation.IsOpen);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}

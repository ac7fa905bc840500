/*
 * Plays through small schedules in a headless game and checks the hand-overs between story scenes,
 * the planner, saves, dialogs, the closing movie and the title. StartedOn boots the game and
 * starts a new play-through; a test then ends the scene, loads a slot or taps keys, and steps
 * frames until the result appears. Scene labels join the day and the time slot, as in D0_Night,
 * and the list of started labels shows whether an unwanted scene began. Dialog and quit tests
 * build the harness directly, as they need no running scene.
 */
using Vespal.Engine.Input;
using Vespal.Engine;
using Vespal.Scenario;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class PlayThroughTests
{
    /// <summary>
    /// Starts a new game on the given days and leaves it on the first scene, or in the planner when
    /// the day lists no time slots, as with Day("D0", "End"). The caller disposes the harness.
    /// </summary>
    static GameHarness StartedOn(params ScenarioDay[] days)
    {
        var h = new GameHarness(Of(days));
        h.BootToTitle();
        h.NewGame();
        // The scene's first page (its save point) comes on the next frame.
        h.Step(1);
        return h;
    }

    /// <summary>
    /// Covers the early way out of a scene. The day still has a Night scene to come, so a single
    /// started label proves that the schedule was abandoned, not continued.
    /// </summary>
    [Fact]
    public void A_scene_that_sets_IsGameOver_returns_to_the_title_without_the_movie_and_writes_the_system_file()
    {
        using var h = StartedOn(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night));
        var systemFile = h.Objects.SystemSave.FilePath;
        // Removes the file written earlier, so that finding it afterwards proves a new write.
        File.Delete(systemFile);
        h.Engine.Parameters!.TrySetBool("IsGameOver", true);
        // A value unlike the reset one: if the scene's parameters were copied back on game over,
        // Clean would end as 99 instead of 10.
        h.Engine.Parameters.TrySetInt("Clean", 99);
        Assert.False(h.Objects.Title.IsOpen);

        h.Engine.EndScenario();
        h.RunUntil(() => h.Objects.Title.IsOpen, 10);

        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
        Assert.False(h.Objects.Movie.isMoviePlaying);
        Assert.True(File.Exists(systemFile));
        Assert.Equal(10, h.Status.Clean); // reset, and not copied back
        Assert.Equal("", h.Status.DayId);
        Assert.Single(h.StartedLabels);
    }

    /// <summary>
    /// Samples one parameter in each direction: ActionPoint must reach the engine from the game's
    /// state, and Stain, changed only in the engine, must reach the status by the time the next
    /// scene starts.
    /// </summary>
    [Fact]
    public void The_seven_parameters_go_to_the_engine_at_a_scene_start_and_come_back_at_its_end()
    {
        using var h = StartedOn(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night));
        Assert.True(h.Engine.Parameters!.TryGetInt("ActionPoint", out var ap));
        Assert.Equal(h.Simulation.ConstData!.MaxActionPoint, ap);
        h.Engine.Parameters.TrySetInt("Stain", 4);

        h.Engine.EndScenario();
        h.RunUntilHandOver();

        Assert.Equal("D0_Night", h.Label);
        Assert.Equal(4, h.Status.Stain);
    }

    /// <summary>
    /// The day runs Morning, planner, SimulationFirst, AfterEvening, Night. Opening the planner
    /// clears both modes, and they stay off in the scene after it; between two scenes with no
    /// planner in between, skip is kept.
    /// </summary>
    [Fact]
    public void Skip_and_auto_carry_from_scene_to_scene_and_are_off_when_the_simulation_opens()
    {
        using var h = StartedOn(Day("D0", "End", ScenarioChapter.Chapter1, false, true, Morning, SimulationFirst, AfterEvening, Night));
        var config = h.Engine.Config;
        config.IsSkip = true;
        config.IsAutoAdvance = true;

        h.Engine.EndScenario();
        h.RunUntilHandOver();
        Assert.True(h.Simulation.IsOpen);
        Assert.False(config.IsSkip);
        Assert.False(config.IsAutoAdvance);

        h.PlayPlan();
        Assert.Equal("D0_SimulationFirst", h.Label);
        Assert.False(config.IsSkip);
        h.Engine.EndScenario();
        h.RunUntilHandOver();
        Assert.Equal("D0_AfterEvening", h.Label);

        // Only skip is turned on again, so the checks in the next scene also show that auto does
        // not come back with it.
        config.IsSkip = true;
        h.Engine.EndScenario();
        h.RunUntilHandOver();
        Assert.Equal("D0_Night", h.Label);
        Assert.True(config.IsSkip);
        Assert.False(config.IsAutoAdvance);
    }

    /// <summary>
    /// Loading stops the running scene, and that stop must not be taken for a normal end, which
    /// would move the day on to Night.
    /// </summary>
    [Fact]
    public void A_load_during_a_story_scene_ends_it_without_starting_the_end_routine()
    {
        using var h = StartedOn(Day("D0", "End", ScenarioChapter.Chapter1, false, false, Morning, Night));
        var slot = h.Objects.Save.CreateSlot(1);
        Assert.True(h.Objects.Save.WriteSaveData(slot));
        Assert.True(h.Objects.Save.ReadSaveData(slot));
        h.Engine.Config.IsSkip = true;
        var done = false;

        h.Game.Load(slot, () => done = true);
        h.RunUntil(() => done, 200, "the load completes");
        // Leaves time for an end routine started by mistake to show itself as a second label or an
        // opened planner.
        h.Step(30);

        Assert.True(h.Engine.IsPlaying);
        Assert.Equal("D0_Morning", h.Label);
        Assert.Single(h.StartedLabels);
        Assert.Equal(0, h.Simulation.OpenCount);
        Assert.False(h.Engine.Config.IsSkip);
        Assert.Equal(GameManager.ScreenMode.Main, h.Game.CurrentScreenMode);
    }

    /// <summary>
    /// The open counter must rise by exactly one, and the counter of openings made while already
    /// open must stay at 0, which together prove the close came first.
    /// </summary>
    [Fact]
    public void A_load_of_a_simulation_save_with_the_planner_open_closes_it_before_opening_it()
    {
        using var h = StartedOn(Day("D0", "End"));
        Assert.True(h.Simulation.IsOpen);
        h.Objects.Save.UpdateAutoSaveData(new Dictionary<string, string> { [LanguageNames.Japanese] = "D0" });
        var slot = h.Objects.Save.CreateSlot(2);
        Assert.True(h.Objects.Save.WriteSaveData(slot));
        Assert.True(h.Objects.Save.ReadSaveData(slot));
        var opens = h.Simulation.OpenCount;

        var done = false;
        h.Game.Load(slot, () => done = true);
        h.RunUntil(() => done, 200, "the load completes");

        Assert.True(h.Simulation.IsOpen);
        Assert.Equal(opens + 1, h.Simulation.OpenCount);
        Assert.Equal(0, h.Simulation.OpenWhileOpenCount);
        Assert.Equal(GameStatusSave.Param.GameMode.Simulation, h.Status.CurrentGameMode);
    }

    /// <summary>
    /// Both faults leave a slot that reads normally but cannot be resumed: one names a day that the
    /// schedule lacks, the other holds no status block at all. The load must be rejected before it
    /// touches the status or the screen.
    /// </summary>
    [Theory]
    [InlineData("unknown day")]
    [InlineData("no status")]
    public void A_save_that_cannot_be_resumed_is_logged_and_the_current_screen_stays(string fault)
    {
        using var h = StartedOn(Day("D0", "End"));
        Assert.True(h.Simulation.IsOpen);
        h.Objects.Save.UpdateAutoSaveData(new Dictionary<string, string> { [LanguageNames.Japanese] = "D0" });
        var slot = h.Objects.Save.CreateSlot(2);
        Assert.True(h.Objects.Save.WriteSaveData(slot));
        Assert.True(h.Objects.Save.ReadSaveData(slot));
        var blocks = new BlockTable();
        if (fault == "unknown day")
        {
            // Starts from the saved status and changes the day alone, so that nothing else can be
            // the cause of the rejection.
            var status = new GameStatusSave();
            Assert.True(slot.LoadGameData(status));
            status.GameStatusParam.DayId = "S09_Day99";
            blocks.Store(status);
        }
        else blocks.Set("SomethingElse", [1, 2, 3]);
        slot.Buffer.CopyFrom(blocks);
        var opens = h.Simulation.OpenCount;
        // Set after the slot was written, so a load that copied the saved status before failing
        // would overwrite the 42.
        h.Status.Clean = 42;
        using var log = Log.Capture();

        var done = false;
        h.Game.Load(slot, () => done = true);
        // Steps a fixed number of frames, because the completion callback must not come and there
        // is nothing to wait for.
        h.Step(120);

        Assert.False(done);
        Assert.True(log.Contains(LogLevel.Error, "it is not loaded"));
        Assert.Equal(42, h.Status.Clean);
        Assert.Equal("D0", h.Status.DayId);
        Assert.Equal(opens, h.Simulation.OpenCount);
        Assert.True(h.Simulation.IsOpen);
        Assert.Equal(GameManager.ScreenMode.Main, h.Game.CurrentScreenMode);
    }

    /// <summary>
    /// Pairs a button count with the ids the dialog must show. With three buttons No appears twice,
    /// so an id does not tell which button was clicked.
    /// </summary>
    public static TheoryData<int, object[]> DialogButtons => new()
    {
        { 1, [Dialog.OKDialogId.Ok] },
        { 2, [Dialog.YesNoDialogId.Yes, Dialog.YesNoDialogId.No] },
        { 3, [Dialog.YesNoDialogId.Yes, Dialog.YesNoDialogId.No, Dialog.YesNoDialogId.No] },
    };

    [Theory]
    [MemberData(nameof(DialogButtons))]
    public void Engine_dialogs_get_Ok_for_one_button_and_Yes_then_No_for_more_the_first_focused(int count, object[] ids)
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Step(2);
        var clicked = new List<int>();
        // The lambda parameter i is separate for each button, so a click records that button's own
        // index.
        var buttons = Enumerable.Range(0, count).Select(i => new DialogButton($"b{i}", () => clicked.Add(i))).ToArray();

        Assert.True(h.Engine.DialogRequest.Open("question", buttons));

        var shown = h.Objects.Dialog.Current!;
        Assert.Equal("question", shown.Message);
        Assert.Equal(ids, shown.ButtonIds);
        h.Step();
        Assert.Same(shown.Buttons[0].Owner, h.Objects.EventSystem.SelectedObject);
        // Moves the focus from the first button to the last: two steps for three buttons, none for
        // one. The single recorded index then proves that only the focused button's action ran.
        for (var i = 1; i < count; i++) h.Tap(Key.RightArrow);
        h.Tap(Key.Enter);
        Assert.Equal([count - 1], clicked);
        Assert.Null(h.Objects.Dialog.Current);
    }

    /// <summary>
    /// An empty button list would leave the player with nothing to press, so an OK button is
    /// supplied, and confirming it closes the dialog without an engine callback.
    /// </summary>
    [Fact]
    public void An_engine_dialog_without_buttons_gets_an_OK_button_that_closes_it()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Step(2);

        h.Engine.DialogRequest.Open("note", []);

        var shown = h.Objects.Dialog.Current!;
        Assert.Equal([Dialog.OKDialogId.Ok], shown.ButtonIds);
        h.Step();
        h.Tap(Key.Space);
        Assert.Null(h.Objects.Dialog.Current);
    }

    [Fact]
    public void Answering_No_to_the_quit_question_only_closes_it_after_the_check_voice_played()
    {
        var sounds = new InstantSoundFiles();
        using var h = new GameHarness(Of(Day("D0", "End")), sounds);
        h.BootToTitle();

        // The callback may be null. The voice file is requested during this call, before any frame
        // is stepped.
        h.Game.GameExit(null);
        Assert.Contains(sounds.Loaded, a => a.EndsWith("DIVA_SY_004.wav", StringComparison.Ordinal));
        h.Tap(Key.Escape);
        // Over three seconds of frames, so that a quit delayed behind a voice would have been
        // requested by now.
        h.Step(200);

        Assert.Null(h.Objects.Dialog.Current);
        Assert.False(h.World.App.QuitRequested);
    }

    /// <summary>
    /// The goodbye voice is made to fail, since quitting waits for it: the failure has to count as
    /// finished, and the error is logged.
    /// </summary>
    [Fact]
    public void Quitting_waits_for_the_goodbye_voice_and_does_not_hang_when_it_cannot_load()
    {
        using var log = Log.Capture();
        var sounds = new InstantSoundFiles { Fails = a => a.EndsWith("DIVA_SY_005.wav", StringComparison.Ordinal) };
        using var h = new GameHarness(Of(Day("D0", "End")), sounds);
        h.BootToTitle();
        h.Game.GameExit(null);

        h.Step();
        // Right then Enter picks Yes. The step before it lets the dialog take the focus.
        h.Tap(Key.RightArrow);
        h.Tap(Key.Enter);
        h.Step(3);

        Assert.True(h.World.HasShutDown);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("DIVA_SY_005.wav could not be loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scene is still playing when the question is answered, so the return has to stop the
    /// engine itself as well as run the callback and open the title.
    /// </summary>
    [Fact]
    public void Back_to_title_on_Yes_covers_the_screen_then_ends_the_play_through()
    {
        using var h = StartedOn(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning));
        var called = false;
        h.Game.BackTitle(() => called = true);
        h.Step();
        h.Tap(Key.RightArrow);
        h.Tap(Key.Enter);

        h.RunUntil(() => h.Objects.Title.IsOpen, 100);

        Assert.True(called);
        Assert.False(h.Engine.IsPlaying);
        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
    }

    /// <summary>
    /// Both Chinese locales share one movie file. The one-second movie keeps the whole ending
    /// within the 300-frame limit.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "/Movie/demo_jp.mp4")]
    [InlineData("zh_CN.UTF-8", "/Movie/demo_cn.mp4")]
    [InlineData("zh_TW.UTF-8", "/Movie/demo_cn.mp4")]
    public void The_closing_movie_follows_the_text_language(string locale, string movie)
    {
        var decoder = new Vespal.Engine.Movie.HeadlessMovieDecoder(length: 1);
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Night)), locale: locale, movie: decoder);
        h.BootToTitle();
        h.NewGame();

        h.Engine.EndScenario();
        h.RunUntil(() => h.Objects.DemoEnd.IsOpen, 300, "the thank-you screen");

        // Assert.Single returns the only element, so this checks both that one movie was opened
        // and that its full path is right.
        Assert.Equal(h.World.App.StreamingAssetsPath + movie, Assert.Single(decoder.Opened));
        Assert.False(h.Engine.Config.IsSkip);
    }

    /// <summary>
    /// The same switch value is set on the system save and on the save manager, and both files are
    /// expected to follow it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_writes_the_system_file_and_the_auto_save_only_while_auto_saving_is_on(bool autoSave)
    {
        using var h = StartedOn(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning));
        var system = h.Objects.SystemSave.FilePath;
        var auto = h.Objects.Save.ToFilePath(SaveSlotFiles.AutoSaveId);
        // Without this, a system file left from the start would make the case with auto-saving off
        // fail.
        File.Delete(system);
        h.Objects.SystemSave.IsAutoSaveOnQuit = autoSave;
        h.Objects.Save.IsAutoSave = autoSave;

        // No frame is stepped afterwards, so the files have to be written before this call
        // returns; a paused application may not get another frame.
        h.Host.Pause(true);

        Assert.Equal(autoSave, File.Exists(system));
        Assert.Equal(autoSave, File.Exists(auto));
    }
}

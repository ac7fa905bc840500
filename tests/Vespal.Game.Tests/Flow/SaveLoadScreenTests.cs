/*
 * Drives the save and load screen with clicks and key taps, and checks what it shows as well as
 * which files and system values change. InGameSaveScreen starts a game with the save list open
 * over a scene. A save takes two calls in order: SaveInto selects a slot and acts on it, which
 * raises a yes/no dialog, and Answer clicks one of its buttons. Question reads the dialog without
 * closing it, so a test can check the message before it answers. Positions and the stored last
 * slot count from zero, while the numbers shown and the slot file names count from one.
 */
using System.Globalization;
using Vespal.Engine;
using Vespal.Engine.Input;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class SaveLoadScreenTests
{
    /// <summary>
    /// Both simulations are skipped and the day has a Morning scene, so a new game goes straight
    /// into D0_Morning with no planner in between.
    /// </summary>
    static ScenarioListData Schedule => Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night));

    /// <summary>A play-through on its first page, with the save screen open over it as the story's save key opens it.</summary>
    static GameHarness InGameSaveScreen(TempDirectory? data = null)
    {
        var h = new GameHarness(Schedule, dataDirectory: data);
        h.BootToTitle();
        h.NewGame();
        // The three conditions must hold at once: the screen opened below is meant to lie over a
        // page that is active and no longer covered by the fade.
        h.RunUntil(() => h.Engine.IsPlaying && h.Engine.Page.IsActive && h.Objects.Fade.Alpha == 0f, 200, "the first page, uncovered");
        h.Objects.SaveLoad.OpenSaveView(null, isTitle: false);
        // Opened from a story scene, the screen is not open yet when the call returns, because the
        // picture for the save is captured first; hence the wait.
        h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 10, "the save screen");
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Finds the selected slot and also checks the rule that exactly one slot of the page is
    /// selected: none or two fail the test here.
    /// </summary>
    static SaveItem Selected(GameHarness h) => Assert.Single(h.Objects.SaveLoad.saveItems, i => i.IsSelected);

    /// <summary>
    /// Waits for a dialog and returns it after two more steps. It leaves the dialog open, so Answer
    /// can call it again for the same one.
    /// </summary>
    static DialogContents Question(GameHarness h)
    {
        h.RunUntil(() => h.Objects.Dialog.Current is not null, 10, "a dialog");
        h.Step(2);
        return h.Objects.Dialog.Current!;
    }

    internal static void Answer(GameHarness h, bool yes)
    {
        var body = Question(h);
        // The button is found by its Japanese text, so this works only on a yes/no dialog shown in
        // Japanese; Single throws when no button, or more than one, carries the text.
        var text = yes ? "はい" : "いいえ";
        h.Click(TitleScreenTests.Centre(h, body.Buttons.Single(b => b.ButtonText!.Text == text)));
        h.Step(2);
    }

    /// <summary>
    /// The zero-based index of the last used slot: a save into No.002 makes it 1. Zero is also what
    /// it holds after that slot is deleted, so 0 alone does not prove a save into No.001.
    /// </summary>
    static int Stored(GameHarness h) => h.Objects.SystemSave.GameSystemData.GameStatusParam.LastSaveIndex;

    /// <summary>Clicks a slot until it is selected, then once more to act on it.</summary>
    internal static void SaveInto(GameHarness h, int position)
    {
        // The position counts within the page on show, so the same position means another slot
        // after paging.
        var item = h.Objects.SaveLoad.saveItems[position];
        h.Click(TitleScreenTests.Centre(h, item));
        if (!item.IsSelected) h.Click(TitleScreenTests.Centre(h, item));
        Assert.True(item.IsSelected);
        h.Click(TitleScreenTests.Centre(h, item));
    }

    /// <summary>
    /// The last index runs over ten pages of ten slots: 13 gives page 1 (13 / 10), position 3 (13 %
    /// 10) and the number 014 (13 + 1 in three digits). 250 is held to 99, which is page 9,
    /// position 9 and number 100.
    /// </summary>
    [Theory]
    [InlineData(13, 1, 3, "014")]
    [InlineData(0, 0, 0, "001")]
    [InlineData(-4, 0, 0, "001")] // out of range below and above: the nearest slot
    [InlineData(250, 9, 9, "100")]
    public void The_screen_opens_on_the_page_of_the_last_used_slot_with_it_selected_focused_and_previewed(int last, int page, int position, string number)
    {
        using var h = new GameHarness(Schedule);
        h.BootToTitle();
        // Set before the screen opens, since opening is when the page and the selection are taken
        // from it.
        h.Objects.SystemSave.GameSystemData.GameStatusParam.LastSaveIndex = last;
        var view = h.Objects.SaveLoad;
        view.OpenLoadView(null, isTitle: true);
        h.RunUntil(() => view.IsOpen, 10, "the load screen");
        h.Step(3);

        Assert.Equal(page, view.CurrentPage);
        var item = Selected(h);
        Assert.Equal(view.saveItems[position], item);
        Assert.Equal(number, item.textNumber!.Text);
        Assert.Equal(number, view.textNumber!.Text);
        // The focus has to follow the selection, because the confirm key acts on the focused slot.
        Assert.Equal(item.buttonSelect!.Owner, h.Objects.EventSystem.SelectedObject);
        Assert.True(view.folder!.toggleArray[page].IsOn);
    }

    [Fact]
    public void Saving_asks_with_the_number_into_an_empty_slot_and_with_the_overwrite_text_into_a_saved_one_and_stays_open()
    {
        using var h = InGameSaveScreen();
        var view = h.Objects.SaveLoad;
        // Removed first, so that finding the file again below proves that this save wrote it.
        File.Delete(h.Objects.SystemSave.FilePath);

        SaveInto(h, 1);
        Assert.Equal("No.002 にセーブしますか？", Question(h).Message);
        Answer(h, yes: true);

        // The slot file is named by the plain number, without the zeros of the label: position 1
        // is No.002 on the screen and "2" here.
        Assert.True(File.Exists(h.Objects.Save.ToFilePath("2")));
        Assert.Equal(1, Stored(h));
        Assert.True(File.Exists(h.Objects.SystemSave.FilePath));
        Assert.True(view.IsOpen);
        Assert.True(view.saveItems[1].SaveData!.IsSaved);
        Assert.Equal(view.saveItems[1].textDate!.Text, view.textDate!.Text);
        Assert.NotEqual("", view.textMessage!.Text);

        // The slot is still selected after the save, so one click acts on it at once.
        h.Click(TitleScreenTests.Centre(h, view.saveItems[1]));
        Assert.Equal("このデータに上書きしますか？", Question(h).Message);
        // Read while the question is still open, so an equal time after "no" shows that the file
        // was not written again.
        var written = File.GetLastWriteTimeUtc(h.Objects.Save.ToFilePath("2"));
        Answer(h, yes: false);
        Assert.Equal(written, File.GetLastWriteTimeUtc(h.Objects.Save.ToFilePath("2")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_leaves_the_last_used_slot_and_the_system_file_alone()
    {
        using var h = InGameSaveScreen();
        // A folder where the slot file should go: the write fails.
        Directory.CreateDirectory(h.Objects.Save.ToFilePath("3"));
        // With the system file gone, its absence at the end shows that the failed save did not
        // write it either.
        File.Delete(h.Objects.SystemSave.FilePath);

        SaveInto(h, 2);
        Answer(h, yes: true);

        Assert.Equal("セーブできませんでした。", Question(h).Message);
        // Still the starting value; a save that had gone through would have left 2.
        Assert.Equal(0, Stored(h));
        Assert.False(File.Exists(h.Objects.SystemSave.FilePath));
        Assert.False(h.Objects.SaveLoad.saveItems[2].SaveData!.IsSaved);
    }

    [Fact]
    public void Deleting_the_last_used_slot_resets_it_and_writes_the_system_file_while_another_slot_writes_only_the_deletion()
    {
        using var h = InGameSaveScreen();
        var view = h.Objects.SaveLoad;
        SaveInto(h, 0);
        Answer(h, yes: true);
        SaveInto(h, 1);
        Answer(h, yes: true);
        Assert.Equal(1, Stored(h));
        // Two saves leave No.002 both selected and last used. The system file they wrote is
        // removed, so the one found later comes from the deletion.
        File.Delete(h.Objects.SystemSave.FilePath);

        h.Tap(Key.B); // Triangle: the selected slot
        Assert.Equal("No.002 のデータを削除しますか？", Question(h).Message);
        Answer(h, yes: true);

        Assert.False(File.Exists(h.Objects.Save.ToFilePath("2")));
        Assert.Equal(0, Stored(h));
        Assert.True(File.Exists(h.Objects.SystemSave.FilePath));
        // The selection stays on the slot although it is now empty, and the preview texts are
        // cleared.
        Assert.Equal(view.saveItems[1], Selected(h));
        Assert.Equal(("", ""), (view.textDate!.Text, view.textMessage!.Text));

        // One click is enough to select, because the selection was on another slot; a second would
        // act on it.
        h.Click(TitleScreenTests.Centre(h, view.saveItems[0]));
        File.Delete(h.Objects.SystemSave.FilePath);
        // Points the last used slot away from the one about to be deleted, which is the case where
        // the system file must stay unwritten.
        h.Objects.SystemSave.GameSystemData.GameStatusParam.LastSaveIndex = 5;
        h.Tap(Key.B);
        Answer(h, yes: true);
        Assert.False(File.Exists(h.Objects.Save.ToFilePath("1")));
        Assert.False(File.Exists(h.Objects.SystemSave.FilePath));

        // An empty slot is neither deleted nor asked about.
        h.Tap(Key.B);
        // Gives a dialog time to appear, so the null below means that none was asked for.
        h.Step(3);
        Assert.Null(h.Objects.Dialog.Current);
    }

    [Fact]
    public void Paging_wraps_both_ways_and_lets_go_of_the_pictures_of_the_page_it_leaves()
    {
        using var h = InGameSaveScreen();
        var view = h.Objects.SaveLoad;
        SaveInto(h, 0);
        Answer(h, yes: true);
        var item = view.saveItems[0];
        h.RunUntilDecoded(() => item.ThumbnailTexture is not null, "the slot's picture");
        // Kept in a local because the slot lets go of its picture when the page changes, and the
        // test still has to see it destroyed.
        var picture = item.ThumbnailTexture!;

        h.Tap(Key.S); // L1 on the first page: the last page
        Assert.Equal(SaveLoadView.Pages - 1, view.CurrentPage);
        Assert.True(picture.IsDestroyed);
        // The last page is index 9, so its first slot is 9 * 10 + 1 = 91.
        Assert.Equal("091", view.saveItems[0].Number);
        h.Tap(Key.A); // R1 on the last page: the first page
        Assert.Equal(0, view.CurrentPage);
        Assert.Equal(view.saveItems[0], Selected(h));
    }

    [Fact]
    public void Closing_twice_pops_one_layer_and_the_mode_key_switches_keeping_the_callback()
    {
        using var h = InGameSaveScreen();
        var view = h.Objects.SaveLoad;
        SaveInto(h, 0);
        Answer(h, yes: true);
        // Counted with the screen already open: switching the mode must reuse its input layer, and
        // closing must remove just that one.
        var layers = h.Objects.Input.Count;
        h.Tap(Key.O); // Square: to the load list
        Assert.Equal(SaveLoadView.ViewMode.Load, view.Mode);
        Assert.Equal(layers, h.Objects.Input.Count);

        view.Close();
        // The second call must do nothing. If it popped again, the layer of the story below would
        // go and the count would be two lower.
        view.Close();
        Assert.Equal(layers - 1, h.Objects.Input.Count);
        Assert.False(view.IsOpen);
        Assert.True(h.Engine.Input.EnableInput);
    }

    [Fact]
    public void A_slot_saved_in_game_loads_from_the_title_where_it_was_saved()
    {
        using var data = new TempDirectory();
        // The first game is disposed before the second starts on the same folder, so only what was
        // written to disk carries over.
        using (var h = InGameSaveScreen(data))
        {
            SaveInto(h, 4);
            Answer(h, yes: true);
        }

        using var g = new GameHarness(Schedule, dataDirectory: data);
        g.BootToTitle();
        g.RunUntil(() => g.Objects.EventSystem.SelectedObject == g.Objects.Title.buttonNewGame!.Owner, 300, "the title's focus");
        g.Tap(Key.DownArrow);
        g.Tap(Key.Enter);
        var view = g.Objects.SaveLoad;
        g.RunUntil(() => view.IsOpen, 10, "the load list");
        g.Step(3);
        // The new game has read the last used index, 4, from the system file, so No.005 is already
        // selected and a single Enter acts on it.
        Assert.Equal(view.saveItems[4], Selected(g));
        g.Tap(Key.Enter); // the selected slot: act on it
        Assert.Equal("No.005 のデータをロードしますか？", Question(g).Message);
        Answer(g, yes: true);

        Assert.False(view.IsOpen);
        g.RunUntil(() => g.Engine.IsPlaying, 200, "the saved scene");
        Assert.Equal("D0_Morning", g.Label);
        Assert.False(g.Objects.Title.IsOpen);
    }

    [Theory]
    [InlineData(GameStatusSave.Param.GameMode.Adv, false)]
    [InlineData(GameStatusSave.Param.GameMode.Simulation, true)]
    public void The_story_captures_the_screen_before_the_overlay_shows_and_the_planner_opens_it_at_once(GameStatusSave.Param.GameMode mode, bool atOnce)
    {
        using var h = new GameHarness(Schedule);
        h.BootToTitle();
        h.Status.CurrentGameMode = mode;
        // Cleared so that a picture found after opening can only come from this opening.
        h.Objects.Save.CaptureTexture = null;

        h.Objects.SaveLoad.OpenSaveView(null, isTitle: false);
        Assert.Equal(atOnce, h.Objects.SaveLoad.IsOpen);
        h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 10, "the screen");
        // The story opens late with a picture captured; the planner opens at once and leaves the
        // picture null.
        Assert.Equal(!atOnce, h.Objects.Save.CaptureTexture is not null);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fi-FI")]
    [InlineData("ar-SA")]
    public void Dates_show_with_slashes_and_western_digits_whatever_the_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // In a date format "/" and ":" stand for the culture's own separators, and the culture
        // also brings its calendar, so a format that follows the current culture would give other
        // text here.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal("25/04/01 21:30:15", SaveItem.FormatDate(new DateTime(2025, 4, 1, 21, 30, 15)));
        }
        finally
        {
            // Put back even when the assertion fails, so that later code on this thread does not
            // run under the test's culture.
            CultureInfo.CurrentCulture = before;
        }
    }
}

/*
 * Covers the link between the game and the scenario engine: shared settings, starting a scene at a
 * label, writes when a scene ends, and auto-save captions. Tests with a small schedule get one
 * generated page per label. Those without one play the real chapters, whose files decode off the
 * main thread, so they wait with RunUntilDecoded instead of a bare frame count.
 */
using Vespal.Scenario;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class AdvBridgeTests
{
    [Fact]
    public void The_engine_takes_the_games_parameter_table_and_the_system_files_settings_and_stores_at_the_first_frame()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Step(1);

        Assert.True(h.Objects.Adv.IsEngineInitialized);
        Assert.Same(h.Game.ParamManager, h.Engine.Parameters);
        Assert.Same(h.Objects.SystemSave.AdvConfig, h.Engine.Config);
        Assert.Same(h.Objects.SystemSave.ReadData, h.Engine.ReadHistory);
        Assert.Same(h.Objects.SystemSave.SelectionData, h.Engine.ChoiceHistory);
        Assert.Same(h.Objects.SystemSave.GalleryData, h.Engine.Gallery);
        Assert.Same(h.Engine.Config, h.Engine.Sound.Config);
    }

    [Fact]
    public void A_scene_starts_at_its_label_while_the_cover_fades_away_and_its_end_writes_the_system_file()
    {
        // The two times become the labels D0_Morning and D0_Night.
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)));
        h.BootToTitle();
        h.NewGame();
        h.RunUntil(() => h.Engine.Page.IsActive, 100, "the first page");
        Assert.Equal("D0_Morning", h.Label);
        h.Objects.Title.StartRoutine(h.Objects.Fade.FadeIn(GlobalFade.FadeSpeed.Fastest));
        h.Objects.Adv.StartAdv("D0_Night");
        Assert.Equal("D0_Night", h.Label); // at once, not after the fade
        h.RunUntil(() => h.Objects.Fade.Alpha == 0f, 200, "the cover fades away");

        // NewGame and boot may already have written the file, so it is deleted here; if it exists
        // after ReadScene, the scene's end wrote it.
        File.Delete(h.Objects.SystemSave.FilePath);
        h.ReadScene();
        Assert.True(File.Exists(h.Objects.SystemSave.FilePath));
        Assert.True(h.Objects.SystemSave.ReadData.IsRead("D0_Night", 0));
    }

    [Fact]
    public void A_page_of_the_real_story_refreshes_the_current_auto_save_with_its_chapters_caption_in_every_language()
    {
        using var h = new GameHarness();
        h.BootToTitle();
        h.NewGame();
        h.RunUntilDecoded(() => h.Engine.Page.IsActive, "the first page of the story");

        Assert.Equal("S01_Day00_Morning", h.Label);
        // Keyed by language, so each caption can be checked whatever order the strings are stored
        // in.
        var captions = h.Objects.Save.CurrentAutoSaveData!.LocalizeSaveText.LocalizedStrings.ToDictionary(s => s.LocalizeKey, s => s.Text);
        Assert.Equal("第一章　一日目・朝　湯けむりの宿へ", captions[LanguageNames.Japanese]);
        Assert.Equal("第一章 第一天·早晨 来到汤雾之宿", captions[LanguageNames.Chinese]);
        Assert.Equal("第一章 第一天·早晨 來到湯霧之宿", captions[LanguageNames.ChineseTraditional]);
    }

    [Fact]
    public void A_scene_asked_for_before_the_chapters_have_loaded_starts_once_they_have_instead_of_missing_its_label()
    {
        using var log = Vespal.Engine.Log.Capture();
        using var h = new GameHarness();
        // One frame is too short for the real chapters to load, which puts the request below ahead
        // of the boot.
        h.Step(1);
        Assert.False(h.Objects.Starter.IsBooted);

        h.Objects.Adv.StartAdv("S01_Day01_Night");
        Assert.False(h.Engine.IsPlaying);
        h.RunUntilDecoded(() => h.Engine.Page.IsActive, "the scene's first page");

        Assert.Equal("S01_Day01_Night", h.Label);
        // The capture began before the harness was built, so an error about a missing label at any
        // point would be caught here.
        Assert.DoesNotContain(log.Entries, e => e.Level == Vespal.Engine.LogLevel.Error);
    }
}

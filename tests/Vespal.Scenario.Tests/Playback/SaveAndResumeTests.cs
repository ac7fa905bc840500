/*
 * Drives a whole engine through one fixed chapter to check what a save holds and what loading it
 * brings back. The constructor registers three save slots and a refresh callback before it boots
 * the chapter; from then on a page start calls the callback and fills `current`. A test plays to a
 * page, copies `current` into its own save, ends the scenario and passes the copy to
 * OpenLoadedGame. The last two tests build their saves by hand instead, to see how unusable
 * positions and file names are handled.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

/// <summary>Save points at each page and resuming a save to the same page, pictures and sound.</summary>
public sealed class SaveAndResumeTests : IDisposable
{
    /// <summary>
    /// The three text lines are pages 0, 1 and 2. What stands between two of them runs on the way
    /// to the later page, so at page 1 Clean is 10 + 4 = 14, the corridor is up and BGM_01.wav
    /// still plays; BGM_09.wav starts only on the way to page 2.
    /// </summary>
    const string Chapter = """
        speaker Diva | ディーバ | 蒂娃
        param Clean int 10
        param Seen bool false scope=system
        *Inn
        caption | 宿にて | 在旅馆 | 在旅館
        bgm BGM_01.wav fade=1
        ambience river.wav
        bg lobby.png fade=1
        chara Diva smile.png pos=left fade=0.5
        text Diva | 一ページ目
        set Clean += 4
        set Seen = true
        chara Guest tired.png pos=right
        bg corridor.png fade=2
        text | 二ページ目
        bgm BGM_09.wav
        text | 三ページ目
        end
        """;

    readonly ScenarioRig rig = new();
    readonly ScenarioSaveData auto = new(), current = new(), quick = new();
    readonly List<IDictionary<string, string>> refreshes = [];

    public SaveAndResumeTests()
    {
        rig.Config.MessageSpeed = 1f;
        rig.AddSound("Sound/BGM", "BGM_01.wav", 60f);
        rig.AddSound("Sound/BGM", "BGM_09.wav", 60f);
        rig.AddSound("Sound/Ambience", "river.wav", 10f);
        // The callback keeps the captions and empties `current`. The engine stores its blocks
        // after the callback returns, so the clear removes the previous page's data and not the
        // new page's.
        rig.Engine.SaveManager.Register(auto, current, quick, captions =>
        {
            refreshes.Add(captions);
            current.Clear();
        });
        rig.Boot(Chapter);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Each_page_start_calls_the_refresh_with_its_caption_and_then_stores_the_blocks()
    {
        rig.Engine.JumpScenario("Inn");
        rig.RunUntil(() => rig.Page.IsActive);
        var caption = Assert.Single(refreshes);
        Assert.Equal("在旅馆", caption["Chinese"]);
        Assert.Equal(["ScenarioPosition", "ScenarioParamGame", "ScenarioGraphics", "ScenarioSound"], current.Blocks.Keys);
        rig.FinishPage();
        rig.RunUntil(() => rig.Page.PageIndex == 1);
        Assert.Equal(2, refreshes.Count);
        Assert.Equal("宿にて", rig.Engine.SaveManager.CurrentCaptions["Japanese"]);
    }

    [Fact]
    public void Without_a_caption_command_a_save_point_shows_its_page()
    {
        rig.Boot("*Plain\ntext | 本文だけ | 只有正文\nend");
        rig.Engine.JumpScenario("Plain");
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal("只有正文", refreshes[^1]["Chinese"]);
        // The text line gives two languages, so Traditional Chinese has no text of its own and
        // falls back to the Japanese one.
        Assert.Equal("本文だけ", refreshes[^1]["ChineseTraditional"]);
    }

    [Fact]
    public void A_save_resumes_at_the_same_page_with_the_same_pictures_music_and_parameters()
    {
        rig.Engine.JumpScenario("Inn");
        rig.FinishPage();
        rig.RunUntil(() => rig.Page.PageIndex == 1, what: "page 1");
        rig.Step(10); // mid-fade when saved: the save holds where the fades end
        // `current` is cleared and refilled at the next page start, so the page 1 state has to be
        // copied before play goes on.
        var saved = new ScenarioSaveData();
        saved.CopyFrom(current);
        var bytes = TestBytes.Write(saved.Write);

        // Play on, change things, then end the scenario as a load from the title would.
        rig.FinishPage();
        rig.RunUntil(() => rig.Page.PageIndex == 2);
        rig.Engine.EndScenario();
        // With Clean back at its default of 10, the 14 checked below can only come from the save.
        rig.Engine.Parameters.ResetToDefaults();
        rig.Step(30);

        var loaded = new ScenarioSaveData();
        TestBytes.Read(bytes, loaded.Read);
        var calls = rig.Ui!.Calls.Count;
        rig.Engine.OpenLoadedGame(loaded);
        Assert.Equal(["Close", "Open", "ChangeStatus Default", "SetInputKey"], rig.Ui.Calls.Skip(calls));

        var stage = rig.Engine.GraphicManager;
        // No frame has run since the load: the pictures stand in their final state at once, and
        // the two-second fade is not played again.
        Assert.Equal(("corridor.png", 1f), (stage.Background!.File, stage.Background.Alpha));
        Assert.Equal("VESPAL_ADV/Texture/BG/corridor.png", stage.Background.Address);
        Assert.Equal(["Diva smile.png Left", "Guest tired.png Right"],
            stage.Characters.Select(c => $"{c.Id} {c.Current!.File} {c.Current.Position}"));
        Assert.True(rig.Engine.Parameters.TryGetInt("Clean", out var clean));
        Assert.Equal(14, clean);

        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal(("Inn", 1, "二ページ目"), (rig.Page.Label, rig.Page.PageIndex, rig.Window.Text));
        rig.Step(3);
        Assert.Equal("VESPAL_ADV/Sound/BGM/BGM_01.wav", rig.Sound.CurrentBgm!.FileName);
        Assert.Equal("BGM_01.wav", rig.Engine.ScenarioBgmFile);
        Assert.Contains(rig.Sound.Playing, h => h.Group == ScenarioSoundGroup.Ambience && h.FileName.EndsWith("river.wav", StringComparison.Ordinal));
        // The caption command stands before page 0, yet the resumed page 1 still reports its
        // caption.
        Assert.Equal("在旅馆", refreshes[^1]["Chinese"]);

        rig.FinishPage();
        rig.RunUntil(() => rig.Page.PageIndex == 2);
        rig.Step(3);
        Assert.EndsWith("BGM_09.wav", rig.Sound.CurrentBgm!.FileName);
    }

    [Fact]
    public void A_save_at_a_labels_first_page_resumes_without_running_the_commands_before_it_again()
    {
        // The set line takes Clean from 10 to 9 before the page opens, and the save holds that 9.
        // Running the line again after loading would give 8.
        rig.Boot(Chapter + "\n*Bath\nset Clean -= 1\nbgm BGM_09.wav\nbg bath.png\ntext | 湯けむり\nend\n");
        rig.Engine.JumpScenario("Bath");
        rig.RunUntil(() => rig.Page.IsActive);
        var saved = new ScenarioSaveData();
        saved.CopyFrom(current);
        rig.Engine.EndScenario();
        rig.Engine.Parameters.TrySetInt("Clean", 3); // what a later scene left

        rig.Engine.OpenLoadedGame(saved);
        rig.RunUntil(() => rig.Page.IsActive);

        Assert.Equal(("Bath", 0, "湯けむり"), (rig.Page.Label, rig.Page.PageIndex, rig.Window.Text));
        Assert.True(rig.Engine.Parameters.TryGetInt("Clean", out var clean));
        Assert.Equal(9, clean);
        Assert.Equal("bath.png", rig.Engine.GraphicManager.Background!.File);
        rig.Step(3);
        Assert.EndsWith("BGM_09.wav", rig.Sound.CurrentBgm!.FileName);
    }

    [Fact]
    public void A_save_without_a_position_or_with_a_damaged_block_ends_the_scenario_cleanly()
    {
        var ends = new List<ScenarioEndReason>();
        rig.Engine.ScenarioPlayer.OnEndScenario += ends.Add;
        using var log = Log.Capture();

        rig.Engine.OpenLoadedGame(new ScenarioSaveData());
        rig.Step();
        Assert.True(log.Contains(LogLevel.Error, "holds no story position"));

        var damaged = new ScenarioSaveData();
        damaged.Blocks.Set("ScenarioPosition", [1, 0, 0, 0, 0x7F]);
        rig.Engine.OpenLoadedGame(damaged);
        rig.Step();
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));

        var elsewhere = new ScenarioSaveData();
        elsewhere.Blocks.Set("ScenarioPosition", TestBytes.Write(w => { w.Write(1); w.Write("Gone"); w.Write(0); w.Write(false); }));
        rig.Engine.OpenLoadedGame(elsewhere);
        rig.Step();
        Assert.True(log.Contains(LogLevel.Error, "\"Gone\" is in no loaded chapter"));
        // Each of the three loads gets a frame of its own, and each adds exactly one Error to the
        // list.
        Assert.Equal([ScenarioEndReason.Error, ScenarioEndReason.Error, ScenarioEndReason.Error], ends);
    }

    [Fact]
    public void A_saved_picture_or_sound_name_that_could_leave_the_content_folder_is_left_out()
    {
        var data = new ScenarioSaveData();
        // The position is a usable one, so the load gets as far as the graphics and sound blocks,
        // which carry the bad names.
        data.Blocks.Set("ScenarioPosition", TestBytes.Write(w => { w.Write(1); w.Write("Inn"); w.Write(0); w.Write(false); }));
        data.Blocks.Set("ScenarioGraphics", TestBytes.Write(w => { w.Write(1); w.Write("../../secret.png"); w.Write(0); }));
        data.Blocks.Set("ScenarioSound", TestBytes.Write(w => { w.Write(1); w.Write("/etc/passwd"); w.Write(""); }));
        using var log = Log.Capture();
        rig.Engine.OpenLoadedGame(data);
        Assert.Null(rig.Engine.GraphicManager.Background);
        Assert.Null(rig.Engine.ScenarioBgmFile);
        Assert.True(log.Contains(LogLevel.Error, "\"../../secret.png\" is no file name"));
        Assert.True(log.Contains(LogLevel.Error, "\"/etc/passwd\" is no file name"));
    }
}

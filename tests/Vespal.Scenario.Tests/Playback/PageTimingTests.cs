/*
 * Measures when a page reveals its text, waits, advances or is skipped, in virtual time and frame
 * counts instead of real time. Start boots a chapter and returns as soon as its first page is
 * active, before any character shows, so tests can take Now as the zero point. They then step the
 * rig or run it until a condition holds, and compare the elapsed time with the timing formula.
 * Settings that affect the first page are made before Start.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

/// <summary>Reveal, input, auto-advance and skip on the virtual clock (60 frames a second).</summary>
public sealed class PageTimingTests : IDisposable
{
    /// <summary>
    /// The Japanese texts have 10, 7 and 1 characters, and the timing tests calculate with the
    /// first two lengths. The second and third pages have no speaker, so the name field must become
    /// empty there.
    /// </summary>
    const string Chapter = """
        speaker Diva | ディーバ | 蒂娃
        *Start
        text Diva | 一二三四五六七八九十 | 一二三四五
        text | 二ページ目です
        text | 三
        end
        """;

    readonly ScenarioRig rig = new();

    public void Dispose() => rig.Dispose();

    double Now => rig.World.Time.Time;

    void Start(string chapter = Chapter, string label = "Start")
    {
        rig.Boot(chapter);
        rig.Engine.JumpScenario(label);
        rig.RunUntil(() => rig.Page.IsActive, what: "the first page");
    }

    /// <summary>
    /// The time per character is 0.1 s × (1 − speed). At 0.9 that is 0.01 s, so ten characters take
    /// 0.1 s and half of them 0.05 s, which is three frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5)]   // 10 characters at 0.05 s
    [InlineData(0f, 1.0)]     // at 0.1 s
    [InlineData(0.9f, 0.1)]
    public void The_text_appears_at_the_message_speed_and_then_waits(float speed, double seconds)
    {
        rig.Config.MessageSpeed = speed;
        Start();
        var began = Now;
        Assert.Equal(0, rig.Window.VisibleCharacters);
        rig.RunUntil(() => rig.Page.VisibleCharacters >= 5, what: "half the text");
        Assert.Equal(seconds / 2, Now - began, 2);
        Assert.Equal("一二三四五", rig.Window.VisibleText);
        rig.RunUntil(() => rig.Page.IsWaitInput, what: "the break");
        Assert.Equal(seconds, Now - began, 2);

        // Two seconds pass without input or auto-advance, and the page must still be waiting.
        rig.Step(120);
        Assert.True(rig.Page.IsWaitInput);
        Assert.Equal(0, rig.Page.PageIndex);
    }

    [Fact]
    public void At_full_speed_the_text_shows_at_once()
    {
        rig.Config.MessageSpeed = 1f;
        Start();
        rig.Step();
        Assert.True(rig.Page.IsWaitInput);
        Assert.Equal("一二三四五六七八九十", rig.Window.VisibleText);
    }

    [Fact]
    public void Input_first_completes_the_text_then_advances()
    {
        Start();
        // Three frames are 0.05 s, about one character at the default speed, so the text is still
        // far from complete when the input arrives.
        rig.Step(3);
        Assert.True(rig.Page.IsRevealing);
        rig.Next();
        Assert.True(rig.Page.IsWaitInput);
        Assert.Equal(10, rig.Window.VisibleCharacters);
        Assert.Equal(0, rig.Page.PageIndex);

        rig.Next();
        Assert.Equal(1, rig.Page.PageIndex);
        Assert.True(rig.Page.IsRevealing);
        Assert.Equal("二ページ目です", rig.Window.Text);
        Assert.Equal("", rig.Window.NameText);
    }

    [Fact]
    public void The_reveal_pauses_while_the_window_is_hidden_or_the_backlog_is_open()
    {
        Start();
        // Six frames, or 0.1 s, reveal only part of the ten characters. The text must not be
        // complete here, or the growth check at the end could not pass.
        rig.Step(6);
        var shown = rig.Page.VisibleCharacters;
        rig.Ui!.Status = ScenarioUiStatus.HideMessageWindow;
        // One second would be enough to finish the text if the reveal kept running behind the
        // hidden window.
        rig.Step(60);
        Assert.Equal(shown, rig.Page.VisibleCharacters);
        Assert.False(rig.Windows.IsShow);
        Assert.False(rig.Window.Owner.ActiveSelf);

        rig.Ui.Status = ScenarioUiStatus.Backlog;
        Assert.True(rig.BacklogView.IsOpen);
        rig.Step(60);
        Assert.Equal(shown, rig.Page.VisibleCharacters);

        rig.Ui.Status = ScenarioUiStatus.Default;
        rig.Step(6);
        Assert.True(rig.Page.VisibleCharacters > shown);
    }

    [Fact]
    public void Auto_advance_waits_a_time_by_text_length()
    {
        rig.Config.IsAutoAdvance = true;
        Start();
        rig.RunUntil(() => rig.Page.IsWaitInput);
        var waited = Now;
        rig.RunUntil(() => rig.Page.PageIndex == 1, what: "the auto-advance");
        // (0.5 + 0.05 × 10 characters) × (1.5 − 0.5)
        Assert.Equal(1.0, Now - waited, 1);

        rig.Config.AutoPageSpeed = 1f;
        rig.RunUntil(() => rig.Page.IsWaitInput);
        waited = Now;
        rig.RunUntil(() => rig.Page.PageIndex == 2);
        // The second page has 7 characters and the factor is 1.5 − AutoPageSpeed = 0.5, so the
        // wait is 0.85 × 0.5 = 0.425 s. Both sides are rounded to one decimal before they are
        // compared.
        Assert.Equal((0.5 + 0.05 * 7) * 0.5, Now - waited, 1);
    }

    [Fact]
    public void Auto_advance_waits_for_the_voice_and_then_a_short_gap()
    {
        rig.AddSound("Sound/Voice", "D_01.wav", 3f);
        rig.Config.IsAutoAdvance = true;
        Start("speaker Diva | ディーバ\n*Start\ntext Diva voice=D_01.wav | 短い\ntext | 次\nend");
        var began = Now;
        rig.RunUntil(() => rig.Page.PageIndex == 1, what: "the auto-advance");
        // Voice of 3 s (it starts a frame after the file loads), then 0.5 × 1.
        Assert.InRange(Now - began, 3.5, 3.6);
        Assert.Contains(rig.Sound.Records, r => r is { Action: "start", Group: ScenarioSoundGroup.Voice, Label: "Diva" });
    }

    [Fact]
    public void A_voice_that_fails_to_load_leaves_auto_advance_to_the_text_length()
    {
        rig.Config.IsAutoAdvance = true;
        using var log = Log.Capture();
        Start("speaker Diva | ディーバ\n*Start\ntext Diva voice=missing.wav | 短い\ntext | 次\nend");
        var began = Now;
        rig.RunUntil(() => rig.Page.PageIndex == 1, what: "the auto-advance");
        Assert.True(rig.Page.SourceText!.Japanese == "次");
        // Two characters take 2 × 0.05 = 0.1 s to appear, then the wait is (0.5 + 0.05 × 2) × 1 =
        // 0.6 s. A missing voice must neither block the page nor add its gap.
        Assert.Equal(0.1 + 0.6, Now - began, 1);
        Assert.True(log.Contains(LogLevel.Error, "VESPAL_ADV/Sound/Voice/missing.wav"));
        Assert.True(log.Contains(LogLevel.Error, "The voice VESPAL_ADV/Sound/Voice/missing.wav could not be played"));
    }

    [Fact]
    public void Skip_passes_read_pages_one_a_frame_and_stops_at_unread_text()
    {
        // Pages 0 and 1 count as read from an earlier run, page 2 does not.
        rig.ReadHistoryFor("Start", 0, 1);
        Start();
        rig.Config.IsSkip = true;
        rig.Step();
        Assert.Equal(1, rig.Page.PageIndex);
        rig.Step();
        Assert.Equal(2, rig.Page.PageIndex);
        // Page 2 is unread, so this step turns skip off by itself and leaves the page open. It is
        // not marked as read either, which the history check below confirms.
        rig.Step();
        Assert.False(rig.Config.IsSkip);
        Assert.Equal(2, rig.Page.PageIndex);
        Assert.True(rig.Page.IsActive);
        Assert.Equal([0, 1], new[] { 0, 1, 2 }.Where(p => rig.Engine.ReadHistory.IsRead("Start", p)));
    }

    [Fact]
    public void Skip_unread_passes_every_page_and_plays_no_voice()
    {
        // The voice file exists on purpose, so that the missing sound record proves skipping and
        // not a failed load.
        rig.AddSound("Sound/Voice", "D_01.wav", 3f);
        rig.Config.SkipUnread = true;
        rig.Config.IsSkip = true;
        var ended = 0;
        rig.Engine.ScenarioPlayer.OnEndScenario += _ => ended++;
        rig.Boot("speaker Diva | ディーバ\n*Start\ntext Diva voice=D_01.wav | 一\nwait 5\nbg a.png fade=3\ntext | 二\nend");
        rig.Engine.JumpScenario("Start");
        var frames = rig.RunUntil(() => ended == 1, maxFrames: 10);
        // Four frames are far less than the scripted wait and fade would take, so skip must cut
        // both short as well as the two pages.
        Assert.True(frames <= 4, $"{frames} frames");
        Assert.DoesNotContain(rig.Sound.Records, r => r.Group == ScenarioSoundGroup.Voice);
        Assert.True(rig.Engine.ReadHistory.IsRead("Start", 1));
    }

    [Fact]
    public void The_voice_stop_rule_decides_whether_advancing_stops_the_voice()
    {
        // At 30 s the voice cannot end by itself during the few frames of this test, so a stopped
        // status must come from the rules.
        rig.AddSound("Sound/Voice", "long.wav", 30f);
        var chapter = "speaker Diva | ディーバ\n*Start\ntext Diva voice=long.wav | 一\ntext | 二\ntext Diva voice=long.wav | 三\ntext | 四\nend";
        rig.Config.MessageSpeed = 1f;
        rig.Config.VoiceStop = VoiceStopType.PlayOn;
        Start(chapter);
        // The voice starts a frame after its file loads, so two frames are needed before
        // Page.Voice is used.
        rig.Step(2);
        var first = rig.Page.Voice!;
        rig.FinishPage();
        rig.Step();
        Assert.True(first.IsPlaying);

        rig.Config.VoiceStop = VoiceStopType.StopOnAdvance;
        rig.FinishPage();
        rig.Step(2);
        var third = rig.Page.Voice!;
        Assert.Equal(ScenarioSoundStatus.Stopped, first.Status); // the same speaker's new voice replaced it
        // Page four has no voice that could replace this one, so the stop can only come from
        // StopOnAdvance.
        rig.FinishPage();
        Assert.Equal(ScenarioSoundStatus.Stopped, third.Status);
    }
}

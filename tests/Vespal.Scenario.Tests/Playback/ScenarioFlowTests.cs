/*
 * Checks the course of a scenario from start to end: labels, jumps, choices, waits, pages, the
 * backlog and the events raised when it stops. Tests mostly boot a short script through the rig,
 * start a label with JumpScenario, and advance frames with RunUntil, Step or FinishPage before
 * they look at the result. The `ends` list is filled by a handler added in the constructor, so its
 * length and order show how often and why a scenario ended. A jump does part of its work at once
 * and the rest in later frames, so it matters where a Step stands.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

/// <summary>Starting, jumping, choosing and ending scenarios.</summary>
public sealed class ScenarioFlowTests : IDisposable
{
    readonly ScenarioRig rig = new();
    readonly List<ScenarioEndReason> ends = [];

    public ScenarioFlowTests()
    {
        rig.Engine.ScenarioPlayer.OnEndScenario += ends.Add;
        rig.Config.MessageSpeed = 1f;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_scripted_end_and_falling_off_a_label_each_raise_the_end_event_once()
    {
        // The words `never` mark text that no run may reach: one line follows an `end`, the other
        // belongs to the next label, into which play must not run on.
        rig.Boot("*Ends\ntext | あ\nend\ntext | never\n*Falls\ntext | い\n*Next\ntext | never");
        rig.Engine.JumpScenario("Ends");
        rig.FinishPage();
        Assert.Equal([ScenarioEndReason.Scripted], ends);
        Assert.False(rig.Engine.IsPlaying);

        rig.Engine.JumpScenario("Falls");
        rig.FinishPage();
        Assert.Equal([ScenarioEndReason.Scripted, ScenarioEndReason.FellOffLabel], ends);
        Assert.True(rig.Engine.ReadHistory.IsRead("Falls", 0));
        Assert.False(rig.Engine.ReadHistory.IsRead("Next", 0));
        rig.Step(10);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void A_forced_end_stops_at_once_and_raises_the_event_before_returning()
    {
        var saves = 0;
        // Passes the engine's present objects back in, so only the last argument changes: a
        // callback that counts saves.
        rig.Engine.Initialize(rig.Engine.Parameters, rig.Config, rig.Engine.ReadHistory, rig.Engine.ChoiceHistory, rig.Engine.Gallery, () => saves++);
        rig.Boot("*Long\nbg a.png\ntext | あ\ntext | い");
        rig.Engine.JumpScenario("Long");
        rig.RunUntil(() => rig.Page.IsActive);
        // Taken before the end, this count is the index of the first interface call that the end
        // makes, checked below to be Close.
        var calls = rig.Ui!.Calls.Count;

        rig.Engine.EndScenario();
        Assert.Equal([ScenarioEndReason.Forced], ends);
        Assert.False(rig.Engine.IsPlaying);
        Assert.False(rig.Page.IsActive);
        Assert.Null(rig.Engine.GraphicManager.Background);
        Assert.Equal("", rig.Window.Text);
        Assert.Equal("Close", rig.Ui.Calls[calls]);
        Assert.Equal(1, saves);
        rig.Step(5);
        Assert.Single(ends);
        // The page was on screen but was not advanced, so it does not count as read.
        Assert.False(rig.Engine.ReadHistory.IsRead("Long", 0));
    }

    [Fact]
    public void Ending_when_nothing_plays_only_raises_the_event()
    {
        var saves = 0;
        rig.Engine.Initialize(rig.Engine.Parameters, rig.Config, rig.Engine.ReadHistory, rig.Engine.ChoiceHistory, rig.Engine.Gallery, () => saves++);
        rig.Boot("*A\nend");
        rig.Sound.PlayBgm(rig.Engine.Files.Load("title.wav", this, AssetFileType.Sound));
        // Both calls raise the event though nothing runs, but neither of them saves or stops the
        // music.
        rig.Engine.EndScenario();
        rig.Engine.EndScenario();
        Assert.Equal([ScenarioEndReason.Forced, ScenarioEndReason.Forced], ends);
        Assert.NotNull(rig.Sound.CurrentBgm); // music the scenario did not start plays on
        Assert.Equal(0, saves);
    }

    [Fact]
    public void An_end_handler_may_start_the_next_scenario_and_a_failing_handler_does_not_stop_the_others()
    {
        rig.Boot("*One\ntext | 一\nend\n*Two\ntext | 二");
        // This handler sits between the one that fills `ends` and the one that jumps. Handlers run
        // in the order they were added, so the jump happens only if the engine catches the
        // exception and goes on.
        rig.Engine.ScenarioPlayer.OnEndScenario += _ => throw new InvalidOperationException("broken handler");
        rig.Engine.ScenarioPlayer.OnEndScenario += reason =>
        {
            if (reason == ScenarioEndReason.Scripted) rig.Engine.JumpScenario("Two");
        };
        using var log = Log.Capture();
        rig.Engine.JumpScenario("One");
        rig.FinishPage();
        Assert.True(log.Contains(LogLevel.Error, "broken handler"));
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal("二", rig.Window.Text);
    }

    [Fact]
    public void A_missing_label_is_logged_and_the_scenario_ends_on_the_next_frame()
    {
        rig.Boot("*Here\nend");
        using var log = Log.Capture();
        rig.Engine.JumpScenario("Nowhere");
        // The jump itself logs the error and opens the interface but raises no event yet; that
        // comes with the next frame.
        Assert.Empty(ends);
        Assert.Equal(["Close", "Open", "ChangeStatus Default", "SetInputKey"], rig.Ui!.Calls);
        Assert.True(log.Contains(LogLevel.Error, "There is no scenario label \"Nowhere\""));
        rig.Step();
        Assert.Equal([ScenarioEndReason.Error], ends);
    }

    [Fact]
    public void A_jump_to_a_missing_label_is_logged_with_its_line_and_ends_the_scenario()
    {
        using var log = Log.Capture();
        rig.Boot("*Here\ntext | あ\njump Gone");
        // Booting only warns about the unknown target, and the chapter still plays up to the jump;
        // the error comes when the jump is reached. In Chapter1.scenario:3 the number is the line
        // in the script.
        Assert.True(log.Contains(LogLevel.Warning, "Chapter1.scenario:3: the label \"Gone\" is in no loaded chapter"));
        rig.Engine.JumpScenario("Here");
        rig.FinishPage();
        Assert.True(log.Contains(LogLevel.Error, "Chapter1.scenario:3: there is no label \"Gone\""));
        Assert.Equal([ScenarioEndReason.Error], ends);
    }

    [Fact]
    public void A_chapter_with_an_unknown_command_is_refused_and_the_others_play()
    {
        using var log = Log.Capture();
        rig.Boot("*Broken\ntext | あ\nteleport Mars\nend", "*Fine\ntext | 大丈夫\nend");
        Assert.True(log.Contains(LogLevel.Error, "Chapter1.scenario:3:1: unknown command \"teleport\""));
        Assert.True(log.Contains(LogLevel.Error, "The chapter Chapter1.scenario is refused"));
        Assert.False(rig.Engine.HasChapter("Chapter1.scenario"));
        Assert.True(rig.Engine.HasChapter("Chapter2.scenario"));

        rig.Engine.JumpScenario("Broken");
        rig.Step();
        Assert.Equal([ScenarioEndReason.Error], ends);
        rig.Engine.JumpScenario("Fine");
        rig.FinishPage();
        Assert.Equal(ScenarioEndReason.Scripted, ends[^1]);
    }

    [Fact]
    public void Jumps_follow_their_conditions_and_assignments_change_the_parameters()
    {
        // Clean goes from 10 to 15, so `Clean >= 15` makes Rich true. The jump to Poor is skipped,
        // the one to Wealthy is taken, and 15 - 20 leaves -5.
        rig.Boot("""
            param Clean int 10
            param Rich bool false
            *Start
            set Clean += 5
            set Rich = Clean >= 15
            jump Poor if !Rich
            jump Wealthy if Rich && Clean == 15
            text | never
            *Poor
            text | 貧
            end
            *Wealthy
            set Clean -= 20
            text | 富
            end
            """);
        rig.Engine.JumpScenario("Start");
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal("富", rig.Window.Text);
        Assert.True(rig.Engine.Parameters.TryGetInt("Clean", out var clean));
        Assert.Equal(-5, clean);
    }

    /// <summary>
    /// In the first and third case the sum is 2147483648, one above the int range; the second gives
    /// -2147483649, one below it. The last subtracts a negative number: 0 - (-2147483648) is again
    /// 2147483648.
    /// </summary>
    [Theory]
    [InlineData("param N int 2147483647", "set N += 1")]
    [InlineData("param N int -2147483648", "set N -= 1")]
    [InlineData("param N int 2147483647", "set N = N + 1")]
    [InlineData("param N int 0", "set N -= -2147483648")]
    public void An_assignment_that_overflows_is_logged_and_stores_zero(string declaration, string assignment)
    {
        rig.Boot($"{declaration}\n*Start\n{assignment}\ntext | 済");
        using var log = Log.Capture();
        rig.Engine.JumpScenario("Start");
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.True(rig.Engine.Parameters.TryGetInt("N", out var n));
        Assert.Equal(0, n);
        Assert.True(log.Contains(LogLevel.Error, "Chapter1.scenario:3"));
        Assert.True(log.Contains(LogLevel.Error, "overflows"));
    }

    [Fact]
    public void A_choice_waits_records_the_pick_and_jumps()
    {
        rig.Boot("""
            *Ask
            text | どうする？
            choice Left | 左 | 左边
            choice Right | 右 | 右边
            *Left
            text | 左へ
            end
            *Right
            text | 右へ
            end
            """);
        rig.Engine.JumpScenario("Ask");
        rig.FinishPage();
        rig.RunUntil(() => rig.Choices.IsWaitInput);
        Assert.True(rig.Choices.IsShow);
        Assert.Equal(["左", "右"], rig.Choices.Items.Select(rig.Choices.DisplayText));
        Assert.True(rig.Engine.IsWaitInput);

        rig.Next(); // advancing does nothing while a choice waits
        Assert.True(rig.Choices.IsWaitInput);

        rig.Choices.OnTap(rig.Choices.Items[1]);
        Assert.Empty(rig.Choices.Items);
        Assert.False(rig.Choices.IsShow);
        // The tap empties the list at once, but the page at the target opens only in the next
        // frame.
        rig.Step();
        Assert.Equal("右へ", rig.Window.Text);
        // The pick is filed under the label and page the choice belongs to, here page 0 of Ask,
        // together with the chosen target.
        Assert.True(rig.Engine.ChoiceHistory.WasChosen("Ask:0", "Right"));
        Assert.False(rig.Engine.ChoiceHistory.WasChosen("Ask:0", "Left"));

        rig.Engine.JumpScenario("Ask");
        rig.FinishPage();
        rig.RunUntil(() => rig.Choices.IsWaitInput);
        Assert.Equal([false, true], rig.Choices.Items.Select(i => i.WasChosen));
        // The first tap on this item is accepted and empties the list. The second finds the item
        // gone, which is logged as a warning.
        var stale = rig.Choices.Items[0];
        rig.Choices.OnTap(stale);
        using var log = Log.Capture();
        rig.Choices.OnTap(stale);
        Assert.True(log.Contains(LogLevel.Warning, "not on the choice list"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Skip_and_auto_advance_stop_at_a_choice_when_the_configuration_says_so(bool skipStops, bool autoStops)
    {
        rig.Config.SkipStopsAtChoices = skipStops;
        rig.Config.AutoStopsAtChoices = autoStops;
        rig.Boot("*Ask\ntext | 問\nchoice Ask | もう一度");
        rig.ReadHistoryFor("Ask", 0);
        rig.Config.IsSkip = true;
        rig.Config.IsAutoAdvance = true;
        rig.Engine.JumpScenario("Ask");
        rig.RunUntil(() => rig.Choices.IsWaitInput);
        // A mode set to stop at choices is switched off, and the other stays on: with (true,
        // false), IsSkip ends false and IsAutoAdvance ends true.
        Assert.Equal(!skipStops, rig.Config.IsSkip);
        Assert.Equal(!autoStops, rig.Config.IsAutoAdvance);
    }

    [Fact]
    public void A_choice_without_a_choice_list_ends_the_scenario_with_an_error()
    {
        rig.Choices.Owner.Destroy();
        rig.Step();
        rig.Boot("*Ask\nchoice Ask | はい");
        using var log = Log.Capture();
        rig.Engine.JumpScenario("Ask");
        rig.Step(2);
        Assert.True(log.Contains(LogLevel.Error, "there is no choice list"));
        Assert.Equal([ScenarioEndReason.Error], ends);
    }

    [Fact]
    public void Starting_opens_the_interface_and_the_status_setter_only_acts_on_a_change()
    {
        rig.Boot("*Start\ntext | あ", "*Other\ntext | い");
        rig.Engine.StartGame();
        // Open of the test interface records itself and then calls ChangeStatus directly, so one
        // start gives four entries.
        Assert.Equal(["Close", "Open", "ChangeStatus Default", "SetInputKey"], rig.Ui!.Calls);
        Assert.True(rig.Ui.Owner.ActiveSelf);

        rig.Ui.Calls.Clear();
        rig.Ui.Status = ScenarioUiStatus.Default;
        Assert.Empty(rig.Ui.Calls);
        rig.Ui.Status = ScenarioUiStatus.HideMessageWindow;
        rig.Ui.Status = ScenarioUiStatus.HideMessageWindow;
        Assert.Equal(["ChangeStatus HideMessageWindow"], rig.Ui.Calls);

        rig.Ui.Calls.Clear();
        rig.Engine.StartGame("Other");
        Assert.Equal(["Close", "Open", "ChangeStatus Default", "SetInputKey"], rig.Ui.Calls);
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal("い", rig.Window.Text);
    }

    [Fact]
    public void A_wait_holds_the_scenario_until_its_time_or_the_players_input()
    {
        rig.Boot("*W\nwait 2\ntext | 一\nwait 10\ntext | 二");
        rig.Engine.JumpScenario("W");
        var start = rig.World.Time.Time;
        rig.RunUntil(() => rig.Page.IsActive);
        // The wait ends in the first frame at or after two seconds, so the upper bound leaves a
        // little room for the frame length.
        Assert.InRange(rig.World.Time.Time - start, 2.0, 2.05);
        rig.FinishPage();
        // The ten-second wait still holds after 30 frames and after a right click; the next
        // request then cuts it short.
        rig.Step(30);
        Assert.False(rig.Page.IsActive);
        rig.Ui!.OnPointerDown(new ScenarioPointer(Vespal.Engine.Input.MouseButton.Right, default));
        rig.Step();
        Assert.False(rig.Page.IsActive);
        rig.Next();
        rig.Step();
        Assert.Equal("二", rig.Window.Text);
    }

    [Fact]
    public void Window_commands_hide_and_show_the_window_and_a_page_brings_it_back()
    {
        // The window goes from hidden to shown twice by different means: first because a page
        // opens, then by the show command.
        rig.Boot("*W\nwindow hide\nwait 1\ntext | 一\nwindow hide\nwait 1\nwindow show\nwait 1");
        rig.Engine.JumpScenario("W");
        rig.Step(2);
        Assert.False(rig.Windows.IsShow);
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.True(rig.Windows.IsShow);
        Assert.True(rig.Window.Owner.ActiveSelf);
        rig.FinishPage();
        rig.Step();
        Assert.False(rig.Windows.IsShow);
        rig.RunUntil(() => rig.Windows.IsShow);
    }

    [Fact]
    public void Pages_fill_the_backlog_and_its_view_lists_newest_first_and_replays_voices()
    {
        rig.AddSound("Sound/Voice", "d1.wav", 1f);
        rig.Boot("speaker Diva | ディーバ | 蒂娃\n*B\ntext Diva voice=d1.wav | 一 | 一号\ntext | 二\nend");
        rig.Engine.JumpScenario("B");
        rig.FinishPage();
        rig.RunUntil(() => rig.Page.PageIndex == 1);

        var log = rig.Engine.Backlog;
        Assert.Equal(2, log.Count);
        // Index 0 is the newest page, so entry 1 is the first page, the one with a speaker and a
        // voice.
        Assert.Equal(["二", "一"], Enumerable.Range(0, rig.BacklogView.ItemCount).Select(i => rig.BacklogView.EntryAt(i).TextIn("Japanese")));
        var first = rig.BacklogView.EntryAt(1);
        Assert.Equal(("蒂娃", "一号", "d1.wav", "Diva"), (first.NameIn("Chinese"), first.TextIn("Chinese"), first.VoiceFile, first.SpeakerId));

        // The voice already started once with its page; counting first lets the check see just the
        // replay.
        var voices = rig.Sound.Records.Count(r => r.Action == "start" && r.Group == ScenarioSoundGroup.Voice);
        Assert.True(rig.BacklogView.ReplayVoice(first));
        Assert.False(rig.BacklogView.ReplayVoice(rig.BacklogView.EntryAt(0)));
        rig.Step(2);
        Assert.Equal(voices + 1, rig.Sound.Records.Count(r => r.Action == "start" && r.Group == ScenarioSoundGroup.Voice));
        Assert.True(rig.Engine.ReplayLastVoice());
    }

    [Fact]
    public void The_window_shows_the_speaker_in_the_current_language_and_follows_a_language_change()
    {
        var language = new LanguageService();
        rig.Engine.Language = language;
        var changes = new List<string>();
        // The four entries expected below are the page opening, the two language switches while it
        // waits, and the next page, which has no speaker and so an empty name.
        rig.Window.OnPostChangeText += w => changes.Add(w.NameText + ":" + w.Text);
        rig.Boot("speaker Diva | ディーバ | 蒂娃 | 蒂娃\n*L\ntext Diva | こんにちは | 你好 | 你好啊\ntext | 地の文");
        rig.Engine.JumpScenario("L");
        rig.RunUntil(() => rig.Page.IsWaitInput);
        language.CurrentLanguage = LanguageNames.ChineseTraditional;
        Assert.Equal(("蒂娃", "你好啊"), (rig.Window.NameText, rig.Window.VisibleText));
        language.CurrentLanguage = LanguageNames.Chinese;
        rig.FinishPage();
        rig.Step();
        Assert.Equal(["ディーバ:こんにちは", "蒂娃:你好啊", "蒂娃:你好", ":地の文"], changes);
    }

    [Fact]
    public void Read_pages_are_marked_and_shown_in_the_read_colour()
    {
        rig.Boot("*R\ntext | 一\ntext | 二\nend");
        // Page 0 is marked as read without being played; page 1 is marked only once it has been
        // advanced.
        rig.ReadHistoryFor("R", 0);
        rig.Engine.JumpScenario("R");
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.True(rig.Window.IsReadText);
        rig.FinishPage();
        rig.Step();
        Assert.False(rig.Window.IsReadText);
        Assert.True(rig.Engine.ReadHistory.IsRead("R", 0));
        Assert.False(rig.Engine.ReadHistory.IsRead("R", 1));
        rig.FinishPage();
        Assert.True(rig.Engine.ReadHistory.IsRead("R", 1));

        // The setting affects the colour alone: the page still counts as read.
        rig.Config.ChangeReadTextColor = false;
        rig.Engine.JumpScenario("R");
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.True(rig.Page.WasRead);
        Assert.False(rig.Window.IsReadText);
    }

    [Fact]
    public void Jumping_to_a_page_starts_at_that_text_line()
    {
        rig.Boot("*P\ntext | 零\nbg a.png\ntext | 一\ntext | 二\nend");
        // Pages count text lines from 0 and pass over other commands, so page 2 is the third text,
        // and the `bg` line is not a page.
        rig.Engine.JumpScenario("P", 2);
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal(("二", 2), (rig.Window.Text, rig.Page.PageIndex));
        using var log = Log.Capture();
        // A page beyond the last one is logged, and play starts at page 0 instead.
        rig.Engine.JumpScenario("P", 7);
        rig.RunUntil(() => rig.Page.IsActive);
        Assert.Equal(0, rig.Page.PageIndex);
        Assert.True(log.Contains(LogLevel.Error, "page 7 does not exist"));
    }

    /// <summary>A custom command that ends or restarts the scenario from its run or its wait.</summary>
    sealed class EndingCommand(ScriptRow row, Action<ScenarioEngine> act, bool inWait) : ScenarioCommand(row)
    {
        public override void DoCommand(ScenarioEngine engine)
        {
            if (!inWait) act(engine);
        }

        public override bool Wait(ScenarioEngine engine)
        {
            // In wait mode the result is true even after the action has ended the scenario, so the
            // engine is asked to keep waiting on a command whose scenario is gone.
            if (inWait) act(engine);
            return inWait;
        }
    }

    [Fact]
    public void Ending_or_restarting_from_inside_a_command_raises_the_end_event_once()
    {
        // A random id keeps the command word from matching any other test's script while the hook
        // is registered.
        var id = "ENDS_" + Guid.NewGuid().ToString("N");
        // The hook is static: it builds only this test's id.
        CreateCustomCommandHandler hook = (string commandId, ScriptRow row, ScenarioDataManager? dm, out ScenarioCommand? command) =>
        {
            command = commandId != id ? null : row.Argument(0).Text switch
            {
                "run" => new EndingCommand(row, e => e.EndScenario(), inWait: false),
                "wait" => new EndingCommand(row, e => e.EndScenario(), inWait: true),
                _ => new EndingCommand(row, e => e.JumpScenario("After"), inWait: false),
            };
        };
        // Has to be in place before Boot, which compiles the script. The finally block takes it
        // off again even when a check fails, since a static event outlives the test.
        ScenarioCompiler.CreateCustomCommand += hook;
        try
        {
            rig.Boot($"*Run\n{id} run\ntext | never\n*Wait\n{id} wait\ntext | never\n*Reboot\n{id} reboot\ntext | never\n*After\ntext | 後");
            rig.Engine.JumpScenario("Run");
            rig.Step(3);
            Assert.Equal([ScenarioEndReason.Forced], ends);

            rig.Engine.JumpScenario("Wait");
            rig.Step(3);
            Assert.Equal([ScenarioEndReason.Forced, ScenarioEndReason.Forced], ends);

            ends.Clear();
            rig.Engine.JumpScenario("Reboot");
            rig.RunUntil(() => rig.Page.IsActive);
            Assert.Equal("後", rig.Window.Text);
            // Restarting through a jump replaces the running scenario without an end event. The
            // one event comes later, when After runs out of commands with no `end`.
            Assert.Empty(ends);
            rig.FinishPage();
            rig.Step(3);
            Assert.Equal([ScenarioEndReason.FellOffLabel], ends);
        }
        finally
        {
            ScenarioCompiler.CreateCustomCommand -= hook;
        }
    }
}

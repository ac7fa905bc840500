/*
 * Runs scenario scripts through the whole engine on PlainUiRig and checks what the stage, message
 * window, choice list and backlog show. Each test adds pictures if it needs them, boots a script,
 * jumps to its Start label and steps frames until a condition holds. Input comes either from
 * scripted pointer and navigation values or, with withKeys, from scripted devices mapped by the
 * game's input asset. The view is read after the engine has stepped, so some checks take one more
 * frame first.
 */
using Vespal.Engine.Images;
using Vespal.Engine.Input;

namespace Vespal.Scenario.Tests;

/// <summary>The engine's own stage, message window and choice list follow the engine's state.</summary>
public sealed class PlainUiTests
{
    [Fact]
    public void The_stage_draws_a_cross_fade_with_the_pictures_alphas_and_characters_at_their_places()
    {
        using var rig = new PlainUiRig();
        rig.AddPicture("Texture/BG", "day.png", 160);
        rig.AddPicture("Texture/BG", "night.png", 320);
        rig.AddPicture("Texture/Character", "diva.png", 50);
        rig.AddPicture("Texture/Character", "calm.png", 50);
        // Both second pictures fade for two seconds and start together, so one moment shows the
        // background and the character in mid-change.
        rig.Boot("""
            *Start
            bg day.png
            chara Diva diva.png pos=left
            wait 0.2
            bg night.png fade=2
            chara Diva calm.png pos=left fade=2
            wait 5
            """);
        rig.Engine.JumpScenario("Start");
        var stage = rig.Parts.Stage;
        // Looked up on every call, because the slot may not exist until the script has shown a
        // background.
        ScenarioPictureSlot? Background() => rig.Engine.GraphicManager.BackgroundLayer!.Find(ScenarioGraphicManager.BackgroundSlot);

        // Four images means an old and a new picture for both the background and the character.
        // The alpha bound makes sure the fade has visibly moved.
        rig.RunUntil(() => Background() is { Outgoing.Count: 1, Current.Alpha: > 0.2f } && stage.ShownImages.Count == 4, "mid cross-fade");
        var background = Background()!;
        // Under the character: the outgoing picture, then the incoming one over it at its alpha; the
        // outgoing background keeps the rest, so the two mix without the clear colour between.
        var (old, incoming, diva) = (stage.ShownImages[0], stage.ShownImages[1], stage.ShownImages[2]);
        Assert.Equal(["day.png", "night.png", "diva.png", "calm.png"], stage.ShownImages.Select(i => i.Texture!.Name));
        Assert.Equal(background.Current!.Alpha, incoming.Color.A, 4);
        // The old background is drawn at the sum of both alphas, capped at 1. With 0.75 going out
        // and 0.25 coming in it stays opaque beneath the new one.
        Assert.Equal(Math.Min(1f, background.Outgoing[0].Alpha + background.Current.Alpha), old.Color.A, 4);
        // Characters are see-through: each picture of a changing character keeps its own alpha.
        var character = rig.Engine.GraphicManager.Character("Diva")!;
        Assert.Equal(character.Outgoing[0].Alpha, diva.Color.A, 4);
        Assert.Equal(character.Current!.Alpha, stage.ShownImages[3].Color.A, 4);
        Assert.InRange(incoming.Color.A, 0.2f, 0.99f);
        // Backgrounds cover the stage, their shape kept; characters stand at their place, 94% of the frame tall.
        Assert.Equal(new System.Numerics.Vector2(320 * 10.8f, 1080), incoming.Rect.SizeDelta); // 320 x 100 scaled to cover 1920 x 1080
        Assert.Equal(-ScenarioStageView.SideOffset, diva.Rect.AnchoredPosition.X);
        Assert.Equal(1080f * ScenarioStageView.CharacterHeight, diva.Rect.SizeDelta.Y, 2);

        rig.RunUntil(() => !rig.Engine.GraphicManager.IsFading, "the fade ends");
        // One more frame lets the view catch up with the finished fade before its images are
        // counted.
        rig.Step();
        Assert.Equal(["night.png", "calm.png"], stage.ShownImages.Select(i => i.Texture!.Name));
        Assert.Equal(1f, stage.ShownImages[0].Color.A);
        // The picture that faded out is let go.
        Assert.False(rig.Engine.Files.TryGetFile("VESPAL_ADV/Texture/BG/day.png", out _));
    }

    [Fact]
    public void A_missing_picture_is_not_drawn_as_a_blank_rectangle()
    {
        using var rig = new PlainUiRig();
        rig.Boot("*Start\nbg nowhere.png\nwait 5\n");
        rig.Engine.JumpScenario("Start");
        // A few frames for the load to be tried and to fail; the file entry then remains, marked
        // with its error.
        rig.Step(5);
        Assert.Empty(rig.Parts.Stage.ShownImages);
        Assert.True(rig.Engine.Files.TryGetFile("VESPAL_ADV/Texture/BG/nowhere.png", out var file) && file.IsLoadError);
    }

    [Fact]
    public void The_message_window_shows_the_revealed_part_the_name_and_the_marker_at_the_break()
    {
        using var rig = new PlainUiRig();
        rig.Engine.Config.MessageSpeed = 0.2f;
        rig.Engine.Config.MessageWindowTransparency = 0.5f;
        rig.Boot("""
            speaker Diva | ディーバ | 蒂娃 | 蒂娃
            *Start
            text Diva | いらっしゃいませ！\nようこそ。 | 欢迎光临！ | 歡迎光臨！
            text | 夜が更けていく。 | 夜深了。 | 夜深了。
            """);
        rig.Engine.JumpScenario("Start");
        var window = rig.Parts.Window;

        // Stops in mid-reveal. The whole text has 14 visible characters, the line break not
        // counted, so the upper bound of 13 below proves that some are still hidden.
        rig.RunUntil(() => window.VisibleCharacters >= 3, "part of the text shows");
        Assert.Equal("いらっしゃいませ！\nようこそ。", window.Body.Text);
        Assert.Equal(window.VisibleCharacters, window.Body.VisibleCharacters);
        Assert.InRange(window.Body.VisibleCharacters, 3, 13);
        Assert.Equal("ディーバ", window.NameTag.Text);
        Assert.True(window.NameTag.Owner.ActiveInHierarchy);
        Assert.False(window.Marker.Enabled);
        // The transparency setting scales the theme's own backdrop alpha, so 0.5 halves it rather
        // than replacing it.
        Assert.Equal(PlainUiTheme.Backdrop.A * 0.5f, window.Backdrop.Color.A, 4);

        rig.RunUntil(() => rig.Engine.Page.IsWaitInput, "the page waits");
        rig.Step();
        Assert.Equal(14, window.Body.VisibleCharacters);
        Assert.True(window.Marker.Enabled);

        // The second page has no speaker, so the name tag must disappear instead of keeping the
        // name from the page before.
        rig.Engine.Page.InputSendMessage();
        rig.RunUntil(() => window.Text == "夜が更けていく。", "the narration");
        rig.Step();
        Assert.False(window.NameTag.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_message_window_and_name_plate_never_draw_in_the_default_white_not_even_in_the_frame_they_open()
    {
        using var rig = new PlainUiRig();
        // The short wait puts the opening of the window inside the 60 frames watched below, so its
        // very first drawn frame is checked too.
        rig.Boot("""
            speaker Diva | ディーバ | 蒂娃 | 蒂娃
            *Start
            wait 0.1
            text Diva | いらっしゃいませ！ | 欢迎光临！ | 歡迎光臨！
            """);
        rig.Engine.JumpScenario("Start");
        var window = rig.Parts.Window;

        var shownFrames = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Step();
            foreach (var image in new[] { window.Backdrop, window.NamePlate })
            {
                // Only images that would really be drawn count; a hidden one may hold any colour.
                if (!image.Owner.ActiveInHierarchy || !image.Enabled) continue;
                shownFrames++;
                var c = image.Color;
                // Nearly white means all three channels above 0.8; an alpha of 0.05 or less is too
                // faint to matter.
                Assert.False(c.R > 0.8f && c.G > 0.8f && c.B > 0.8f && c.A > 0.05f, $"frame {frame}: {image.Owner.Name} drawn as {c}");
            }
        }
        // Without this count the test would pass even if the window had stayed hidden throughout.
        Assert.True(shownFrames > 0, "the window never showed");
    }

    [Fact]
    public void Clicking_an_option_records_it_and_jumps_to_its_label()
    {
        using var rig = new PlainUiRig();
        rig.Boot("""
            *Start
            choice Left | 左へ | 向左 | 向左
            choice Right | 右へ | 向右 | 向右
            *Left
            text | 左の道。 | 左边的路。 | 左邊的路。
            *Right
            text | 右の道。 | 右边的路。 | 右邊的路。
            """);
        rig.Engine.JumpScenario("Start");
        var choices = rig.Parts.Choices;
        rig.RunUntil(() => choices.IsWaitInput, "the choice waits");
        rig.Step();
        Assert.Equal(2, choices.Buttons.Count);
        Assert.True(choices.Buttons[1].Owner.ActiveInHierarchy);
        Assert.Equal(["左へ", "右へ"], choices.Buttons.Select(b => b.Owner.GetComponentInChildren<Vespal.Engine.UI.Label>()!.Text));
        // Taken while the options are still up, since the buttons are gone once one has been
        // picked.
        var choiceId = choices.Items[0].ChoiceId;

        // A real pointer click over the second button, spread over several frames, so hit testing
        // and the button's handler are both exercised.
        rig.Click(choices.Buttons[1].Owner.GetComponent<Vespal.Engine.UI.UiRect>()!);

        rig.RunUntil(() => rig.Engine.Page.IsActive, "the target's page");
        Assert.Equal("Right", rig.Engine.Page.Label);
        Assert.True(rig.Engine.ChoiceHistory.WasChosen(choiceId, "Right"));
        Assert.Empty(choices.Buttons);
        Assert.False(choices.Column.Owner.ActiveSelf);
    }

    [Fact]
    public void The_backlog_lists_the_pages_newest_first_in_the_current_language()
    {
        using var rig = new PlainUiRig();
        rig.Engine.Language = new LanguageService();
        rig.Boot("""
            *Start
            text | 一つ目。 | 第一。 | 第一。
            text | 二つ目。 | 第二。 | 第二。
            """);
        rig.Engine.JumpScenario("Start");
        rig.RunUntil(() => rig.Engine.Page.IsWaitInput, "the first page waits");
        rig.Engine.Page.InputSendMessage();
        // The index is part of the condition because the first page may still report that it waits
        // just after the message is sent.
        rig.RunUntil(() => rig.Engine.Page.IsWaitInput && rig.Engine.Page.PageIndex == 1, "the second page waits");
        // Changed after both pages were shown in Japanese: the backlog must pick its texts by the
        // language at opening, not by the one the pages were read in.
        rig.Engine.Language.CurrentLanguage = LanguageNames.ChineseTraditional;

        rig.Parts.Manager.Status = ScenarioUiStatus.Backlog;
        Assert.True(rig.Parts.Backlog.IsOpen);
        Assert.Equal(["第二。", "第一。"], rig.Parts.Backlog.EntryTexts.Select(l => l.Text));
        Assert.False(rig.Parts.Windows.IsShow);

        // Leaving goes through the manager's status, which also brings the message windows back.
        rig.Parts.Backlog.Leave();
        Assert.Equal(ScenarioUiStatus.Default, rig.Parts.Manager.Status);
        Assert.False(rig.Parts.Backlog.IsOpen);
        Assert.Empty(rig.Parts.Backlog.EntryTexts);
        Assert.True(rig.Parts.Windows.IsShow);
    }

    [Fact]
    public void The_games_keys_and_wheel_advance_open_and_close_the_backlog_and_switch_auto_and_skip()
    {
        using var rig = new PlainUiRig(withKeys: true);
        rig.Boot("""
            *Start
            text | 一つ目。 | 第一。 | 第一。
            text | 二つ目。 | 第二。 | 第二。
            text | 三つ目。 | 第三。 | 第三。
            """);
        // Marks only the second page as read, so that the skip at the end has one page to pass and
        // an unread third page to stop at.
        rig.Engine.ReadHistory.MarkRead("Start", 1);
        rig.Engine.JumpScenario("Start");
        var manager = rig.Parts.Manager;
        rig.RunUntil(() => rig.Engine.Page.IsActive, "the first page");

        rig.Tap(Key.Enter); // the whole text at once
        Assert.True(rig.Engine.Page.IsWaitInput);
        rig.Tap(Key.B);
        Assert.Equal(ScenarioUiStatus.Backlog, manager.Status);
        rig.Tap(Key.Enter); // no advance behind the backlog
        Assert.Equal(0, rig.Engine.Page.PageIndex);
        rig.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.Default, manager.Status);

        // One notch of the wheel upwards opens the backlog just as B does, and the right button
        // closes it just as Escape does.
        rig.Devices.Scroll(new System.Numerics.Vector2(0, 1));
        rig.Step();
        Assert.Equal(ScenarioUiStatus.Backlog, manager.Status);
        rig.Devices.Press(MouseButton.Right);
        rig.Step();
        rig.Devices.Release(MouseButton.Right);
        rig.Step();
        Assert.Equal(ScenarioUiStatus.Default, manager.Status);

        rig.Tap(Key.Enter);
        rig.RunUntil(() => rig.Engine.Page.PageIndex == 1, "the second page");
        rig.Tap(Key.A);
        Assert.True(rig.Engine.Config.IsAutoAdvance);
        rig.Tap(Key.A);
        Assert.False(rig.Engine.Config.IsAutoAdvance);
        // Skip passes the page read before and stops at the one not read yet.
        rig.Tap(Key.K);
        rig.RunUntil(() => rig.Engine.Page.PageIndex == 2, "skipped to the third page");
        // Skip has switched itself off at the unread page; no second K was pressed.
        Assert.False(rig.Engine.Config.IsSkip);
    }

    /// <summary>
    /// Three options, each jumping to the label of its own name, so the label of the page reached
    /// tells which one was picked. Middle can be reached only if the focus really moved.
    /// </summary>
    const string TwoWays = """
        *Start
        choice Left | 左へ | 向左 | 向左
        choice Middle | 中へ | 向中 | 向中
        choice Right | 右へ | 向右 | 向右
        *Left
        text | 左の道。 | 左边的路。 | 左邊的路。
        *Middle
        text | 中の道。 | 中间的路。 | 中間的路。
        *Right
        text | 右の道。 | 右边的路。 | 右邊的路。
        """;

    [Fact]
    public void After_a_click_beside_the_options_the_arrows_and_Submit_bring_the_focus_back_to_the_last_focused_option()
    {
        // Captured before the rig is built, so warnings from setup onwards would show up in the
        // check below.
        using var log = Vespal.Engine.Log.Capture();
        using var rig = new PlainUiRig();
        rig.Boot(TwoWays);
        rig.Engine.JumpScenario("Start");
        var choices = rig.Parts.Choices;
        rig.RunUntil(() => choices.IsWaitInput, "the choice waits");
        rig.Step();
        var events = Vespal.Engine.UI.EventSystem.Current(rig.World)!;
        // The first option has the focus as soon as the list is up, with no input needed.
        Assert.Equal(choices.Buttons[0].Owner, events.SelectedObject);
        // Clicks near a corner, away from the options, and checks that this took the focus away.
        // Each use below therefore starts with nothing selected.
        void ClickBeside()
        {
            rig.Input.MoveMouse(new System.Numerics.Vector2(60, 60));
            rig.Step();
            rig.Input.Press();
            rig.Step();
            rig.Input.Release();
            rig.Step();
            Assert.Null(events.SelectedObject);
        }
        // Holds the direction for one frame and centres it for the next, so each call counts as a
        // separate press. A negative y goes down the list.
        void Move(float y)
        {
            rig.Input.Move = new System.Numerics.Vector2(0, y);
            rig.Step();
            rig.Input.Move = default;
            rig.Step();
        }

        ClickBeside();
        rig.Parts.Manager.Status = ScenarioUiStatus.HideMessageWindow;
        Move(-1);
        Assert.Null(events.SelectedObject); // hidden options take no focus, and are not even tried
        Assert.DoesNotContain(log.Entries, e => e.Level >= Vespal.Engine.LogLevel.Warning);
        rig.Parts.Manager.Status = ScenarioUiStatus.Default;

        // Clears the focus once more now that the options are visible again, so the next press is
        // tested from a known state.
        ClickBeside();
        Move(-1); // the first press only brings the focus back
        Assert.Equal(choices.Buttons[0].Owner, events.SelectedObject);
        Move(-1);
        Assert.Equal(choices.Buttons[1].Owner, events.SelectedObject);

        ClickBeside();
        // The first Submit only restores the focus to the second option, which had it last, and
        // the choice still waits. The second Submit picks it.
        rig.Input.PressSubmit();
        rig.Step();
        Assert.Equal(choices.Buttons[1].Owner, events.SelectedObject);
        Assert.True(choices.IsWaitInput);
        rig.Input.PressSubmit();
        rig.RunUntil(() => rig.Engine.Page.IsActive, "the picked option's page");
        Assert.Equal("Middle", rig.Engine.Page.Label);
    }

    [Fact]
    public void The_open_backlog_follows_a_change_of_the_text_language_at_once()
    {
        using var rig = new PlainUiRig();
        rig.Engine.Language = new LanguageService();
        // The last line's two Chinese texts differ, 二 against 貳, so the check can tell the
        // traditional text from the simplified one.
        rig.Boot("""
            speaker Diva | ディーバ | 蒂娃 | 蒂娃
            *Start
            text Diva | 一つ目。 | 第一。 | 第一。
            text | 二つ目。 | 第二。 | 第貳。
            """);
        rig.Engine.JumpScenario("Start");
        rig.RunUntil(() => rig.Engine.Page.IsWaitInput, "the first page waits");
        rig.Engine.Page.InputSendMessage();
        rig.RunUntil(() => rig.Engine.Page.IsWaitInput && rig.Engine.Page.PageIndex == 1, "the second page waits");
        rig.Parts.Manager.Status = ScenarioUiStatus.Backlog;
        Assert.Equal(["二つ目。", "一つ目。"], rig.Parts.Backlog.EntryTexts.Select(l => l.Text));

        // The backlog stays open here: nothing closes or reopens it, and a single frame must be
        // enough to refresh its entries.
        rig.Engine.Language.CurrentLanguage = LanguageNames.ChineseTraditional;
        rig.Step();

        Assert.Equal(["第貳。", "第一。"], rig.Parts.Backlog.EntryTexts.Select(l => l.Text));
        // Only active labels called Name count. The narration has no speaker, so two entries give
        // just one name.
        var names = rig.Parts.Backlog.Owner.GetComponentsInChildren<Vespal.Engine.UI.Label>().Where(l => l.Owner.Name == "Name" && l.Owner.ActiveInHierarchy);
        Assert.Equal(["蒂娃"], names.Select(l => l.Text));
        // The font language has to change along with the text, or the new characters could be
        // drawn with the font chosen for Japanese.
        Assert.All(rig.Parts.Backlog.EntryTexts, l => Assert.Equal(PlainUiTheme.FontFor(LanguageNames.ChineseTraditional), l.Language));
    }

    [Fact]
    public void Holding_F_skips_pages_read_or_not_and_Escape_hides_and_brings_back_the_message_window()
    {
        using var rig = new PlainUiRig(withKeys: true);
        // No page is marked as read, so an ordinary skip would have nothing to pass; the long wait
        // checks that holding F also cuts waits short.
        rig.Boot("""
            *Start
            text | 一つ目。 | 第一。 | 第一。
            text | 二つ目。 | 第二。 | 第二。
            wait 30
            text | 三つ目。 | 第三。 | 第三。
            text | 四つ目。 | 第四。 | 第四。
            text | 五つ目。 | 第五。 | 第五。
            """);
        rig.Engine.JumpScenario("Start");
        var manager = rig.Parts.Manager;
        rig.RunUntil(() => rig.Engine.Page.IsActive, "the first page");

        // With no backlog open, Escape switches the message window off and on. The page index
        // checked below shows that neither press advanced the text.
        rig.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.HideMessageWindow, manager.Status);
        Assert.False(rig.Parts.Windows.IsShow);
        rig.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.Default, manager.Status);
        Assert.True(rig.Parts.Windows.IsShow);
        Assert.Equal(0, rig.Engine.Page.PageIndex);

        rig.Devices.Press(Key.F);
        // Pages count from 0 and the wait is not one of them, so index 3 is the fourth text.
        rig.RunUntil(() => rig.Engine.Page.PageIndex == 3, "held skip passes unread pages and the wait");
        rig.Devices.Release(Key.F);
        // Sixty frames with the key up give a skip that was still running time to reach the fifth
        // page; staying at 3 shows that it ended with the release.
        rig.Step(60);
        Assert.Equal(3, rig.Engine.Page.PageIndex);
        Assert.False(rig.Engine.Config.IsSkip);
    }
}

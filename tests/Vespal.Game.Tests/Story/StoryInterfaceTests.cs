/*
 * Most tests start from Story(), which plays a new game up to the first page of Scene, then send
 * keys, clicks or wheel turns and read the page index, the UI status and the stack of input
 * layers. Two rules recur: a state that opens over the story pushes one layer and takes that one
 * away when it closes, and input meant for such a state must not turn the page. StoryWithBacklog
 * goes further and leaves the backlog open, filled with voiced entries, for the tests on focus,
 * scrolling and voice replay.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

/// <summary>The story's message window, backlog, choices and indicators, driven by the game's keys, pointer and wheel.</summary>
public sealed class StoryInterfaceTests
{
    /// <summary>
    /// The tests count on this shape. The morning has four pages before the choice, so four
    /// confirmations lead from page 0 to the options, and its first page is the one with a voice.
    /// At night SLG stands between two pages, so reading the second proves that the command was
    /// passed.
    /// </summary>
    const string Scene = """
        *D0_Morning
        text Diva voice=DIVA_T_001.wav | 一つ目のページ。宿の朝は早い。 | 第一页。 | 第一頁。
        text Gen | 二つ目のページ。 | 第二页。 | 第二頁。
        text | 三つ目のページ。 | 第三页。 | 第三頁。
        text | 四つ目のページ。 | 第四页。 | 第四頁。
        choice Left | 左の道 | 左边 | 左邊
        choice Right | 右の道 | 右边 | 右邊
        *Left
        text | 左を選んだ。 | 选了左边。 | 選了左邊。
        end
        *Right
        text | 右を選んだ。 | 选了右边。 | 選了右邊。
        end
        *D0_Night
        text | 夜。 | 夜。 | 夜。
        SLG
        text | 夜の続き。 | 夜续。 | 夜續。
        end
        """;

    /// <summary>The first scene plays from New Game; returns once its first page shows in full.</summary>
    static GameHarness Story(bool reveal = false)
    {
        // The day needs both Morning and Night, because some tests read through the morning to
        // reach the D0_Night label.
        var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)), chapter: Scene);
        h.BootToTitle();
        h.NewGame();
        h.RunUntil(() => h.Engine.Page.IsActive, 200, "the first page");
        // With reveal set, the wait for the full page is left out and a MessageSpeed of 0 keeps
        // the text still appearing when the caller gets the harness.
        if (reveal) h.Engine.Config.MessageSpeed = 0f;
        else h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the first page shown in full");
        return h;
    }

    static CustomAdvUguiManager Ui(GameHarness h) => h.Objects.Story.Manager;
    static InputManager Layers(GameHarness h) => h.Objects.Input;

    [Theory]
    [InlineData(Key.Enter)] // Cross
    [InlineData(Key.B)]     // Triangle: the backlog only while waiting
    [InlineData(Key.O)]     // Square: the settings only while waiting
    [InlineData(Key.S)]     // L1: the save screen only while waiting
    public void A_key_pressed_while_the_text_appears_only_shows_the_whole_text(Key key)
    {
        using var h = Story(reveal: true);
        h.Engine.Config.IsAutoAdvance = true;
        Assert.True(h.Engine.Page.IsRevealing);

        h.Tap(key);

        Assert.True(h.Engine.Page.IsWaitInput);
        Assert.Equal(0, h.Engine.Page.PageIndex);
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        Assert.False(h.Objects.SaveLoad.IsOpen);
        // Save and load switch auto-advance off whether or not they open.
        Assert.Equal(key != Key.S, h.Engine.Config.IsAutoAdvance);
    }

    [Fact]
    public void L1_while_waiting_stops_skip_and_auto_and_opens_the_save_screen_whose_Circle_gives_the_keys_back()
    {
        using var h = Story();
        // The layer itself is kept, not only a count, so that the check after closing proves the
        // very same layer is on top again.
        var messageLayer = Layers(h).Top;
        h.Engine.Config.IsAutoAdvance = true;

        h.Tap(Key.S);
        h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 200, "the save screen");
        Assert.Equal(SaveLoadView.ViewMode.Save, h.Objects.SaveLoad.Mode);
        Assert.False(h.Engine.Config.IsAutoAdvance);
        // While the screen is open the story must not read the keys, or a press meant for the
        // screen could also act on the page below.
        Assert.False(h.Engine.Input.EnableInput);
        h.Tap(Key.B); // the screen's own keys: Triangle deletes there, it opens no backlog
        Assert.False(h.Objects.Story.Backlog.IsOpen);
        Assert.Equal(0, h.Engine.Page.PageIndex);

        h.Tap(Key.Escape);
        Assert.False(h.Objects.SaveLoad.IsOpen);
        Assert.Same(messageLayer, Layers(h).Top);
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        // The page moves from 0 to 1, which shows that the keys really reach the story again.
        h.Tap(Key.Enter);
        Assert.Equal(1, h.Engine.Page.PageIndex);
    }

    [Fact]
    public void Square_while_waiting_opens_the_settings_screen_over_the_story()
    {
        using var h = Story();
        h.Tap(Key.O);
        h.RunUntil(() => h.Objects.SystemUI.ConfigView!.IsOpen, 200, "the settings screen");
        Assert.Equal(0, h.Engine.Page.PageIndex);
    }

    [Fact]
    public void Enter_turns_the_page_and_the_window_shows_it_with_the_speakers_name_plate()
    {
        using var h = Story();
        var window = h.Objects.Story.Window;
        Assert.Equal("ディーバ", window.NameText);
        Assert.True(h.Objects.Story.NamePlate.imageName!.Owner.ActiveSelf);
        Assert.NotNull(h.Objects.Story.NamePlate.imageName.Sprite);
        // The drawn plate and the plain name exclude each other; Diva has a sprite, so the text
        // object is off.
        Assert.False(h.Objects.Story.NamePlate.textNameObject!.ActiveSelf);

        h.Tap(Key.Enter);

        Assert.Equal(1, h.Engine.Page.PageIndex);
        // The page index changes with the key press, but the text is complete and the marker lit
        // only once the page waits for input, so the wait has to come before those checks.
        h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the second page");
        Assert.True(window.Marker!.Enabled);
        Assert.Equal("二つ目のページ。", window.Body!.Text);
    }

    [Fact]
    public void Circle_twice_while_waiting_hides_and_restores_the_window_with_one_layer_pushed_and_popped()
    {
        using var h = Story();
        // The baseline for the layer count: it must be one higher while the window is hidden and
        // equal again afterwards. A layer left behind would stay on top and keep the message layer
        // from its keys.
        var layers = Layers(h).Count;

        h.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.HideMessageWindow, Ui(h).Status);
        Assert.False(h.Engine.MessageWindowManager!.IsShow);
        Assert.Equal(layers + 1, Layers(h).Count);
        h.Tap(Key.Enter); // the hidden state's layer has only Circle
        Assert.Equal(0, h.Engine.Page.PageIndex);

        h.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        Assert.True(h.Engine.MessageWindowManager.IsShow);
        Assert.Equal(layers, Layers(h).Count);
        // The Enter pressed while hidden must be lost, not kept for later, so the page is still
        // the first.
        Assert.Equal(0, h.Engine.Page.PageIndex);
    }

    [Fact]
    public void A_tap_turns_the_page_stops_skipping_without_turning_or_restores_the_hidden_window()
    {
        using var h = Story();
        var centre = new Vector2(960, 400);

        h.Click(centre);
        Assert.Equal(1, h.Engine.Page.PageIndex);
        h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the second page");

        // Skip switched on in the frame of the press: the tap reaches the window before the page skips.
        h.Engine.Config.SkipUnread = true;
        h.Engine.Config.IsSkip = true;
        // Press and release are sent separately, a frame each, so that the press falls in the same
        // frame as the skip setting. The pointer still rests on the centre from the click above.
        h.Devices.Press(MouseButton.Left);
        h.Step();
        h.Devices.Release(MouseButton.Left);
        h.Step();
        Assert.False(h.Engine.Config.IsSkip);
        Assert.Equal(1, h.Engine.Page.PageIndex);

        h.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.HideMessageWindow, Ui(h).Status);
        // This click is used up by restoring the window; the page stays at 1.
        h.Click(centre);
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        Assert.Equal(1, h.Engine.Page.PageIndex);

        // A right press is no tap: it only reaches the message layer's Circle.
        Ui(h).OnPointerDown(new ScenarioPointer(MouseButton.Right, centre));
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        Assert.Equal(1, h.Engine.Page.PageIndex);
    }

    [Fact]
    public void The_wheel_turned_down_turns_the_page_and_turned_up_opens_the_backlog_newest_first()
    {
        using var h = Story();
        h.Devices.Scroll(new Vector2(0, -1));
        h.Step(2);
        Assert.Equal(1, h.Engine.Page.PageIndex);
        h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the second page");

        h.Devices.Scroll(new Vector2(0, 1));
        h.Step(2);

        var backlog = h.Objects.Story.Backlog;
        Assert.Equal(ScenarioUiStatus.Backlog, Ui(h).Status);
        Assert.True(backlog.IsOpen);
        Assert.False(h.Engine.MessageWindowManager!.IsShow);
        var texts = backlog.ListView!.Items.Select(i => i.GetComponent<ScenarioBacklogElement>()!.TextLabel!.Text).ToList();
        // Pages 0 and 1 have been shown, so the list holds two items, with the current page at
        // index 0.
        Assert.Equal(["二つ目のページ。", "一つ目のページ。宿の朝は早い。"], texts);
        // Item 1 is the first page, the one with a voice in Scene; item 0 is Gen's page without
        // one, so just one icon may show.
        Assert.True(backlog.ListView.Items[1].GetComponent<ScenarioBacklogElement>()!.VoiceIcon!.ActiveSelf);
        Assert.False(backlog.ListView.Items[0].GetComponent<ScenarioBacklogElement>()!.VoiceIcon!.ActiveSelf);
    }

    [Fact]
    public void A_long_backlog_makes_only_the_items_in_view_stacked_as_a_layout_would_and_scrolls_to_the_oldest_page()
    {
        using var h = Story();
        var backlog = h.Engine.Backlog;
        // Raised so that the 60 pages added below all fit beside the one the story has already
        // written.
        backlog.MaxEntries = 100;
        for (var i = 0; i < 60; i++)
        {
            // Every third page is long enough to wrap, and every other one has no speaker.
            var text = i % 3 == 0 ? $"{i}：" + string.Concat(Enumerable.Repeat("湯けむりの宿は今日もにぎやかだ。", 6)) : $"{i}：短いページ。";
            // Together with the length above, this gives every mix within four pages: 0 is long
            // without a speaker, 1 short with one, 2 short without and 3 long with one.
            var diva = i % 2 == 1;
            backlog.Add(new ScenarioBacklogEntry(diva ? h.Engine.DataManager.Speakers["Diva"] : null, new ScriptText(text, text, text),
                diva ? "DIVA_T_001.wav" : null, "D0_Morning", i));
            h.Step();
        }
        h.Tap(Key.B);
        h.Step(2);

        var view = h.Objects.Story.Backlog.ListView!;
        Assert.Equal(backlog.Count, view.Count);
        // For 61 entries at most 30 items may exist, which fails if the list makes an object for
        // each entry.
        Assert.InRange(view.Items.Count, 2, view.Count / 2);
        // The newest page takes the focus at the opening. The check after scrolling relies on
        // this, since the focused item is kept even out of view.
        Assert.Equal(view.Items[0], h.Objects.EventSystem.SelectedObject);
        // Measured as wide as the list's items, so heights come out as their own layout makes them.
        Assert.Equal(view.Items[0].GetComponent<ScenarioBacklogElement>()!.TextLabel!.Rect.Rect.Width,
            h.Objects.Story.Backlog.measureItem!.TextLabel!.Rect.Rect.Width, 0.5f);
        AssertShownAsLaidOut();

        h.Step(30); // the opening's ease to the selected page is over
        // Zero is the bottom end of the scroll range, where the oldest page lies.
        view.Scroll!.VerticalNormalizedPosition = 0f;
        h.Step(2);
        Assert.Equal(view.Count - 1, view.IndexOf(view.Items[^1]));
        Assert.Equal(backlog[0].TextIn(h.Engine.CurrentLanguage), view.Items[^1].GetComponent<ScenarioBacklogElement>()!.TextLabel!.Text);
        Assert.Equal(0, view.IndexOf(view.Items[0])); // the selected newest page stays while out of view
        Assert.True(view.Items[0].ActiveInHierarchy);
        AssertShownAsLaidOut();

        void AssertShownAsLaidOut()
        {
            UiRect? above = null;
            // The first item is left out because it is the focused newest page, which can stay
            // alive far from the others and so need not adjoin the next one.
            foreach (var item in view.Items.Skip(1))
            {
                var rect = item.GetComponent<UiRect>()!;
                var element = item.GetComponent<ScenarioBacklogElement>()!;
                var index = view.IndexOf(item);
                // The backlog runs from oldest to newest and the list the other way. With 61
                // entries, list index 0 is entry 60 and index 60 is entry 0.
                var entry = backlog[backlog.Count - 1 - index];
                Assert.Equal(entry.TextIn(h.Engine.CurrentLanguage), element.TextLabel!.Text);
                Assert.Equal(entry.HasVoice, element.VoiceIcon!.ActiveSelf);
                // As tall as its own layout wants it, right under the item above with the list's gap.
                Assert.Equal(item.GetComponent<VerticalLayoutGroup>()!.PreferredHeight, rect.Rect.Height, 0.5f);
                // The label must be tall enough for its wrapped text, or long pages would be cut
                // off; half a unit is allowed for rounding.
                Assert.True(element.TextLabel.Rect.Rect.Height >= element.TextLabel.PreferredHeight - 0.5f);
                // Positions are compared just for items that are neighbours in the list. Y falls
                // going down: below an item at 0 that is 100 tall, the next one stands at -112,
                // with 12 as the gap.
                if (above is not null && view.IndexOf(above.Owner) == index - 1)
                    Assert.Equal(above.AnchoredPosition.Y - above.Rect.Height - 12f, rect.AnchoredPosition.Y, 0.5f);
                above = rect;
            }
        }
    }

    /// <summary>The story with <paramref name="pages"/> more voiced pages of Diva's, each with a voice of its own, and the backlog opened by key.</summary>
    static GameHarness StoryWithBacklog(int pages)
    {
        var h = Story();
        var backlog = h.Engine.Backlog;
        backlog.MaxEntries = 100;
        for (var i = 0; i < pages; i++)
        {
            var text = $"{i}：湯けむりの宿は今日もにぎやかだ。";
            // The file numbers start at 100, away from the story's own DIVA_T_001, so the name of
            // a playing voice identifies one entry.
            backlog.Add(new ScenarioBacklogEntry(h.Engine.DataManager.Speakers["Diva"], new ScriptText(text, text, text),
                $"DIVA_T_{100 + i}.wav", "D0_Morning", i));
            h.Step();
        }
        h.Step(90); // the first page's voice is over
        h.Tap(Key.B);
        h.Step(30); // the opening's ease to the newest page is over
        return h;
    }

    /// <summary>
    /// Null when no voice is playing, which never equals the path that VoiceOf builds.
    /// </summary>
    static string? VoicePlaying(GameHarness h) => h.Objects.Sound.Current(ScenarioSoundGroup.Voice)?.FileName;

    /// <summary>
    /// The entry stores a bare file name, while the sound player reports the full path, so the
    /// folder is put in front before the two are compared. The item must already have an entry.
    /// </summary>
    static string VoiceOf(SceneObject item) => "VESPAL_ADV/Sound/Voice/" + item.GetComponent<ScenarioBacklogElement>()!.Entry!.VoiceFile;

    /// <summary>Whether a backlog item lies wholly inside the list's view on screen.</summary>
    static bool InView(GameHarness h, ScenarioBacklogListView view, SceneObject item)
    {
        // Both screen points are taken as centres with Y growing downwards, so half the height
        // leads to each edge. A view centred at 500 and 600 tall spans 200 to 800; an item centred
        // at 230 and 80 tall starts at 190 and is not in view. One unit of slack is allowed at
        // both ends. Heights are added to screen points unscaled, so a canvas unit has to equal a
        // screen pixel.
        var viewport = view.Scroll!.Viewport!;
        var rect = item.GetComponent<UiRect>()!;
        var top = ScreenCanvasTests.ScreenPoint(h, viewport).Y - viewport.Rect.Height / 2;
        var y = ScreenCanvasTests.ScreenPoint(h, rect).Y;
        return y - rect.Rect.Height / 2 >= top - 1 && y + rect.Rect.Height / 2 <= top + viewport.Rect.Height + 1;
    }

    [Theory]
    [InlineData(3)]  // the list fits its view
    [InlineData(40)] // the list scrolls
    public void An_entry_pressed_with_the_mouse_plays_its_own_voice_again_where_the_list_stood(int pages)
    {
        using var h = StoryWithBacklog(pages);
        var view = h.Objects.Story.Backlog.ListView!;
        var scroll = view.Scroll!;
        if (pages > 10)
        {
            // The list follows the focus moved by the keys to its middle; then the player takes the mouse.
            for (var n = 0; n < 12; n++) h.Tap(Key.DownArrow);
            h.Step(30);
            // Away from both ends the list can move either way, so an unwanted scroll after the
            // press cannot be hidden by a limit.
            Assert.InRange(scroll.VerticalNormalizedPosition, 0.1f, 0.9f);
        }

        // The lowest voiced entry in full view, pressed in the frame the pointer reaches it, as a quick player does.
        var target = view.Items.Where(i => i.ActiveInHierarchy && i != h.Objects.EventSystem.SelectedObject)
            .Where(i => i.GetComponent<ScenarioBacklogElement>()!.Entry!.HasVoice && InView(h, view, i)).MaxBy(i => view.IndexOf(i))!;
        var at = ScreenCanvasTests.ScreenPoint(h, target.GetComponent<UiRect>()!);
        // Read before the press, as the position that the list must still have 30 frames later.
        var content = view.Content!.AnchoredPosition;
        h.Devices.MoveMouse(at);
        h.Devices.Press(MouseButton.Left);
        h.Step();
        h.Devices.Release(MouseButton.Left);
        h.Step();

        Assert.Equal(VoiceOf(target), VoicePlaying(h));
        Assert.Equal(target, h.Objects.EventSystem.SelectedObject);
        // Long enough for an ease towards the newly focused entry to show, had the press started
        // one.
        h.Step(30);
        Assert.Equal(content.Y, view.Content.AnchoredPosition.Y, 0.5f); // the press did not pull the list away from under the pointer
        Assert.True(h.Objects.Story.Backlog.IsOpen);
    }

    [Theory]
    [InlineData(3, "key")]
    [InlineData(3, "pad")]
    [InlineData(40, "key")]
    [InlineData(40, "pad")]
    public void Confirm_on_the_focused_entry_plays_its_voice_again_after_moving_the_focus_and_after_the_wheel(int pages, string device)
    {
        using var h = StoryWithBacklog(pages);
        var view = h.Objects.Story.Backlog.ListView!;
        // A null pad means the keyboard, and the local Press below picks the device from that, so
        // both devices run the same steps.
        var pad = device == "pad" ? h.Devices.ConnectGamepad() : null;
        void Press(Key key, GamepadButton button)
        {
            if (pad is null) h.Tap(key);
            else h.Tap(pad, button);
        }

        Press(Key.Enter, GamepadButton.South);
        Assert.Equal(VoiceOf(view.Items[0]), VoicePlaying(h)); // the newest page, focused at the opening

        // With 3 pages this is 2 presses and the focus ends at index 2; with 40 it is 11 presses
        // and index 11, far enough to make the list scroll.
        for (var n = 0; n < Math.Min(pages, 12) - 1; n++) Press(Key.DownArrow, GamepadButton.DpadDown);
        h.Step(30);
        var focused = h.Objects.EventSystem.SelectedObject!;
        Assert.Equal(Math.Min(pages, 12) - 1, view.IndexOf(focused));
        Assert.True(InView(h, view, focused)); // the list followed the focus
        Press(Key.Enter, GamepadButton.South);
        Assert.Equal(VoiceOf(focused), VoicePlaying(h));

        // After the mouse and the wheel moved the list, the keys take over again.
        h.Step(90);
        // The pointer is moved in a frame of its own before the wheel turns, so that the turn
        // arrives with the pointer already in place.
        h.Devices.MoveMouse(new Vector2(960, 540));
        h.Step();
        h.Devices.Scroll(new Vector2(0, -1));
        h.Step(2);
        Press(Key.DownArrow, GamepadButton.DpadDown);
        h.Step(30);
        // Read afresh because the mouse and wheel may have changed the focus. No index is expected
        // here, just that the focused entry is in view and plays its own voice.
        focused = h.Objects.EventSystem.SelectedObject!;
        Assert.True(InView(h, view, focused));
        Press(Key.Enter, GamepadButton.South);
        Assert.Equal(VoiceOf(focused), VoicePlaying(h));
        Assert.True(h.Objects.Story.Backlog.IsOpen);
    }

    /// <summary>
    /// These names select the branch in the test's switch. The right click is the default branch,
    /// so a new name without a case of its own would run as a right click.
    /// </summary>
    public static TheoryData<string> BacklogExits => ["Circle", "close button", "right click"];

    [Theory]
    [MemberData(nameof(BacklogExits))]
    public void The_backlog_opens_with_Triangle_and_closes_by_key_button_or_right_click_back_to_the_window(string exit)
    {
        using var h = Story();
        var layers = Layers(h).Count;
        h.Tap(Key.B);
        var backlog = h.Objects.Story.Backlog;
        Assert.True(backlog.IsOpen);
        Assert.Equal(layers + 1, Layers(h).Count);
        // The caption of Circle shows whose layer is on top: Close belongs to the backlog.
        Assert.Equal(LanguageProjectSystemText.LocalizeText(ProjectSystemText.Close), Layers(h).Top![InputManager.InputType.Circle]!.text);
        h.Step();
        Assert.Equal(backlog.ListView!.Items[0], h.Objects.EventSystem.SelectedObject);

        switch (exit)
        {
            case "Circle": h.Tap(Key.Escape); break;
            case "close button": h.Click(ScreenCanvasTests.ScreenPoint(h, backlog.buttonClose!.SelectableRect!)); break;
            default:
                h.Devices.Press(MouseButton.Right);
                h.Step();
                h.Devices.Release(MouseButton.Right);
                h.Step();
                break;
        }

        Assert.False(backlog.IsOpen);
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        Assert.True(h.Engine.MessageWindowManager!.IsShow);
        Assert.Equal(layers, Layers(h).Count);
        Assert.Equal(0, h.Engine.Page.PageIndex);
    }

    [Fact]
    public void Opening_the_backlog_from_the_hidden_window_drops_the_hidden_layer_first_so_the_backlog_keeps_its_own()
    {
        using var h = Story();
        var messageLayer = Layers(h).Top;
        var layers = Layers(h).Count;
        h.Tap(Key.Escape);

        h.Devices.Scroll(new Vector2(0, 1));
        h.Step(2);

        Assert.Equal(ScenarioUiStatus.Backlog, Ui(h).Status);
        // Hiding had already added one layer. The count is still one above the start, not two, so
        // the hidden state's layer went when the backlog's came.
        Assert.Equal(layers + 1, Layers(h).Count);
        Assert.Equal(LanguageProjectSystemText.LocalizeText(ProjectSystemText.Close), Layers(h).Top![InputManager.InputType.Circle]!.text);
        h.Tap(Key.Escape);
        Assert.Equal(ScenarioUiStatus.Default, Ui(h).Status);
        // If the layers had been dropped in the wrong order, closing would leave another layer on
        // top, or one too many.
        Assert.Same(messageLayer, Layers(h).Top);
        Assert.Equal(layers, Layers(h).Count);
    }

    [Fact]
    public void Choices_hand_the_keys_to_the_message_layer_and_drop_their_layer_once_when_one_is_picked()
    {
        using var h = Story();
        var messageLayers = Layers(h).Count;
        // Starting on page 0, the four presses lead to pages 1, 2 and 3 and then to the choice.
        // The wait asks the engine rather than the page, because the last stop is a choice and not
        // a page.
        for (var i = 0; i < 4; i++)
        {
            h.Tap(Key.Enter);
            h.RunUntil(() => h.Engine.IsWaitInput, 600, "the next page or the choice");
        }
        var choices = h.Objects.Story.Choices;
        Assert.True(choices.IsWaitInput);
        Assert.Equal(2, choices.Buttons.Count);
        var layers = Layers(h).Count;
        // The choice adds one layer above the message layer, and this higher count is what hiding,
        // showing and rebuilding must all keep.
        Assert.Equal(messageLayers + 1, layers);
        h.Tap(Key.DownArrow); // the first arrow focuses the first option
        Assert.Equal(choices.Buttons[0].Owner, h.Objects.EventSystem.SelectedObject);

        // Keys act as in the message window's layer: R1 switches auto-advance, hiding keeps the list as it is.
        h.Tap(Key.A);
        Assert.True(h.Engine.Config.IsAutoAdvance);
        h.Engine.Config.IsAutoAdvance = false;
        h.Tap(Key.Escape);
        Assert.False(choices.IsShow);
        h.Tap(Key.Escape);
        Assert.True(choices.IsShow);
        Assert.Equal(layers, Layers(h).Count);
        choices.CreateItems(); // rebuilt items reuse the layer pushed for them
        Assert.Equal(layers, Layers(h).Count);

        // An arrow pressed with nothing focused only focuses the first option, so it takes two to
        // be on Right before Enter.
        h.Tap(Key.DownArrow);
        h.Tap(Key.DownArrow);
        h.Tap(Key.Enter);

        Assert.Equal("Right", h.Label);
        Assert.Equal(messageLayers, Layers(h).Count);
        // The record holds the label the option jumps to, not its text, so it does not depend on
        // the language.
        Assert.True(h.Objects.SystemSave.SelectionData.WasChosen("D0_Morning:0", "Right"));
    }

    [Fact]
    public void The_indicators_follow_skip_and_auto_which_last_into_the_next_scene()
    {
        using var h = Story();
        var indicators = h.Objects.Story.Indicators;
        Assert.False(indicators.autoIcon!.ActiveSelf);
        Assert.False(indicators.skipIcon!.ActiveSelf);

        h.Tap(Key.A); // R1
        Assert.True(h.Engine.Config.IsAutoAdvance);
        Assert.True(indicators.autoIcon.ActiveSelf);
        h.Tap(Key.A);
        Assert.False(indicators.autoIcon.ActiveSelf);

        // The pages of a new game are unread, so skipping needs this setting to run past them.
        h.Engine.Config.SkipUnread = true;
        h.Devices.Press(Key.F); // R2 held skips
        h.Step();
        Assert.True(indicators.skipIcon.ActiveSelf);
        Assert.True(h.Engine.Page.PageIndex > 0);
        h.Devices.Release(Key.F);
        h.Step();
        Assert.False(h.Engine.Config.IsSkip);
        Assert.False(indicators.skipIcon.ActiveSelf);

        h.Tap(Key.K); // Start: skip on until switched off
        Assert.True(indicators.skipIcon.ActiveSelf);
        h.Tap(Key.K);
        Assert.False(indicators.skipIcon.ActiveSelf);

        // Auto-advance is switched on once more and then left alone, so that the checks in the
        // night scene show it outlasting the change of label.
        h.Tap(Key.A);
        h.ReadScene();
        h.RunUntil(() => h.Label == "D0_Night", 600, "the night scene");
        Assert.True(h.Engine.Config.IsAutoAdvance);
        Assert.True(indicators.autoIcon.ActiveSelf);
    }

    [Fact]
    public void The_SLG_command_is_accepted_and_only_writes_an_empty_information_line()
    {
        using var log = Log.Capture();
        using var h = Story();
        h.ReadScene();
        h.RunUntil(() => h.Label == "D0_Night", 600, "the night scene");
        string[] names = ["Clean", "Service", "Quality", "Facility", "Cooking", "ActionPoint", "Stain"];
        // A parameter that does not exist reads as -1, so one that appears during the scene would
        // also break the comparison.
        int[] Read() => names.Select(p => h.Engine.Parameters.TryGetInt(p, out var v) ? v : -1).ToArray();
        var parameters = Read();
        // Read as the scene ends: the schedule's end right after it resets the play-through's values.
        int[]? atEnd = null;
        // The first ending is the one kept; a later call cannot overwrite the values already read.
        void End(ScenarioEndReason _) => atEnd ??= Read();
        h.Engine.ScenarioPlayer.OnEndScenario += End;

        h.ReadScene();
        h.Engine.ScenarioPlayer.OnEndScenario -= End;

        // Page 1 of the night comes after SLG, so its read mark proves that the story went on past
        // the command.
        Assert.True(h.Objects.SystemSave.ReadData.IsRead("D0_Night", 1));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Length == 0);
        Assert.Equal(parameters, atEnd);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bridge_raises_every_message_window_by_29_units_inactive_ones_too_and_skips_one_without_a_rectangle()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        // Read before the first step, because that step is where the windows are raised.
        var shown = h.Objects.Story.Window.GetComponent<Vespal.Engine.UI.UiRect>()!.AnchoredPosition;
        var spare = h.Engine.Owner.CreateChild("Spare Window");
        var spareRect = spare.AddComponent<Vespal.Engine.UI.UiRect>();
        spareRect.AnchoredPosition = new Vector2(5, 10);
        spare.AddComponent<ScenarioMessageWindow>();
        spare.SetActive(false);
        var bare = h.World.CreateObject("Bare Window");
        // Placed under the engine like the spare window, so that the bridge meets a message window
        // without a UiRect. Getting through the step without an exception is the check.
        bare.SetParent(h.Engine.Owner);
        bare.AddComponent<ScenarioMessageWindow>();

        h.Step(1);

        Assert.Equal(shown + new Vector2(0, 29), h.Objects.Story.Window.GetComponent<Vespal.Engine.UI.UiRect>()!.AnchoredPosition);
        // From (5, 10) to (5, 39): Y gains 29 and X stays, although the object is inactive.
        Assert.Equal(new Vector2(5, 39), spareRect.AnchoredPosition);
        // No scenario is open: the story's press target leaves the pointer to the screens below it.
        Assert.False(h.Objects.Story.Manager.tapArea!.ActiveSelf);
    }
}

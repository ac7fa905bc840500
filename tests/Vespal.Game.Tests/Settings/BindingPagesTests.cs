/*
 * Opens the keyboard and gamepad binding pages inside a booted game and plays them with simulated
 * keys and buttons. OpenPage brings one page up; the tests then compare its icons with the
 * bindings in the live action map, move the focus, and start and end rebindings through the
 * focused row. The Operation of the matching save tells whether a rebinding is listening: it is
 * set while one waits for input and null afterwards.
 */
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class BindingPagesTests
{
    /// <summary>
    /// Returns the harness running, with the page open; the caller owns it and must dispose it.
    /// </summary>
    static GameHarness OpenPage(ConfigView.PageType type, out ConfigContentsBindingView page)
    {
        var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)));
        h.BootToTitle();
        // The title must have its focus before the settings open over it.
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject is not null, 300, "the title's focus");
        var config = h.Objects.SystemUI.ConfigView!;
        config.Open(true);
        h.Step(2);
        // The tabbed views are closed and the page is activated by hand, because opening from the
        // title leaves the binding pages inactive.
        foreach (var entry in config.configViews) entry.Close();
        page = (ConfigContentsBindingView)config.Pages[(int)type]!;
        page.Owner.SetActive(true);
        page.Open(true, h.Objects.SystemSave.ConfigSave, null, null, null, null);
        h.Step(3);
        return h;
    }

    /// <summary>
    /// A row holds more icon images than it may need, so the inactive ones are filtered out before
    /// the sprites are compared.
    /// </summary>
    static Engine.Images.Sprite?[] Icons(ConfigItem row) =>
        [.. ((ConfigItemBinding)row.configItem!).imageKeyIcons.Where(i => i.Owner.ActiveSelf).Select(i => i.Sprite)];

    static SceneObject? Selected(GameHarness h) => h.Objects.EventSystem.SelectedObject;

    [Fact]
    public void The_keyboard_page_shows_the_icons_of_all_fourteen_buttons_and_a_rebind_redraws_both_swapped_rows()
    {
        using var h = OpenPage(ConfigView.PageType.Keyboard, out var page);
        var icons = InputIconManager.Instance!;
        var rows = page.Rows;
        Assert.Equal(14, rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            var paths = h.Objects.Input.GetInputActionBindingEffectivePath(ConfigContentsBindingView.RowButtons[i], true)!;
            Assert.NotEmpty(paths);
            // The expected sprites come from the live bindings in their order, so a missing, extra
            // or swapped icon fails here.
            Assert.Equal(paths.Select(icons.GetKeyboardInputIconSprite), Icons(rows[i]!));
            Assert.All(Icons(rows[i]!), Assert.NotNull);
        }
        Assert.Equal(2, Icons(page.confirm!).Length);
        var confirm = page.confirm!;

        // Focus walks down the left column; each row lights its own frame only.
        Assert.Equal(page.cursorUp!.LastSelectedSelectable!.Owner, Selected(h));
        // Five steps lead from cursorUp, past the other rows of the column, to confirm.
        for (var i = 0; i < 5; i++) h.Tap(Key.DownArrow);
        Assert.Equal(confirm.LastSelectedSelectable!.Owner, Selected(h));
        Assert.True(confirm.IsFrameOn);
        Assert.Single(rows, r => r!.IsFrameOn);
        Assert.Equal(LanguageProjectSystemText.LocalizeText(ProjectSystemText.ConfigTitleKeyboard), h.Objects.SystemUI.ConfigView!.textTitle!.Text);

        // Enter starts the rebinding of Confirm (Cross); B takes it from Backlog (Triangle), which gets Enter.
        h.Tap(Key.Enter);
        Assert.NotNull(h.Objects.SystemSave.ConfigSave.ConfigKeyboardSave.Operation);
        h.Tap(Key.B);
        Assert.Null(h.Objects.SystemSave.ConfigSave.ConfigKeyboardSave.Operation);
        // Confirm has two keys; the rebind replaces the first, and Space stays as the second icon.
        Assert.Equal([icons.GetKeyboardInputIconSprite("<Keyboard>/b"), icons.GetKeyboardInputIconSprite("<Keyboard>/space")], Icons(confirm));
        Assert.Equal([icons.GetKeyboardInputIconSprite("<Keyboard>/enter")], Icons(page.backlog!));

        // The new key submits: B on the focused row starts another rebinding, Escape ends it and nothing changes.
        h.Step();
        h.Tap(Key.B);
        Assert.NotNull(h.Objects.SystemSave.ConfigSave.ConfigKeyboardSave.Operation);
        h.Tap(Key.Escape);
        // Still B from the first rebinding, since the cancelled one wrote nothing.
        Assert.Equal("<Keyboard>/b", h.Objects.Input.ActionMap!.FindAction("Cross")!.Bindings[0].EffectivePath);
    }

    [Fact]
    public void On_the_gamepad_page_a_direction_row_shows_the_pad_and_neither_pulses_nor_rebinds()
    {
        using var h = OpenPage(ConfigView.PageType.Gamepad, out var page);
        // The pad is connected after the page is open, so the step that follows has to bring the
        // row to the Xbox icons.
        var pad = h.Devices.ConnectGamepad();
        h.Step();
        var up = (ConfigItemGamepad)page.cursorUp!.configItem!;
        Assert.True(up.notChangeVisual);
        Assert.Equal([InputIconManager.Instance!.GetGamepadInputIconSprite(GamepadIconType.Xbox, InputManager.InputType.Up)], Icons(page.cursorUp));
        // South is the pad's submit button; on cancel below the same press does start a rebinding,
        // so the null Operation comes from the row and not from the input.
        h.Tap(pad, GamepadButton.South);
        Assert.Null(h.Objects.SystemSave.ConfigSave.ConfigGamepadSave.Operation);
        // Alpha 0 means that the pulse overlay stays invisible although the row has the focus.
        Assert.Equal(0f, up.fadeLoop!.Owner.GetComponent<CanvasGroup>()!.Alpha);

        h.Tap(pad, GamepadButton.DpadDown);
        h.Tap(pad, GamepadButton.DpadDown);
        h.Tap(pad, GamepadButton.DpadDown);
        h.Tap(pad, GamepadButton.DpadDown);
        Assert.Equal(page.cancel!.LastSelectedSelectable!.Owner, Selected(h));
        Assert.False(page.cursorUp.IsFrameOn);
        h.Tap(pad, GamepadButton.South);
        Assert.NotNull(h.Objects.SystemSave.ConfigSave.ConfigGamepadSave.Operation);
        // Escape on the keyboard ends a pad rebinding too.
        h.Tap(Key.Escape);
        Assert.Null(h.Objects.SystemSave.ConfigSave.ConfigGamepadSave.Operation);
    }
}

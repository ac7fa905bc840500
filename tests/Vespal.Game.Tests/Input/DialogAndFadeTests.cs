/*
 * Checks the dialog queue and the full-screen fade in an InputRig. Dialogs opened while another is
 * up wait their turn, and a handler's Close brings up the next one. Focus lands a step after a
 * dialog appears, so the tests step before they send keys. Fades are routines started on the fade
 * object; their end callback, alpha and pointer blocking are compared with the state that was
 * requested.
 */
using Vespal.Engine;
using Vespal.Engine.Input;

namespace Vespal.Game.Tests;

public sealed class DialogAndFadeTests
{
    [Fact]
    public void Each_fixed_layout_has_its_buttons_in_order_No_first_and_focused_and_Circle_answers_No()
    {
        using var rig = new InputRig();
        rig.Step();
        var dialog = rig.Objects.Dialog;
        var answers = new List<object>();
        // All three are requested before any is answered: the first is shown and the others queue
        // behind it. Each handler has to close its dialog, or the next would not appear.
        dialog.OpenYesNoDialog("", "quit?", id => { answers.Add(id); dialog.Close(); });
        dialog.OpenYesNoCancelDialog("", "save?", id => { answers.Add(id); dialog.Close(); });
        dialog.OpenOKDialog("", "done", id => { answers.Add(id); dialog.Close(); });

        Assert.Equal([Dialog.YesNoDialogId.No, Dialog.YesNoDialogId.Yes], dialog.Current!.ButtonIds);
        Assert.Equal([rig.Language.Localize("ProjectSystemText", "NoFix"), rig.Language.Localize("ProjectSystemText", "YesFix")],
            dialog.Current.Buttons.Select(b => b.ButtonText!.Text));
        rig.Step();
        Assert.Same(dialog.Current.Buttons[0].Owner, rig.Selected);
        // Escape answers No wherever the focus is, and the Yes/No/Cancel dialog is current as soon
        // as the tap ends.
        rig.Tap(Key.Escape);

        Assert.Equal([Dialog.YesNoCancelDialogId.No, Dialog.YesNoCancelDialogId.Yes, Dialog.YesNoCancelDialogId.Cancel], dialog.Current!.ButtonIds);
        rig.Step();
        // From the focused No, two moves to the right pass Yes and reach Cancel.
        rig.Tap(Key.RightArrow);
        rig.Tap(Key.RightArrow);
        rig.Tap(Key.Enter);

        Assert.Equal([Dialog.OKDialogId.Ok], dialog.Current!.ButtonIds);
        rig.Step();
        // The back key on a dialog with a single button gives that button's answer, Ok.
        rig.Tap(Key.Backspace);

        Assert.Equal([Dialog.YesNoDialogId.No, Dialog.YesNoCancelDialogId.Cancel, Dialog.OKDialogId.Ok], answers);
        Assert.Null(dialog.Current);
        Assert.False(dialog.IsShown);
        // Each dialog's input layer must be gone as well, or input would stay blocked after the
        // last answer.
        Assert.Equal(0, rig.Manager.Count);
    }

    [Fact]
    public void The_pad_answers_a_dialog_its_east_button_as_No_and_its_south_button_through_the_focused_button()
    {
        using var rig = new InputRig();
        var pad = rig.Devices.ConnectGamepad("DualShockGamepad");
        rig.Step();
        var dialog = rig.Objects.Dialog;
        var answers = new List<Dialog.YesNoDialogId>();
        dialog.OpenYesNoDialog("", "a", id => { answers.Add(id); dialog.Close(); });
        dialog.OpenYesNoDialog("", "b", id => { answers.Add(id); dialog.Close(); });
        rig.Step();
        rig.Tap(pad, GamepadButton.East);
        // The second dialog needs this step to take the focus; only then does a move to the right
        // go from No to Yes.
        rig.Step();
        rig.Tap(pad, GamepadButton.DpadRight);
        rig.Tap(pad, GamepadButton.South);

        Assert.Equal([Dialog.YesNoDialogId.No, Dialog.YesNoDialogId.Yes], answers);
    }

    /// <summary>
    /// Each row gives the default flags of the buttons and the index expected to have the focus.
    /// With two defaults, as in false, true, true, the later one wins (2); with none, it is the
    /// first button (0).
    /// </summary>
    public static TheoryData<bool[], int> FocusChoices => new()
    {
        { [false, false, false], 0 },
        { [false, true, false], 1 },
        { [false, true, true], 2 },
        { [true, false], 0 },
    };

    [Theory]
    [MemberData(nameof(FocusChoices))]
    public void A_free_dialog_focuses_its_last_default_button_or_else_its_first(bool[] defaults, int focused)
    {
        using var rig = new InputRig();
        rig.Step();
        var buttons = defaults.Select((d, i) => new Dialog.ButtonData { Id = Dialog.YesNoCancelDialogId.Yes + i, ButtonText = $"b{i}", IsDefault = d }).ToArray();
        rig.Objects.Dialog.OpenSelectDialog("", "which?", buttons);
        rig.Step();
        Assert.Same(rig.Objects.Dialog.Current!.Buttons[focused].Owner, rig.Selected);
    }

    [Fact]
    public void A_fixed_dialog_without_a_handler_closes_when_answered_and_a_button_without_one_in_a_free_dialog_keeps_it_up()
    {
        using var rig = new InputRig();
        rig.Step();
        var dialog = rig.Objects.Dialog;
        // With no handler, the fixed dialog closes itself on an answer.
        dialog.OpenYesNoDialog("", "no handler", null);
        rig.Step();
        rig.Tap(Key.Enter);
        Assert.Null(dialog.Current);

        // In a free dialog, closing is left to the button's handler, so a button without one
        // changes nothing when pressed.
        dialog.OpenSelectDialog("", "stays", [new Dialog.ButtonData { ButtonText = "x" }]);
        rig.Step();
        rig.Tap(Key.Enter);
        Assert.NotNull(dialog.Current);
    }

    // Requests in each state of the cover; every request ends by running its end callback.
    public static TheoryData<string, string, float> FadeRequests => new()
    {
        { "uncovered", "in", 1f },
        { "uncovered", "out", 0f },
        { "covered", "in", 1f },
        { "covered", "out", 0f },
        { "uncovering", "in", 1f },
    };

    [Theory]
    [MemberData(nameof(FadeRequests))]
    public void Every_fade_request_ends_with_its_callback_in_the_state_it_asked_for(string state, string request, float alpha)
    {
        using var rig = new InputRig();
        rig.Step();
        var fade = rig.Objects.Fade;
        // The fastest fade finishes inside StartRoutine, so the cover is already complete without
        // a step.
        if (state != "uncovered") fade.StartRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Fastest));
        float? cutAt = null;
        if (state == "uncovering")
        {
            fade.StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Slow));
            rig.Step(30);
            cutAt = fade.Alpha;
            // Guards the set-up: the fade-out must really be cut off halfway, or the comparison
            // with cutAt would mean little.
            Assert.InRange(fade.Alpha, 0.2f, 0.8f);
        }
        var ended = 0;
        fade.StartRoutine(request == "in" ? fade.FadeIn(GlobalFade.FadeSpeed.Fast, () => ended++) : fade.FadeOut(GlobalFade.FadeSpeed.Fast, () => ended++));
        // Only the uncovering case sets cutAt. One step into the new fade the alpha must be above
        // that value, so it may not restart from zero.
        if (cutAt is { } from)
        {
            rig.Step();
            Assert.True(fade.Alpha > from, "the cover rises from where the fade-out left it");
        }
        rig.Step(60);

        // The callback runs exactly once even when the cover is already in the requested state, so
        // a caller waiting for it never hangs.
        Assert.Equal(1, ended);
        Assert.Equal(alpha, fade.Alpha);
        Assert.Equal(alpha == 1f, fade.IsFadeIn);
        // A full cover also stops the pointer, and an open one lets it through again.
        Assert.Equal(alpha == 1f, fade.canvasGroup!.BlocksPointer);
    }

    [Fact]
    public void The_fastest_fade_covers_at_once_and_an_unknown_speed_is_refused()
    {
        using var rig = new InputRig();
        rig.Step();
        var fade = rig.Objects.Fade;
        var ended = false;
        fade.StartRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Fastest, () => ended = true));
        // No step comes before this check: a duration of zero ends the routine within the call
        // that starts it.
        Assert.True(ended);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal([0f, 0.5f, 0.7f, 1.1f, 1.5f], Enum.GetValues<GlobalFade.FadeSpeed>().Select(GlobalFade.GetDuration));
        // A value outside the enum throws and names the parameter, instead of silently falling
        // back to some duration.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GlobalFade.GetDuration((GlobalFade.FadeSpeed)5));
        Assert.Equal("speedType", e.ParamName);
    }
}

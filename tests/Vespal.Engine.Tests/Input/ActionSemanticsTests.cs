/*
 * Pins down when an input action reports performed and canceled, and with which value. InputRig
 * builds actions from a name, a type and binding paths; its scripted source changes device state,
 * and Step runs one frame in which actions notice the change. Record collects an action's events
 * as text, such as "performed 1", and the tests compare that list with the expected order. Actions
 * react only after Enable. The last test reads keyboard controls directly, with no action between.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class ActionSemanticsTests
{
    /// <summary>
    /// The press point is 0.5 and counts as pressed: 0.5 performs, 0.55 stays held, 0.49 cancels.
    /// The events carry the trigger's value of that frame, so a cancel need not report 0.
    /// </summary>
    [Fact]
    public void Button_performs_once_at_the_press_point_and_cancels_below_it()
    {
        var rig = InputRig.With(("L2", "Button", ["<Gamepad>/leftTrigger"]));
        var pad = rig.Source.ConnectGamepad();
        var action = rig["L2"];
        action.Enable();
        var log = InputRig.Record(action);

        // Trigger travel, frame by frame, and what the action says in that frame.
        (float Trigger, string? Event)[] steps =
        [
            (0.4f, null), (0.5f, "performed 0.5"), (0.9f, null), (0.55f, null),
            (0.49f, "canceled 0.49"), (0.2f, null), (1f, "performed 1"), (0f, "canceled 0"),
        ];
        foreach (var (trigger, expected) in steps)
        {
            // Clearing before each frame ties an event to the very step that caused it; a row with
            // null expects an empty list.
            log.Clear();
            rig.Source.PullTrigger(pad, GamepadTrigger.Left, trigger);
            rig.Step();
            Assert.Equal(expected is null ? [] : [expected], log);
        }
    }

    /// <summary>
    /// The two keys act as one button. Space going down while Enter is held is no new press, and
    /// letting Enter go while Space is held is no release.
    /// </summary>
    [Fact]
    public void Button_with_two_keys_acts_on_the_first_press_and_the_last_release()
    {
        var rig = InputRig.With(("Cross", "Button", ["<Keyboard>/enter", "<Keyboard>/space"]));
        var action = rig["Cross"];
        action.Enable();
        var log = InputRig.Record(action);

        rig.Source.Press(Key.Enter); rig.Step();
        Assert.True(action.WasPressedThisFrame);
        Assert.Equal("<Keyboard>/enter", action.ActiveControl?.Path);
        rig.Source.Press(Key.Space); rig.Step();
        Assert.False(action.WasPressedThisFrame);
        rig.Source.Release(Key.Enter); rig.Step();
        rig.Source.Release(Key.Space); rig.Step();

        Assert.Equal(["performed 1", "canceled 0"], log);
        Assert.True(action.WasReleasedThisFrame);
    }

    [Fact]
    public void Vector2_performs_on_every_change_while_non_zero_and_cancels_at_zero()
    {
        // The composite string lists its keys in the order up, down, left, right. The stick is a
        // second binding of the same action.
        var rig = InputRig.With(("Navigate", "Value",
            ["2DVector:<Keyboard>/upArrow,<Keyboard>/downArrow,<Keyboard>/leftArrow,<Keyboard>/rightArrow", "<Gamepad>/leftStick"]));
        var pad = rig.Source.ConnectGamepad();
        var action = rig["Navigate"];
        action.Enable();
        var log = InputRig.Record(action);

        rig.Source.Press(Key.UpArrow); rig.Step();
        rig.Step(); // held, nothing changes
        rig.Source.Press(Key.RightArrow); rig.Step();
        rig.Source.Release(Key.UpArrow); rig.Step();
        rig.Source.Release(Key.RightArrow); rig.Step();
        rig.Source.MoveStick(pad, GamepadStick.Left, new Vector2(0.3f, 0f)); rig.Step();
        rig.Source.MoveStick(pad, GamepadStick.Left, new Vector2(0.6f, -0.2f)); rig.Step();
        rig.Source.MoveStick(pad, GamepadStick.Left, Vector2.Zero); rig.Step();

        // Eight steps give seven events, because the step with the key merely held is silent. Up
        // and right together are scaled to length 1, so each part is 1 / √2, or about 0.71. A
        // stick at 0.3 already performs: a Value action has no press point.
        Assert.Equal(
            ["performed (0,1)", "performed (0.71,0.71)", "performed (1,0)", "canceled (0,0)",
             "performed (0.3,0)", "performed (0.6,-0.2)", "canceled (0,0)"],
            log);
        Assert.Equal(Vector2.Zero, action.ReadVector2());
    }

    [Fact]
    public void A_held_button_delivers_its_release_to_the_callbacks_subscribed_at_release()
    {
        var rig = InputRig.With(("Cross", "Button", ["<Keyboard>/enter"]));
        var action = rig["Cross"];
        action.Enable();
        var first = new List<string>();
        var second = new List<string>();
        // The delegates are kept in variables because -= removes only an equal delegate; writing
        // the same lambda again would not match.
        Action<InputActionContext> firstPerformed = _ => first.Add("performed"), firstCanceled = _ => first.Add("canceled");
        action.Performed += firstPerformed;
        action.Canceled += firstCanceled;

        rig.Source.Press(Key.Enter); rig.Step();
        // A new layer takes the key while it is held; enabling again changes nothing.
        action.Performed -= firstPerformed;
        action.Canceled -= firstCanceled;
        action.Canceled += _ => second.Add("canceled");
        // Enabling an enabled action must not reset it, or the held key would be forgotten and its
        // release never reported.
        action.Enable();
        rig.Step();
        rig.Source.Release(Key.Enter); rig.Step();

        Assert.Equal(["performed"], first);
        Assert.Equal(["canceled"], second);
    }

    [Fact]
    public void Enabling_twice_performs_once_and_disabling_a_held_action_cancels_it()
    {
        var rig = InputRig.With(("Cross", "Button", ["<Keyboard>/enter"]));
        var action = rig["Cross"];
        var log = InputRig.Record(action);
        action.Enable();
        action.Enable();

        rig.Source.Press(Key.Enter); rig.Step();
        // Disable raises the cancel at once: the log is checked with no Step in between.
        action.Disable();
        Assert.Equal(["performed 1", "canceled 0"], log);
        Assert.False(action.IsPressed);

        // Enabled again with the key still down: no action until it is pressed anew.
        action.Enable();
        // The key is still down from before, yet three frames pass without an event. Only the
        // release and the new press bring the second "performed 1".
        rig.Step(3);
        rig.Source.Release(Key.Enter); rig.Step();
        rig.Source.Press(Key.Enter); rig.Step();
        Assert.Equal(["performed 1", "canceled 0", "performed 1"], log);
    }

    [Fact]
    public void Disabled_actions_stay_silent_and_read_zero()
    {
        var rig = InputRig.With(("Navigate", "Value", ["<Gamepad>/leftStick"]), ("Cross", "Button", ["<Keyboard>/enter"]));
        var pad = rig.Source.ConnectGamepad();
        var log = InputRig.Record(rig["Navigate"]);
        log.AddRange(InputRig.Record(rig["Cross"]));

        // Neither action was enabled, so although stick and key really move, reading the actions
        // gives zero.
        rig.Source.MoveStick(pad, GamepadStick.Left, Vector2.One);
        rig.Source.Press(Key.Enter);
        rig.Step();

        Assert.Empty(log);
        Assert.Equal(Vector2.Zero, rig["Navigate"].ReadVector2());
        Assert.Equal(0f, rig["Cross"].ReadValue());
    }

    [Fact]
    public void Unplugging_a_pad_releases_its_held_buttons()
    {
        var rig = InputRig.With(("Cross", "Button", ["<Gamepad>/buttonSouth"]));
        var pad = rig.Source.ConnectGamepad();
        var action = rig["Cross"];
        action.Enable();
        var log = InputRig.Record(action);

        rig.Source.Press(pad, GamepadButton.South); rig.Step();
        // The button is never released by the script; losing the device has to end the press. It
        // was the only pad, so no current gamepad remains.
        rig.Source.Disconnect(pad); rig.Step();

        Assert.Equal(["performed 1", "canceled 0"], log);
        Assert.Null(rig.System.Devices.CurrentGamepad);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var rig = InputRig.With(("Cross", "Button", ["<Keyboard>/enter"]));
        var action = rig["Cross"];
        action.Enable();
        var ran = false;
        // The throwing callback is subscribed first on purpose. A plain multicast call would stop
        // at the exception, so the second one runs only if callbacks are guarded one by one.
        action.Performed += _ => throw new InvalidOperationException("boom");
        action.Performed += _ => ran = true;
        using var log = Log.Capture();

        rig.Source.Press(Key.Enter); rig.Step();

        Assert.True(ran);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Controls_tell_pressed_this_frame_since_the_previous_step()
    {
        // No actions are needed, as the controls keep their own pressed and released state per
        // step.
        var rig = InputRig.With();
        var keyboard = rig.Source.Keyboard;

        rig.Source.Press(Key.Q); rig.Step();
        Assert.True(keyboard[Key.Q].WasPressedThisFrame);
        Assert.True(keyboard.AnyKey.WasPressedThisFrame);
        // AnyKey acts as one button over the whole keyboard. It was already down through Q, so
        // pressing W is no new press of it.
        rig.Source.Press(Key.W); rig.Step();
        Assert.False(keyboard[Key.Q].WasPressedThisFrame);
        Assert.False(keyboard.AnyKey.WasPressedThisFrame);
        Assert.True(keyboard[Key.Q].IsPressed);
        // Both keys go up before a single step, so AnyKey sees its last key released in that same
        // frame.
        rig.Source.Release(Key.Q); rig.Source.Release(Key.W); rig.Step();
        Assert.True(keyboard[Key.Q].WasReleasedThisFrame);
        Assert.True(keyboard.AnyKey.WasReleasedThisFrame);
    }
}

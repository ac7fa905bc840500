/*
 * Exercises interactive rebinding, where an operation waits for the player's next control and
 * makes it a binding's override. The Keyboard and Pad helpers start an operation with typical
 * filters and return it with a log of its callbacks. Tests then press controls, step the rig and
 * check whether the operation completed, was cancelled or is still waiting. An operation ends
 * once, and input after that must not reach its callbacks.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class RebindingTests
{
    /// <summary>
    /// The order of paths matters: index 0 is the keyboard binding and index 1 the gamepad binding,
    /// and the helpers below rebind by those numbers.
    /// </summary>
    static InputRig NewRig() => InputRig.With(("Cross", "Button", ["<Keyboard>/enter", "<Gamepad>/buttonSouth"]));

    /// <summary>
    /// Starts listening for a key to replace binding 0. The callbacks log the effective path as it
    /// stands when they run, so "complete" shows the new key only if the override was applied
    /// first, and "cancel" shows the path left in force.
    /// </summary>
    static (InputRebindingOperation Op, List<string> Log) Keyboard(InputRig rig)
    {
        var log = new List<string>();
        var op = rig.System.Rebind(rig["Cross"], 0)
            .WithBindingGroup("Keyboard&Mouse")
            .WithControlsExcluding("Mouse")
            .WithControlsHavingToMatchPath("<Keyboard>")
            .WithCancelingThrough("<Keyboard>/escape")
            .OnComplete(o => log.Add($"complete {o.Binding.EffectivePath}"))
            .OnCancel(o => log.Add($"cancel {o.Binding.EffectivePath}"))
            .Start();
        return (op, log);
    }

    /// <summary>
    /// Starts listening for a pad control to replace binding 1. The cancel path is on the keyboard
    /// although candidates must match "&lt;Gamepad&gt;", so cancelling is judged apart from the
    /// filters.
    /// </summary>
    static (InputRebindingOperation Op, List<string> Log) Pad(InputRig rig)
    {
        var log = new List<string>();
        var op = rig.System.Rebind(rig["Cross"], 1)
            .WithBindingGroup("Gamepad")
            .WithControlsExcluding("<Gamepad>/dpad")
            .WithControlsExcluding("<Gamepad>/leftStick")
            .WithControlsExcluding("Mouse")
            .WithControlsHavingToMatchPath("<Gamepad>")
            .WithCancelingThrough("<Keyboard>/escape")
            .OnComplete(o => log.Add($"complete {o.Binding.EffectivePath}"))
            .OnCancel(o => log.Add($"cancel {o.Binding.EffectivePath}"))
            .Start();
        return (op, log);
    }

    [Fact]
    public void A_keyboard_rebind_ignores_the_mouse_and_applies_the_key_before_completing()
    {
        var rig = NewRig();
        var (op, log) = Keyboard(rig);

        rig.Source.Press(MouseButton.Left);
        rig.Source.MoveMouse(new Vector2(300, 200));
        rig.Step();
        Assert.Empty(log);

        rig.Source.Press(Key.RightShift);
        rig.Step();

        Assert.Equal(["complete <Keyboard>/rightShift"], log);
        Assert.True(op.IsCompleted);
        // The new key goes into the override while the asset's own path stays, so the default
        // remains available.
        Assert.Equal("<Keyboard>/rightShift", rig["Cross"].Bindings[0].OverridePath);
        Assert.Equal("<Keyboard>/enter", rig["Cross"].Bindings[0].Path);
        Assert.Same(rig.Source.Keyboard[Key.RightShift], op.SelectedControl);

        // The operation has ended, so another key must not complete it a second time.
        rig.Source.Press(Key.Q); rig.Step();
        Assert.Single(log);
    }

    [Fact]
    public void A_gamepad_rebind_refuses_dpad_left_stick_mouse_and_keys()
    {
        var rig = NewRig();
        var pad = rig.Source.ConnectGamepad();
        rig.Step();
        var (_, log) = Pad(rig);

        // One candidate per step, so each is refused on its own: the d-pad, left stick and mouse
        // by exclusion, and X because it is not a gamepad control.
        rig.Source.Press(pad, GamepadButton.DpadUp); rig.Step();
        rig.Source.MoveStick(pad, GamepadStick.Left, new Vector2(0, -1)); rig.Step();
        rig.Source.Press(MouseButton.Right); rig.Step();
        rig.Source.Press(Key.X); rig.Step();
        // A partly pulled trigger is not yet a choice: 0.45 is ignored and 0.5 is accepted, so the
        // threshold lies between them.
        rig.Source.PullTrigger(pad, GamepadTrigger.Right, 0.45f); rig.Step();
        Assert.Empty(log);

        rig.Source.PullTrigger(pad, GamepadTrigger.Right, 0.5f); rig.Step();
        Assert.Equal(["complete <Gamepad>/rightTrigger"], log);
    }

    [Fact]
    public void Escape_cancels_a_gamepad_rebind_and_leaves_the_binding_alone()
    {
        var rig = NewRig();
        var pad = rig.Source.ConnectGamepad();
        rig.Step();
        var (op, log) = Pad(rig);

        // Escape and a pad button in the same frame: the cancel wins.
        rig.Source.Press(Key.Escape);
        rig.Source.Press(pad, GamepadButton.North);
        rig.Step();

        // The logged path is the old one because nothing was written to the binding.
        Assert.Equal(["cancel <Gamepad>/buttonSouth"], log);
        Assert.True(op.IsCanceled);
        Assert.False(rig["Cross"].Bindings[1].HasOverride);
    }

    [Fact]
    public void Escape_cancels_a_keyboard_rebind_so_escape_itself_is_never_bound()
    {
        var rig = NewRig();
        var (_, log) = Keyboard(rig);
        // Escape also matches the "<Keyboard>" filter, so this holds only because the cancel path
        // is checked ahead of the candidates.
        rig.Source.Press(Key.Escape); rig.Step();
        Assert.Equal(["cancel <Keyboard>/enter"], log);
    }

    [Fact]
    public void A_key_held_when_the_rebind_starts_does_not_count_until_pressed_again()
    {
        var rig = NewRig();
        // Pressed and stepped before the operation starts, so the key is already down when
        // listening begins. This keeps the press that opened a rebind prompt from being taken as
        // the answer.
        rig.Source.Press(Key.Enter); rig.Step();
        var (_, log) = Keyboard(rig);
        rig.Step(2);
        Assert.Empty(log);
        rig.Source.Release(Key.Enter); rig.Step();
        rig.Source.Press(Key.Enter); rig.Step();
        // Choosing the key that is already bound still completes.
        Assert.Equal(["complete <Keyboard>/enter"], log);
    }

    [Fact]
    public void Dispose_stops_listening_and_calls_nothing()
    {
        var rig = NewRig();
        var (op, log) = Keyboard(rig);
        op.Dispose();
        // Escape would have cancelled and Z would have completed; after disposal neither callback
        // runs and no override appears.
        rig.Source.Press(Key.Escape); rig.Source.Press(Key.Z); rig.Step();
        Assert.Empty(log);
        Assert.False(rig["Cross"].Bindings[0].HasOverride);
    }

    [Fact]
    public void Rebinding_runs_while_the_actions_are_disabled_and_a_binding_group_picks_the_devices()
    {
        var rig = NewRig();
        var pad = rig.Source.ConnectGamepad();
        rig.Step();
        rig.Asset.Disable();
        var picked = new List<string>();
        // No path filter or exclusions this time: the "Gamepad" group alone makes the operation
        // pass over the A key and take the pad's West button.
        rig.System.Rebind(rig["Cross"], 1).WithBindingGroup("Gamepad")
            .OnComplete(o => picked.Add(o.SelectedControl!.Path)).Start();

        rig.Source.Press(Key.A); rig.Step();
        rig.Source.Press(pad, GamepadButton.West); rig.Step();

        Assert.Equal(["<Gamepad>/buttonWest"], picked);
    }
}

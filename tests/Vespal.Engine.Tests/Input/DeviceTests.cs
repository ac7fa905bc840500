/*
 * Drives simulated keyboard, mouse, gamepad and touch input through an input system and checks the
 * device state seen after each frame. Every test builds an InputRig, queues input on rig.Source,
 * and calls rig.Step() to run one update. Input has no visible effect until that step, so the
 * place of each Step call decides which inputs share a frame.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class DeviceTests
{
    [Fact]
    public void Pads_connect_and_disconnect_at_run_time_and_the_last_used_one_is_current()
    {
        var rig = InputRig.With();
        var changes = new List<string>();
        // Subscribed after the rig's first update, so the log holds just the two pads' changes and
        // nothing about the keyboard or mouse.
        rig.System.Devices.Changed += (d, change) => changes.Add($"{change} {d}");
        var first = rig.Source.ConnectGamepad();
        var second = rig.Source.ConnectGamepad();
        // Both pads arrive in the same update, and the one connected later becomes current.
        rig.Step();
        Assert.Same(second, rig.System.Devices.CurrentGamepad);

        rig.Source.Press(first, GamepadButton.Start); rig.Step();
        Assert.Same(first, rig.System.Devices.CurrentGamepad);

        // Removing the current pad makes the remaining one current again, although it has had no
        // input.
        rig.Source.Disconnect(first); rig.Step();
        Assert.Same(second, rig.System.Devices.CurrentGamepad);
        Assert.Equal(["Keyboard", "Mouse", "Gamepad"], rig.System.Devices.Select(d => d.Layout));
        Assert.Equal(["Added Gamepad#3", "Added Gamepad#4", "Removed Gamepad#3"], changes);
        Assert.Null(rig.System.Devices.Touchscreen);
    }

    [Fact]
    public void Touches_keep_their_ids_and_a_lifted_finger_is_reported_once()
    {
        var rig = InputRig.With();
        rig.Source.Touch(7, new Vector2(10, 10));
        rig.Step();
        var screen = rig.System.Devices.Touchscreen!;
        // The three flags follow a touch through its life: true, true, false on the frame it
        // lands, true, false, false while it stays down, and false, false, true on the frame it
        // lifts.
        Assert.Equal([new TouchPoint(7, new Vector2(10, 10), true, true, false)], screen.Touches);
        Assert.True(screen.Press.WasPressedThisFrame);

        rig.Source.Touch(9, new Vector2(50, 60));
        rig.Source.Touch(7, new Vector2(12, 14));
        rig.Step();
        Assert.Equal(
            [new TouchPoint(7, new Vector2(12, 14), true, false, false), new TouchPoint(9, new Vector2(50, 60), true, true, false)],
            screen.Touches);

        // The lifted finger stays in the list for one more frame at its last position (12, 14),
        // and is gone after the following step.
        rig.Source.LiftFinger(7);
        rig.Step();
        Assert.Equal(
            [new TouchPoint(7, new Vector2(12, 14), false, false, true), new TouchPoint(9, new Vector2(50, 60), true, false, false)],
            screen.Touches);
        Assert.Equal(new Vector2(50, 60), screen.Position.ReadValue()); // the primary finger is now 9

        rig.Step();
        Assert.Equal([new TouchPoint(9, new Vector2(50, 60), true, false, false)], screen.Touches);
        // Finger 9 is still down, so the press outlives the finger that began it.
        Assert.True(screen.Press.IsPressed);
    }

    [Fact]
    public void The_mouse_wheel_and_delta_count_for_one_frame()
    {
        var rig = InputRig.With();
        var mouse = rig.Source.Mouse;
        rig.Source.Scroll(new Vector2(0, 1));
        // Scrolls within a frame add up: 1 + 1 gives the 2 read below.
        rig.Source.Scroll(new Vector2(0, 1));
        rig.Source.MoveMouse(new Vector2(5, 5));
        rig.Step();
        Assert.Equal(new Vector2(0, 2), mouse.Scroll.ReadValue());
        Assert.Equal(new Vector2(5, 5), mouse.Delta.ReadValue());

        rig.Step();
        Assert.Equal(Vector2.Zero, mouse.Scroll.ReadValue());
        Assert.Equal(Vector2.Zero, mouse.Delta.ReadValue());
        // Position is a lasting state, so it survives the frame that clears scroll and delta.
        Assert.Equal(new Vector2(5, 5), mouse.Position.ReadValue());
    }

    [Fact]
    public void Presses_and_releases_inside_one_frame_all_reach_the_actions_in_order()
    {
        var rig = InputRig.With(("Submit", "Button", ["<Keyboard>/enter"]), ("Click", "Button", ["<Mouse>/leftButton"]));
        var submit = rig["Submit"];
        var click = rig["Click"];
        rig.Asset.Enable();
        var log = InputRig.Record(submit);
        var clicks = InputRig.Record(click);

        // One tap of the key and two clicks of the button, all before the next frame.
        rig.Source.Press(Key.Enter);
        rig.Source.Release(Key.Enter);
        for (var i = 0; i < 2; i++)
        {
            rig.Source.Press(MouseButton.Left);
            rig.Source.Release(MouseButton.Left);
        }
        // A repeated press adds nothing.
        rig.Source.Press(MouseButton.Right);
        rig.Source.Press(MouseButton.Right);

        var pressedFrames = new List<int>();
        // A control changes state at most once per frame here, and the rest waits its turn. The
        // left button goes down on frame 0, up on 1, down on 2 and up on 3, hence the pressed
        // frames 0 and 2. Two further frames show that nothing is left over.
        for (var frame = 0; frame < 6; frame++)
        {
            rig.Step();
            if (click.WasPressedThisFrame) pressedFrames.Add(frame);
        }

        Assert.Equal(["performed 1", "canceled 0"], log);
        Assert.Equal(["performed 1", "canceled 0", "performed 1", "canceled 0"], clicks);
        Assert.Equal([0, 2], pressedFrames);
        // The right button is never released, so it is still held after six frames.
        Assert.True(rig.Source.Mouse.RightButton.IsPressed);
    }
}

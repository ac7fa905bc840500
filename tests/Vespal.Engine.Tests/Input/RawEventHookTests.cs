/*
 * Tests the RawEvent hook, which reports device changes during an update, before action callbacks
 * run. Each test subscribes a handler, queues input on the scripted source and steps the rig, then
 * compares what the handler collected. The handlers read values through the event itself, which
 * accepts just the controls of the device it belongs to.
 */
using System.Numerics;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class RawEventHookTests
{
    [Fact]
    public void One_state_event_per_changed_device_before_any_action_callback()
    {
        var rig = InputRig.With(("Cross", "Button", ["<Keyboard>/enter"]));
        var pad = rig.Source.ConnectGamepad();
        // The pad joins before the handler is attached, so its arrival cannot add to the log.
        rig.Step();
        rig["Cross"].Enable();
        var order = new List<string>();
        rig["Cross"].Performed += _ => order.Add("Cross");
        rig.System.RawEvent += (e, device) =>
        {
            Assert.Same(device, e.Device);
            Assert.Equal(InputEventType.State, e.Type);
            order.Add(device.Layout);
        };

        // A frame without input must raise no event, even with two devices and a pad present.
        rig.Step();
        Assert.Empty(order); // nothing changed

        rig.Source.Press(Key.Enter);
        rig.Source.Press(pad, GamepadButton.North);
        rig.Step();
        // Both devices report before "Cross" fires, so the hook is not interleaved device by
        // device with the actions.
        Assert.Equal(["Keyboard", "Gamepad", "Cross"], order);
    }

    [Fact]
    public void Values_read_from_the_event_include_the_whole_frame_of_mouse_movement()
    {
        var rig = InputRig.With();
        var pad = rig.Source.ConnectGamepad();
        rig.Step();
        var seen = new List<string>();
        rig.System.RawEvent += (e, device) =>
        {
            if (device is Mouse m) seen.Add($"delta {e.ReadValue(m.Delta)} left {e.ReadValue(m.LeftButton)}");
            if (device is Gamepad g) seen.Add($"stick {e.ReadValue(g.LeftStick)} south {e.ReadActuation(g[GamepadButton.South])}");
        };

        // Two small moves inside one frame arrive as one event with their sum.
        rig.Source.MoveMouse(new Vector2(0.3f, 0.3f));
        // MoveMouse takes a position, not an offset: going to 0.3 and then 0.4 is a move of 0.3
        // plus 0.1, hence the delta of 0.4 expected below.
        rig.Source.MoveMouse(new Vector2(0.4f, 0.4f));
        rig.Source.Press(MouseButton.Left);
        rig.Source.MoveStick(pad, GamepadStick.Left, new Vector2(0.25f, 0f));
        rig.Step();
        // The delta returns to zero the next frame: that is a change too.
        rig.Step();

        // The second step yields a mouse line alone, because the stick has not moved. Left still
        // reads 1 since the button was never released.
        Assert.Equal(
        [
            $"delta {new Vector2(0.4f, 0.4f)} left 1",
            $"stick {new Vector2(0.25f, 0f)} south 0",
            $"delta {Vector2.Zero} left 1",
        ], seen);
    }

    [Fact]
    public void Reading_another_devices_control_from_an_event_is_refused()
    {
        var rig = InputRig.With();
        Exception? caught = null;
        // The exception is caught inside the handler so that the test can inspect it after the
        // step. The key press makes this a keyboard event, while the control being read belongs to
        // the mouse; the first result that is not null is kept.
        rig.System.RawEvent += (e, _) => caught ??= Record.Exception(() => e.ReadValue(rig.Source.Mouse.LeftButton));
        rig.Source.Press(Key.A);
        rig.Step();
        Assert.IsType<ArgumentException>(caught);
    }
}

using System.Numerics;

namespace Vespal.Engine.Input;

/// <summary>
/// Devices driven by code, for tests and the headless host. Every call takes effect at the next
/// input step, so "press, Update, release, Update" is one press and one release. Key and mouse
/// button presses are queued like the desktop's: "press, release, Update, Update" is also one press
/// and one release, as fast as a player can click.
/// A keyboard and a mouse are there from the first step; pads and the touchscreen come and go.
/// </summary>
public sealed class ScriptedInputSource : IInputDeviceSource
{
    readonly List<(InputDevice Device, bool Add)> pending = [];
    readonly ButtonPressQueue keys = new(Keyboard.KeyCount);
    readonly ButtonPressQueue buttons = new(MouseButtons.Length);
    readonly Dictionary<int, Vector2> fingers = [];
    Vector2 delta;
    Vector2 scroll;
    bool fingersChanged;

    public ScriptedInputSource(bool withKeyboard = true, bool withMouse = true)
    {
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        if (withKeyboard) pending.Add((Keyboard, true));
        if (withMouse) pending.Add((Mouse, true));
    }

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Touchscreen? Touchscreen { get; private set; }

    static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();

    public void Press(Key key) => keys.Add((int)key, true);
    public void Release(Key key) => keys.Add((int)key, false);

    public void Press(MouseButton button) => buttons.Add((int)button, true);
    public void Release(MouseButton button) => buttons.Add((int)button, false);

    /// <summary>Moves the pointer; the movement adds up into the next step's delta.</summary>
    public void MoveMouse(Vector2 to)
    {
        delta += to - Mouse.WrittenPosition;
        Mouse.WritePosition(to);
    }

    /// <summary>Turns the wheel by notches (y positive away from the player) for the next step.</summary>
    public void Scroll(Vector2 notches) => scroll += notches;

    public Gamepad ConnectGamepad(string layout = "Gamepad", InputDeviceDescription? description = null)
    {
        var pad = new Gamepad(layout, description);
        pending.Add((pad, true));
        return pad;
    }

    public void Disconnect(InputDevice device) => pending.Add((device, false));

    public void Press(Gamepad pad, GamepadButton button) => pad.WriteButton(button, true);
    public void Release(Gamepad pad, GamepadButton button) => pad.WriteButton(button, false);
    public void MoveStick(Gamepad pad, GamepadStick stick, Vector2 value) => pad.WriteStick(stick, value);
    public void PullTrigger(Gamepad pad, GamepadTrigger trigger, float value) => pad.WriteTrigger(trigger, value);

    public Touchscreen ConnectTouchscreen()
    {
        if (Touchscreen is null)
        {
            Touchscreen = new Touchscreen();
            pending.Add((Touchscreen, true));
        }
        return Touchscreen;
    }

    /// <summary>A finger goes down, or a finger that is down moves.</summary>
    public void Touch(int id, Vector2 position)
    {
        ConnectTouchscreen();
        fingers[id] = position;
        fingersChanged = true;
    }

    public void LiftFinger(int id) => fingersChanged |= fingers.Remove(id);

    public void Poll(InputDeviceList devices)
    {
        foreach (var (device, add) in pending)
        {
            if (add && !device.IsAdded) devices.Add(device);
            else if (!add) devices.Remove(device);
        }
        pending.Clear();

        for (var k = 0; k < keys.ButtonCount; k++)
            if (keys.HasPending(k)) Keyboard.WriteKey((Key)k, keys.Next(k, false));
        foreach (var button in MouseButtons)
            if (buttons.HasPending((int)button)) Mouse.WriteButton(button, buttons.Next((int)button, false));

        Mouse.WriteDelta(delta);
        Mouse.WriteScroll(scroll);
        delta = scroll = Vector2.Zero;

        if (fingersChanged && Touchscreen is not null)
        {
            Span<TouchInput> down = stackalloc TouchInput[Math.Min(fingers.Count, Touchscreen.MaxTouches)];
            var n = 0;
            foreach (var (id, p) in fingers)
                if (n < down.Length) down[n++] = new TouchInput(id, p);
            Touchscreen.WriteTouches(down);
            fingersChanged = false;
        }
    }
}

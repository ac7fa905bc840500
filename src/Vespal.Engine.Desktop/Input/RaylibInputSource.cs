using System.Numerics;
using Raylib_cs;
using Vespal.Engine.Input;
using EngineKey = Vespal.Engine.Input.Key;
using EngineMouseButton = Vespal.Engine.Input.MouseButton;
using EngineGamepadButton = Vespal.Engine.Input.GamepadButton;
using RaylibGamepadButton = Raylib_cs.GamepadButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Vespal.Engine.Desktop.Input;

/// <summary>
/// Fills the device model from the window each frame: keyboard, mouse, up to four pads, and touch
/// points when the window reports any (the desktop backend reports none, so a desktop never
/// looks like a touch device). Only call it on the window's thread, after the window is open.
/// </summary>
public sealed class RaylibInputSource : IInputDeviceSource
{
    const int MaxGamepads = 4;
    const string InterfaceName = "Raylib";

    internal static readonly (EngineKey Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    internal static readonly (EngineMouseButton Button, RaylibMouseButton Raylib)[] MouseButtons =
    [
        (EngineMouseButton.Left, RaylibMouseButton.Left),
        (EngineMouseButton.Right, RaylibMouseButton.Right),
        (EngineMouseButton.Middle, RaylibMouseButton.Middle),
    ];

    internal static readonly (EngineGamepadButton Button, RaylibGamepadButton Raylib)[] PadButtons =
    [
        (EngineGamepadButton.South, RaylibGamepadButton.RightFaceDown),
        (EngineGamepadButton.East, RaylibGamepadButton.RightFaceRight),
        (EngineGamepadButton.West, RaylibGamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, RaylibGamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, RaylibGamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, RaylibGamepadButton.RightTrigger1),
        (EngineGamepadButton.LeftStickPress, RaylibGamepadButton.LeftThumb),
        (EngineGamepadButton.RightStickPress, RaylibGamepadButton.RightThumb),
        (EngineGamepadButton.Start, RaylibGamepadButton.MiddleRight),
        (EngineGamepadButton.Select, RaylibGamepadButton.MiddleLeft),
        (EngineGamepadButton.DpadUp, RaylibGamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, RaylibGamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, RaylibGamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, RaylibGamepadButton.LeftFaceRight),
    ];

    readonly Keyboard keyboard = new();
    readonly Mouse mouse = new();
    readonly Gamepad?[] pads = new Gamepad?[MaxGamepads];
    readonly string?[] padNames = new string?[MaxGamepads];
    readonly TouchInput[] touchBuffer = new TouchInput[Touchscreen.MaxTouches];
    readonly bool[] tapped = new bool[(int)KeyboardKey.KeyboardMenu + 1];
    // Indexed like the window library's buttons: left, right, middle, as our own are.
    readonly ButtonPressQueue mouseButtons = new(MouseButtons.Length);
    readonly bool[] mouseHeld = new bool[MouseButtons.Length];
    Touchscreen? touchscreen;
    bool started;

    public void Poll(InputDeviceList devices)
    {
        if (!started)
        {
            started = true;
            // Escape is a game key (back, cancel a rebinding), never "close the window".
            Raylib.SetExitKey(KeyboardKey.Null);
            devices.Add(keyboard);
            devices.Add(mouse);
            MouseButtonEvents.Start(mouseButtons);
        }

        // A key pressed and released between two frames is only in the window's press queue; it
        // still counts as down for this frame, so a quick tap is never lost.
        Array.Clear(tapped);
        for (var code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            if (code < tapped.Length) tapped[code] = true;
        foreach (var (key, raylib) in Keys) keyboard.WriteKey(key, Raylib.IsKeyDown(raylib) || tapped[(int)raylib]);

        mouse.WritePosition(Raylib.GetMousePosition());
        mouse.WriteDelta(Raylib.GetMouseDelta());
        mouse.WriteScroll(Raylib.GetMouseWheelMoveV());
        for (var i = 0; i < MouseButtons.Length; i++) mouseHeld[i] = Raylib.IsMouseButtonDown(MouseButtons[i].Raylib);
        WriteMouseButtons(mouse, mouseButtons, mouseHeld);

        for (var i = 0; i < MaxGamepads; i++) PollGamepad(devices, i);

        PollTouch(devices);
    }

    /// <summary>
    /// One change per button from the queue of presses and releases, so a click inside one frame
    /// reads as a press and then a release; with nothing queued, the window's held state.
    /// </summary>
    internal static void WriteMouseButtons(Mouse mouse, ButtonPressQueue queue, ReadOnlySpan<bool> held)
    {
        for (var i = 0; i < MouseButtons.Length; i++) mouse.WriteButton(MouseButtons[i].Button, queue.Next(i, held[i]));
    }

    void PollGamepad(InputDeviceList devices, int index)
    {
        var available = Raylib.IsGamepadAvailable(index);
        var name = available ? Raylib.GetGamepadName_(index) ?? "" : null;
        if (pads[index] is { } old && name != padNames[index])
        {
            devices.Remove(old);
            pads[index] = null;
            Log.Info($"Gamepad {index} disconnected: \"{padNames[index]}\"");
        }
        if (name is null) return;
        if (pads[index] is not { } pad)
        {
            var (layout, description) = GamepadFamilies.FromProductName(name, InterfaceName);
            pad = pads[index] = new Gamepad(layout, description);
            padNames[index] = name;
            devices.Add(pad);
            Log.Info($"Gamepad {index} connected: \"{name}\" ({pad.Family})");
        }

        foreach (var (button, raylib) in PadButtons) pad.WriteButton(button, Raylib.IsGamepadButtonDown(index, raylib));
        // Axes report y down; the device model is y up.
        pad.WriteStick(GamepadStick.Left, new Vector2(Axis(index, GamepadAxis.LeftX), -Axis(index, GamepadAxis.LeftY)));
        pad.WriteStick(GamepadStick.Right, new Vector2(Axis(index, GamepadAxis.RightX), -Axis(index, GamepadAxis.RightY)));
        // Triggers run from -1 at rest to 1, but some pads report 0 until first pulled; taking only
        // the upper half keeps such a resting trigger from reading as half pressed.
        pad.WriteTrigger(GamepadTrigger.Left, MathF.Max(0f, Axis(index, GamepadAxis.LeftTrigger)));
        pad.WriteTrigger(GamepadTrigger.Right, MathF.Max(0f, Axis(index, GamepadAxis.RightTrigger)));
    }

    static float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);

    void PollTouch(InputDeviceList devices)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), Touchscreen.MaxTouches);
        if (touchscreen is null)
        {
            if (count == 0) return;
            touchscreen = new Touchscreen();
            devices.Add(touchscreen);
        }
        for (var i = 0; i < count; i++) touchBuffer[i] = new TouchInput(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        touchscreen.WriteTouches(touchBuffer.AsSpan(0, count));
    }

    static (EngineKey, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(EngineKey, KeyboardKey)>();
        for (var k = EngineKey.A; k <= EngineKey.Z; k++) table.Add((k, KeyboardKey.A + (k - EngineKey.A)));
        for (var k = EngineKey.Digit0; k <= EngineKey.Digit9; k++) table.Add((k, KeyboardKey.Zero + (k - EngineKey.Digit0)));
        table.AddRange(
        [
            (EngineKey.Space, KeyboardKey.Space),
            (EngineKey.Enter, KeyboardKey.Enter),
            (EngineKey.NumpadEnter, KeyboardKey.KpEnter),
            (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Tab, KeyboardKey.Tab),
            (EngineKey.Backspace, KeyboardKey.Backspace),
            (EngineKey.UpArrow, KeyboardKey.Up),
            (EngineKey.DownArrow, KeyboardKey.Down),
            (EngineKey.LeftArrow, KeyboardKey.Left),
            (EngineKey.RightArrow, KeyboardKey.Right),
            (EngineKey.LeftShift, KeyboardKey.LeftShift),
            (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftCtrl, KeyboardKey.LeftControl),
            (EngineKey.RightCtrl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt),
            (EngineKey.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. table];
    }
}

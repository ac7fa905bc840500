/*
 * Works out from presses and stick positions whether keyboard and mouse or a gamepad was used
 * last. Each query goes through Update, which scans the devices at most once per frame for each
 * input system and keeps the last answer until other input is seen. Nothing runs by itself, so a
 * press in a frame without a query goes unnoticed.
 */
using Vespal.Engine;
using Vespal.Engine.Input;

namespace Vespal.Game;

public enum GamepadIconType { Xbox = 0, PlayStation = 1, Nintendo = 2, Generic = 3 }

public enum InputDeviceType { None = 0, KeyboardMouse = 1, Gamepad = 2 }

/// <summary>Which kind of device was used last, and which family the pad in use belongs to.</summary>
public static class GamepadTypeDetector
{
    sealed class State
    {
        public InputDeviceType lastInputType;
        public Gamepad? lastUsedGamepad;
        /// <summary>
        /// Starts at -1 so that a first query in frame 0 still scans.
        /// </summary>
        public long updatedFrame = -1;
    }

    /// <summary>
    /// The keys are weak: a state lasts as long as its input system and does not keep it alive.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<InputSystem, State> States = new();

    static InputSystem? Input => GameInput.Current;

    public static InputDeviceType LastInputType(InputSystem? input = null) => Update(input ?? Input)?.lastInputType ?? InputDeviceType.None;

    public static Gamepad? LastUsedGamepad(InputSystem? input = null) => Update(input ?? Input)?.lastUsedGamepad;

    public static bool WasKeyboardUsedLast(InputSystem? input = null) => LastInputType(input) == InputDeviceType.KeyboardMouse;

    public static bool WasGamepadUsedLast(InputSystem? input = null) => LastInputType(input) == InputDeviceType.Gamepad;

    /// <summary>The family of the pad in use: the one used last, else the current one; Generic without a pad.</summary>
    public static GamepadIconType GetCurrentGamepadIconType(InputSystem? input = null)
    {
        input ??= Input;
        var state = Update(input);
        // After a key or mouse press the remembered pad is passed over for the current one.
        var pad = state?.lastInputType == InputDeviceType.Gamepad ? state.lastUsedGamepad : input?.Devices.CurrentGamepad;
        if (pad is null) return GamepadIconType.Generic;
        return GamepadFamilies.Detect(pad.Layout, pad.Description) switch
        {
            GamepadFamily.PlayStation => GamepadIconType.PlayStation,
            GamepadFamily.Xbox => GamepadIconType.Xbox,
            GamepadFamily.Nintendo => GamepadIconType.Nintendo,
            _ => GamepadIconType.Generic,
        };
    }

    static State? Update(InputSystem? input)
    {
        if (input is null) return null;
        var state = States.GetOrCreateValue(input);
        if (state.updatedFrame == input.FrameCount) return state;
        state.updatedFrame = input.FrameCount;
        var devices = input.Devices;
        // Keyboard and mouse win when a pad was used in the same frame; moving the mouse does not
        // count.
        if (devices.Keyboard is { } keyboard && keyboard.AnyKey.WasPressedThisFrame
            || devices.Mouse is { } mouse && (mouse.LeftButton.WasPressedThisFrame || mouse.RightButton.WasPressedThisFrame || mouse.MiddleButton.WasPressedThisFrame))
        {
            state.lastInputType = InputDeviceType.KeyboardMouse;
            return state;
        }
        // Searched from the end, so of two pads used in one frame the later in the list wins.
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            if (devices[i] is not Gamepad pad || !Used(pad)) continue;
            state.lastUsedGamepad = pad;
            state.lastInputType = InputDeviceType.Gamepad;
            break;
        }
        return state;
    }

    static bool Used(Gamepad pad)
    {
        foreach (var control in pad.Controls)
            if (control is ButtonControl b && b.WasPressedThisFrame) return true;
        // These are squared lengths: 1e-10 means a deflection of 0.00001. A held stick counts in
        // each scanned frame, a held button only when pressed.
        return pad.LeftStick.ReadValue().LengthSquared() >= 1e-10f || pad.RightStick.ReadValue().LengthSquared() >= 1e-10f
            || pad.Dpad.ReadValue().LengthSquared() >= 1e-10f;
    }
}

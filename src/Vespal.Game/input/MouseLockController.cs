using System.Numerics;
using System.Runtime.CompilerServices;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Switches the interface between mouse mode (pointer shown, pointer input on, hover selects) and pad
/// mode (pointer hidden, pointer input off) from the raw device events: a key or pad button wins over
/// the mouse within a frame. On a phone, or with a touchscreen, it stays in mouse mode.
/// </summary>
public sealed class MouseLockController : Component
{
    sealed class ModeBox { public bool Value; }

    static readonly ConditionalWeakTable<World, ModeBox> Modes = new();

    /// <summary>The UI input module whose pointer actions come and go (scene setting; the event system's when unset).</summary>
    public ActionUiInput? uiInputModule;

    /// <summary>The input system whose raw events are read (scene setting; the world's when unset).</summary>
    public InputSystem? input;

    public float mouseMoveThreshold = 0.5f;
    public bool mouseClickAlsoEnables;
    public bool resetSelectableVisualOnDisable = true;

    UiPointerActions originalPointerActions;
    bool hasOriginals;
    bool mouseMode;
    bool hasPendingModeChange, pendingMouseMode;
    bool nonMouseInputThisFrame, mouseInputThisFrame;
    bool subscribed;
    readonly List<UiRaycastHit> raycastResults = new(32);

    /// <summary>True in mouse mode, for the widgets of the current world.</summary>
    public static bool IsMouseMode
    {
        get => World.Current is { } w && Modes.TryGetValue(w, out var box) && box.Value;
        private set { if (World.Current is { } w) Modes.GetOrCreateValue(w).Value = value; }
    }

    /// <summary>The mode last applied.</summary>
    public bool MouseMode => mouseMode;

    protected override void OnCreate()
    {
        uiInputModule ??= EventSystem.Current(World)?.Input as ActionUiInput;
        input ??= GameInput.Current;
        if (uiInputModule is not null)
        {
            originalPointerActions = uiInputModule.Actions.PointerActions;
            hasOriginals = true;
        }
    }

    protected override void OnEnable()
    {
        if (input is not null && !subscribed)
        {
            input.RawEvent += OnRawEvent;
            subscribed = true;
        }
        if (IsTouchOnly()) ApplyMode(true);
    }

    protected override void OnDisable()
    {
        if (input is not null && subscribed) input.RawEvent -= OnRawEvent;
        subscribed = false;
    }

    bool IsTouchOnly() => World.App.IsMobilePlatform || input?.Devices.Touchscreen is not null;

    void OnRawEvent(InputStateEvent e, InputDevice device)
    {
        switch (device)
        {
            case Gamepad pad:
                if (PadIsMeaningful(e, pad)) nonMouseInputThisFrame = true;
                break;
            case Keyboard keyboard:
                if (e.ReadValue(keyboard.AnyKey) > 0.5f) nonMouseInputThisFrame = true;
                break;
            case Mouse mouse:
                if (MouseIsMeaningful(e, mouse)) mouseInputThisFrame = true;
                break;
        }
    }

    static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North, GamepadButton.Start, GamepadButton.Select,
        GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.LeftStickPress, GamepadButton.RightStickPress,
        GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight,
    ];

    /// <summary>A pad event counts when a button reads above 0.5, a stick is pushed past 0.2 or a trigger past 0.2.</summary>
    public static bool PadIsMeaningful(in InputStateEvent e, Gamepad pad)
    {
        foreach (var b in PadButtons)
            if (e.ReadValue(pad[b]) > 0.5f) return true;
        if (e.ReadValue(pad.LeftStick).LengthSquared() > 0.04f || e.ReadValue(pad.RightStick).LengthSquared() > 0.04f) return true;
        return e.ReadValue(pad.LeftTrigger) > 0.2f || e.ReadValue(pad.RightTrigger) > 0.2f;
    }

    bool MouseIsMeaningful(in InputStateEvent e, Mouse mouse)
    {
        if (e.ReadValue(mouse.Delta).LengthSquared() >= mouseMoveThreshold * mouseMoveThreshold) return true;
        if (!mouseClickAlsoEnables) return false;
        return mouse.LeftButton.WasPressedThisFrame || mouse.RightButton.WasPressedThisFrame || mouse.MiddleButton.WasPressedThisFrame
            || e.ReadValue(mouse.Scroll).LengthSquared() > 0f;
    }

    protected override void OnUpdate()
    {
        if (IsTouchOnly())
        {
            ApplyMode(true);
            nonMouseInputThisFrame = mouseInputThisFrame = hasPendingModeChange = false;
            return;
        }
        if (nonMouseInputThisFrame)
        {
            hasPendingModeChange = true;
            pendingMouseMode = false;
        }
        else if (mouseInputThisFrame)
        {
            hasPendingModeChange = true;
            pendingMouseMode = true;
        }
        nonMouseInputThisFrame = mouseInputThisFrame = false;
        if (!hasPendingModeChange) return;
        hasPendingModeChange = false;
        ApplyMode(pendingMouseMode);
    }

    void ApplyMode(bool toMouse)
    {
        if (toMouse == mouseMode) return;
        if (!toMouse) SendPointerExits();
        mouseMode = toMouse;
        IsMouseMode = toMouse;
        Log.Info(toMouse ? "Pointer mode: the pointer shows and points." : "Key mode: the pointer hides until the mouse moves.", this);
        if (input is not null)
        {
            input.CursorVisible = toMouse;
            input.CursorLocked = false;
        }
        if (toMouse)
        {
            if (uiInputModule is not null && hasOriginals) uiInputModule.Actions.PointerActions = originalPointerActions;
            return;
        }
        if (resetSelectableVisualOnDisable) ResetSelectableVisuals();
        if (uiInputModule is not null)
        {
            var removed = uiInputModule.Actions.RemovePointerActions();
            if (!hasOriginals)
            {
                originalPointerActions = removed;
                hasOriginals = true;
            }
        }
    }

    // Sent while still in mouse mode, so the widget under the pointer lets go of its hover state too.
    void SendPointerExits()
    {
        if (EventSystem.Current(World) is not { } es || input?.Devices.Mouse is not { } mouse) return;
        var window = mouse.Position.ReadValue();
        var screen = World.GetSystem<UiSystem>()?.ScreenSize ?? Canvas.DesignFrame;
        raycastResults.Clear();
        es.RaycastAll(new Vector2(window.X, screen.Y - window.Y), raycastResults);
        foreach (var hit in raycastResults)
            for (var o = hit.Object; o is not null; o = o.Parent)
                es.SendPointerExit(o);
        raycastResults.Clear();
    }

    void ResetSelectableVisuals()
    {
        var selected = EventSystem.Current(World)?.SelectedObject;
        var all = Selectable.AllActive(World).ToArray();
        foreach (var s in all)
        {
            if (s.Owner == selected || !s.IsActiveAndEnabled) continue;
            s.Enabled = false;
            s.Enabled = true;
        }
    }
}

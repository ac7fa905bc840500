/*
 * Models a pad as numbered state slots with controls that read them. The constructor reserves the
 * slots first, then builds the buttons, triggers, d-pad and sticks over them, seals the layout and
 * detects the family. From then on a device source calls the Write methods, which change only
 * slots, and the controls take their readings from there. Several controls can share a slot, so
 * one write to a d-pad button or stick axis serves both the vector and its direction parts.
 */
using System.Numerics;

namespace Vespal.Engine.Input;

public enum GamepadButton
{
    /// <summary>
    /// The numeric values index the button and slot arrays, which are sized by the number of
    /// members, so they must stay contiguous from zero.
    /// </summary>
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftStickPress, RightStickPress,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadStick { Left, Right }

public enum GamepadTrigger { Left, Right }

/// <summary>Which icon family a pad belongs to.</summary>
public enum GamepadFamily { Xbox, PlayStation, Nintendo, Generic }

/// <summary>
/// A pad with the usual face, shoulder, trigger, stick and start/select controls. Sticks and the
/// d-pad read as Vector2 with y up; each has the parts "up", "down", "left" and "right".
/// </summary>
public sealed class Gamepad : InputDevice
{
    /// <summary>
    /// The order of the rows is the order in which the controls are added. The d-pad directions are
    /// missing because the constructor builds them separately, as parts of the d-pad vector.
    /// </summary>
    static readonly (GamepadButton Button, string Name, string Display)[] ButtonNames =
    [
        (GamepadButton.South, "buttonSouth", "South Button"),
        (GamepadButton.East, "buttonEast", "East Button"),
        (GamepadButton.West, "buttonWest", "West Button"),
        (GamepadButton.North, "buttonNorth", "North Button"),
        (GamepadButton.LeftShoulder, "leftShoulder", "Left Shoulder"),
        (GamepadButton.RightShoulder, "rightShoulder", "Right Shoulder"),
        (GamepadButton.LeftStickPress, "leftStickPress", "Left Stick Press"),
        (GamepadButton.RightStickPress, "rightStickPress", "Right Stick Press"),
        (GamepadButton.Start, "start", "Start"),
        (GamepadButton.Select, "select", "Select"),
    ];

    readonly ButtonControl[] buttons = new ButtonControl[Enum.GetValues<GamepadButton>().Length];
    readonly int[] buttonSlots = new int[Enum.GetValues<GamepadButton>().Length];
    readonly int leftTriggerSlot, rightTriggerSlot, lx, ly, rx, ry;

    public Gamepad(string layout = "Gamepad", InputDeviceDescription? description = null)
        : base(InputDeviceKind.Gamepad, string.IsNullOrEmpty(layout) ? "Gamepad" : layout, description)
    {
        // Slots come before controls because a reader is built from a slot number that must
        // already be assigned.
        foreach (var b in Enum.GetValues<GamepadButton>()) buttonSlots[(int)b] = AddSlot();
        leftTriggerSlot = AddSlot(); rightTriggerSlot = AddSlot();
        lx = AddSlot(); ly = AddSlot(); rx = AddSlot(); ry = AddSlot();

        foreach (var (button, name, display) in ButtonNames)
        {
            buttons[(int)button] = AddControl(new ButtonControl(this, name, display, StateReader.Slot(buttonSlots[(int)button])));
            // The triggers are created only when the loop passes this row; without a RightShoulder
            // row both properties would stay null.
            if (button == GamepadButton.RightShoulder)
            {
                // Triggers sit with the shoulders so a scan of the controls meets them in pad order.
                LeftTrigger = AddControl(new ButtonControl(this, "leftTrigger", "Left Trigger", StateReader.Slot(leftTriggerSlot)));
                RightTrigger = AddControl(new ButtonControl(this, "rightTrigger", "Right Trigger", StateReader.Slot(rightTriggerSlot)));
            }
        }

        int up = buttonSlots[(int)GamepadButton.DpadUp], down = buttonSlots[(int)GamepadButton.DpadDown];
        int left = buttonSlots[(int)GamepadButton.DpadLeft], right = buttonSlots[(int)GamepadButton.DpadRight];
        // The vector has no slots of its own and reads the four button slots, so WriteButton moves
        // it as well. It must exist before the four buttons below, which take it as an argument.
        Dpad = AddControl(new Vector2Control(this, "dpad", "D-Pad", StateReader.Difference(right, left), StateReader.Difference(up, down)));
        buttons[(int)GamepadButton.DpadUp] = AddControl(new ButtonControl(this, "up", "D-Pad Up", StateReader.Slot(up), Dpad));
        buttons[(int)GamepadButton.DpadDown] = AddControl(new ButtonControl(this, "down", "D-Pad Down", StateReader.Slot(down), Dpad));
        buttons[(int)GamepadButton.DpadLeft] = AddControl(new ButtonControl(this, "left", "D-Pad Left", StateReader.Slot(left), Dpad));
        buttons[(int)GamepadButton.DpadRight] = AddControl(new ButtonControl(this, "right", "D-Pad Right", StateReader.Slot(right), Dpad));

        LeftStick = AddStick("leftStick", "Left Stick", lx, ly);
        RightStick = AddStick("rightStick", "Right Stick", rx, ry);
        // Comes after the last AddSlot and AddControl call, when the layout is complete.
        SealLayout();

        // A layout such as "DualSenseGamepad" settles the family by itself; the fallback "Gamepad"
        // names none, so the description decides.
        Family = GamepadFamilies.Detect(Layout, Description);
    }

    public ButtonControl this[GamepadButton button] => buttons[(int)button];
    /// <summary>
    /// Assigned inside the constructor's loop, where the compiler cannot prove it happens, hence
    /// the null-forgiving initialiser.
    /// </summary>
    public ButtonControl LeftTrigger { get; } = null!;
    public ButtonControl RightTrigger { get; } = null!;
    public Vector2Control Dpad { get; }
    public Vector2Control LeftStick { get; }
    public Vector2Control RightStick { get; }

    public GamepadFamily Family { get; }

    // For device sources. Triggers take 0..1, sticks -1..1 per axis with y up.
    public void WriteButton(GamepadButton button, bool down) => WriteSlot(buttonSlots[(int)button], down ? 1f : 0f);

    /// <summary>
    /// Values outside the range are pulled to its ends, so 1.2 is stored as 1 and -0.1 as 0.
    /// </summary>
    public void WriteTrigger(GamepadTrigger trigger, float value) =>
        WriteSlot(trigger == GamepadTrigger.Left ? leftTriggerSlot : rightTriggerSlot, Math.Clamp(value, 0f, 1f));

    public void WriteStick(GamepadStick stick, Vector2 value)
    {
        var (x, y) = stick == GamepadStick.Left ? (lx, ly) : (rx, ry);
        // The axes are limited separately, not as a vector: (1, 1) is stored unchanged although
        // its length is about 1.41.
        WriteSlot(x, Math.Clamp(value.X, -1f, 1f));
        WriteSlot(y, Math.Clamp(value.Y, -1f, 1f));
    }

    /// <summary>
    /// Builds a stick and its four direction buttons over the same two slots. Opposite directions
    /// share an axis and differ only in the sign they read, so the parts need no writes of their
    /// own.
    /// </summary>
    Vector2Control AddStick(string name, string display, int x, int y)
    {
        var stick = AddControl(new Vector2Control(this, name, display, StateReader.Slot(x), StateReader.Slot(y)));
        AddControl(new ButtonControl(this, "up", display + " Up", StateReader.Positive(y), stick));
        AddControl(new ButtonControl(this, "down", display + " Down", StateReader.Negative(y), stick));
        AddControl(new ButtonControl(this, "left", display + " Left", StateReader.Negative(x), stick));
        AddControl(new ButtonControl(this, "right", display + " Right", StateReader.Positive(x), stick));
        return stick;
    }
}

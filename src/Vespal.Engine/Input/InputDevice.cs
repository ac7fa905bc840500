namespace Vespal.Engine.Input;

public enum InputDeviceKind { Keyboard, Mouse, Gamepad, Touchscreen }

/// <summary>What a device says about itself. Empty texts where the platform tells nothing.</summary>
public sealed record InputDeviceDescription(string Product = "", string Manufacturer = "", string InterfaceName = "");

/// <summary>
/// A device with a fixed set of controls over a small array of state slots. A device source writes
/// the next state at any time; the input step commits it, keeping the previous frame for
/// pressed-this-frame and telling whether anything changed.
/// </summary>
public abstract class InputDevice
{
    readonly List<InputControl> controls = [];
    readonly Dictionary<string, InputControl> byName = new(StringComparer.OrdinalIgnoreCase);
    readonly List<int> perFrameSlots = [];
    float[] current = [];
    float[] previous = [];
    float[] incoming = [];
    int slotCount;

    private protected InputDevice(InputDeviceKind kind, string layout, InputDeviceDescription? description)
    {
        Kind = kind;
        Layout = layout;
        Description = description ?? new InputDeviceDescription();
    }

    public InputDeviceKind Kind { get; }

    /// <summary>The layout name: "Keyboard", "Mouse", "Touchscreen", or a pad's own ("DualShockGamepad", "XInputController", "Gamepad").</summary>
    public string Layout { get; }

    public InputDeviceDescription Description { get; }

    /// <summary>Positive while the device is in a device list; 0 before it was added.</summary>
    public int DeviceId { get; internal set; }

    public bool IsAdded { get; internal set; }

    public IReadOnlyList<InputControl> Controls => controls;

    /// <summary>True when the last input step changed any of its values.</summary>
    public bool ChangedThisFrame { get; private set; }

    /// <summary>A control by its name below the device ("enter", "dpad/up"), ignoring case; null when unknown.</summary>
    public InputControl? FindControl(string name) => byName.GetValueOrDefault(name);

    internal ReadOnlySpan<float> CurrentState => current;
    internal ReadOnlySpan<float> PreviousState => previous;
    internal float[] CurrentStateArray => current;

    private protected int AddSlot(bool resetEachFrame = false)
    {
        if (resetEachFrame) perFrameSlots.Add(slotCount);
        return slotCount++;
    }

    private protected T AddControl<T>(T control) where T : InputControl
    {
        controls.Add(control);
        byName.Add(control.Name, control);
        return control;
    }

    /// <summary>Allocates the state once every slot is known; the last call of a device's constructor.</summary>
    private protected void SealLayout()
    {
        current = new float[slotCount];
        previous = new float[slotCount];
        incoming = new float[slotCount];
    }

    private protected void WriteSlot(int slot, float value) => incoming[slot] = value;

    private protected float IncomingSlot(int slot) => incoming[slot];

    /// <summary>Makes the written state current. Per-frame values (mouse delta, wheel) start again from zero.</summary>
    internal bool Commit()
    {
        (previous, current) = (current, previous);
        incoming.CopyTo(current, 0);
        foreach (var slot in perFrameSlots) incoming[slot] = 0f;
        var changedBefore = ChangedThisFrame;
        ChangedThisFrame = !current.AsSpan().SequenceEqual(previous);
        // A quiet frame after a changed one still refreshes, so this-frame flags clear.
        if (ChangedThisFrame || changedBefore) OnCommitted();
        return ChangedThisFrame;
    }

    /// <summary>Lets a device refresh what it derives from its state (the touch list).</summary>
    private protected virtual void OnCommitted() { }

    public override string ToString() => DeviceId > 0 ? $"{Layout}#{DeviceId}" : Layout;
}

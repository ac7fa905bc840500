using System.Numerics;

namespace Vespal.Engine.Input;

/// <summary>
/// One named control of a device ("enter", "buttonSouth", "leftStick/up"). Its path is
/// "&lt;Kind&gt;/name", e.g. "&lt;Keyboard&gt;/enter". Values are read from the device's state of
/// this frame; "this frame" means since the previous <see cref="InputSystem.Update"/>.
/// </summary>
public abstract class InputControl
{
    /// <summary>Actuation at which a control counts as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;

    readonly List<InputControl> children = [];

    private protected InputControl(InputDevice device, string name, string displayName, InputControl? parent)
    {
        Device = device;
        Parent = parent;
        Name = parent is null ? name : parent.Name + "/" + name;
        DisplayName = displayName;
        Path = $"<{device.Kind}>/{Name}";
        parent?.children.Add(this);
    }

    public InputDevice Device { get; }
    public InputControl? Parent { get; }
    public IReadOnlyList<InputControl> Children => children;

    /// <summary>The name below the device, with the parent's name in front for a part: "dpad/up".</summary>
    public string Name { get; }

    /// <summary>"&lt;Keyboard&gt;/enter", "&lt;Gamepad&gt;/dpad/up".</summary>
    public string Path { get; }

    /// <summary>Readable name for settings pages: "Enter", "D-Pad Up".</summary>
    public string DisplayName { get; }

    /// <summary>
    /// A control made from others ("anyKey", "shiftKey"): it can be bound, but a rebinding never
    /// picks it, so the stored path always names a real key.
    /// </summary>
    public bool IsSynthetic { get; private protected init; }

    /// <summary>How far the control is pushed: 0 at rest, 1 fully (a stick's length may pass 1 only before clamping).</summary>
    public float Actuation => ReadActuation(Device.CurrentState);

    public bool IsPressed => Actuation >= DefaultPressPoint;

    /// <summary>Crossed the press point since the previous input step.</summary>
    public bool WasPressedThisFrame =>
        ReadActuation(Device.PreviousState) < DefaultPressPoint && ReadActuation(Device.CurrentState) >= DefaultPressPoint;

    /// <summary>Dropped below the press point since the previous input step.</summary>
    public bool WasReleasedThisFrame =>
        ReadActuation(Device.PreviousState) >= DefaultPressPoint && ReadActuation(Device.CurrentState) < DefaultPressPoint;

    internal abstract float ReadActuation(ReadOnlySpan<float> state);

    public override string ToString() => Path;
}

/// <summary>A key, a pad button, a trigger, a mouse button or one direction of a stick: a value from 0 to 1.</summary>
public sealed class ButtonControl : InputControl
{
    readonly StateReader reader;

    internal ButtonControl(InputDevice device, string name, string displayName, StateReader reader,
        InputControl? parent = null, bool synthetic = false)
        : base(device, name, displayName, parent)
    {
        this.reader = reader;
        IsSynthetic = synthetic;
    }

    public float ReadValue() => reader.Read(Device.CurrentState);

    /// <summary>The value carried by a raw state event of this control's device.</summary>
    public float ReadValue(in InputStateEvent e) => reader.Read(e.StateFor(Device));

    internal override float ReadActuation(ReadOnlySpan<float> state) => reader.Read(state);
}

/// <summary>A stick, the d-pad, the mouse position, delta or wheel: a two-axis value, y up.</summary>
public sealed class Vector2Control : InputControl
{
    readonly StateReader x;
    readonly StateReader y;

    internal Vector2Control(InputDevice device, string name, string displayName, StateReader x, StateReader y)
        : base(device, name, displayName, null)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2 ReadValue() => Read(Device.CurrentState);

    public Vector2 ReadValue(in InputStateEvent e) => Read(e.StateFor(Device));

    /// <summary>The parts of a stick or the d-pad ("up", "down", "left", "right"); empty for mouse values.</summary>
    public ButtonControl? Part(string part)
    {
        foreach (var c in Children)
            if (c.Name.EndsWith("/" + part, StringComparison.Ordinal)) return (ButtonControl)c;
        return null;
    }

    internal Vector2 Read(ReadOnlySpan<float> state) => new(x.Read(state), y.Read(state));

    internal override float ReadActuation(ReadOnlySpan<float> state) => Read(state).Length();
}

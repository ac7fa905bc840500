using System.Numerics;

namespace Vespal.Engine.Input;

public enum InputEventType { State, DeltaState }

/// <summary>
/// A raw event for the raw-event hook: one state event per device whose state changed in this
/// input step. It carries that device's whole state, so any of its controls can be read from it.
/// Valid during the hook call only; the device reuses its buffers next frame.
/// </summary>
public readonly struct InputStateEvent
{
    readonly float[] state;

    internal InputStateEvent(InputDevice device, long frame, float[] state)
    {
        Device = device;
        Frame = frame;
        this.state = state;
    }

    /// <summary>Per-frame polling gives whole states, never deltas.</summary>
    public InputEventType Type => InputEventType.State;

    public InputDevice Device { get; }

    /// <summary>The input step that produced the event (<see cref="InputSystem.FrameCount"/>).</summary>
    public long Frame { get; }

    public float ReadValue(ButtonControl control) => control.ReadValue(this);

    public Vector2 ReadValue(Vector2Control control) => control.ReadValue(this);

    /// <summary>How far a control is pushed in this event: a button's value or a stick's length.</summary>
    public float ReadActuation(InputControl control) => control.ReadActuation(StateFor(control.Device));

    internal ReadOnlySpan<float> StateFor(InputDevice device) =>
        ReferenceEquals(device, Device)
            ? state
            : throw new ArgumentException($"The control belongs to {device}, the event to {Device}.", nameof(device));
}

/*
 * Hands a callback its action, phase and control; values are read through the action when asked,
 * not stored here.
 */
using System.Numerics;

namespace Vespal.Engine.Input;

public enum InputActionPhase { Performed, Canceled }

/// <summary>What a performed or cancelled callback receives.</summary>
public readonly record struct InputActionContext(InputAction Action, InputActionPhase Phase, InputControl? Control)
{
    public Vector2 ReadVector2() => Action.ReadVector2();

    public float ReadValue() => Action.ReadValue();
}

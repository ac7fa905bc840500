using System.Numerics;

namespace Vespal.Engine.UI;

public enum UiPointerKind { Mouse, Touch }

[Flags]
public enum UiPointerButtons { None = 0, Left = 1, Right = 2, Middle = 4 }

/// <summary>
/// One pointer as the input layer sees it this frame: its id, its position in window pixels (origin
/// top-left, y down), the buttons held now and the wheel turned since the last frame. A finger that was
/// lifted appears once more with no button held.
/// </summary>
public readonly record struct UiPointerInput(int PointerId, UiPointerKind Kind, Vector2 Position, UiPointerButtons Held, Vector2 Scroll = default);

/// <summary>What the event system reads each frame: pointers, the navigation value, submit and cancel.</summary>
public interface IUiInput
{
    /// <summary>Called once at the start of each UI-event step, before the other members are read.</summary>
    void Poll();

    /// <summary>The pointers this step; none at all when pointer input is switched off.</summary>
    IReadOnlyList<UiPointerInput> Pointers { get; }

    /// <summary>The navigation value now (each axis -1..1, y up).</summary>
    Vector2 Move { get; }

    /// <summary>Submit went down this step.</summary>
    bool Submit { get; }

    /// <summary>Cancel went down this step.</summary>
    bool Cancel { get; }
}

using System.Numerics;

namespace Vespal.Engine.UI;

public enum PointerButton { Left, Right, Middle }

public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>What every UI event carries: the event system that sent it.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem?.SelectedObject;
}

/// <summary>A move from the navigation input (keys, d-pad, stick).</summary>
public sealed class AxisEventData(EventSystem? eventSystem, MoveDirection direction, Vector2 vector) : BaseEventData(eventSystem)
{
    public MoveDirection MoveDirection { get; } = direction;

    /// <summary>The navigation value that made the move.</summary>
    public Vector2 MoveVector { get; } = vector;
}

/// <summary>
/// One pointer and one of its buttons (a finger is a pointer with only the left button). Positions are
/// screen pixels with the origin at the bottom-left and y up. The same object is handed to every event of
/// a press, so handlers can keep reading it.
/// </summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>The mouse's id; fingers have the platform's ids (0 and up).</summary>
    public const int MousePointerId = -1;

    internal readonly List<SceneObject> HoveredList = [];

    public int PointerId { get; internal set; } = MousePointerId;
    public bool IsTouch { get; internal set; }
    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (y positive away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the deepest one that got pointer-enter).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Every object the pointer is in: <see cref="PointerEnter"/> and its ancestors, deepest first.</summary>
    public IReadOnlyList<SceneObject> Hovered => HoveredList;

    /// <summary>The object that took the press (its down or click handler), null once a drag cancelled the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the button went down, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>A drag is under way: the pointer moved past the threshold while the button was held.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>A release now would still be a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A drag waits for the pointer to move past the event system's threshold; a handler may switch that off when the drag is offered.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>What is under the pointer now, and what was under it when the button went down.</summary>
    public UiRaycastHit? CurrentRaycast { get; internal set; }
    public UiRaycastHit? PressRaycast { get; internal set; }

    /// <summary>The camera screen points go through for the object under the pointer (null for overlay canvases).</summary>
    public Rendering.Camera? EventCamera => (CurrentRaycast ?? PressRaycast)?.Camera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() =>
        FormattableString.Invariant($"pointer {PointerId} {Button} at ({Position.X:0.#}, {Position.Y:0.#}){(Dragging ? " dragging" : "")}");
}

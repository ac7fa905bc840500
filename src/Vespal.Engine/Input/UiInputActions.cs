namespace Vespal.Engine.Input;

/// <summary>The pointer actions an event system reads; all null when pointer input is removed.</summary>
public readonly record struct UiPointerActions(
    InputAction? Point, InputAction? LeftClick, InputAction? RightClick, InputAction? MiddleClick, InputAction? ScrollWheel);

/// <summary>
/// The actions the UI event system takes its input from: pointer (point, left, right and middle
/// click, wheel), move, submit and cancel. Each can be swapped at run time; removing the pointer
/// actions means the event system produces no pointer events until they are given back.
/// </summary>
public sealed class UiInputActions
{
    public InputAction? Point { get; set; }
    public InputAction? LeftClick { get; set; }
    public InputAction? RightClick { get; set; }
    public InputAction? MiddleClick { get; set; }
    public InputAction? ScrollWheel { get; set; }
    public InputAction? Move { get; set; }
    public InputAction? Submit { get; set; }
    public InputAction? Cancel { get; set; }

    public UiPointerActions PointerActions
    {
        get => new(Point, LeftClick, RightClick, MiddleClick, ScrollWheel);
        set => (Point, LeftClick, RightClick, MiddleClick, ScrollWheel) = value;
    }

    public bool HasPointerActions => Point is not null || LeftClick is not null || RightClick is not null
        || MiddleClick is not null || ScrollWheel is not null;

    /// <summary>Takes the pointer actions away and returns them, to be given back through <see cref="PointerActions"/>.</summary>
    public UiPointerActions RemovePointerActions()
    {
        var actions = PointerActions;
        PointerActions = default;
        return actions;
    }

    /// <summary>The usual names: "Point", "Click", "RightClick", "MiddleClick", "ScrollWheel", "Navigate", "Submit", "Cancel".</summary>
    public static UiInputActions FromMap(InputActionMap map) => new()
    {
        Point = map.FindAction("Point"),
        LeftClick = map.FindAction("Click"),
        RightClick = map.FindAction("RightClick"),
        MiddleClick = map.FindAction("MiddleClick"),
        ScrollWheel = map.FindAction("ScrollWheel"),
        Move = map.FindAction("Navigate"),
        Submit = map.FindAction("Submit"),
        Cancel = map.FindAction("Cancel"),
    };
}

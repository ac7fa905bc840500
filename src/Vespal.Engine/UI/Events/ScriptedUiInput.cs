using System.Numerics;

namespace Vespal.Engine.UI;

/// <summary>
/// Pointers and keys driven by code, for tests. Everything takes effect at the next UI-event step:
/// one-step things (a wheel turn, submit, cancel, a lifted finger) last exactly that step.
/// </summary>
public sealed class ScriptedUiInput : IUiInput
{
    readonly List<UiPointerInput> pointers = [];
    readonly Dictionary<int, Vector2> fingers = [];
    readonly List<(int Id, Vector2 Position)> lifted = [];
    Vector2 mouse;
    UiPointerButtons mouseHeld;
    Vector2 scroll;
    bool submit, cancel;

    /// <summary>Whether there is a mouse at all; off, only fingers are reported.</summary>
    public bool HasMouse { get; set; } = true;

    /// <summary>Off, no pointer is reported at all (as when the input layer's pointer actions are removed).</summary>
    public bool PointersEnabled { get; set; } = true;

    public IReadOnlyList<UiPointerInput> Pointers => pointers;
    public Vector2 Move { get; set; }
    public bool Submit { get; private set; }
    public bool Cancel { get; private set; }

    /// <summary>Moves the mouse to a window point (origin top-left, y down).</summary>
    public void MoveMouse(Vector2 windowPosition) => mouse = windowPosition;

    public void Press(PointerButton button = PointerButton.Left) => mouseHeld |= Flag(button);
    public void Release(PointerButton button = PointerButton.Left) => mouseHeld &= ~Flag(button);

    /// <summary>Turns the wheel by notches for the next step (y positive away from the player).</summary>
    public void ScrollWheel(Vector2 notches) => scroll += notches;

    /// <summary>A finger goes down at, or moves to, a window point.</summary>
    public void Touch(int id, Vector2 windowPosition) => fingers[id] = windowPosition;

    public void Lift(int id)
    {
        if (fingers.Remove(id, out var at)) lifted.Add((id, at));
    }

    public void PressSubmit() => submit = true;
    public void PressCancel() => cancel = true;

    public void Poll()
    {
        pointers.Clear();
        Submit = submit;
        Cancel = cancel;
        submit = cancel = false;
        if (PointersEnabled)
        {
            if (HasMouse) pointers.Add(new UiPointerInput(PointerEventData.MousePointerId, UiPointerKind.Mouse, mouse, mouseHeld, scroll));
            foreach (var (id, at) in fingers) pointers.Add(new UiPointerInput(id, UiPointerKind.Touch, at, UiPointerButtons.Left));
            foreach (var (id, at) in lifted) pointers.Add(new UiPointerInput(id, UiPointerKind.Touch, at, UiPointerButtons.None));
        }
        lifted.Clear();
        scroll = Vector2.Zero;
    }

    static UiPointerButtons Flag(PointerButton b) => b switch
    {
        PointerButton.Right => UiPointerButtons.Right,
        PointerButton.Middle => UiPointerButtons.Middle,
        _ => UiPointerButtons.Left,
    };
}

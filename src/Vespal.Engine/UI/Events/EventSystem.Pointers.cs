/*
 * Compares the pointers reported this frame with what is remembered of each one and sends the
 * difference as events. ProcessPointers keeps one PointerState per pointer id and hands it to
 * ProcessTouch or ProcessMouse. Both call Begin first, which refreshes position, movement and
 * raycast, and then choose Press, Drag or Release from the buttons held before and now. The same
 * PointerEventData objects live on between frames, so what Press stores is what Drag and Release
 * act on later.
 */
using System.Numerics;

namespace Vespal.Engine.UI;

// Pointer events: per pointer, hover first, then per button press, drag and release, then the wheel.
public sealed partial class EventSystem
{
    sealed class PointerState
    {
        /// <summary>
        /// Indexed by button: entry 0 is the left button or the finger, and entry b matches the
        /// held flag 1 &lt;&lt; b. Entry 0 also carries the hover list and the wheel.
        /// </summary>
        public readonly PointerEventData[] Buttons;
        public UiPointerButtons Held;
        public Vector2 Position;
        /// <summary>
        /// False until the first Begin, so a new pointer starts with a zero delta instead of a jump
        /// from the origin.
        /// </summary>
        public bool HasPosition;
        public bool Seen;

        public PointerState(EventSystem owner, UiPointerInput input)
        {
            var count = input.Kind == UiPointerKind.Touch ? 1 : 3;
            Buttons = new PointerEventData[count];
            for (var i = 0; i < count; i++)
                Buttons[i] = new PointerEventData(owner) { PointerId = input.PointerId, IsTouch = input.Kind == UiPointerKind.Touch, Button = (PointerButton)i };
        }
    }

    /// <summary>
    /// By pointer id. Disabling the component or having no Input empties it without sending exit or
    /// up.
    /// </summary>
    readonly Dictionary<int, PointerState> pointers = [];
    /// <summary>
    /// Ids are collected here while the dictionary is walked and removed afterwards.
    /// </summary>
    readonly List<int> gone = [];
    readonly List<SceneObject> exitScratch = [];

    /// <summary>The current data of a pointer's left button (a finger's only one), or null when the pointer is not known now.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p.Buttons[0] : null;

    /// <summary>
    /// Falls back to blank data when no mouse is tracked, so SendPointerExit always has something
    /// to pass.
    /// </summary>
    PointerEventData MouseData() => GetPointerData(PointerEventData.MousePointerId) ?? new PointerEventData(this);

    void ProcessPointers(UiSystem system, IUiInput input)
    {
        foreach (var p in pointers.Values) p.Seen = false;
        var list = input.Pointers;
        for (var i = 0; i < list.Count; i++)
        {
            var pointerInput = list[i];
            if (!pointers.TryGetValue(pointerInput.PointerId, out var state))
            {
                // A lifted finger we never saw go down brings nothing.
                if (pointerInput.Kind == UiPointerKind.Touch && pointerInput.Held == UiPointerButtons.None) continue;
                state = new PointerState(this, pointerInput);
                pointers[pointerInput.PointerId] = state;
            }
            state.Seen = true;
            if (pointerInput.Kind == UiPointerKind.Touch) ProcessTouch(system, state, pointerInput);
            else ProcessMouse(system, state, pointerInput);
        }
        // Pointers that are not reported any more (pointer input switched off, a finger done) are forgotten without events.
        gone.Clear();
        // A lifted finger is dropped in the frame of its release, after its last events. The same
        // id touching again gets a new state, and so a fresh press with no delta.
        foreach (var (id, p) in pointers)
            if (!p.Seen || (p.Buttons[0].IsTouch && p.Held == UiPointerButtons.None)) gone.Add(id);
        foreach (var id in gone) pointers.Remove(id);
    }

    UiRaycastHit? Begin(UiSystem system, PointerState state, UiPointerInput input)
    {
        // Input has its origin at the top left, UI at the bottom left: on a screen 1080 high, y
        // 100 becomes 980.
        var screen = new Vector2(input.Position.X, system.ScreenSize.Y - input.Position.Y);
        var delta = state.HasPosition ? screen - state.Position : Vector2.Zero;
        state.Position = screen;
        state.HasPosition = true;
        var hit = system.Raycast(screen);
        foreach (var data in state.Buttons)
        {
            data.Position = screen;
            data.Delta = delta;
            // The data is reused, so last frame's wheel turn has to be wiped here.
            data.ScrollDelta = Vector2.Zero;
            data.CurrentRaycast = hit;
        }
        return hit;
    }

    void ProcessTouch(UiSystem system, PointerState state, UiPointerInput input)
    {
        var hit = Begin(system, state, input);
        var target = hit?.Object;
        var data = state.Buttons[0];
        var down = (input.Held & UiPointerButtons.Left) != 0;
        var wasDown = (state.Held & UiPointerButtons.Left) != 0;
        // Safe to overwrite already, since down and wasDown hold the transition.
        state.Held = input.Held;
        if (down && !wasDown)
        {
            HandleEnterExit(data, target);
            Press(data, target, hit);
        }
        else if (down)
        {
            HandleEnterExit(data, target);
            Drag(data);
        }
        else if (wasDown)
        {
            // The lifting frame may bring movement as well. Dragging first delivers it, and can
            // still turn the press into a drag so that Release sends no click.
            Drag(data);
            Release(data, target);
            // A finger that leaves the glass leaves what it was over too: enter, down, up, click, exit.
            HandleEnterExit(data, null);
        }
    }

    void ProcessMouse(UiSystem system, PointerState state, UiPointerInput input)
    {
        var hit = Begin(system, state, input);
        var target = hit?.Object;
        var left = state.Buttons[0];
        HandleEnterExit(left, target);
        // Hover is tracked once, through the left button's data; the other buttons only copy the
        // object, not the hover list.
        for (var b = 1; b < state.Buttons.Length; b++) state.Buttons[b].PointerEnter = left.PointerEnter;

        for (var b = 0; b < state.Buttons.Length; b++)
        {
            var flag = (UiPointerButtons)(1 << b);
            var now = (input.Held & flag) != 0;
            var was = (state.Held & flag) != 0;
            var data = state.Buttons[b];
            if (now && !was) Press(data, target, hit);
            // Also runs in the frame of the press, where the distance is still 0: a drag starts
            // then only if the threshold is 0 or OnInitializeDrag switched it off, and the pointer
            // is moving.
            if (now || was) Drag(data);
            if (!now && was) Release(data, target);
        }
        // Stored after the loop, because each button compares against the old value.
        state.Held = input.Held;

        if (input.Scroll != Vector2.Zero)
        {
            left.ScrollDelta = input.Scroll;
            UiEvents.SendUpward<IScrollHandler, PointerEventData>(target, left, static (h, d) => h.OnScroll(d));
        }
    }

    void Press(PointerEventData data, SceneObject? target, UiRaycastHit? hit)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressRaycast = hit;

        // Pressing anything but the selected object's selectable clears the selection.
        if (UiEvents.FindHandler<ISelectHandler>(target) != SelectedObject) SetSelected(null);

        // The object that takes the down is the pressed one; if none does, the nearest click
        // handler is, so a control that only handles clicks can still match in Release.
        var pressed = UiEvents.SendUpward<IPointerDownHandler, PointerEventData>(target, data, static (h, d) => h.OnPointerDown(d))
            ?? UiEvents.FindHandler<IPointerClickHandler>(target);
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        // Looked up separately from the press, so a button inside a draggable area can be pressed
        // while the area waits to be dragged.
        data.PointerDrag = UiEvents.FindHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            UiEvents.Send<IInitializeDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializeDrag(d));
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving) return;
        if (!data.Dragging)
        {
            var moved = Vector2.Distance(data.Position, data.PressPosition);
            // Measured from the press point, not per frame: at the default of 10, a distance of
            // 9.9 waits and 10 begins the drag.
            if (data.UseDragThreshold && moved < DragThreshold) return;
            UiEvents.Send<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            // A drag is never a click; a press on something else than the dragged object ends here.
            data.EligibleForClick = false;
            // The pressed object gets its up now and is forgotten, so Release sends it neither a
            // second up nor a click. If it is the dragged object itself, it keeps the press and
            // gets its up on release.
            if (data.PointerPress != data.PointerDrag)
            {
                UiEvents.Send<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        UiEvents.Send<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData data, SceneObject? target)
    {
        // The order is up, click, end drag. With no pressed object, Send does nothing.
        UiEvents.Send<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = UiEvents.FindHandler<IPointerClickHandler>(target);
        // A click needs the release to resolve to the object that was pressed: sliding off a
        // button before letting go gives it an up but no click.
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            UiEvents.Send<IPointerClickHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        if (data.PointerDrag is not null && data.Dragging)
            UiEvents.Send<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>Exit to what the pointer left and enter to what it reached, up to the ancestor they share.</summary>
    void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        // With nothing before or nothing now there is no shared ancestor to stop at, so the whole
        // hover list exits.
        if (target is null || data.PointerEnter is null)
        {
            exitScratch.Clear();
            // Copied so the hover list can be emptied before any handler runs.
            exitScratch.AddRange(data.HoveredList);
            data.HoveredList.Clear();
            foreach (var o in exitScratch)
                UiEvents.Send<IPointerExitHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerExit(d));
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;
        var common = CommonAncestor(data.PointerEnter, target);
        // Only the branches that differ are told. Going from C under B under A to D under A, C and
        // B exit, D enters, and A hears nothing.
        for (var o = data.PointerEnter; o is not null && o != common; o = o.Parent)
        {
            data.HoveredList.Remove(o);
            UiEvents.Send<IPointerExitHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerExit(d));
        }
        data.PointerEnter = target;
        var insertAt = 0;
        for (var o = target; o is not null && o != common; o = o.Parent)
        {
            // The rising index keeps the list innermost first, ahead of the shared ancestors still
            // in it.
            data.HoveredList.Insert(insertAt++, o);
            UiEvents.Send<IPointerEnterHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        // Climbing from a, the first object that b lies under is the nearest one they share. Null
        // means separate trees, and the callers' walks then run to the root.
        for (var x = a; x is not null; x = x.Parent)
            if (b.IsChildOf(x)) return x;
        return null;
    }
}

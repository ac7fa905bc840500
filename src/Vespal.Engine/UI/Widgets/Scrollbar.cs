/*
 * Maps a value from 0 to 1 onto the anchors of a handle inside its parent track. Presses, drags
 * and axis moves each compute a new value and assign Value, which passes through Set for clamping,
 * snapping, redrawing and notifying. Drags rely on the offset that OnBeginDrag records before
 * OnDrag runs. ScrollView listens to OnValueChanged to move its content, and writes back through
 * SetValueWithoutNotify so that the two do not trigger each other endlessly.
 */
namespace Vespal.Engine.UI;

/// <summary>
/// A handle of <see cref="Size"/> (0..1 of the track) at <see cref="Value"/> (0..1) along the track, dragged
/// by the pointer or paged by a press beside it; moves along its axis step it where it has no link.
/// A scroll view sets both from its content and follows the value.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializeDragHandler
{
    float value, size = 0.2f;
    int numberOfSteps;
    SliderDirection direction = SliderDirection.LeftToRight;
    UiRect? handleRect;
    /// <summary>
    /// Distance along the axis from the handle's centre to the press; stays 0 when the press was
    /// outside the handle, so dragging then centres the handle on the pointer.
    /// </summary>
    float dragOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>The handle's length as 0..1 of the track.</summary>
    public float Size
    {
        get => size;
        set
        {
            // Here value is the setter's argument and hides the field of the same name.
            var s = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (s == size) return;
            size = s;
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1: any value; more: the value snaps to that many evenly spaced values.</summary>
    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = Math.Max(0, value); Set(this.value, notify: true); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public UiRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    /// <summary>
    /// With 5 steps the values lie 0.25 apart, since both 0 and 1 count as steps.
    /// </summary>
    float StepSize => numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsActive || !IsInteractable() || handleRect is not { IsAlive: true } handle) return;
        if (handle.TryScreenToLocal(eventData.Position, out var inHandle) && handle.Rect.Contains(inHandle)) return;
        // A press beside the handle pages towards the pointer.
        if (handle.Parent is not { } track || !track.TryScreenToLocal(eventData.Position, out var local)) return;
        // The centre goes through world space so that it can be compared with the press in the
        // track's local space.
        var centre = handle.TransformPoint(handle.Rect.Center);
        var handleCentre = track.InverseTransformPoint(centre)[Axis];
        var towardsEnd = local[Axis] > handleCentre;
        if (Reversed) towardsEnd = !towardsEnd;
        Value = value + (towardsEnd ? size : -size);
    }

    public virtual void OnInitializeDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        dragOffset = 0f;
        if (eventData.Button != PointerButton.Left || handleRect is not { IsAlive: true } handle) return;
        if (handle.TryScreenToLocal(eventData.PressPosition, out var inHandle) && handle.Rect.Contains(inHandle))
            dragOffset = inHandle[Axis] - handle.Rect.Center[Axis];
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive || !IsInteractable()) return;
        if (handleRect?.Parent is not { } track || !track.TryScreenToLocal(eventData.Position, out var local)) return;
        var r = track.Rect;
        var length = r.Size[Axis];
        var room = length * (1f - size);
        if (room <= 0) return;
        // Gives the handle's near edge, not its centre. On a track 200 long starting at 0 with
        // size 0.2, room is 160, and a pointer at 100 with no offset gives 80, so t is 0.5.
        var position = local[Axis] - dragOffset - r.Position[Axis] - length * size / 2f;
        var t = Math.Clamp(position / room, 0f, 1f);
        Value = Reversed ? 1f - t : t;
    }

    public override void OnMove(AxisEventData eventData)
    {
        var d = eventData.MoveDirection;
        var along = Axis == 0 ? d is MoveDirection.Left or MoveDirection.Right : d is MoveDirection.Up or MoveDirection.Down;
        // A link set for the direction wins over stepping, even when its target is inactive.
        if (!IsActive || !IsInteractable() || !along || Navigation.LinkFor(d) is not null)
        {
            base.OnMove(eventData);
            return;
        }
        var forward = d is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) forward = !forward;
        Value = value + (forward ? StepSize : -StepSize);
    }

    void Set(float newValue, bool notify)
    {
        var v = float.IsNaN(newValue) ? 0f : Math.Clamp(newValue, 0f, 1f);
        // With 5 steps, 0.3 becomes 1.2, rounds to 1 and is stored as 0.25.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (v == value) return;
        // Stored before the event is raised, so listeners read the new value and setting the same
        // one again ends above.
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        if (handleRect is not { IsAlive: true } handle) return;
        var axis = Axis;
        var start = value * (1f - size);
        // Mirrors the handle: value 0.25 with size 0.2 starts at 0.2, or at 0.6 when reversed.
        if (Reversed) start = 1f - size - start;
        var min = handle.AnchorMin;
        var max = handle.AnchorMax;
        min[axis] = start;
        max[axis] = start + size;
        handle.SetAnchors(min, max);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }
}

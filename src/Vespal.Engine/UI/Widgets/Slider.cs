using System.Numerics;

namespace Vespal.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers only, when set)
/// picked by dragging in the slider's area or by moves: a horizontal slider takes Left and Right as
/// value steps where it has no link on that side (a vertical one Up and Down). <see cref="FillRect"/>
/// and <see cref="HandleRect"/> follow the value through their anchors.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializeDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    SliderDirection direction;
    UiRect? fillRect, handleRect;
    float dragOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { if (minValue != value) { minValue = value; Set(this.value, notify: true); UpdateVisuals(); } } }
    public float MaxValue { get => maxValue; set { if (maxValue != value) { maxValue = value; Set(this.value, notify: true); UpdateVisuals(); } } }

    /// <summary>Values are rounded to whole numbers (a half to the even neighbour).</summary>
    public bool WholeNumbers { get => wholeNumbers; set { if (wholeNumbers != value) { wholeNumbers = value; Set(this.value, notify: true); UpdateVisuals(); } } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    /// <summary>Stretched from the start to the value.</summary>
    public UiRect? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    /// <summary>Moved to the value; dragging it keeps the point where it was grabbed under the pointer.</summary>
    public UiRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>The value, clamped (and rounded for whole numbers); setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>One move's change: 1 for whole numbers, else a tenth of the range.</summary>
    public float StepSize => wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsActive || !IsInteractable()) return;
        dragOffset = 0f;
        if (handleRect is { IsAlive: true } handle && handle.TryScreenToLocal(eventData.Position, out var inHandle) && handle.Rect.Contains(inHandle))
            dragOffset = inHandle[Axis] - handle.Rect.Center[Axis];
        else
            UpdateDrag(eventData);
    }

    public virtual void OnInitializeDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        var d = eventData.MoveDirection;
        var along = Axis == 0 ? d is MoveDirection.Left or MoveDirection.Right : d is MoveDirection.Up or MoveDirection.Down;
        if (!along || Navigation.LinkFor(d) is not null)
        {
            base.OnMove(eventData);
            return;
        }
        var forward = d is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) forward = !forward;
        Set(value + (forward ? StepSize : -StepSize), notify: true);
    }

    void UpdateDrag(PointerEventData eventData)
    {
        var area = handleRect?.Parent ?? fillRect?.Parent ?? GetComponent<UiRect>();
        if (area is null || !area.TryScreenToLocal(eventData.Position, out var local)) return;
        var r = area.Rect;
        var length = r.Size[Axis];
        if (length <= 0) return;
        var t = Math.Clamp((local[Axis] - dragOffset - r.Position[Axis]) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float newValue, bool notify)
    {
        newValue = Clamp(newValue);
        if (newValue == value) return;
        value = newValue;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect is { IsAlive: true } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            min[axis] = Reversed ? 1f - n : 0f;
            max[axis] = Reversed ? 1f : n;
            fill.SetAnchors(min, max);
        }
        if (handleRect is { IsAlive: true } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            min[axis] = max[axis] = Reversed ? 1f - n : n;
            handle.SetAnchors(min, max);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }
}

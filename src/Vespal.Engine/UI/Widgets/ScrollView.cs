using System.Numerics;

namespace Vespal.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the wheel, with inertia
/// and an elastic edge, and keeps two optional scroll bars in step. The content's anchored position is
/// what moves; give the viewport a <see cref="RectMask"/> to clip the content, and an image (any
/// pointer target) to catch drags on empty space. <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> and
/// <see cref="OnEndDrag"/> may be called by other components to hand drags on.
/// </summary>
public class ScrollView : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IAfterLayout
{
    /// <summary>
    /// Makes this a vertical list: a clipped viewport and, inside it, content whose children stack
    /// top down with <paramref name="spacing"/> and whose height follows them. Returns the content.
    /// </summary>
    public UiRect MakeVerticalList(UiRect viewport, float spacing)
    {
        Horizontal = false;
        viewport.Owner.GetOrAddComponent<RectMask>();
        var content = viewport.CreateChild("Content");
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.Owner.AddComponent<VerticalLayoutGroup>();
        list.Spacing = spacing;
        list.ControlChildWidth = list.ControlChildHeight = list.ForceExpandWidth = true;
        content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Viewport = viewport;
        Content = content;
        return content;
    }

    UiRect? content, viewport;
    Scrollbar? horizontalScrollbar, verticalScrollbar;
    Vector2 velocity;
    bool dragging;
    Vector2 pointerStart, contentStart;
    Vector2 previousPosition;
    bool hasPrevious;
    Rect previousView, previousContent;

    public UiRect? Content { get => content; set => content = value; }

    /// <summary>The visible area; this object's own rectangle when null.</summary>
    public UiRect? Viewport { get => viewport; set => viewport = value; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            horizontalScrollbar = value;
            horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
            UpdateScrollbars();
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            verticalScrollbar = value;
            verticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromBar);
            UpdateScrollbars();
        }
    }

    UiRect View => viewport is { IsAlive: true } v ? v : Owner.GetOrAddComponent<UiRect>();

    /// <summary>0 at the left, 1 at the right (0 when the content is no wider than the view).</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top (0 when the content is no taller than the view).</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(NormalizedOn(0), NormalizedOn(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializeDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null) return;
        // From where the press was, so the movement that crossed the drag threshold is not lost.
        if (!View.TryScreenToLocal(eventData.PressPosition, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null) return;
        if (!View.TryScreenToLocal(eventData.Position, out var local)) return;
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = View.Rect.Size;
            // Past an edge the content follows the pointer less and less.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        dragging = false;
    }

    /// <summary>The wheel away from the player shows what is above (or, without vertical scrolling, to the left).</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null) return;
        var wheel = eventData.ScrollDelta;
        var delta = new Vector2(-wheel.X, -wheel.Y);
        if (!Vertical && Horizontal && wheel.X == 0) delta = new Vector2(wheel.Y, 0);
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>After the layout pass: the bars follow a content whose size the layout just changed.</summary>
    void IAfterLayout.AfterLayout()
    {
        if (content is not { IsAlive: true }) return;
        var (viewBounds, contentBounds) = Bounds();
        if (hasPrevious && viewBounds == previousView && contentBounds == previousContent) return;
        UpdateScrollbars();
        previousView = viewBounds;
        previousContent = contentBounds;
    }

    protected override void OnLateUpdate()
    {
        if (content is not { IsAlive: true }) return;
        var dt = World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    var speed = velocity[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, MathF.Max(0.001f, Elasticity), dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    var v = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else velocity[axis] = 0;
            }
            if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0 && hasPrevious)
        {
            var measured = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        var (viewBounds, contentBounds) = Bounds();
        if (!hasPrevious || viewBounds != previousView || contentBounds != previousContent || content.AnchoredPosition != previousPosition)
        {
            UpdateScrollbars();
            if (hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
        }
        previousView = viewBounds;
        previousContent = contentBounds;
        previousPosition = content.AnchoredPosition;
        hasPrevious = true;
    }

    protected override void OnEnable() => UiSystem.StructureChanged(this);

    protected override void OnDisable()
    {
        UiSystem.StructureChanged(this);
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>The view's rectangle and the content's bounds, both in the view's local space.</summary>
    (Rect View, Rect Content) Bounds()
    {
        var view = View;
        var viewRect = view.Rect;
        if (content is not { IsAlive: true } c) return (viewRect, viewRect);
        Span<Vector2> corners = stackalloc Vector2[4];
        c.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector2.Transform(corner, toView);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (viewRect, Rect.FromMinMax(min, max));
    }

    /// <summary>How far the content must move, after moving by <paramref name="delta"/>, to cover the view again.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || content is not { IsAlive: true } c) return Vector2.Zero;
        var (view, bounds) = Bounds();
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            var min = bounds.Position[axis] + delta[axis];
            var max = min + bounds.Size[axis];
            var viewMin = view.Position[axis];
            var viewMax = viewMin + view.Size[axis];
            // Content smaller than the view rests where its pivot puts it.
            var excess = view.Size[axis] - bounds.Size[axis];
            if (excess > 0)
            {
                min -= excess * c.Pivot[axis];
                max += excess * (1 - c.Pivot[axis]);
            }
            if (min > viewMin) offset[axis] = viewMin - min;
            else if (max < viewMax) offset[axis] = viewMax - max;
        }
        return offset;
    }

    float NormalizedOn(int axis)
    {
        var (view, bounds) = Bounds();
        var room = bounds.Size[axis] - view.Size[axis];
        if (room <= 0) return 0f;
        return (view.Position[axis] - bounds.Position[axis]) / room;
    }

    void SetNormalized(int axis, float value)
    {
        if (content is not { IsAlive: true } c) return;
        var (view, bounds) = Bounds();
        var room = bounds.Size[axis] - view.Size[axis];
        var targetMin = view.Position[axis] - (float.IsNaN(value) ? 0f : value) * MathF.Max(0f, room);
        var position = c.AnchoredPosition;
        position[axis] += targetMin - bounds.Position[axis];
        SetContentPosition(position, force: true);
    }

    void SetHorizontalFromBar(float value) => SetNormalized(0, value);
    void SetVerticalFromBar(float value) => SetNormalized(1, value);

    void SetContentPosition(Vector2 position, bool force = false)
    {
        if (content is not { IsAlive: true } c) return;
        var current = c.AnchoredPosition;
        if (!force)
        {
            if (!Horizontal) position.X = current.X;
            if (!Vertical) position.Y = current.Y;
        }
        c.AnchoredPosition = position;
        UpdateScrollbars();
    }

    void UpdateScrollbars()
    {
        if (OwnerOrNull is null || content is not { IsAlive: true }) return;
        var (view, bounds) = Bounds();
        if (horizontalScrollbar is { IsAlive: true } h)
        {
            h.Size = bounds.Width > 0 ? Math.Clamp(view.Width / bounds.Width, 0f, 1f) : 1f;
            h.SetValueWithoutNotify(NormalizedOn(0));
        }
        if (verticalScrollbar is { IsAlive: true } v)
        {
            v.Size = bounds.Height > 0 ? Math.Clamp(view.Height / bounds.Height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(NormalizedOn(1));
        }
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards a target.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}

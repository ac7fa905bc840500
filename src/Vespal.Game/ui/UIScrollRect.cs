/*
 * Supplies the parts that scrolled lists and pointer-only controls are built from. SetTarget works
 * out a clamped content position and arms an ease, and OnLateUpdate then moves the content there
 * frame by frame. Entry links are separate: SetSelectable stores the outer neighbours and
 * ApplySelectable chains the enabled entries between them, so run it again when entries come, go
 * or change state. The animation, drag, scrollbar, pooled-list, button and toggle types stand
 * alone and share no state with the scrolling.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// A list that scrolls its selected entry toward the middle of the view: each new target eases the
/// content there for at most <see cref="activeDuration"/> seconds.
/// </summary>
public sealed class UIScrollRect : Component
{
    public ScrollView? scrollRect;
    public bool isReverse;
    public float activeDuration = 0.15f;
    public float smooth = 12f;
    public Selectable? leftSelectable, rightSelectable, upSelectable, downSelectable;
    float targetY;
    bool active;
    double lastSetTime;

    /// <summary>
    /// Found on first use and kept; while none is found, each read searches again.
    /// </summary>
    public ScrollView? ScrollRect => scrollRect ??= GetComponent<ScrollView>();
    public bool IsScrolling => active;
    public float TargetY => targetY;

    /// <summary>
    /// A null argument keeps the link already stored, so one side can be set alone but not cleared
    /// here. Nothing reaches the entries until ApplySelectable runs.
    /// </summary>
    public void SetSelectable(Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        if (left is not null) leftSelectable = left;
        if (right is not null) rightSelectable = right;
        if (up is not null) upSelectable = up;
        if (down is not null) downSelectable = down;
    }

    public void ApplySelectable()
    {
        if (ScrollRect?.Content is not { } content) return;
        // Disabled entries are left out, so the links step over them.
        var items = content.Owner.GetComponentsInChildren<UIScrollViewItem>().Where(i => i.IsActiveAndEnabled).ToList();
        NavigationVertical(items, leftSelectable, rightSelectable, upSelectable, downSelectable);
    }

    public void NavigationVertical(IReadOnlyList<UIScrollViewItem> items, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        for (var i = 0; i < items.Count; i++)
        {
            // The first and last entries take the outer links; a single entry takes both. In
            // reverse the pair is swapped, outer links included: of three entries, entry 0 gets
            // entry 1 as its up link and the outer `up` as its down link.
            var upLink = i == 0 ? up : items[i - 1].Selectable;
            var downLink = i == items.Count - 1 ? down : items[i + 1].Selectable;
            if (isReverse) items[i].SetNavigation(downLink, upLink, left, right);
            else items[i].SetNavigation(upLink, downLink, left, right);
        }
    }

    /// <summary>The range the content's vertical position may take so it never leaves the view empty.</summary>
    public static void GetContentYClampRange(UiRect content, UiRect viewport, out float minY, out float maxY)
    {
        // With content 1000 high in a view of 400 the excess is 600: pivot 1 gives 0 to 600, pivot
        // 0 gives -600 to 0, and pivot 0.5 gives -300 to 300. Content shorter than the view has no
        // excess, so both limits are 0.
        var excess = MathF.Max(0f, content.Size.Y - viewport.Size.Y);
        minY = -(excess * (1f - content.Pivot.Y));
        maxY = content.Pivot.Y * excess;
    }

    public void SetTarget(UiRect rect)
    {
        // Without content or a viewport this returns before touching any state, so an ease already
        // running carries on.
        if (ScrollRect is not { Content: { } content } view) return;
        var viewport = view.Viewport ?? Owner.GetComponent<UiRect>();
        if (viewport is null) return;
        // Comes before the corners are read, because distances measured on a stale layout would
        // give a wrong target.
        Canvas.ForceUpdateCanvases(World);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Taking the extremes of all four corners in the viewport's own space makes the result
        // independent of corner order.
        float yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            var local = viewport.InverseTransformPoint(c);
            yMin = MathF.Min(yMin, local.Y);
            yMax = MathF.Max(yMax, local.Y);
        }
        var targetCentre = (yMin + yMax) * 0.5f;
        var viewCentre = viewport.Rect.Center.Y;
        var diff = targetCentre - viewCentre;
        var delta = isReverse ? -diff : diff;
        var from = active ? targetY : content.AnchoredPosition.Y;
        GetContentYClampRange(content, viewport, out var minY, out var maxY);
        active = true;
        // Entries near an end of the list stop short of the middle: with limits 0 to 600, a wish
        // for 650 becomes 600.
        targetY = Math.Clamp(from + delta, minY, maxY);
        // Each call restarts the time window. Unscaled time, here and in OnLateUpdate, keeps the
        // ease independent of the game's time scale.
        lastSetTime = World.Time.UnscaledTime;
        Log.Info($"SetTarget: targetCenterY={targetCentre}, viewCenterY={viewCentre}, diff={diff}, delta={delta}, desiredY={from + delta}, clampedY={targetY}", this);
        Canvas.ForceUpdateCanvases(World);
    }

    protected override void OnLateUpdate()
    {
        if (!active || ScrollRect?.Content is not { } content) return;
        // Checked before moving, so an ease that runs out of time leaves the content where it is
        // instead of jumping to targetY, and the position is then free for other code to change.
        if (World.Time.UnscaledTime - lastSetTime > activeDuration)
        {
            active = false;
            return;
        }
        var p = content.AnchoredPosition;
        // Closes a share of the remaining gap: at 1/60 s and smooth 12 the share is 0.2, so a gap
        // of 100 shrinks to 80, then 64. The clamp stops a long frame from overshooting.
        var y = p.Y + (targetY - p.Y) * Math.Clamp(World.Time.UnscaledDeltaTime * smooth, 0f, 1f);
        // The steps keep shrinking and would hardly ever land exactly, so the last 0.3 units are
        // snapped.
        if (MathF.Abs(y - targetY) < 0.3f)
        {
            y = targetY;
            active = false;
        }
        content.AnchoredPosition = new Vector2(p.X, y);
    }
}

/// <summary>An entry of a scrolled list: its button and its links.</summary>
public class UIScrollViewItem : Component
{
    public UIButton? button;

    public Selectable? Selectable => button?.Selectable;

    public virtual void SetNavigation(Selectable? up, Selectable? down, Selectable? left, Selectable? right) =>
        SelectableExtensions.SetNavigation(Selectable, up, down, left, right);
}

/// <summary>A flip-book image: frames every <see cref="duration"/> seconds, looping or once.</summary>
public sealed class UISpriteAnimation : Component
{
    public Image? image;
    public Sprite?[] sprites = [];
    public bool autoPlay = true;
    public bool isLoop = true;
    public float duration = 0.5f;
    bool isPlaying;
    int index;
    RepeatingCall? timer;

    public bool IsPlaying => isPlaying;

    protected override void OnStart()
    {
        if (autoPlay) Play();
    }

    public void Play()
    {
        // An animation with no sprites never starts, which keeps Step from indexing an empty
        // array, and a second call while playing does not start a second timer.
        if (sprites.Length == 0 || isPlaying) return;
        isPlaying = true;
        index = 0;
        timer = InvokeRepeating(Step, 0f, duration);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        timer?.Cancel();
        timer = null;
    }

    /// <summary>
    /// Shows the current frame, then advances. Three looping sprites give 0, 1, 2, 0; a single run
    /// cancels its timer after frame 2, which stays on the image.
    /// </summary>
    void Step()
    {
        if (image is not null) image.Sprite = sprites[index];
        index++;
        if (index < sprites.Length) return;
        if (isLoop) index = 0;
        else
        {
            timer?.Cancel();
            timer = null;
        }
    }
}

/// <summary>Hands drags on a control to the scroll view it sits in, so a list scrolls from anywhere on it.</summary>
public sealed class DragForwarder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollView? scroll;

    ScrollView? Scroll => scroll ??= GetComponentInParent<ScrollView>();

    public void OnBeginDrag(PointerEventData eventData) => Scroll?.OnBeginDrag(eventData);
    public void OnDrag(PointerEventData eventData) => Scroll?.OnDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => Scroll?.OnEndDrag(eventData);
}

/// <summary>Keeps a scrollbar's handle at one size whatever the content's length.</summary>
public sealed class FixedHandleSizeScrollbar : Component
{
    public Scrollbar? scrollbar;
    public float fixedSize = 0.2f;

    /// <summary>
    /// Written every frame, so a size set earlier in the frame by other code does not last.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (scrollbar is not null) scrollbar.Size = fixedSize;
    }
}

/// <summary>A list borrowed from the shared pool, given back empty on dispose.</summary>
public readonly struct PooledList<T> : IDisposable
{
    /// <summary>
    /// A static of a generic type exists once per T, so lists of different element types never mix.
    /// Every access takes the lock.
    /// </summary>
    static readonly Stack<List<T>> Pool = new();

    public List<T> List { get; }

    PooledList(List<T> list) => List = list;

    public static PooledList<T> Get()
    {
        lock (Pool) return new PooledList<T>(Pool.Count > 0 ? Pool.Pop() : []);
    }

    /// <summary>
    /// Call once per borrowed list: copies of this struct hold the same List, and a second push
    /// would hand it to two borrowers. The list is emptied before it becomes available again; a
    /// default struct has no list and is ignored.
    /// </summary>
    public void Dispose()
    {
        if (List is null) return;
        List.Clear();
        lock (Pool) Pool.Push(List);
    }
}

/// <summary>A pointer-only button (no focus, no keys): a hover colour and a click.</summary>
public sealed class UIMouseOnlyButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Image? targetGraphic;
    public Sprite? normalSprite;
    public Color normalColor = Color.White;
    public Color hoverColor = Color.White;
    bool isHovered;

    public UiEvent OnClick { get; } = new();

    protected override void OnCreate() => RefreshNormal();

    public void RefreshNormal()
    {
        if (targetGraphic is null) return;
        if (normalSprite is not null) targetGraphic.Sprite = normalSprite;
        targetGraphic.Color = normalColor;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        isHovered = true;
        if (targetGraphic is not null) targetGraphic.Color = hoverColor;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isHovered = false;
        RefreshNormal();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        OnClick.Invoke();
        // Runs after the listeners, so colours they changed show at once.
        if (isHovered && targetGraphic is not null) targetGraphic.Color = hoverColor;
        else RefreshNormal();
    }
}

/// <summary>A pointer-only toggle with on and off looks and a hover colour.</summary>
public sealed class UIMouseOnlyToggle : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Image? targetGraphic;
    public Sprite? offSprite, onSprite;
    public Color offColor = Color.White, onColor = Color.White, hoverColor = Color.White;
    bool isHovered;

    public UiEvent<bool> OnChangeValue { get; } = new();
    public bool IsOn { get; private set; }

    protected override void OnCreate() => RefreshNormal();

    public void RefreshNormal() => SetIsOnWithoutNotify(IsOn);

    /// <summary>
    /// Stores the state even without a graphic and raises no event. A missing sprite leaves the
    /// current one in place, and the colour still changes.
    /// </summary>
    public void SetIsOnWithoutNotify(bool isOn)
    {
        IsOn = isOn;
        if (targetGraphic is null) return;
        if ((isOn ? onSprite : offSprite) is { } sprite) targetGraphic.Sprite = sprite;
        targetGraphic.Color = isOn ? onColor : offColor;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        isHovered = true;
        if (targetGraphic is not null) targetGraphic.Color = hoverColor;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isHovered = false;
        SetIsOnWithoutNotify(IsOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The state changes before the event, so listeners reading IsOn see the new value.
        SetIsOnWithoutNotify(!IsOn);
        OnChangeValue.Invoke(IsOn);
        // The state change painted the on or off colour, so the hover colour is put back while the
        // pointer is still over the control.
        if (isHovered && targetGraphic is not null) targetGraphic.Color = hoverColor;
    }
}

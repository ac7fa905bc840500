namespace Vespal.Engine.UI;

/// <summary>
/// A control that can be selected, hovered and pressed, and moved from along its
/// <see cref="Navigation"/> links. Its visual state (normal, highlighted, pressed, selected,
/// disabled) tints <see cref="TargetGraphic"/>; the state goes back to normal, at once, whenever the
/// selectable is enabled or disabled. It is interactable when its own flag is on and every canvas
/// group above lets it be. The handlers are virtual: derived widgets call the base first.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    bool interactable = true;
    Graphic? targetGraphic;
    ColorBlock colors = ColorBlock.Default;
    SelectableTransition transition = SelectableTransition.ColorTint;
    bool isPointerInside, isPointerDown, hasSelection;
    UiSystem? ui;

    /// <summary>
    /// The control's own switch. Switching it off while the control is selected clears the selection,
    /// so navigation starts again from the screen's default.
    /// </summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && IsAlive && EventSystem.Current(World) is { } es && es.SelectedObject == Owner) es.SetSelected(null);
            Evaluate(instant: false);
        }
    }

    /// <summary>The graphic the state colours tint; the first graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic == value) return;
            targetGraphic = value;
            Evaluate(instant: true);
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            Evaluate(instant: true);
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            Evaluate(instant: true);
        }
    }

    public Navigation Navigation { get; set; } = Navigation.Explicit();

    /// <summary>Enabled on an active object.</summary>
    public bool IsActive => IsActiveAndEnabled;

    public bool IsPointerInside => isPointerInside;
    public bool IsPointerDown => isPointerDown;
    public bool HasSelection => hasSelection;

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Owner);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Every selectable enabled on an active object in the world, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllActive(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<UiSystem>() is { } system) return system.ActiveSelectables;
        return world.FindAll<Selectable>().Where(s => s.IsActiveAndEnabled).ToList();
    }

    /// <summary>Selects this control through the world's event system.</summary>
    public void Select()
    {
        if (!IsAlive) return;
        EventSystem.Current(World)?.SetSelected(Owner);
    }

    public Selectable? FindSelectableOnUp() => Link(MoveDirection.Up);
    public Selectable? FindSelectableOnDown() => Link(MoveDirection.Down);
    public Selectable? FindSelectableOnLeft() => Link(MoveDirection.Left);
    public Selectable? FindSelectableOnRight() => Link(MoveDirection.Right);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Evaluate(instant: false);
    }

    /// <summary>The left button selects the control (when interactable and navigable) and shows it pressed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable() && Navigation.Mode != NavigationMode.None)
            (eventData.EventSystem ?? EventSystem.Current(World))?.SetSelected(Owner, eventData);
        isPointerDown = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        isPointerDown = false;
        Evaluate(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Evaluate(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Evaluate(instant: false);
    }

    /// <summary>Selects the link of the direction when it is set and active.</summary>
    public virtual void OnMove(AxisEventData eventData) => Navigate(eventData, Link(eventData.MoveDirection));

    protected void Navigate(BaseEventData eventData, Selectable? target)
    {
        if (target is null || !target.IsActive) return;
        (eventData.EventSystem ?? EventSystem.Current(World))?.SetSelected(target.Owner, eventData);
    }

    /// <summary>Shows a state: tints the target graphic with the state's colour (at once, or over the fade time).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != SelectableTransition.ColorTint || targetGraphic is not { IsAlive: true } graphic) return;
        var c = colors.For(state);
        var m = colors.ColorMultiplier;
        graphic.CrossFadeTint(new Color(c.R * m, c.G * m, c.B * m, c.A * m), instant ? 0f : colors.FadeDuration);
    }

    /// <summary>Shows the state the flags give now.</summary>
    protected void Evaluate(bool instant)
    {
        if (!IsAlive) return;
        DoStateTransition(CurrentState, instant);
    }

    internal void RefreshState() => Evaluate(instant: false);

    protected override void OnCreate()
    {
        targetGraphic ??= Owner.GetComponent<Graphic>();
        Evaluate(instant: true);
    }

    protected override void OnEnable()
    {
        Ui?.Register(this);
        isPointerInside = isPointerDown = false;
        hasSelection = EventSystem.Current(World)?.SelectedObject == Owner;
        Evaluate(instant: true);
    }

    protected override void OnDisable()
    {
        Ui?.Unregister(this);
        isPointerInside = isPointerDown = hasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    UiSystem? Ui => ui ??= World.GetSystem<UiSystem>();

    Selectable? Link(MoveDirection direction) => Navigation.LinkFor(direction) is { IsAlive: true } s ? s : null;
}

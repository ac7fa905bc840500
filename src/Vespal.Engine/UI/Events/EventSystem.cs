using System.Numerics;

namespace Vespal.Engine.UI;

/// <summary>
/// Holds the one selected object and turns the input of each frame into UI events: pointer events
/// first (enter, exit, down, up, click, drag, scroll), then move, submit and cancel to the selected
/// object. The world's <see cref="UiSystem"/> runs it in the UI-event phase; the one enabled last is
/// in charge. Its input comes from <see cref="Input"/>: <see cref="ActionUiInput"/> in the game,
/// <see cref="ScriptedUiInput"/> in tests.
/// </summary>
public sealed partial class EventSystem : Component
{
    SceneObject? selected;
    UiSystem? ui;

    /// <summary>Where pointers, navigation, submit and cancel come from; null produces no events.</summary>
    public IUiInput? Input { get; set; }

    /// <summary>The selected object; null when nothing is selected or it was destroyed.</summary>
    public SceneObject? SelectedObject => selected is { IsAlive: true } ? selected : null;

    /// <summary>True while a selection change runs its deselect and select handlers; selecting again meanwhile is ignored.</summary>
    public bool IsSelectionChanging { get; private set; }

    /// <summary>Screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>How far the navigation value's stronger axis must go before it counts as a move.</summary>
    public float MoveDeadZone { get; set; } = 0.6f;

    /// <summary>Unscaled seconds a direction is held before it repeats, and between repeats.</summary>
    public float MoveRepeatDelay { get; set; } = 0.5f;
    public float MoveRepeatInterval { get; set; } = 0.1f;

    /// <summary>Off, no move, submit or cancel is sent (pointers still are).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>The event system in charge in a world, or null.</summary>
    public static EventSystem? Current(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<UiSystem>()?.EventSystem;
    }

    /// <summary>
    /// Selects an object: the old one gets deselect, then the new one select. Nothing happens when it is
    /// selected already; it is refused (with a warning) when it is destroyed or inactive, and ignored (with a
    /// warning) while another selection change is running its handlers. Null clears the selection.
    /// </summary>
    public void SetSelected(SceneObject? target, BaseEventData? eventData = null)
    {
        if (IsSelectionChanging)
        {
            Log.Warning($"Selecting {Describe(target)} was ignored: a selection change is in progress", this);
            return;
        }
        if (target == SelectedObject)
        {
            if (target is null) selected = null;
            return;
        }
        if (target is not null && (!target.IsAlive || !target.ActiveInHierarchy || target.World != World))
        {
            Log.Warning($"Selecting {Describe(target)} was refused: it is {(target.IsAlive ? "inactive" : "destroyed")}; the selection stays", this);
            return;
        }
        IsSelectionChanging = true;
        try
        {
            var data = eventData ?? new BaseEventData(this);
            var old = selected;
            selected = target;
            UiEvents.Send<IDeselectHandler, BaseEventData>(old, data, static (h, d) => h.OnDeselect(d));
            UiEvents.Send<ISelectHandler, BaseEventData>(target, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            IsSelectionChanging = false;
        }
    }

    public void ClearSelection() => SetSelected(null);

    /// <summary>Sends submit to an object, as the submit key does to the selected one.</summary>
    public void SendSubmit(SceneObject target) =>
        UiEvents.Send<ISubmitHandler, BaseEventData>(target, new BaseEventData(this), static (h, d) => h.OnSubmit(d));

    /// <summary>Sends cancel to an object, as the cancel key does to the selected one.</summary>
    public void SendCancel(SceneObject target) =>
        UiEvents.Send<ICancelHandler, BaseEventData>(target, new BaseEventData(this), static (h, d) => h.OnCancel(d));

    /// <summary>Sends pointer-exit to an object (and only to it), with the mouse's data when none is given.</summary>
    public void SendPointerExit(SceneObject target, PointerEventData? eventData = null) =>
        UiEvents.Send<IPointerExitHandler, PointerEventData>(target, eventData ?? MouseData(), static (h, d) => h.OnPointerExit(d));

    /// <summary>The topmost pointer target under a screen point (pixels, origin bottom-left).</summary>
    public UiRaycastHit? Raycast(Vector2 screenPoint) => Ui?.Raycast(screenPoint);

    /// <summary>Every pointer target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results) => Ui?.RaycastAll(screenPoint, results);

    protected override void OnEnable() => Ui?.Register(this);

    protected override void OnDisable()
    {
        Ui?.Unregister(this);
        pointers.Clear();
        heldDirection = MoveDirection.None;
    }

    UiSystem? Ui => ui ??= World.GetSystem<UiSystem>();

    internal void Process(UiSystem system)
    {
        ui = system;
        if (Input is not { } input)
        {
            pointers.Clear();
            return;
        }
        try { input.Poll(); }
        catch (Exception e)
        {
            Log.Error($"Reading the UI input failed: {e}", this);
            return;
        }
        ProcessPointers(system, input);
        if (!SendNavigationEvents) return;
        ProcessMove(input.Move);
        if (input.Submit && SelectedObject is { } s) SendSubmit(s);
        if (input.Cancel && SelectedObject is { } c) SendCancel(c);
    }

    static string Describe(SceneObject? o) => o is null ? "nothing" : $"'{o.Name}'";
}

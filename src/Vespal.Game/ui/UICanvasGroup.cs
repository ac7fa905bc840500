/*
 * Tracks which object under its owner was selected last and hands the selection back through a
 * routine that waits a frame. OnUpdate records the selection while the group is active;
 * OnLateUpdate compares the group's two flags with stored copies, raises the change events and
 * calls FocusEvent. FocusEvent listens to the Move action only while the group is active, so that
 * a direction press can also restore the focus.
 */
using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// A panel's memory of its last selected control: when the panel becomes usable again, or a direction
/// is pressed while nothing is selected, the selection comes back to it (or to the default button).
/// </summary>
public sealed class UICanvasGroup : Component
{
    public CanvasGroup? canvasGroup;
    public SceneObject? defaultButton;
    public bool hasPreferredFocus;
    bool lastBlockRaycasts, lastInteractable;
    SceneObject? lastSelected;
    InputAction? navigateAction;
    bool subscribed;

    public UiEvent<bool> OnBlockRaycastChanged { get; } = new();
    public UiEvent<bool> OnInteractableChanged { get; } = new();

    public SceneObject? LastSelected => lastSelected;

    /// <summary>The group exists, is interactable and blocks pointer input.</summary>
    public bool IsActive => canvasGroup is { IsAlive: true } g && g.Interactable && g.BlocksPointer;

    protected override void OnCreate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is null) return;
        // Starting from the present values keeps the first OnLateUpdate from reporting a change
        // that did not happen.
        lastBlockRaycasts = canvasGroup.BlocksPointer;
        lastInteractable = canvasGroup.Interactable;
    }

    protected override void OnEnable() => FocusEvent();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnUpdate()
    {
        if (!IsActive || EventSystem.Current(World)?.SelectedObject is not { } selected) return;
        // A selection outside this panel leaves the remembered one untouched.
        if (selected == Owner || selected.IsChildOf(Owner)) lastSelected = selected;
    }

    protected override void OnLateUpdate()
    {
        if (canvasGroup is not { IsAlive: true } g) return;
        if (g.BlocksPointer != lastBlockRaycasts)
        {
            // Stored before the event is raised, so one change is reported once.
            lastBlockRaycasts = g.BlocksPointer;
            OnBlockRaycastChanged.Invoke(lastBlockRaycasts);
            FocusEvent();
        }
        if (g.Interactable != lastInteractable)
        {
            lastInteractable = g.Interactable;
            OnInteractableChanged.Invoke(lastInteractable);
            FocusEvent();
        }
    }

    // Becoming usable again with nothing remembered selects the default button.
    void FocusEvent()
    {
        if (!IsActive)
        {
            Unsubscribe();
            return;
        }
        // FocusEvent can run many times while active; the flag keeps the handler from being added
        // twice. Where no Move action is found the flag stays false and the next call tries again.
        if (!subscribed && (EventSystem.Current(World)?.Input as ActionUiInput)?.Actions.Move is { } move)
        {
            navigateAction = move;
            navigateAction.Performed += OnNavigate;
            subscribed = true;
        }
        RestoreFocus(defaultButton);
    }

    void Unsubscribe()
    {
        // Uses the stored action, so the handler leaves the same object it was added to even if
        // the event system's input is another by then.
        if (subscribed && navigateAction is not null) navigateAction.Performed -= OnNavigate;
        subscribed = false;
    }

    void OnNavigate(InputActionContext context) => RestoreFocus(defaultButton);

    /// <summary>
    /// Acts only while nothing is selected, so it does not take the focus from another control. The
    /// remembered object is used only if alive and active in the hierarchy.
    /// </summary>
    public void RestoreFocus(SceneObject? fallback)
    {
        if (!IsActive || EventSystem.Current(World)?.SelectedObject is not null) return;
        var target = lastSelected is { IsAlive: true, ActiveInHierarchy: true } ? lastSelected : fallback;
        if (target is not null) StartRoutine(FocusNextFrame(target));
    }

    /// <summary>
    /// Unlike the overload with a fallback, this one does not look at the current selection and so
    /// replaces it.
    /// </summary>
    public void RestoreFocus()
    {
        if (!IsActive) return;
        var target = lastSelected is { IsAlive: true, ActiveInHierarchy: true } ? lastSelected : defaultButton;
        if (target is not null) StartRoutine(FocusNextFrame(target));
    }

    public void FocusDefault() => Focus(defaultButton);

    public void Focus(SceneObject? target)
    {
        // Checked here because a target chosen by RestoreFocus may have been destroyed or hidden
        // during the wait.
        if (target is not { IsAlive: true, ActiveInHierarchy: true } || EventSystem.Current(World) is not { } es) return;
        es.ClearSelection();
        es.SetSelected(target);
    }

    IEnumerator FocusNextFrame(SceneObject target)
    {
        yield return null;
        Focus(target);
    }
}

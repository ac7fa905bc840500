using System.Collections;

namespace Vespal.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click or on submit, when active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    Routine? flash;

    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks, and shows the pressed colour for a moment as the key's feedback.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive || !IsInteractable()) return;
        Press();
        if (!IsActive) return;
        DoStateTransition(SelectionState.Pressed, instant: false);
        StopRoutine(flash);
        flash = StartRoutine(EndFlash());
    }

    void Press()
    {
        if (!IsActive || !IsInteractable()) return;
        OnClick.Invoke();
    }

    IEnumerator EndFlash()
    {
        yield return Wait.RealSeconds(Colors.FadeDuration);
        Evaluate(instant: false);
    }
}

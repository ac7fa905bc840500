using Vespal.Engine;

namespace Vespal.Game;

/// <summary>A transparent button over the whole screen; a tap, a click or the confirm input presses it while it is shown.</summary>
public sealed class FullScreenButton : Component, IClickButton
{
    readonly List<Action> listeners = [];

    public bool IsSelected { get; private set; }

    public void AddClickListener(Action onClick) => listeners.Add(onClick ?? throw new ArgumentNullException(nameof(onClick)));

    public void Select() => IsSelected = true;

    /// <summary>Presses it; nothing while its object is hidden.</summary>
    public void Click()
    {
        if (!Owner.ActiveInHierarchy) return;
        foreach (var listener in listeners.ToArray()) listener();
    }
}

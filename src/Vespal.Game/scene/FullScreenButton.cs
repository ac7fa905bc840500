using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// A transparent button over the whole screen, on a canvas of its own: a click or tap presses it, and
/// once selected so do the confirm keys and the pad's confirm button (the event system's submit).
/// </summary>
public sealed class FullScreenButton : Component, IClickButton
{
    readonly List<Action> listeners = [];
    Button? button;
    bool wantSelected;

    /// <summary>Where the canvas sits among the others (scene setting).</summary>
    public int sortOrder = 650;

    /// <summary>The toolkit button that takes the press.</summary>
    public Button Button => button is { IsAlive: true } b ? b : button = Build();

    public bool IsSelected => EventSystem.Current(World)?.SelectedObject == Button.Owner;

    public void AddClickListener(Action onClick) => listeners.Add(onClick ?? throw new ArgumentNullException(nameof(onClick)));

    /// <summary>Makes it the selected object, now or as soon as it shows.</summary>
    public void Select()
    {
        wantSelected = true;
        TrySelect();
    }

    protected override void OnCreate() => _ = Button;

    // Children are switched on after their parent's enable call, so a selection asked for while hidden waits for the frame.
    protected override void OnUpdate() => TrySelect();

    protected override void OnDisable()
    {
        if (button is { IsAlive: true } b && EventSystem.Current(World) is { } es && es.SelectedObject == b.Owner) es.ClearSelection();
    }

    void TrySelect()
    {
        if (!wantSelected || !Button.Owner.ActiveInHierarchy || EventSystem.Current(World) is not { } es) return;
        wantSelected = false;
        es.SetSelected(Button.Owner);
    }

    void Press()
    {
        if (!Owner.ActiveInHierarchy) return;
        foreach (var listener in listeners.ToArray()) listener();
    }

    Button Build()
    {
        var canvas = ScreenCanvas.Create(Owner, "Button Canvas", sortOrder);
        var hit = ScreenCanvas.Fill(canvas.Rect, "Hit", Color.Clear);
        hit.PointerTarget = true;
        var made = hit.Owner.AddComponent<Button>();
        made.Transition = SelectableTransition.None;
        made.OnClick.AddListener(Press);
        return made;
    }
}

/*
 * Checks how the event system moves the selection between objects, and how buttons show and give
 * up their state. The first tests call SetSelected directly and read the result from event logs,
 * captured warnings and SelectedObject. The later ones drive a Button by pointer and by its
 * Enabled and Interactable switches. UiRig supplies the world, the canvas and the event system,
 * and its pointer calls take positions from the top-left of the screen.
 */
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class SelectionTests
{
    /// <summary>
    /// Asks for another selection from inside its own select callback, while the outer SetSelected
    /// call is still running.
    /// </summary>
    sealed class Reselector : Component, ISelectHandler
    {
        public SceneObject? Other;
        public void OnSelect(BaseEventData e) => EventSystem.Current(World)!.SetSelected(Other);
    }

    /// <summary>
    /// Both probes write to one log, so the list shows the order across objects as well as the
    /// events of each. The second call with A leaves no entry, neither a deselect nor another
    /// select.
    /// </summary>
    [Fact]
    public void Selecting_deselects_the_old_object_first_and_reselecting_the_same_one_does_nothing()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var a = rig.Box("A", 0, 0, 100, 100).Owner;
        var b = rig.Box("B", 200, 0, 100, 100).Owner;
        a.AddComponent<EventProbe>().Log = log;
        b.AddComponent<EventProbe>().Log = log;

        rig.Events.SetSelected(a);
        rig.Events.SetSelected(a);
        rig.Events.SetSelected(b);
        rig.Events.ClearSelection();

        Assert.Equal(["A:select", "A:deselect", "B:select", "B:deselect"], log);
        Assert.Null(rig.Events.SelectedObject);
    }

    /// <summary>
    /// Selecting A calls its Reselector, which asks for B before the first call has returned. The
    /// inner request is dropped, not queued: A stays selected, and the changing flag is down again
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_selection_made_while_another_runs_is_ignored_with_a_warning()
    {
        using var rig = new UiRig();
        using var cap = Log.Capture();
        var a = rig.Box("A", 0, 0, 100, 100).Owner;
        var b = rig.Box("B", 200, 0, 100, 100).Owner;
        a.AddComponent<Reselector>().Other = b;

        rig.Events.SetSelected(a);

        Assert.Same(a, rig.Events.SelectedObject);
        Assert.False(rig.Events.IsSelectionChanging);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'B'") && e.Message.Contains("in progress"));
    }

    [Fact]
    public void Inactive_and_destroyed_objects_are_refused_and_the_selection_stays()
    {
        using var rig = new UiRig();
        using var cap = Log.Capture();
        var a = rig.Box("A", 0, 0, 100, 100).Owner;
        var hidden = rig.Box("Hidden", 200, 0, 100, 100).Owner;
        var gone = rig.Box("Gone", 400, 0, 100, 100).Owner;
        hidden.SetActive(false);
        gone.Destroy();
        // A is selected before the two refused calls, so there is a selection for them to leave in
        // place.
        rig.Events.SetSelected(a);

        rig.Events.SetSelected(hidden);
        rig.Events.SetSelected(gone);

        Assert.Same(a, rig.Events.SelectedObject);
        Assert.Contains(cap.Entries, e => e.Message.Contains("'Hidden'") && e.Message.Contains("inactive"));
        Assert.Contains(cap.Entries, e => e.Message.Contains("'Gone'") && e.Message.Contains("destroyed"));

        // A selected object that is destroyed later reads as no selection.
        a.Destroy();
        Assert.Null(rig.Events.SelectedObject);
    }

    [Fact]
    public void Selectables_show_their_state_and_go_back_to_normal_when_enabled_or_disabled()
    {
        using var rig = new UiRig();
        var image = rig.Box("Button", 100, 100, 200, 80);
        var button = image.Owner.AddComponent<Button>();
        // With no fade time the tint reaches its target at once, so CurrentTint can be compared
        // straight after each change of state.
        var colors = ColorBlock.Default with { Highlighted = Color.Red, Selected = Color.Blue, FadeDuration = 0 };
        button.Colors = colors;
        Assert.Same(image, button.TargetGraphic);

        // The box covers 100 to 300 across and 100 to 180 down, so this point is inside it.
        rig.MoveTo(150, 140);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(Color.Red, image.CurrentTint);

        // Disabling undoes the highlight without any pointer move: the tint returns to white, the
        // pointer is forgotten, and the button leaves the active list.
        button.Enabled = false;
        Assert.Equal(Color.White, image.CurrentTint);
        Assert.False(button.IsPointerInside);
        Assert.DoesNotContain(button, rig.Ui.ActiveSelectables);

        button.Enabled = true;
        // The pointer was last moved to a point inside the box, yet the state is Normal: enabling
        // does not bring the highlight back by itself.
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Contains(button, rig.Ui.ActiveSelectables);

        button.Select();
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        Assert.Equal(Color.Blue, image.CurrentTint);
        button.Enabled = false;
        button.Enabled = true;
        // Still selected: enabling shows the selection again.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
    }

    /// <summary>
    /// The group sits two levels above the button, so the setting has to reach it through the Inner
    /// rectangle. Both clicks hit the same point inside the button; only the group's switch differs
    /// between them.
    /// </summary>
    [Fact]
    public void A_group_that_is_not_interactable_disables_the_selectables_below_it()
    {
        using var rig = new UiRig();
        var panel = rig.Place("Panel", 0, 0, 800, 600);
        var group = panel.Owner.AddComponent<CanvasGroup>();
        var inner = rig.Place("Inner", 0, 0, 400, 300, panel);
        var image = rig.Box("Button", 10, 10, 100, 50, inner);
        var button = image.Owner.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { FadeDuration = 0 };
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        rig.Click(50, 30);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        Assert.True(button.IsInteractable());
        rig.Click(50, 30);
        Assert.Equal(1, clicks);
        // A click that is accepted also selects the button, which sets up the last check.
        Assert.Same(button.Owner, rig.Events.SelectedObject);

        // Switching the control itself off while selected clears the selection.
        button.Interactable = false;
        Assert.Null(rig.Events.SelectedObject);
    }
}

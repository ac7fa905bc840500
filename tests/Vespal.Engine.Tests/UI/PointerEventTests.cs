/*
 * Checks which objects receive pointer events, and in what order, for the mouse, touches,
 * dragging, the wheel and raycasts. Most tests share a scene of an item inside a panel, both with
 * probes that append to one log, so the log shows the order across objects as well as the events
 * themselves. Input is scripted and takes effect as frames are stepped. Pointer positions given to
 * the rig have y down, while points passed to a raycast have y up.
 */
using System.Numerics;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>A panel with a button-like child inside it, both recording.</summary>
    static (UiRig Rig, List<string> Log, SceneObject Panel, SceneObject Item) Scene()
    {
        var rig = new UiRig();
        var log = new List<string>();
        var panel = rig.Box("Panel", 100, 100, 600, 400).Owner;
        // The offset is relative to the panel, so the item covers 150 to 350 across and 150 to 250
        // down. That puts (200, 200) on the item and (600, 400) on the panel alone.
        var item = rig.Box("Item", 50, 50, 200, 100, panel.GetComponent<UiRect>()).Owner;
        panel.AddComponent<EventProbe>().Log = log;
        item.AddComponent<EventProbe>().Log = log;
        return (rig, log, panel, item);
    }

    [Fact]
    public void A_mouse_click_gives_enter_down_up_click_then_exit_with_ancestors()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        rig.MoveTo(20, 20); // outside everything
        rig.MoveTo(200, 200); // over the item, inside the panel
        rig.Input.Press();
        rig.Step();
        rig.Input.Release();
        rig.Step();
        rig.MoveTo(600, 400); // still in the panel
        rig.MoveTo(1500, 900);

        // Enter runs from the innermost object outwards, while press and click go to the item
        // alone. Moving from the item to bare panel exits just the item, because the pointer is
        // still inside the panel.
        Assert.Equal(
        [
            "Item:enter", "Panel:enter",
            "Item:down(Left,-1)", "Item:up(Left,-1)", "Item:click(Left,-1)",
            "Item:exit",
            "Panel:exit",
        ], log);
    }

    [Fact]
    public void A_touch_gives_enter_down_up_click_exit_in_that_order_with_the_finger_id()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        // With the mouse gone, the finger is the one pointer that can write to the log.
        rig.Input.HasMouse = false;
        rig.Input.Touch(7, new Vector2(200, 200));
        rig.Step();
        rig.Input.Lift(7);
        rig.Step();

        // Lifting the finger ends the pointer, so both exits follow the click in the same frame
        // without any movement.
        Assert.Equal(
        [
            "Item:enter", "Panel:enter", "Item:down(Left,7)",
            "Item:up(Left,7)", "Item:click(Left,7)", "Item:exit", "Panel:exit",
        ], log);
        Assert.Null(rig.Events.GetPointerData(7));
    }

    [Fact]
    public void Right_and_middle_buttons_press_and_click_with_their_button_id()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        rig.MoveTo(200, 200);
        log.Clear();
        rig.Input.Press(PointerButton.Right);
        rig.Step();
        rig.Input.Release(PointerButton.Right);
        // The right release and the middle press share a frame, and the expected log has the right
        // button's click finished before the middle one goes down.
        rig.Input.Press(PointerButton.Middle);
        rig.Step();
        rig.Input.Release(PointerButton.Middle);
        rig.Step();
        Assert.Equal(["Item:down(Right,-1)", "Item:up(Right,-1)", "Item:click(Right,-1)", "Item:down(Middle,-1)", "Item:up(Middle,-1)", "Item:click(Middle,-1)"], log);
    }

    [Fact]
    public void Releasing_off_the_pressed_object_is_no_click()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        rig.Events.DragThreshold = 10_000; // no drag, whatever the movement
        rig.MoveTo(200, 200);
        rig.Input.Press();
        rig.Step();
        // The pointer is now over bare panel, yet the up event still goes to the item, since that
        // is where the press began.
        rig.MoveTo(600, 400);
        rig.Input.Release();
        rig.Step();
        Assert.DoesNotContain(log, l => l.Contains("click"));
        Assert.Contains("Item:up(Left,-1)", log);
    }

    [Fact]
    public void A_drag_past_the_threshold_goes_to_the_drag_handler_above_and_cancels_the_press_and_click()
    {
        var (rig, log, _, item) = Scene();
        using var __ = rig;
        // The item takes presses and clicks but no drags; the panel above it takes the drag.
        item.GetComponent<EventProbe>()!.Enabled = false;
        // With its probe disabled, the item has no drag handler left, so the search for one goes
        // on to the panel.
        item.AddComponent<PressOnly>().Log = log;
        rig.Events.DragThreshold = 10;
        rig.MoveTo(200, 200);
        log.Clear();
        rig.Input.Press();
        rig.Step();
        rig.MoveTo(205, 200); // under the threshold: no drag yet
        // The move of 5 units stays under the threshold of 10, so the press is the sole entry so
        // far.
        Assert.Equal(["Item:down"], log);
        rig.MoveTo(230, 200);
        rig.MoveTo(260, 210);
        var data = rig.Events.GetPointerData(PointerEventData.MousePointerId)!;
        Assert.True(data.Dragging);
        // Starting the drag gave up the press, which is why the release over the item further down
        // makes no click.
        Assert.Null(data.PointerPress);
        rig.MoveTo(200, 200); // back over the item: still no click
        rig.Input.Release();
        rig.Step();

        // The move to 230 passes the threshold and produces begin-drag, the item's up and the
        // first drag within one frame. The moves to 260 and back to 200 add one drag each, and the
        // release adds the end.
        Assert.Equal(
        [
            "Item:down",
            "Panel:begin-drag(False)", "Item:up", "Panel:drag(True)",
            "Panel:drag(True)", "Panel:drag(True)", "Panel:end-drag",
        ], log);
    }

    /// <summary>
    /// Handles presses and clicks but implements no drag interface, which makes its object
    /// transparent to the search for a drag handler. A null Log records nothing.
    /// </summary>
    sealed class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEventData e) => Log?.Add($"{Owner.Name}:down");
        public void OnPointerUp(PointerEventData e) => Log?.Add($"{Owner.Name}:up");
        public void OnPointerClick(PointerEventData e) => Log?.Add($"{Owner.Name}:click");
    }

    [Fact]
    public void A_small_wobble_under_the_threshold_is_still_a_click()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        rig.MoveTo(200, 200);
        log.Clear();
        rig.Input.Press();
        rig.Step();
        // A move of 4 across and 3 down is a distance of 5, and the test relies on the event
        // system's default threshold being larger.
        rig.MoveTo(204, 203);
        rig.Input.Release();
        rig.Step();
        Assert.Equal(["Item:down(Left,-1)", "Item:up(Left,-1)", "Item:click(Left,-1)"], log);
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        rig.MoveTo(200, 200);
        log.Clear();
        rig.Input.ScrollWheel(new Vector2(0, -2));
        rig.Step();
        // The second frame shows that one turn of the wheel is delivered once and not repeated
        // while the pointer rests there.
        rig.Step();
        Assert.Equal(["Item:scroll(-2)"], log);
    }

    [Fact]
    public void Pressing_a_selectable_selects_it_before_the_click_and_pressing_empty_space_clears_the_selection()
    {
        using var rig = new UiRig();
        var button = rig.Box("Button", 100, 100, 200, 100).Owner.AddComponent<Button>();
        SceneObject? selectedAtClick = null;
        // Captures the selection at the moment of the click, so the test sees whether selecting
        // came first and not just that it happened.
        button.OnClick.AddListener(() => selectedAtClick = rig.Events.SelectedObject);
        var log = new List<string>();
        button.Owner.AddComponent<EventProbe>().Log = log;

        rig.Click(150, 150);
        Assert.Same(button.Owner, selectedAtClick);
        Assert.Equal(["Button:enter", "Button:select", "Button:down(Left,-1)", "Button:up(Left,-1)", "Button:click(Left,-1)"], log);

        rig.Click(1000, 800);
        Assert.Null(rig.Events.SelectedObject);

        // A selectable that is not navigable is clicked but not selected.
        button.Navigation = Navigation.None;
        // The selection is already empty from the click on bare screen, so it staying null shows
        // that this click did not select the button.
        rig.Click(150, 150);
        Assert.Null(rig.Events.SelectedObject);
    }

    [Fact]
    public void Raycasts_find_the_topmost_target_skip_groups_that_do_not_block_and_ignore_alpha()
    {
        using var rig = new UiRig();
        var back = rig.Box("Back", 0, 0, 800, 800);
        var cover = rig.Box("Cover", 0, 0, 800, 800);
        var coverGroup = cover.Owner.AddComponent<CanvasGroup>();
        var label = rig.Place("Caption", 100, 100, 200, 50).Owner.AddComponent<Label>();
        // The caption lies over the test point and was added last, so as a pointer target it would
        // be hit before the cover.
        label.PointerTarget = false;
        var at = new Vector2(150, 1080 - 120); // screen points are y up

        Assert.Same(cover.Owner, rig.Ui.Raycast(at)?.Object);

        coverGroup.Alpha = 0; // invisible but still blocking
        Assert.Same(cover.Owner, rig.Ui.Raycast(at)?.Object);

        coverGroup.BlocksPointer = false;
        Assert.Same(back.Owner, rig.Ui.Raycast(at)?.Object);

        var all = new List<UiRaycastHit>();
        coverGroup.BlocksPointer = true;
        rig.Ui.RaycastAll(at, all);
        // The list runs from the topmost hit down, in contrast to the order in which the boxes
        // were created.
        Assert.Equal(["Cover", "Back"], all.Select(h => h.Object.Name));

        // A canvas with a higher sort order is hit first, whatever the tree order.
        var top = rig.World.CreateObject("Top").AddComponent<Canvas>();
        // A negative order puts this canvas behind the rig's own although it was created later;
        // raising it to 10 below brings the same canvas to the front.
        top.SortOrder = -1;
        var low = top.Rect.CreateChild("Low");
        // Filling the canvas guarantees that the test point lies on this image.
        low.FillParent();
        low.Owner.AddComponent<Image>();
        Assert.Same(cover.Owner, rig.Ui.Raycast(at)?.Object);
        top.SortOrder = 10;
        Assert.Same(low.Owner, rig.Ui.Raycast(at)?.Object);
    }

    [Fact]
    public void Without_pointer_input_no_pointer_event_is_produced_and_restoring_it_enters_again()
    {
        var (rig, log, _, _) = Scene();
        using var __ = rig;
        rig.MoveTo(200, 200);
        Assert.Equal(["Item:enter", "Panel:enter"], log);
        log.Clear();

        rig.Input.PointersEnabled = false;
        // A press and release made while pointers are off must not be kept and delivered once they
        // are back.
        rig.Input.Press();
        rig.Step();
        rig.Input.Release();
        rig.Step();
        rig.MoveTo(1500, 900);
        Assert.Empty(log);

        // The game sends the exit itself when it takes pointer input away.
        rig.Events.SendPointerExit(rig.World.FindObject("Item")!);
        Assert.Equal(["Item:exit"], log);
        log.Clear();

        rig.Input.PointersEnabled = true;
        // Both objects are entered afresh, the panel too, although no exit was sent to it.
        rig.MoveTo(200, 200);
        Assert.Equal(["Item:enter", "Panel:enter"], log);
    }
}

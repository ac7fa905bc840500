/*
 * Drives buttons, toggles, sliders, scrollbars and scroll views with scripted input and checks
 * their values, events and layout. A test builds its own rig, places widgets on the canvas, sets a
 * press, pointer move, wheel turn or submit on the rig's input and then steps a frame, since the
 * event system reads the input when a frame runs. Values assigned straight to a widget are mostly
 * checked without a step, except where a layout or a group has to settle first. The scroll view
 * tests share the list that ScrollList builds.
 */
using System.Numerics;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_button_clicks_on_the_left_button_and_on_submit_but_not_when_it_may_not()
    {
        using var rig = new UiRig();
        var button = rig.Box("Button", 100, 100, 200, 80).Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Throws after the counting listener has run. The exception must end up as a logged error;
        // if it escaped from Step, the test would stop at the first click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("a broken listener"));
        using var cap = Log.Capture();

        // The button covers x 100 to 300 and y 100 to 180, so this point is inside. The right
        // press and release on the same spot must leave the count at 1.
        rig.Click(150, 140);
        rig.MoveTo(150, 140);
        rig.Input.Press(PointerButton.Right);
        rig.Step();
        rig.Input.Release(PointerButton.Right);
        rig.Step();
        Assert.Equal(1, clicks);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("a broken listener"));

        // No Select call comes before this, so the submit reaches the button because the earlier
        // click left it selected.
        rig.Input.PressSubmit();
        rig.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(SelectionState.Pressed, PressedLook(button));
        rig.Step(12); // the pressed look lasts the fade time
        Assert.Equal(SelectionState.Selected, PressedLook(button));

        // Tries both routes on a disabled button, the pointer and a submit, and the count has to
        // stay at 2.
        button.Interactable = false;
        rig.Click(150, 140);
        button.Select();
        rig.Input.PressSubmit();
        rig.Step();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Answers Pressed when the graphic is heading for the pressed colour, whatever CurrentState
    /// says, because a submit shows that look with no pointer held down. The selectable needs a
    /// target graphic, and colours that reuse the pressed one for another state would be misread.
    /// </summary>
    static SelectionState PressedLook(Selectable s) =>
        s.TargetGraphic!.TargetTint == s.Colors.Pressed ? SelectionState.Pressed : s.CurrentState;

    [Fact]
    public void A_toggle_flips_on_click_and_submit_and_set_without_notify_raises_nothing()
    {
        using var rig = new UiRig();
        var toggle = rig.Box("Toggle", 100, 100, 60, 60).Owner.AddComponent<Toggle>();
        var check = rig.Box("Check", 10, 10, 40, 40, toggle.GetComponent<UiRect>());
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        // The toggle starts off, and assigning Graphic is enough to hide the check, with no frame
        // run in between.
        Assert.False(check.Enabled);

        rig.Click(130, 130);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        rig.Input.PressSubmit();
        rig.Step();
        Assert.False(toggle.IsOn);

        // Updates the check mark but not the list, which keeps just the click's true and the
        // submit's false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.IsOn = true; // no change, no event
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_unless_switching_off_is_allowed()
    {
        using var rig = new UiRig();
        var group = rig.Place("Tabs", 0, 0, 600, 60).Owner.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var t = rig.Box($"Tab{i}", i * 200, 0, 180, 60).Owner.AddComponent<Toggle>();
            t.Group = group;
            // A copy per pass: the lambdas would otherwise share the loop variable and log 3 for
            // any tab.
            var index = i;
            t.OnValueChanged.AddListener(on => log.Add($"{index}:{on}"));
            toggles[i] = t;
        }
        rig.Step(); // the group switches its first toggle on
        Assert.True(toggles[0].IsOn);

        // The group turns tab 0 off before tab 2 reports, so "0:False" comes ahead of "2:True".
        // The refused switch-off below adds no entry.
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        toggles[2].IsOn = false; // the last one on stays on
        Assert.True(toggles[2].IsOn);
        Assert.Equal(["0:True", "0:False", "2:True"], log);

        // Silent, but still under the group's rule: tab 2 goes off as tab 1 comes on, and the log
        // stays at three entries.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(3, log.Count);

        group.AllowSwitchOff = true;
        toggles[1].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_clamps_and_rounds_its_value_reports_changes_and_moves_its_fill_and_handle()
    {
        using var rig = new UiRig();
        var slider = rig.Box("Slider", 100, 100, 400, 40).Owner.AddComponent<Slider>();
        var area = slider.GetComponent<UiRect>()!;
        var fill = area.CreateChild("Fill");
        var handle = area.CreateChild("Handle");
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        // Attached after the range is set, so nothing from the setup can land in the list.
        slider.OnValueChanged.AddListener(values.Add);

        slider.Value = 3.5f;  // a half goes to the even neighbour
        slider.Value = 4.4f;  // still 4: no event
        slider.Value = 12;
        slider.SetValueWithoutNotify(5);
        Assert.Equal([4f, 10f], values);
        Assert.Equal(0.5f, slider.NormalizedValue);
        // 5 on a range of 0 to 10 is 0.5: the fill stretches from the start of the track to that
        // point, and the handle is anchored there.
        Assert.Equal(0.5f, fill.AnchorMax.X);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(0.5f, handle.AnchorMin.X);

        // A press at three quarters of the track jumps there; a drag follows the pointer.
        rig.MoveTo(400, 120);
        rig.Input.Press();
        rig.Step();
        Assert.Equal(8f, slider.Value); // 7.5 rounds to 8
        // The button is still held, so this is a drag. The track runs from x 100 to 500, and (140
        // - 100) / 400 = 0.1 gives 1.
        rig.MoveTo(140, 120);
        Assert.Equal(1f, slider.Value);
        rig.Input.Release();
        rig.Step();
    }

    [Fact]
    public void A_horizontal_slider_steps_with_left_and_right_where_it_has_no_link()
    {
        using var rig = new UiRig();
        var slider = rig.Box("Slider", 100, 100, 400, 40).Owner.AddComponent<Slider>();
        var below = rig.Box("Below", 100, 300, 100, 40).Owner.AddComponent<Button>();
        var left = rig.Box("Left", 0, 100, 50, 40).Owner.AddComponent<Button>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        slider.Navigation = Navigation.Explicit(down: below.Owner.GetComponent<Selectable>());
        slider.Select();

        // One whole step a move: 5 to 6, to 7 and back to 6.
        Move(rig, new Vector2(1, 0));
        Move(rig, new Vector2(1, 0));
        Move(rig, new Vector2(-1, 0));
        Assert.Equal(6f, slider.Value);
        Assert.Same(slider.Owner, rig.Events.SelectedObject);

        // A link on the left takes priority over stepping, so the same move now changes the
        // selection and not the value.
        slider.Navigation = slider.Navigation with { SelectOnLeft = left };
        Move(rig, new Vector2(-1, 0));
        Assert.Equal(6f, slider.Value);
        Assert.Same(left.Owner, rig.Events.SelectedObject);

        slider.Select();
        // Navigation has y pointing up, unlike window points, so -1 means down.
        Move(rig, new Vector2(0, -1));
        Assert.Same(below.Owner, rig.Events.SelectedObject);
    }

    [Fact]
    public void A_scrollbar_places_its_handle_by_value_and_size_and_steps_by_value()
    {
        using var rig = new UiRig();
        var bar = rig.Box("Bar", 100, 100, 20, 400).Owner.AddComponent<Scrollbar>();
        var handle = bar.GetComponent<UiRect>()!.CreateChild("Handle");
        handle.Owner.AddComponent<Image>();
        bar.HandleRect = handle;
        bar.Direction = SliderDirection.BottomToTop;
        bar.Size = 0.25f;
        bar.Value = 1;
        // The handle fills Size of the track and travels over the rest: its lower edge is at 1 *
        // (1 - 0.25) = 0.75 and its upper edge at 0.75 + 0.25 = 1.
        Assert.Equal(0.75f, handle.AnchorMin.Y, 5);
        Assert.Equal(1f, handle.AnchorMax.Y, 5);

        bar.NumberOfSteps = 5;
        bar.Value = 0.3f;
        // Five steps put stops at 0, 0.25, 0.5, 0.75 and 1, and 0.3 lies nearest to 0.25.
        Assert.Equal(0.25f, bar.Value);

        // Dragging the handle down to the bottom of the track.
        bar.Value = 1;
        // The bar spans y 100 to 500 with the handle in its top quarter, so y 150 grabs it in the
        // middle. The drag ends below the bar and must still count, stopping at 0.
        rig.MoveTo(110, 150);
        rig.Input.Press();
        rig.Step();
        rig.MoveTo(110, 600);
        rig.Input.Release();
        rig.Step();
        Assert.Equal(0f, bar.Value);
    }

    /// <summary>
    /// Builds a 300 by 400 view over a list of items 50 units high and returns its root, so that a
    /// test can hang a scrollbar on it. With 20 items the content is 1000 high and can scroll by
    /// 1000 - 400 = 600. The heights come from the layout, so run a frame before reading them.
    /// </summary>
    static UiRect ScrollList(UiRig rig, out ScrollView scroll, out UiRect content, int items = 20)
    {
        var root = rig.Place("Scroll", 100, 100, 300, 400);
        root.Owner.AddComponent<Image>();
        scroll = root.Owner.AddComponent<ScrollView>();
        var viewport = root.CreateChild("Viewport");
        viewport.FillParent();
        viewport.Owner.AddComponent<RectMask>();
        content = viewport.CreateChild("Content");
        // Anchored across the top edge with its pivot at the top, the content grows downwards, and
        // its anchored Y is the distance scrolled: 0 at the top, 600 at the end.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.Owner.AddComponent<VerticalLayoutGroup>();
        list.ControlChildWidth = list.ControlChildHeight = list.ForceExpandWidth = true;
        content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < items; i++)
        {
            var item = content.CreateChild($"Item{i}");
            item.Owner.AddComponent<LayoutElement>().PreferredHeight = 50;
            item.Owner.AddComponent<Image>();
            item.Owner.AddComponent<Button>();
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return root;
    }

    [Fact]
    public void A_scroll_view_drags_its_content_and_a_drag_that_starts_on_a_button_is_no_click()
    {
        using var rig = new UiRig();
        ScrollList(rig, out var scroll, out var content);
        // Without inertia or an elastic edge the offset equals the pointer's travel, so it can be
        // checked as a number.
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.Inertia = false;
        var item0 = rig.World.FindObject("Item0")!.GetComponent<Button>()!;
        var clicks = 0;
        item0.OnClick.AddListener(() => clicks++);
        rig.Step();
        Assert.Equal(1000f, content.Size.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        rig.MoveTo(200, 400);
        rig.Input.Press();
        rig.Step();
        rig.MoveTo(200, 300); // content follows the pointer up by 100
        rig.MoveTo(200, 150);
        rig.Input.Release();
        rig.Step();
        Assert.Equal(250f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);

        // Dragging far past the end stops at the end.
        rig.Input.Press();
        rig.Step();
        // The press was at y 150 with the content at 250, so 2150 more would make 2400; clamping
        // leaves 600.
        rig.MoveTo(200, -2000);
        rig.Input.Release();
        rig.Step();
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // A click that does not move clicks the item under it.
        scroll.VerticalNormalizedPosition = 1;
        // Back at the top, Item0 covers y 100 to 150, so y 120 hits it.
        rig.Click(200, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_an_elastic_view_which_springs_back_inside_its_range_and_updates_its_scrollbar()
    {
        using var rig = new UiRig();
        var root = ScrollList(rig, out var scroll, out var content);
        var bar = rig.Box("Bar", 300, 0, 20, 400, root).Owner.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        rig.Step();
        // 400 of the 1000 units are visible, hence 0.4.
        Assert.Equal(0.4f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        rig.MoveTo(200, 300);
        rig.Input.ScrollWheel(new Vector2(0, -2)); // towards the player: further down the list
        rig.Step();
        Assert.Equal(120f, content.AnchoredPosition.Y, 1);
        Assert.True(bar.Value < 1f);

        // The first turn moved 60 a unit, so 5 units outweigh the 120 scrolled and overshoot the
        // top.
        rig.Input.ScrollWheel(new Vector2(0, 5)); // back up, past the top
        rig.Step();
        Assert.True(content.AnchoredPosition.Y < 0);
        rig.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);

        // The bar moves the content.
        bar.Value = 0;
        // No frame runs after the assignment: the bar has to move the content at once.
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Holds a direction for one frame and releases it for the next, so that a second call in the
    /// same direction counts as a new move and not as a held one.
    /// </summary>
    static void Move(UiRig rig, Vector2 direction)
    {
        rig.Input.Move = direction;
        rig.Step();
        rig.Input.Move = Vector2.Zero;
        rig.Step();
    }
}

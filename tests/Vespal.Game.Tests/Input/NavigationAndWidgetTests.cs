/*
 * Checks how key navigation links controls and how the game's widgets behave on top of the
 * engine's sliders, toggles, buttons and scroll views. Each test builds its own InputRig, adds
 * objects under the rig's frame, then drives them by setting values, selecting an object or
 * tapping a key. Focus and scrolling move on frame by frame through Step, so the number of steps
 * between an action and its assertion is part of what is tested.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;

namespace Vespal.Game.Tests;

public sealed class NavigationAndWidgetTests
{
    /// <summary>
    /// Buttons are 8 wide and start 10 apart, so those of one call do not overlap. A further call
    /// reuses the same names and places, but the test compares the linked objects themselves.
    /// </summary>
    static Selectable[] Items(InputRig rig, int count) =>
        [.. Enumerable.Range(0, count).Select(i => rig.Button($"I{i}", new(100 + i * 10, 100, 8, 8)).Selectable!)];

    [Fact]
    public void A_grid_links_rows_and_columns_and_hands_its_edges_to_the_outer_neighbours()
    {
        using var rig = new InputRig();
        var items = Items(rig, 7);
        var (left, right, up, down) = (Items(rig, 1)[0], Items(rig, 1)[0], Items(rig, 1)[0], Items(rig, 1)[0]);

        // After the mode, the Navigation arguments run up, down, left, right. With 7 items in rows
        // of 5, items[6] sits in the second row and column: items[1] is above, items[5] to the
        // left, and the short row ends there, so the outer right follows. Under items[4] there
        // would have to be an items[9], so it gets the outer down.
        NavigationUtility.NavigationGrid(items, 5, left, right, up, down);
        Assert.Equal(new Navigation(NavigationMode.Explicit, items[1], down, items[5], right), items[6].Navigation);
        Assert.Equal(new Navigation(NavigationMode.Explicit, up, down, items[3], right), items[4].Navigation);
        Assert.Equal(new Navigation(NavigationMode.Explicit, up, items[5], left, items[1]), items[0].Navigation);

        // Two rows for 7 items need 4 columns (7 / 2 rounded up), so items[4] lies below items[0]
        // and items[3] ends the first row.
        NavigationUtility.NavigationGridByRowCount(items, 2, left, right, up, down);
        Assert.Same(items[4], items[0].Navigation.SelectOnDown);
        Assert.Same(right, items[3].Navigation.SelectOnRight);

        // These calls overwrite the grid links of the first three items. In a single row up and
        // down lead to the outer neighbours, in a single column left and right do.
        NavigationUtility.NavigationHorizontal(items[..3], left, right, up, down);
        Assert.Equal(new Navigation(NavigationMode.Explicit, up, down, left, items[1]), items[0].Navigation);
        NavigationUtility.NavigationVertical(items[..3], left, right, up, down);
        Assert.Equal(new Navigation(NavigationMode.Explicit, items[1], down, left, right), items[2].Navigation);

        items[5].Navigation = new Navigation(NavigationMode.None, up, down, left, right, WrapAround: true);
        // A null argument keeps the link already there, yet even four nulls turn the mode from
        // None to Explicit and drop WrapAround.
        SelectableExtensions.MargeNavigation(items[5], null, null, null, null);
        Assert.Equal(new Navigation(NavigationMode.Explicit, up, down, left, right), items[5].Navigation);
        SelectableExtensions.MargeNavigation(items[5], null, items[0], null, null);
        Assert.Same(items[0], items[5].Navigation.SelectOnDown);
        Assert.Same(up, items[5].Navigation.SelectOnUp);
    }

    [Fact]
    public void A_panel_becoming_usable_again_selects_its_last_control_or_its_default_and_listens_to_navigation_once()
    {
        using var rig = new InputRig();
        var a = rig.Button("A", new(100, 100, 200, 80));
        var b = rig.Button("B", new(100, 300, 200, 80));
        var panelObject = rig.Frame.Owner;
        var group = panelObject.AddComponent<CanvasGroup>();
        var panel = panelObject.AddComponent<UICanvasGroup>(p => p.defaultButton = b.Owner);
        // No control has been remembered yet, so the panel falls back to its default button.
        rig.Step(2);
        Assert.Same(b.Owner, rig.Selected);

        // Hidden and shown again with both flags at once: the remembered control comes back a frame later.
        rig.Events.SetSelected(a.Owner);
        // A frame passes with A selected before the panel is hidden, so A and not the default B is
        // what must come back.
        rig.Step();
        group.Interactable = group.BlocksPointer = false;
        rig.Events.ClearSelection();
        rig.Step();
        group.Interactable = group.BlocksPointer = true;
        rig.Step();
        Assert.Null(rig.Selected);
        rig.Step();
        Assert.Same(a.Owner, rig.Selected);

        // A direction with nothing selected restores the focus; switched off, the panel stops listening for good.
        rig.Events.ClearSelection();
        rig.Tap(Key.DownArrow);
        rig.Step();
        Assert.Same(a.Owner, rig.Selected);
        panel.Enabled = false;
        rig.Events.ClearSelection();
        rig.Tap(Key.DownArrow);
        // Two steps are as long as the restored selection took above, so a null here is not just a
        // look taken too early.
        rig.Step(2);
        Assert.Null(rig.Selected);
    }

    [Fact]
    public void A_rounding_slider_reports_each_whole_number_once_and_an_original_one_every_change()
    {
        using var rig = new InputRig();
        var obj = rig.Frame.CreateChild("Slider").Owner;
        var slider = obj.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 10; });
        // The limit of 5 is lower than the slider's own 10, so the 7 set below shows which of the
        // two holds.
        var game = obj.AddComponent<UISlider>(s => { s.selectable = slider; s.sliderMaxValue = 5; s.style = UISlider.ValueStyle.RoundToInt; });
        var reports = new List<float>();
        game.OnValueChanged.AddListener(reports.Add);

        // Rounding gives 1, 1, 2, 2, 2 and 5: the repeats stay silent, 2.5 goes down to 2, and 7
        // is cut to 5 and written back to the slider.
        foreach (var v in (float[])[1.2f, 1.4f, 1.6f, 2.4f, 2.5f, 7f]) slider.Value = v;
        Assert.Equal([1f, 2f, 5f], reports);
        Assert.Equal(5f, slider.Value);

        game.style = UISlider.ValueStyle.Original;
        reports.Clear();
        slider.Value = 3.3f;
        slider.Value = 3.4f;
        Assert.Equal([3.3f, 3.4f], reports);
    }

    [Fact]
    public void A_toggle_reports_only_real_changes_and_turns_on_when_reached_by_keys()
    {
        using var rig = new InputRig();
        var obj = rig.Frame.CreateChild("Toggle").Owner;
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        var game = obj.AddComponent<UIToggle>(t => t.selectable = toggle);
        var changes = new List<bool>();
        game.OnChangeValue.AddListener(changes.Add);
        rig.Step();

        // Switching off without notice first means the next assignment of false changes nothing,
        // whatever the toggle started as.
        game.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Empty(changes);
        // Selecting the object is enough to turn the toggle on; no submit key is pressed.
        rig.Events.SetSelected(obj);
        Assert.Equal([true], changes);
        Assert.True(game.IsFocus);
    }

    [Fact]
    public void A_list_button_reached_by_keys_scrolls_its_own_rectangle_toward_the_middle_within_the_contents_range()
    {
        using var rig = new InputRig();
        var view = rig.Frame.CreateChild("View");
        view.PlaceFromTopLeft(new Vector2(0, 0), new Vector2(400, 300));
        var scroll = view.Owner.AddComponent<ScrollView>();
        var content = view.CreateChild("Content");
        // Anchored and pivoted at its top edge, the content moves up as its Y grows, so scroll
        // positions are positive.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1200);
        scroll.Viewport = view;
        scroll.Content = content;
        var list = view.Owner.AddComponent<UIScrollRect>(s => { s.scrollRect = scroll; s.isReverse = true; });
        var rect = content.CreateChild("Far");
        rect.PlaceFromTopLeft(new Vector2(0, 900), new Vector2(400, 100));
        rect.Owner.AddComponent<Image>();
        var button = rect.Owner.AddComponent<Button>();
        rect.Owner.AddComponent<UIButton>(u => { u.selectable = button; u.parentScrollRect = list; });
        rig.Step();

        rig.Events.SetSelected(rect.Owner);
        // The entry spans 900 to 1000 from the content's top, centre 950; the view's centre is at
        // 150, and 950 - 150 = 800. The range ends at 1200 - 300 = 900, so the target is not cut.
        Assert.True(list.IsScrolling);
        // The entry's centre lies 800 below the view's: the content rises by that much (its range is 0 to 900).
        Assert.Equal(800f, list.TargetY, 2);
        rig.Step(30);
        Assert.False(list.IsScrolling);
        Assert.InRange(content.AnchoredPosition.Y, 300f, 800f);
    }

    [Fact]
    public void A_focus_group_collects_the_handles_outside_its_nested_groups_and_finds_neighbours_by_screen_edge()
    {
        using var rig = new InputRig();
        var group = rig.Frame.CreateChild("Group");
        group.FillParent();
        UiRect Handle(UiRect parent, string name, float x)
        {
            var r = parent.CreateChild(name);
            r.PlaceFromTopLeft(new Vector2(x, 100), new Vector2(100, 60));
            r.Owner.AddComponent<Image>();
            r.Owner.AddComponent<Button>();
            r.Owner.AddComponent<VESPAL.FocusHandle>();
            return r;
        }
        // Left spans 100 to 200 and Right 700 to 800, with the nested group from 300 to 600
        // between them.
        Handle(group, "Left", 100);
        Handle(group, "Right", 700);
        var nested = group.CreateChild("Nested");
        nested.PlaceFromTopLeft(new Vector2(300, 0), new Vector2(300, 300));
        Handle(nested, "Inner", 10);
        nested.Owner.AddComponent<VESPAL.FocusHandleGroup>();
        var focus = group.Owner.AddComponent<VESPAL.FocusHandleGroup>();
        rig.Step();

        // Inner belongs to the nested group, so the outer one lists the group in its place.
        Assert.Equal(["Left", "Right"], focus.Handles.Select(h => h.Owner.Name));
        Assert.Equal(["Nested"], focus.GroupHandles.Select(g => g.Owner.Name));
        Assert.Equal("Left", rig.Selected?.Name);
        var left = focus.Handles[0];
        // Nested starts at 300, nearer than Right at 700. Nothing lies to the left of Left, so
        // that search wraps round to Right.
        Assert.Equal("Nested", focus.GetRightHandle(left)?.Owner.Name);
        Assert.Equal("Right", focus.GetLeftHandle(left)?.Owner.Name);
    }
}

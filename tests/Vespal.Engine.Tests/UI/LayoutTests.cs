/*
 * Checks the sizes and positions that layout groups, fitters and plain rectangles give their
 * children. Most tests place a group in a rig, add children, step a frame so that layout runs, and
 * compare the outcome with numbers worked out by hand. Boxes turns the children's rectangles into
 * top-left, y-down coordinates, which makes the expected values read like a drawing. Changes made
 * after a step need another step or a forced canvas update before a group's children move, whereas
 * plain rectangles answer without a frame.
 */
using System.Numerics;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>Each child's rectangle as (left, top, width, height) from the group's top-left, y down.</summary>
    static List<(float X, float Y, float W, float H)> Boxes(UiRect group)
    {
        var result = new List<(float, float, float, float)>();
        var g = group.Rect;
        // Children that the layout ignores are listed too, so a test with such children reads the
        // boxes by index instead of comparing the whole list.
        foreach (var child in group.Owner.Children)
        {
            var r = child.GetComponent<UiRect>()!;
            var p = r.LocalPosition; // the pivot in the group's space
            var rect = r.Rect;
            // The pivot plus the child's own left edge, measured from the group's left edge. With
            // centred pivots, a 500 wide group starts at -250, and a 100 wide child whose pivot is
            // at -34 starts at -84, which gives 166.
            var left = p.X + rect.XMin - g.XMin;
            // Taking the child's top edge from the group's top edge flips y, so larger values lie
            // further down.
            var top = g.YMax - (p.Y + rect.YMax);
            // Rounding to two decimals lets the tests compare whole tuples for equality despite
            // float error.
            result.Add((MathF.Round(left, 2), MathF.Round(top, 2), MathF.Round(rect.Width, 2), MathF.Round(rect.Height, 2)));
        }
        return result;
    }

    /// <summary>
    /// Adds a child whose size requests come from a LayoutElement; a size left at -1 makes no
    /// request of its own.
    /// </summary>
    static UiRect Child(UiRect parent, string name, float minW = -1, float prefW = -1, float minH = -1, float prefH = -1)
    {
        var r = parent.CreateChild(name);
        var e = r.Owner.AddComponent<LayoutElement>();
        e.MinWidth = minW;
        e.PreferredWidth = prefW;
        e.MinHeight = minH;
        e.PreferredHeight = prefH;
        return r;
    }

    [Fact]
    public void A_horizontal_group_gives_preferred_widths_with_padding_and_spacing_aligned_in_the_free_space()
    {
        using var rig = new UiRig();
        var row = rig.Place("Row", 0, 0, 500, 100);
        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        // The arguments run left, right, top, bottom: 500 - 10 - 20 leaves 470 across and 100 - 5
        // - 15 leaves 80 down.
        group.Padding = new RectPadding(10, 20, 5, 15);
        group.Spacing = 8;
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ChildAlignment = UiAlignment.MiddleCenter;
        Child(row, "A", prefW: 100, prefH: 40);
        Child(row, "B", prefW: 50, prefH: 60);
        var ignored = Child(row, "Ignored", prefW: 999);
        ignored.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ignored.SizeDelta = new Vector2(7, 7);
        var hidden = Child(row, "Hidden", prefW: 999);
        hidden.Owner.SetActive(false);
        rig.Step();

        // Inner 470 x 80; the children take 158, so 312 free, half on each side; each is centred in the height.
        var boxes = Boxes(row);
        // Left is 10 of padding plus 156, half the free space; top is 5 + (80 - 40) / 2 = 25.
        Assert.Equal((166f, 25f, 100f, 40f), boxes[0]);
        // B starts after A and the spacing, at 166 + 100 + 8 = 274, and its top is 5 + (80 - 60) /
        // 2 = 15.
        Assert.Equal((274f, 15f, 50f, 60f), boxes[1]);
        Assert.Equal(7f, ignored.Size.X); // left alone
        // Widths add up as 100 + 8 + 50 along the row, while the height below takes the tallest
        // child; the ignored and hidden children count in neither.
        Assert.Equal(30f + 158f, group.PreferredWidth);
        Assert.Equal(20f + 60f, group.PreferredHeight);
    }

    [Fact]
    public void Forced_expansion_shares_the_free_space_and_a_short_row_shrinks_towards_the_minimums()
    {
        using var rig = new UiRig();
        var row = rig.Place("Row", 0, 0, 300, 50);
        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = true;
        group.ForceExpandWidth = true;
        group.ControlChildHeight = true;
        group.ForceExpandHeight = true;
        Child(row, "A", minW: 20, prefW: 50);
        Child(row, "B", minW: 20, prefW: 50);
        rig.Step();
        // The preferred widths use 100 of 300, and the 200 left over is split evenly, so each
        // child gets 50 + 100 = 150.
        Assert.Equal([(0f, 0f, 150f, 50f), (150f, 0f, 150f, 50f)], Boxes(row));

        row.SizeDelta = new Vector2(70, 50); // below the preferred 100, above the minimum 40
        rig.Step();
        // The row has 30 more than the minimum total of 40, where 60 would reach the preferred
        // sizes. Each child therefore gets half of its range: 20 + 0.5 * 30 = 35.
        Assert.Equal([(0f, 0f, 35f, 50f), (35f, 0f, 35f, 50f)], Boxes(row));

        row.SizeDelta = new Vector2(10, 50); // below the minimum: the minimums overflow
        rig.Step();
        Assert.Equal([(0f, 0f, 20f, 50f), (20f, 0f, 20f, 50f)], Boxes(row));
    }

    [Fact]
    public void A_vertical_group_keeps_sizes_it_does_not_control_and_a_fitter_grows_it_with_its_children()
    {
        using var rig = new UiRig();
        var column = rig.Place("Column", 0, 0, 200, 10);
        var group = column.Owner.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = RectPadding.All(4);
        group.ChildAlignment = UiAlignment.UpperRight;
        // The column starts 10 high, less than its content, so the expected height can only come
        // from the fitter.
        column.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = column.CreateChild("A");
        a.SizeDelta = new Vector2(50, 30);
        var b = column.CreateChild("B");
        b.SizeDelta = new Vector2(80, 20);
        rig.Step();

        Assert.Equal(4 + 30 + 10 + 20 + 4, column.Size.Y);
        // Right alignment ends both children at 200 - 4 = 196, so they start at 146 and 116. B's
        // top is 4 + 30 + 10 = 44.
        Assert.Equal([(146f, 4f, 50f, 30f), (116f, 44f, 80f, 20f)], Boxes(column));
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left_and_reports_its_size()
    {
        using var rig = new UiRig();
        var grid = rig.Place("Grid", 0, 0, 340, 400);
        var g = grid.Owner.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new RectPadding(10, 10, 10, 10);
        for (var i = 0; i < 5; i++) grid.CreateChild($"Cell{i}");
        rig.Step();

        // 320 wide inside: three columns of 100 with 10 between fit.
        var boxes = Boxes(grid);
        // A fourth column would need 430 of the 320 available, so cell 3 wraps to the second row,
        // at 10 + 50 + 5 = 65. Cell 2 starts at 10 + 2 * 110 = 230.
        Assert.Equal((10f, 10f, 100f, 50f), boxes[0]);
        Assert.Equal((230f, 10f, 100f, 50f), boxes[2]);
        Assert.Equal((10f, 65f, 100f, 50f), boxes[3]);
        Assert.Equal(20 + 50 + 5 + 50, g.PreferredHeight);

        g.Constraint = GridConstraint.FixedColumnCount;
        // Two columns are forced although three would fit, so the five cells now take three rows.
        g.ConstraintCount = 2;
        g.ChildAlignment = UiAlignment.UpperCenter;
        rig.Step();
        boxes = Boxes(grid);
        Assert.Equal((65f, 10f, 100f, 50f), boxes[0]);   // a block of 210 centred in 320
        // Cell 4 opens the third row, at 10 + 2 * 55 = 120 from the top.
        Assert.Equal((65f, 120f, 100f, 50f), boxes[4]);
        Assert.Equal(20 + 210, g.PreferredWidth);
    }

    [Fact]
    public void Labels_report_their_text_size_so_rows_fit_their_titles()
    {
        using var rig = new UiRig();
        var row = rig.Place("Row", 0, 0, 1000, 60);
        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = true;
        group.Spacing = 10;
        var label = row.CreateChild("Title").Owner.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "ABCD"; // the tiny font's Latin letters are half an em
        var icon = row.CreateChild("Icon");
        icon.Owner.AddComponent<LayoutElement>().PreferredWidth = 38;
        rig.Step();

        // Four letters of half an em at size 20 make 4 * 10 = 40.
        Assert.Equal(40f, label.PreferredWidth, 1);
        Assert.Equal(40f, label.Rect.Size.X, 1);
        Assert.Equal(40f + 10 + 38, group.PreferredWidth, 1);

        // Canvas.ForceUpdateCanvases lays out at once, without a frame.
        label.Text = "ABCDEFGH";
        Canvas.ForceUpdateCanvases(rig.World);
        Assert.Equal(80f, label.Rect.Size.X, 1);
    }

    [Fact]
    public void A_group_added_to_a_laid_out_screen_takes_effect_in_the_next_frame()
    {
        using var rig = new UiRig();
        var row = rig.Place("Row", 0, 0, 400, 50);
        var a = row.CreateChild("A");
        var b = row.CreateChild("B");
        rig.Step();
        // Without a group both children sit at the same default place, so any later distance
        // between them is the group's doing.
        Assert.Equal(a.LocalPosition, b.LocalPosition);

        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        rig.Step();
        // The group does not control widths here, so the children keep their own width of 100 and
        // stand side by side without spacing.
        Assert.Equal(100f, b.LocalPosition.X - a.LocalPosition.X, 3);

        group.Enabled = false;
        // B is moved back by hand because the test needs a position that an active group would
        // overwrite; after the step it must still be there.
        b.AnchoredPosition = a.AnchoredPosition;
        rig.Step();
        Assert.Equal(a.LocalPosition, b.LocalPosition);
    }

    [Fact]
    public void Rectangles_compute_without_a_ui_system_too()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent").AddComponent<UiRect>();
        parent.SizeDelta = new Vector2(200, 100);
        var child = parent.CreateChild("Child");
        // A margin of 10 on both sides takes 20 off each dimension: 200 by 100 becomes 180 by 80.
        // No frame is stepped in this test, so sizes have to follow the parent when they are read.
        child.FillParent(10);
        Assert.Equal(new Vector2(180, 80), child.Size);
        parent.SizeDelta = new Vector2(300, 100);
        Assert.Equal(new Vector2(280, 80), child.Size);
    }

    [Fact]
    public void An_aspect_fitter_keeps_its_ratio_inside_the_parent()
    {
        using var rig = new UiRig();
        var frame = rig.Place("Frame", 0, 0, 400, 400);
        var movie = frame.CreateChild("Movie");
        var fitter = movie.Owner.AddComponent<AspectFitter>();
        fitter.AspectRatio = 16f / 9f;
        fitter.Mode = AspectMode.FitInParent;
        // Read before any step, so the fitter must already have applied its mode: the width of 400
        // limits, and 400 * 9 / 16 = 225.
        Assert.Equal(new Vector2(400, 225), movie.Size);

        frame.SizeDelta = new Vector2(900, 100);
        rig.Step();
        // Now the height limits: 100 * 16 / 9 is about 177.78, well within the 900 available.
        Assert.Equal(100f, movie.Size.Y, 3);
        Assert.Equal(177.778f, movie.Size.X, 2);
        Assert.Equal(Vector2.Zero, movie.LocalPosition); // centred
    }
}

/*
 * Places children in equal cells, row by row, and reports the room they need to parent layouts and
 * size fitters. Placement and height both take their column count from Columns, which for a
 * flexible grid reads the rectangle's current width. The preferred width uses PreferredColumns,
 * which ignores that width, so measuring does not depend on an earlier result. The width must
 * therefore be set before the height is asked for.
 */
using System.Numerics;

namespace Vespal.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top-left; the block of cells sits by <see cref="LayoutGroup.ChildAlignment"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    int constraintCount = 2;

    public Vector2 CellSize { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = new(100, 100);
    public Vector2 Spacing { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }
    public GridConstraint Constraint { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    /// <summary>The columns or rows of a fixed constraint; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set { var v = Math.Max(1, value); if (constraintCount != v) { constraintCount = v; UiSystem.ContentChanged(this); } } }

    public override float MinWidth => WidthFor(Constraint == GridConstraint.FixedColumnCount ? constraintCount : 1);
    public override float PreferredWidth => WidthFor(PreferredColumns(LayoutChildren().Count));
    public override float MinHeight => PreferredHeight;
    public override float PreferredHeight
    {
        get
        {
            var n = LayoutChildren().Count;
            var columns = Columns(n);
            // Rounds up so a part-filled last row counts: 7 children in 3 columns take 3 rows.
            var rows = n == 0 ? 0 : (n + columns - 1) / columns;
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    public override void ApplyLayout()
    {
        if (!IsActiveAndEnabled) return;
        var kids = LayoutChildren();
        var n = kids.Count;
        if (n == 0) return;
        var columns = Columns(n);
        var rows = (n + columns - 1) / columns;
        // Only columns that hold a child count towards the block, so 2 children in 5 fixed columns
        // are aligned as 2 cells.
        var used = Math.Min(columns, n);
        var block = new Vector2(used * CellSize.X + (used - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var inner = InnerSize();
        var start = new Vector2(Padding.Left + (inner.X - block.X) * AlignmentOn(0), Padding.Top + (inner.Y - block.Y) * AlignmentOn(1));
        for (var i = 0; i < n; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(kids[i], 0, start.X + column * (CellSize.X + Spacing.X), CellSize.X);
            Place(kids[i], 1, start.Y + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }

    float WidthFor(int columns) => Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;

    int PreferredColumns(int n) => Constraint switch
    {
        GridConstraint.FixedColumnCount => constraintCount,
        GridConstraint.FixedRowCount => Math.Max(1, (n + constraintCount - 1) / constraintCount),
        _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
    };

    int Columns(int n)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return constraintCount;
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + constraintCount - 1) / constraintCount);
            default:
                var width = Rect.Rect.Width - Padding.Horizontal;
                var step = CellSize.X + Spacing.X;
                // The last column needs no spacing after it, so one spacing is added before
                // dividing: width 320 with cells of 100 and spacing 10 gives 330 / 110 = 3
                // columns. The small extra keeps rounding from losing a column that fits exactly,
                // and a step of zero or less falls back to one column.
                return step > 0 ? Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / step)) : 1;
        }
    }
}

using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Explicit navigation links on one control. Note the order: up, down, left, right.</summary>
public static class SelectableExtensions
{
    /// <summary>Exactly these four links, explicit and without wrap-around; null clears a side.</summary>
    public static void SetNavigation(Selectable? selectable, Selectable? up, Selectable? down, Selectable? left, Selectable? right)
    {
        if (selectable is null) return;
        selectable.Navigation = new Navigation(NavigationMode.Explicit, up, down, left, right, WrapAround: false);
    }

    /// <summary>As <see cref="SetNavigation"/>, but a null argument keeps the current link of that side.</summary>
    public static void MargeNavigation(Selectable? selectable, Selectable? up, Selectable? down, Selectable? left, Selectable? right)
    {
        if (selectable is null) return;
        var n = selectable.Navigation;
        selectable.Navigation = new Navigation(NavigationMode.Explicit,
            up ?? n.SelectOnUp, down ?? n.SelectOnDown, left ?? n.SelectOnLeft, right ?? n.SelectOnRight, WrapAround: false);
    }
}

/// <summary>
/// Wires rows, columns and grids of controls. Every form takes the outer neighbours in the order
/// (left, right, up, down), unlike <see cref="SelectableExtensions"/>.
/// </summary>
public static class NavigationUtility
{
    public static void NavigationSingle(Selectable? selectable, Selectable? left, Selectable? right, Selectable? up, Selectable? down) =>
        SelectableExtensions.SetNavigation(selectable, up, down, left, right);

    public static void NavigationMarge(Selectable? selectable, Selectable? left, Selectable? right, Selectable? up, Selectable? down) =>
        SelectableExtensions.MargeNavigation(selectable, up, down, left, right);

    public static void NavigationHorizontal(IReadOnlyList<Selectable> items, Selectable? left = null, Selectable? right = null, Selectable? up = null, Selectable? down = null)
    {
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
            SelectableExtensions.SetNavigation(items[i], up, down, i == 0 ? left : items[i - 1], i == items.Count - 1 ? right : items[i + 1]);
    }

    public static void NavigationVertical(IReadOnlyList<Selectable> items, Selectable? left = null, Selectable? right = null, Selectable? up = null, Selectable? down = null)
    {
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
            SelectableExtensions.SetNavigation(items[i], i == 0 ? up : items[i - 1], i == items.Count - 1 ? down : items[i + 1], left, right);
    }

    /// <summary>A grid filled row by row; null entries are skipped, and a link to a missing neighbour leaves that side open.</summary>
    public static void NavigationGrid(IReadOnlyList<Selectable?>? items, int columnCount, Selectable? left = null, Selectable? right = null, Selectable? up = null, Selectable? down = null)
    {
        if (items is null || items.Count == 0 || columnCount <= 0) return;
        var n = items.Count;
        var c = columnCount;
        for (var i = 0; i < n; i++)
        {
            if (items[i] is not { } item) continue;
            var col = i % c;
            SelectableExtensions.SetNavigation(item,
                i - c < 0 ? up : items[i - c],
                i + c >= n ? down : items[i + c],
                col == 0 ? left : items[i - 1],
                i + 1 < n && col < c - 1 ? items[i + 1] : right);
        }
    }

    public static void NavigationGridByRowCount(IReadOnlyList<Selectable?>? items, int rowCount, Selectable? left = null, Selectable? right = null, Selectable? up = null, Selectable? down = null)
    {
        if (items is null || rowCount <= 0) return;
        NavigationGrid(items, (items.Count + rowCount - 1) / rowCount, left, right, up, down);
    }

    /// <summary>A rectangular grid [row, column].</summary>
    public static void NavigationGrid(Selectable?[,]? grid, Selectable? left = null, Selectable? right = null, Selectable? up = null, Selectable? down = null)
    {
        if (grid is null) return;
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < cols; j++)
                SelectableExtensions.SetNavigation(grid[i, j],
                    i == 0 ? up : grid[i - 1, j],
                    i == rows - 1 ? down : grid[i + 1, j],
                    j == 0 ? left : grid[i, j - 1],
                    j == cols - 1 ? right : grid[i, j + 1]);
    }

    /// <summary>
    /// Rows of their own lengths. Where the row above or below is shorter, a control links to that
    /// row's last control, so no move falls off the grid.
    /// </summary>
    public static void NavigationGrid(IReadOnlyList<IReadOnlyList<Selectable?>>? rows, Selectable? left = null, Selectable? right = null, Selectable? up = null, Selectable? down = null)
    {
        if (rows is null) return;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            for (var j = 0; j < row.Count; j++)
                SelectableExtensions.SetNavigation(row[j],
                    i == 0 ? up : At(rows[i - 1], j),
                    i == rows.Count - 1 ? down : At(rows[i + 1], j),
                    j == 0 ? left : row[j - 1],
                    j == row.Count - 1 ? right : row[j + 1]);
        }
    }

    static Selectable? At(IReadOnlyList<Selectable?> row, int j) => row.Count == 0 ? null : row[Math.Min(j, row.Count - 1)];
}

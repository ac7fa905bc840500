namespace Vespal.Engine.Text;

/// <summary>
/// Packs rectangles into rows ("shelves"): a rectangle goes on the lowest-waste shelf that fits it, or
/// opens a new shelf below the last. Glyphs of one size have similar heights, so little is wasted.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    readonly List<Shelf> shelves = [];
    int nextY;

    sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int X { get; set; }
    }

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width || h > height) return false;
        Shelf? best = null;
        foreach (var shelf in shelves)
        {
            if (shelf.Height < h || width - shelf.X < w) continue;
            // A shelf much taller than the rectangle wastes the difference for the whole width it takes.
            if (shelf.Height > h + Math.Max(2, h / 4)) continue;
            if (best is null || shelf.Height < best.Height) best = shelf;
        }
        if (best is null && nextY + h <= height)
        {
            best = new Shelf(nextY, h);
            shelves.Add(best);
            nextY += h;
        }
        // The page is full below: any shelf with room will do, however tall.
        best ??= shelves.Where(s => s.Height >= h && width - s.X >= w).MinBy(s => s.Height);
        if (best is null) return false;
        x = best.X;
        y = best.Y;
        best.X += w;
        return true;
    }
}

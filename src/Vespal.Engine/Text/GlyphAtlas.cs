using Vespal.Engine.Images;

namespace Vespal.Engine.Text;

/// <summary>A glyph's place in the atlas. Offsets and size are in pixels at the raster size.</summary>
public readonly record struct AtlasGlyph(int Page, RectInt PixelRect, int OffsetX, int OffsetY)
{
    /// <summary>Nothing to draw (a space, or an outline with no area).</summary>
    public bool IsEmpty => Page < 0;
}

/// <summary>
/// Glyph bitmaps rasterised on first use into pages of <see cref="TextureFormat.Alpha8"/> textures
/// (white with the glyph's coverage as alpha). Each page is a <see cref="Texture2D"/>: a host uploads a
/// page when its version changes, and can upload only its <see cref="Texture2D.DirtyRegion"/>.
/// Glyphs are cached by face, glyph, pixel size and boldness; pages only grow. Main thread only.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Sizes are rasterised at whole pixels in this range; layout scales quads to the exact size.</summary>
    public const int MinRasterSize = 1, MaxRasterSize = 512;

    const int Padding = 1;

    readonly record struct Key(FontFace? Face, int Glyph, int Size, bool Bold);

    readonly Dictionary<Key, AtlasGlyph> glyphs = [];
    readonly List<Texture2D> pages = [];
    readonly List<ShelfPacker> packers = [];
    byte[] scratch = new byte[64 * 64];
    bool warnedTooLarge;

    public GlyphAtlas(int pageSize = 1024)
    {
        if (pageSize is < 64 or > Texture2D.MaxSize) throw new ArgumentOutOfRangeException(nameof(pageSize), pageSize, "page size must be 64..16384");
        PageSize = pageSize;
    }

    public int PageSize { get; }
    public IReadOnlyList<Texture2D> Pages => pages;

    /// <summary>Glyphs cached so far (including empty ones).</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>Glyphs rasterised into pages so far.</summary>
    public int RasterizedCount { get; private set; }

    public static int RasterSizeFor(float size) =>
        float.IsFinite(size) ? Math.Clamp((int)MathF.Round(size), MinRasterSize, MaxRasterSize) : MinRasterSize;

    /// <summary>How many pixels synthetic bold thickens strokes by at a raster size.</summary>
    public static int EmboldenPixels(int rasterSize) => Math.Max(1, (int)MathF.Round(rasterSize / 24f));

    public Rect UvRect(in AtlasGlyph glyph)
    {
        var r = glyph.PixelRect;
        float s = PageSize;
        return new Rect(r.X / s, r.Y / s, r.Width / s, r.Height / s);
    }

    /// <summary>The glyph of a face at a raster size, rasterised now if it is new.</summary>
    public AtlasGlyph GetGlyph(FontFace face, int glyph, int rasterSize, bool syntheticBold)
    {
        ArgumentNullException.ThrowIfNull(face);
        var key = new Key(face, glyph, rasterSize, syntheticBold);
        if (glyphs.TryGetValue(key, out var found)) return found;
        found = Rasterize(face, glyph, rasterSize, syntheticBold);
        glyphs[key] = found;
        return found;
    }

    /// <summary>The box drawn for a character no face has: narrow for Latin-width characters, wide for CJK ones.</summary>
    public AtlasGlyph GetMissingGlyph(bool wide, int rasterSize)
    {
        var key = new Key(null, wide ? 1 : 0, rasterSize, false);
        if (glyphs.TryGetValue(key, out var found)) return found;
        found = DrawBox(wide, rasterSize);
        glyphs[key] = found;
        return found;
    }

    /// <summary>Advance of the missing-glyph box, in em.</summary>
    public static float MissingGlyphAdvance(bool wide) => wide ? 1f : 0.5f;

    AtlasGlyph Rasterize(FontFace face, int glyph, int size, bool bold)
    {
        var scale = face.ScaleFor(size);
        var (x0, y0, x1, y1) = face.GetBitmapBox(glyph, scale);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new AtlasGlyph(-1, default, 0, 0);
        var grow = bold ? EmboldenPixels(size) : 0;
        if (!Allocate(w + grow, h + grow, out var page, out var rect)) return new AtlasGlyph(-1, default, 0, 0);
        var target = pages[page];
        var stride = PageSize;
        var dst = target.Pixels;
        if (grow == 0)
            face.Rasterize(glyph, scale, dst[(rect.Y * stride + rect.X)..], w, h, stride);
        else
        {
            if (scratch.Length < w * h) scratch = new byte[w * h * 2];
            var src = scratch.AsSpan(0, w * h);
            src.Clear();
            face.Rasterize(glyph, scale, src, w, h, w);
            Embolden(src, w, h, dst, rect.X, rect.Y, stride, grow);
        }
        target.MarkChanged(rect);
        RasterizedCount++;
        // Thickening grows the bitmap right and down; move it up so the glyph keeps its baseline.
        return new AtlasGlyph(page, rect, x0, y0 - grow);
    }

    /// <summary>Each output pixel takes the strongest coverage within <paramref name="grow"/> pixels up and left.</summary>
    static void Embolden(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int dx, int dy, int stride, int grow)
    {
        int ow = w + grow, oh = h + grow;
        for (var y = 0; y < oh; y++)
        {
            var row = dst.Slice((dy + y) * stride + dx, ow);
            for (var x = 0; x < ow; x++)
            {
                byte best = 0;
                for (var sy = Math.Max(0, y - grow); sy <= Math.Min(h - 1, y); sy++)
                {
                    var srcRow = src.Slice(sy * w, w);
                    for (var sx = Math.Max(0, x - grow); sx <= Math.Min(w - 1, x); sx++)
                        if (srcRow[sx] > best) best = srcRow[sx];
                }
                row[x] = best;
            }
        }
    }

    AtlasGlyph DrawBox(bool wide, int size)
    {
        var w = Math.Max(3, (int)MathF.Round(size * (wide ? 0.8f : 0.4f)));
        var h = Math.Max(3, (int)MathF.Round(size * 0.7f));
        if (!Allocate(w, h, out var page, out var rect)) return new AtlasGlyph(-1, default, 0, 0);
        var line = Math.Max(1, size / 16);
        var target = pages[page];
        var dst = target.Pixels;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var edge = x < line || y < line || x >= w - line || y >= h - line;
            if (edge) dst[(rect.Y + y) * PageSize + rect.X + x] = 255;
        }
        target.MarkChanged(rect);
        RasterizedCount++;
        var left = (int)MathF.Round(size * (wide ? 0.1f : 0.05f));
        return new AtlasGlyph(page, rect, left, -h);
    }

    bool Allocate(int w, int h, out int page, out RectInt rect)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        for (page = 0; page < packers.Count; page++)
            if (packers[page].TryPack(pw, ph, out var x, out var y))
            {
                rect = new RectInt(x + Padding, y + Padding, w, h);
                return true;
            }
        if (pw > PageSize || ph > PageSize)
        {
            if (!warnedTooLarge) Log.Warning($"A glyph of {w}x{h} pixels does not fit an atlas page of {PageSize}; it is not drawn");
            warnedTooLarge = true;
            page = -1;
            rect = default;
            return false;
        }
        var packer = new ShelfPacker(PageSize, PageSize);
        packers.Add(packer);
        pages.Add(new Texture2D(PageSize, PageSize, TextureFormat.Alpha8, name: $"glyph atlas page {pages.Count}") { WrapMode = TextureWrapMode.Clamp });
        page = pages.Count - 1;
        packer.TryPack(pw, ph, out var nx, out var ny);
        rect = new RectInt(nx + Padding, ny + Padding, w, h);
        return true;
    }
}

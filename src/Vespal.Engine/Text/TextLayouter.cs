/*
 * Layout runs a fixed sequence over lists that the instance owns and refills on each call. Decode
 * turns the string into items with advances and running sums, BreakLines cuts those items into
 * index ranges, and Layout then aligns each range and has EmitGlyph append its quads. Each step
 * reads what the one before left in the shared lists, so the order matters and two layouts can't
 * overlap on one instance. The finished quads, line records and bounds go to a TextLayout through
 * its Set method.
 */
using System.Numerics;
using System.Text;

namespace Vespal.Engine.Text;

/// <summary>
/// Lays text out into glyph quads: greedy line filling with Latin word wrap and Japanese/Chinese line
/// breaking (closing punctuation and small kana never start a line, opening brackets never end one),
/// explicit newlines, alignment and line spacing. Glyphs are rasterised into the atlas on first use.
/// No shaping: one glyph per character, kerning where the font has it. Main thread only.
/// </summary>
public sealed class TextLayouter(GlyphAtlas atlas)
{
    struct Item
    {
        public int Codepoint;
        public BreakClass Class;
        public float Advance;
        public ResolvedGlyph Glyph;
        public int Character; // -1 for newlines
    }

    readonly List<Item> items = [];
    /// <summary>
    /// Holds one entry more than items: entry i is the sum of the advances before item i. Advances
    /// 5, 7, 6 give 0, 5, 12, 18, so items 1 and 2 together measure 18 - 5 = 13.
    /// </summary>
    readonly List<float> prefix = [];
    readonly List<GlyphQuad> quads = [];
    /// <summary>
    /// Half-open item ranges. A newline item lies between two ranges and belongs to neither.
    /// </summary>
    readonly List<(int Start, int End)> lines = [];
    readonly List<TextLine> outLines = [];
    readonly HashSet<Font> warnedMissing = [];

    public GlyphAtlas Atlas { get; } = atlas;

    /// <summary>
    /// Lays <paramref name="text"/> out in an area (its width wraps; its height places the text vertically).
    /// A layout given as <paramref name="reuse"/> is laid out again in place (its arrays kept when large
    /// enough) and returned: its owner must hold no other use of it.
    /// </summary>
    public TextLayout Layout(string text, TextStyle style, Vector2 area, TextLayout? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        var size = float.IsFinite(style.Size) && style.Size > 0 ? style.Size : 0f;
        var font = style.Font;
        var characters = Decode(text, font, size, style.Bold, out var missing);
        // The count is tested first, so a font enters the set only once it lacks a glyph; after
        // that it is not reported again by this layouter.
        if (missing > 0 && warnedMissing.Add(font))
            Log.Warning($"Font '{font.Name}' has no glyph for some characters (first in \"{Shorten(text)}\"); they show as boxes");

        BreakLines(style, area.X);
        var lineHeight = font.LineHeight * size * MathF.Max(0f, style.LineSpacing);
        var ascent = font.Ascent * size;
        // The last line adds its ascent-to-descent extent instead of a full line step. Three lines
        // with a step of 20 and an extent of 18 make 2 * 20 + 18 = 58.
        var textHeight = lines.Count == 0 ? 0f : (lines.Count - 1) * lineHeight + (font.Ascent - font.Descent) * size;
        var top = style.Vertical switch
        {
            VerticalAlignment.Middle => (area.Y - textHeight) / 2f,
            VerticalAlignment.Bottom => area.Y - textHeight,
            _ => 0f,
        };
        top = MathF.Round(top);

        var rasterSize = GlyphAtlas.RasterSizeFor(size);
        var scale = size / rasterSize;
        quads.Clear();
        outLines.Clear();
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end) = lines[li];
            var width = LineWidth(start, end);
            var x = style.Horizontal switch
            {
                HorizontalAlignment.Center => (area.X - width) / 2f,
                HorizontalAlignment.Right => area.X - width,
                _ => 0f,
            };
            x = MathF.Round(x);
            // Rounding the product, not a running total, keeps the error within half a pixel: a
            // step of 18.4 gives 0, 18, 37, 55.
            var lineTop = top + MathF.Round(li * lineHeight);
            var baseline = lineTop + MathF.Round(ascent);
            var first = FirstCharacter(start);
            outLines.Add(new TextLine(first, CountCharacters(start, end), x, lineTop, baseline, width));
            // Empty lines don't stretch the horizontal bounds, unless the text has just one line.
            if (end > start || lines.Count == 1)
            {
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x + width);
            }
            var pen = x;
            for (var i = start; i < end; i++)
            {
                var item = items[i];
                EmitGlyph(item, pen, baseline, rasterSize, scale, li);
                pen += item.Advance;
            }
        }
        // The bounds were never touched when there are no lines, or when several are all empty, as
        // for "\n".
        if (minX > maxX) minX = maxX = 0;
        var layout = reuse ?? new TextLayout();
        layout.Set(text, style, area, quads, outLines, new Rect(minX, top, maxX - minX, textHeight), characters, missing);
        return layout;
    }

    /// <summary>
    /// Fills items and prefix and returns the number of characters, newlines excluded. Character
    /// numbers count runes, not string indices: in "a\nb", a is 0 and b is 1, and a surrogate pair
    /// takes one number.
    /// </summary>
    int Decode(string text, Font font, float size, bool bold, out int missing)
    {
        items.Clear();
        missing = 0;
        var character = 0;
        var prevCr = false;
        var spaceAdvance = AdvanceOf(font, ' ', size, bold, out _);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var cls = LineBreaking.Classify(cp);
            if (cls == BreakClass.HardBreak)
            {
                // "\r\n" is one newline.
                if (!(prevCr && cp == '\n'))
                    items.Add(new Item { Codepoint = cp, Class = cls, Character = -1 });
                prevCr = cp == '\r';
                continue;
            }
            prevCr = false;
            var item = new Item { Codepoint = cp, Class = cls, Character = character++ };
            if (cp == '\t') item.Advance = spaceAdvance * 4;
            else if (cls is BreakClass.ZeroWidthSpace || cp is 0xAD or 0x2060 or 0xFEFF || (cp < 0x20))
                item.Advance = 0;
            else
            {
                item.Advance = AdvanceOf(font, cp, size, bold, out item.Glyph);
                if (item.Glyph.IsMissing && cls != BreakClass.Space && cp != 0xA0) missing++;
            }
            // Kern pairs of one face; CJK text is set solid, and skipping it keeps layout cheap.
            if (items.Count > 0)
            {
                // Kerning is folded into the previous item's advance. Item is a struct, so the
                // changed copy has to be stored back. Newlines have no face, so no pair is kerned
                // across them.
                var prev = items[^1];
                if (prev.Glyph.Face is { } face && ReferenceEquals(face, item.Glyph.Face)
                    && prev.Class != BreakClass.Ideographic && cls != BreakClass.Ideographic)
                {
                    var k = face.GetKerning(prev.Glyph.Glyph, item.Glyph.Glyph);
                    if (k != 0)
                    {
                        prev.Advance += k * face.ScaleFor(size);
                        items[^1] = prev;
                    }
                }
            }
            items.Add(item);
        }
        // Summed only after the loop, because kerning can still change an item's advance when its
        // successor is read.
        prefix.Clear();
        var sum = 0f;
        foreach (var it in items)
        {
            prefix.Add(sum);
            sum += it.Advance;
        }
        prefix.Add(sum);
        return character;
    }

    static float AdvanceOf(Font font, int cp, float size, bool bold, out ResolvedGlyph glyph)
    {
        glyph = font.Resolve(cp, bold);
        if (glyph.Face is not { } face)
        {
            glyph = default;
            // A blank the font lacks still takes room without counting as a box: a no-break space
            // at size 32 is 8 pixels wide.
            if (LineBreaking.Classify(cp) == BreakClass.Space || cp == 0xA0) return size * (cp == 0x3000 ? 1f : 0.25f);
            return size * GlyphAtlas.MissingGlyphAdvance(LineBreaking.IsWide(cp));
        }
        var advance = face.GetAdvance(glyph.Glyph) * face.ScaleFor(size);
        // Emboldening is measured in raster pixels, so it is scaled to the layout size: 1 pixel at
        // raster size 64 adds 0.5 at size 32.
        if (glyph.SyntheticBold) advance += GlyphAtlas.EmboldenPixels(GlyphAtlas.RasterSizeFor(size)) * size / GlyphAtlas.RasterSizeFor(size);
        return advance;
    }

    /// <summary>
    /// Needs items and prefix from Decode. With width 30 and advances of 10, "ab cdef" becomes "ab
    /// ", "cde" and "f": the first cut falls after the space, the second inside the word, as no
    /// break was left.
    /// </summary>
    void BreakLines(TextStyle style, float maxWidth)
    {
        lines.Clear();
        if (items.Count == 0) return;
        var wrap = style.Wrap && float.IsFinite(maxWidth);
        // Absorbs float error in the summed advances, so text that exactly fits is not wrapped.
        const float slack = 0.01f;
        var start = 0;
        var lastBreak = -1;
        var x = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Class == BreakClass.HardBreak)
            {
                lines.Add((start, i));
                start = i + 1;
                lastBreak = -1;
                x = 0;
                continue;
            }
            if (i > start && LineBreaking.CanBreakBetween(items[i - 1].Class, item.Class)) lastBreak = i;
            // Spaces may hang past the end; anything else that overflows moves to the next line.
            while (wrap && item.Class != BreakClass.Space && i > start && x + item.Advance > maxWidth + slack)
            {
                var at = lastBreak > start ? lastBreak : i;
                lines.Add((start, at));
                start = at;
                lastBreak = -1;
                // Re-measures the items already carried onto the new line; the current one is
                // added below.
                x = prefix[i] - prefix[start];
            }
            x += item.Advance;
        }
        // After a trailing newline this adds an empty line: "a\n" gives (0, 1) and (2, 2).
        lines.Add((start, items.Count));
    }

    /// <summary>
    /// Leaves trailing spaces out so that they don't shift centred or right-aligned text; they stay
    /// in the line's range and character count.
    /// </summary>
    float LineWidth(int start, int end)
    {
        while (end > start && items[end - 1].Class == BreakClass.Space) end--;
        return prefix[end] - prefix[start];
    }

    /// <summary>The first character at or after an item; an empty last line starts after every character.</summary>
    int FirstCharacter(int start)
    {
        for (var i = start; i < items.Count; i++)
            if (items[i].Character >= 0) return items[i].Character;
        return CountAll();
    }

    /// <summary>
    /// Character numbers rise through the items, so the last one found plus one is the total.
    /// </summary>
    int CountAll()
    {
        for (var i = items.Count - 1; i >= 0; i--)
            if (items[i].Character >= 0) return items[i].Character + 1;
        return 0;
    }

    int CountCharacters(int start, int end)
    {
        var n = 0;
        for (var i = start; i < end; i++)
            if (items[i].Character >= 0) n++;
        return n;
    }

    /// <summary>
    /// Adds at most one quad and leaves the pen to Layout, which advances it even when nothing is
    /// drawn.
    /// </summary>
    void EmitGlyph(in Item item, float pen, float baseline, int rasterSize, float scale, int line)
    {
        if (item.Advance == 0 && item.Glyph.Face is null) return;
        if (item.Class is BreakClass.Space or BreakClass.ZeroWidthSpace or BreakClass.HardBreak || item.Codepoint is 0xA0 or 0x3000) return;
        var glyph = item.Glyph.Face is { } face
            ? Atlas.GetGlyph(face, item.Glyph.Glyph, rasterSize, item.Glyph.SyntheticBold)
            : Atlas.GetMissingGlyph(LineBreaking.IsWide(item.Codepoint), rasterSize);
        if (glyph.IsEmpty) return;
        var r = glyph.PixelRect;
        // Only the quad is rounded. The pen keeps its fraction, so rounding errors don't add up
        // along the line.
        var rect = new Rect(MathF.Round(pen + glyph.OffsetX * scale), baseline + MathF.Round(glyph.OffsetY * scale), r.Width * scale, r.Height * scale);
        quads.Add(new GlyphQuad(rect, Atlas.UvRect(glyph), Atlas.Pages[glyph.Page], item.Character, line));
    }

    /// <summary>
    /// Control characters become spaces so that a newline in the text can't split the log message.
    /// </summary>
    static string Shorten(string text)
    {
        var s = text.Length > 24 ? text[..24] + "…" : text;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }
}

/*
 * Writes TrueType files table by table, so tests get fonts with known metrics without shipping
 * any. Build makes the glyph outlines and their offsets together, gathers the other tables, then
 * writes a directory followed by the padded table data; Collection runs it once per font and puts
 * a shared header in front. Glyph ids tie the tables together: glyph 0 is the fallback box and
 * range i is glyph i + 1, so the outlines, offsets, advances and character map must all keep that
 * order. Numbers are big-endian throughout.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vespal.Engine.Tests.Support;

/// <summary>
/// Builds small TrueType fonts in memory: each range of code points maps to one glyph, a rectangle of
/// the range's advance, so layout widths are exact. Glyph 0 is a box. 1000 units per em, ascent 800,
/// descent -200, no line gap.
/// </summary>
internal static class TinyFont
{
    /// <summary>
    /// First and Last are both included. Empty keeps the advance but draws nothing, as a space
    /// needs.
    /// </summary>
    public sealed record Range(int First, int Last, int Advance, bool Empty = false);

    /// <summary>
    /// Kerning pairs are glyph ids, not code points; take them from GlyphOf. With null or an empty
    /// list the font has no kern table.
    /// </summary>
    public sealed record Spec(string Family, IReadOnlyList<Range> Ranges, IReadOnlyList<(int Left, int Right, short Value)>? Kerning = null)
    {
        /// <summary>The glyph id of the range holding a code point (ranges get ids 1, 2, ... in order).</summary>
        public int GlyphOf(int cp)
        {
            // The first range that holds the code point wins, and 0 is the missing glyph. In the
            // standard font 'A' (0x41) lies in the second range and gives 2.
            for (var i = 0; i < Ranges.Count; i++)
                if (cp >= Ranges[i].First && cp <= Ranges[i].Last) return i + 1;
            return 0;
        }
    }

    /// <summary>Latin at half an em (space included), CJK at a full em: kana, punctuation, ideographs, fullwidth forms.</summary>
    public static Spec Standard(string family = "Tiny Test", bool withKana = true)
    {
        var ranges = new List<Range>
        {
            new(0x20, 0x20, 500, Empty: true),
            new(0x21, 0x7E, 500),
            new(0xA0, 0xA0, 500, Empty: true),
            new(0x2010, 0x2027, 1000), // dashes, quotes, ellipsis: full width, as CJK fonts set them
            new(0x3000, 0x3000, 1000, Empty: true),
            new(0x3001, 0x303F, 1000),
            new(0x4E00, 0x9FFF, 1000),
            new(0xFF01, 0xFF5E, 1000),
        };
        if (withKana) ranges.Add(new Range(0x3041, 0x30FF, 1000));
        // Sorting puts the kana between punctuation and ideographs, which shifts the ids:
        // ideographs are glyph 8 with kana and 7 without. Ask GlyphOf rather than writing ids
        // down.
        return new Spec(family, ranges.OrderBy(r => r.First).ToList());
    }

    public static byte[] Build(Spec spec) => Build(spec, 0);

    /// <summary>A collection (TTC) of several fonts.</summary>
    public static byte[] Collection(params Spec[] specs)
    {
        // Twelve fixed bytes plus a four-byte offset per font, so two fonts start at byte 20.
        var header = 12 + 4 * specs.Length;
        var parts = new List<byte[]>();
        var offsets = new List<int>();
        var at = header;
        foreach (var spec in specs)
        {
            offsets.Add(at);
            // Table offsets count from the start of the whole file, even inside a collection, so
            // each font must know its position before it is built.
            var bytes = Build(spec, at);
            parts.Add(bytes);
            at += Align4(bytes.Length);
        }
        var result = new byte[at];
        BinaryPrimitives.WriteUInt32BigEndian(result, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), (uint)specs.Length);
        for (var i = 0; i < specs.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 4 * i), (uint)offsets[i]);
            parts[i].CopyTo(result, offsets[i]);
        }
        return result;
    }

    static byte[] Build(Spec spec, int baseOffset)
    {
        var numGlyphs = spec.Ranges.Count + 1;
        // Glyph 0 comes first, so advances[g] belongs to glyph g while its range is Ranges[g - 1].
        var advances = new List<int> { 500 };
        advances.AddRange(spec.Ranges.Select(r => r.Advance));

        var glyf = new MemoryStream();
        var loca = new List<uint>();
        for (var g = 0; g < numGlyphs; g++)
        {
            // The offset is noted before the outline is written, so an empty glyph gets the same
            // offset as its successor, which means no outline. A box takes 34 bytes, so the
            // standard font starts with 0, 34, 34, 68, 68.
            loca.Add((uint)glyf.Length);
            var empty = g > 0 && spec.Ranges[g - 1].Empty;
            if (!empty) WriteBox(glyf, advances[g]);
        }
        // One entry more than there are glyphs: it marks where the last one ends.
        loca.Add((uint)glyf.Length);

        // The directory must be in ascending tag order. Both loops below walk this same order,
        // which is what makes the computed offsets match the data.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(spec.Ranges),
            ["glyf"] = glyf.ToArray(),
            ["head"] = Head(),
            ["hhea"] = Hhea(numGlyphs, advances.Max()),
            ["hmtx"] = Hmtx(advances),
            ["loca"] = loca.SelectMany(v => U32(v)).ToArray(),
            ["maxp"] = [.. U32(0x00005000), .. U16((ushort)numGlyphs)],
            ["name"] = Name(spec.Family),
        };
        // Must come before the directory size is worked out, since that depends on the number of
        // tables.
        if (spec.Kerning is { Count: > 0 } kerning) tables["kern"] = Kern(kerning);

        // A 12-byte header and 16 bytes per table: 140 for the eight tables, 156 with kerning.
        var dirSize = 12 + 16 * tables.Count;
        var output = new MemoryStream();
        output.Write(U32(0x00010000));
        output.Write(U16((ushort)tables.Count));
        output.Write(new byte[6]);
        var offset = dirSize;
        foreach (var (tag, data) in tables)
        {
            output.Write(Encoding.ASCII.GetBytes(tag));
            output.Write(U32(0));
            output.Write(U32((uint)(baseOffset + offset)));
            // The record holds the true length while the offset moves on by the padded one: the 54
            // bytes of head take up 56.
            output.Write(U32((uint)data.Length));
            offset += Align4(data.Length);
        }
        foreach (var data in tables.Values)
        {
            output.Write(data);
            output.Write(new byte[Align4(data.Length) - data.Length]);
        }
        return output.ToArray();
    }

    static void WriteBox(Stream s, int advance)
    {
        // Leaves a tenth of the advance free on each side: an advance of 500 gives a box from x 50
        // to 450 and y 0 to 700.
        short x0 = (short)(advance / 10), x1 = (short)(advance - advance / 10), y0 = 0, y1 = 700;
        s.Write(U16(1)); // one contour
        s.Write(U16((ushort)x0)); s.Write(U16((ushort)y0)); s.Write(U16((ushort)x1)); s.Write(U16((ushort)y1));
        s.Write(U16(3)); // last point of the contour
        s.Write(U16(0)); // no instructions
        s.Write(new byte[] { 1, 1, 1, 1 }); // on-curve points, 16-bit deltas
        // Clockwise: (x0,y0) (x0,y1) (x1,y1) (x1,y0)
        foreach (var dx in new[] { x0, 0, x1 - x0, 0 }) s.Write(U16((ushort)(short)dx));
        // Coordinates are stored as steps from the previous point, the first from the origin. For
        // an advance of 500 the x steps are 50, 0, 400, 0 and the y steps 0, 700, 0, -700.
        foreach (var dy in new[] { y0, y1 - y0, 0, y0 - y1 }) s.Write(U16((ushort)(short)dy));
        if (s.Length % 2 == 1) s.WriteByte(0);
    }

    static byte[] Cmap(IReadOnlyList<Range> ranges)
    {
        // Ids are given out before sorting, so they follow the order in the spec, as GlyphOf does,
        // while the groups end up in code point order.
        var groups = ranges.Select((r, i) => (r.First, r.Last, Glyph: i + 1)).OrderBy(g => g.First).ToList();
        var sub = new List<byte>();
        // Format 13 maps a whole group to one glyph; the more common format 12 would count glyph
        // ids upwards through the group.
        sub.AddRange(U16(13)); sub.AddRange(U16(0));
        sub.AddRange(U32((uint)(16 + 12 * groups.Count)));
        sub.AddRange(U32(0));
        sub.AddRange(U32((uint)groups.Count));
        foreach (var g in groups)
        {
            sub.AddRange(U32((uint)g.First)); sub.AddRange(U32((uint)g.Last)); sub.AddRange(U32((uint)g.Glyph));
        }
        // One Windows full-Unicode record whose subtable starts at byte 12, after 4 bytes of
        // header and 8 of record.
        return [.. U16(0), .. U16(1), .. U16(3), .. U16(10), .. U32(12), .. sub];
    }

    static byte[] Head()
    {
        var h = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(12), 0x5F0F3CF5);
        // Units per em, the measure behind all advances and heights here.
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(18), 1000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(40), 1000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(42), 800);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(50), 1); // long loca offsets
        return h;
    }

    static byte[] Hhea(int numGlyphs, int maxAdvance)
    {
        var h = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(10), (ushort)maxAdvance);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(18), 1);
        // Counts the full advance and bearing pairs in hmtx; it equals the glyph count because
        // Hmtx writes a pair for each glyph.
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(34), (ushort)numGlyphs);
        return h;
    }

    /// <summary>
    /// The second number of a pair is the left bearing and must match the left edge x0 in WriteBox,
    /// also a tenth of the advance.
    /// </summary>
    static byte[] Hmtx(List<int> advances) =>
        advances.SelectMany(a => U16((ushort)a).Concat(U16((ushort)(a / 10)))).ToArray();

    static byte[] Name(string family)
    {
        var text = Encoding.BigEndianUnicode.GetBytes(family);
        // The text starts at byte 18, after 6 bytes of header and one 12-byte record. Its length
        // is in bytes, two per UTF-16 unit.
        return [.. U16(0), .. U16(1), .. U16(18), .. U16(3), .. U16(1), .. U16(0x409), .. U16(1), .. U16((ushort)text.Length), .. U16(0), .. text];
    }

    static byte[] Kern(IReadOnlyList<(int Left, int Right, short Value)> pairs)
    {
        // Left and right id form one sort key, left in the upper bits, because readers search the
        // pairs by that combined value.
        var sorted = pairs.OrderBy(p => ((long)p.Left << 16) | (uint)p.Right).ToList();
        var sub = new List<byte>();
        sub.AddRange(U16(0));
        // The length covers 14 bytes of headers and 6 per pair, so two pairs give 26.
        sub.AddRange(U16((ushort)(14 + 6 * sorted.Count)));
        sub.AddRange(U16(1)); // horizontal, format 0
        sub.AddRange(U16((ushort)sorted.Count));
        sub.AddRange(U16(6)); sub.AddRange(U16(0)); sub.AddRange(U16(0));
        foreach (var p in sorted)
        {
            sub.AddRange(U16((ushort)p.Left)); sub.AddRange(U16((ushort)p.Right)); sub.AddRange(U16((ushort)p.Value));
        }
        return [.. U16(0), .. U16(1), .. sub];
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, and 8 stays 8.
    /// </summary>
    static int Align4(int n) => (n + 3) & ~3;

    static byte[] U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); return b; }
    static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); return b; }
}

using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Vespal.Engine.Text;

/// <summary>
/// One typeface of a font file: glyph lookup, metrics (in font units) and rasterising. Lookups are
/// cached. Used from the main thread only.
/// </summary>
public sealed unsafe class FontFace : INamed
{
    readonly stbtt_fontinfo info;
    readonly Dictionary<int, int> glyphByCodepoint = [];
    readonly Dictionary<long, int> kerning = [];
    readonly int[] advances;
    readonly bool hasKerning;

    FontFace(FontFile file, int index, stbtt_fontinfo info)
    {
        File = file;
        Index = index;
        this.info = info;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        UnitsPerEm = (int)MathF.Round(1f / stbtt_ScaleForMappingEmToPixels(info, 1f));
        GlyphCount = info.numGlyphs;
        advances = new int[Math.Max(GlyphCount, 1)];
        Array.Fill(advances, int.MinValue);
        hasKerning = info.kern != 0 || info.gpos != 0;
        FamilyName = ReadName(16) ?? ReadName(1) ?? System.IO.Path.GetFileNameWithoutExtension(file.Path);
        StyleName = ReadName(17) ?? ReadName(2) ?? "";
    }

    internal static FontFace? Open(FontFile file, int index, int offset)
    {
        var info = new stbtt_fontinfo();
        // The file's bytes do not move while the file lives, and every face holds its file.
        if (stbtt_InitFont(info, file.Pointer, offset) == 0) return null;
        if (info.numGlyphs < 1 || (info.cff.size == 0 && info.glyf == 0)) return null;
        return new FontFace(file, index, info);
    }

    public FontFile File { get; }
    public int Index { get; }
    public string FamilyName { get; }
    public string StyleName { get; }
    public string Name => $"{FamilyName} ({File.Name}#{Index})";

    public int UnitsPerEm { get; }
    /// <summary>Height above the baseline, font units.</summary>
    public int Ascent { get; }
    /// <summary>Depth below the baseline, font units (negative).</summary>
    public int Descent { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Pixels per font unit for a font size, the size being the em square in pixels.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>The glyph of a code point, or 0 when the face lacks it.</summary>
    public int FindGlyph(int codepoint)
    {
        if (glyphByCodepoint.TryGetValue(codepoint, out var glyph)) return glyph;
        glyph = stbtt_FindGlyphIndex(info, codepoint);
        if ((uint)glyph >= (uint)GlyphCount) glyph = 0;
        glyphByCodepoint[codepoint] = glyph;
        return glyph;
    }

    public bool HasGlyph(int codepoint) => FindGlyph(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int GetAdvance(int glyph)
    {
        if ((uint)glyph >= (uint)advances.Length) return 0;
        var advance = advances[glyph];
        if (advance != int.MinValue) return advance;
        int a, lsb;
        stbtt_GetGlyphHMetrics(info, glyph, &a, &lsb);
        advances[glyph] = a;
        return a;
    }

    /// <summary>Kerning between two glyphs in font units (the kern table or pair positioning); 0 when none.</summary>
    public int GetKerning(int left, int right)
    {
        if (!hasKerning) return 0;
        var key = ((long)left << 32) | (uint)right;
        if (kerning.TryGetValue(key, out var k)) return k;
        k = stbtt_GetGlyphKernAdvance(info, left, right);
        kerning[key] = k;
        return k;
    }

    /// <summary>The pixel box of a glyph's bitmap at a scale, relative to the pen on the baseline, y down.</summary>
    internal (int X0, int Y0, int X1, int Y1) GetBitmapBox(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Rasterises a glyph into a coverage buffer of the size its bitmap box gives.</summary>
    internal void Rasterize(int glyph, float scale, Span<byte> output, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0) return;
        if (output.Length < (height - 1) * stride + width) throw new ArgumentException("buffer too small", nameof(output));
        fixed (byte* p = output)
            stbtt_MakeGlyphBitmap(info, p, width, height, stride, scale, scale, glyph);
    }

    string? ReadName(int nameId)
    {
        int length;
        // Windows Unicode names first (UTF-16 big-endian), then the old Macintosh Roman ones.
        var s = stbtt_GetFontNameString(info, &length, 3, 1, 0x409, nameId);
        if (s != null && length > 0)
            return Encoding.BigEndianUnicode.GetString((byte*)s, length).Trim('\0', ' ');
        s = stbtt_GetFontNameString(info, &length, 1, 0, 0, nameId);
        if (s != null && length > 0)
            return Encoding.Latin1.GetString((byte*)s, length).Trim('\0', ' ');
        return null;
    }

    public override string ToString() => Name;
}

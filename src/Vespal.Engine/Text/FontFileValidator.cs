/*
 * Walks the big-endian structures of a font file and refuses it, with a message, when a size,
 * count or offset tested here does not fit. FontFile calls TryGetFaceOffsets when it is created,
 * then CheckFace before FontFace.Open hands the face's bytes to the rasteriser. A plain font goes
 * through CheckFace both times, while the faces of a collection are checked only when asked for.
 * CheckFace reads the table directory first, since CheckLoca, CheckCmap and CheckName take their
 * bounds from it. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Vespal.Engine.Text;

/// <summary>
/// Checks a font file's structure before the rasteriser reads it: the rasteriser trusts every offset it
/// finds, so a truncated or damaged file must be refused here rather than read out of bounds.
/// </summary>
internal static class FontFileValidator
{
    const uint TagTtcf = 0x74746366; // 'ttcf'

    /// <summary>The offsets of the faces in the file (one for a plain font), or an error.</summary>
    public static bool TryGetFaceOffsets(ReadOnlySpan<byte> data, out int[] offsets, out string error)
    {
        offsets = [];
        if (data.Length < 12) { error = "the file is too short to be a font"; return false; }
        if (U32(data, 0) != TagTtcf)
        {
            // Set before the check, so a refused plain font still leaves one offset here; callers
            // must go by the returned value.
            offsets = [0];
            return CheckFace(data, 0, out error);
        }
        var count = U32(data, 8);
        // Testing the upper limit before the product keeps count * 4 from wrapping: 3 faces need
        // 12 + 12 = 24 bytes, while a count of 0x40000000 would multiply to 0.
        if (count < 1 || count > 1024 || 12 + count * 4 > (uint)data.Length)
        {
            error = $"the collection header claims {count} faces";
            return false;
        }
        offsets = new int[count];
        for (var i = 0; i < count; i++)
        {
            var offset = U32(data, 12 + i * 4);
            if (offset >= (uint)data.Length) { error = $"face {i} starts past the end of the file"; return false; }
            offsets[i] = (int)offset;
        }
        error = "";
        return true;
    }

    /// <summary>Checks the table directory and the tables the rasteriser indexes into.</summary>
    public static bool CheckFace(ReadOnlySpan<byte> data, int faceOffset, out string error)
    {
        if ((uint)faceOffset + 12 > (uint)data.Length) { error = "the face header is cut off"; return false; }
        var version = U32(data, faceOffset);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
        {
            error = $"unknown font signature 0x{version:X8}";
            return false;
        }
        int numTables = U16(data, faceOffset + 4);
        if (numTables is < 1 or > 512 || faceOffset + 12 + numTables * 16 > data.Length)
        {
            error = $"the table directory ({numTables} tables) is cut off";
            return false;
        }
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            var rec = faceOffset + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            var offset = U32(data, rec + 8);
            var length = U32(data, rec + 12);
            // Added in 64 bits because a 32-bit sum could wrap: 0xFFFFFFF0 + 0x20 would come to
            // 0x10 and pass. Passing also means both values fit the int casts below.
            if ((ulong)offset + length > (ulong)data.Length)
            {
                error = $"table '{tag}' reaches past the end of the file";
                return false;
            }
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(required)) { error = $"table '{required}' is missing"; return false; }
        var hasTrueType = tables.ContainsKey("glyf") && tables.ContainsKey("loca");
        if (!hasTrueType && !tables.ContainsKey("CFF "))
        {
            error = "the font has neither TrueType nor CFF outlines";
            return false;
        }
        var head = tables["head"];
        var hhea = tables["hhea"];
        var maxp = tables["maxp"];
        // These minimum lengths cover the fixed positions read below: 18 and 50 in head, 34 in
        // hhea, 4 in maxp.
        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6) { error = "a header table is too short"; return false; }
        int unitsPerEm = U16(data, head.Offset + 18);
        if (unitsPerEm is < 16 or > 16384) { error = $"units per em {unitsPerEm} is out of range"; return false; }
        int numGlyphs = U16(data, maxp.Offset + 4);
        int numHMetrics = U16(data, hhea.Offset + 34);
        var hmtx = tables["hmtx"];
        if (numHMetrics < 1 || numHMetrics * 4 > hmtx.Length || numHMetrics > Math.Max(numGlyphs, 1))
        {
            error = "the horizontal metrics are cut off";
            return false;
        }
        if (hasTrueType && !CheckLoca(data, tables["loca"], tables["glyf"], numGlyphs, S16(data, head.Offset + 50), out error))
            return false;
        if (!CheckCmap(data, tables["cmap"], out error)) return false;
        if (tables.TryGetValue("name", out var name) && !CheckName(data, name, out error)) return false;
        if (tables.TryGetValue("kern", out var kern) && kern.Length < 4) { error = "table 'kern' is too short"; return false; }
        error = "";
        return true;
    }

    static bool CheckLoca(ReadOnlySpan<byte> data, (int Offset, int Length) loca, (int Offset, int Length) glyf,
        int numGlyphs, int format, out string error)
    {
        // Format 0 stores 2-byte entries holding half the offset; other values are read as 4-byte
        // offsets. One entry more than the glyph count is needed, as a glyph ends where the next
        // begins.
        var entry = format == 0 ? 2 : 4;
        if ((long)(numGlyphs + 1) * entry > loca.Length) { error = "table 'loca' is cut off"; return false; }
        long previous = 0;
        for (var i = 0; i <= numGlyphs; i++)
        {
            long value = format == 0 ? U16(data, loca.Offset + i * 2) * 2L : U32(data, loca.Offset + i * 4);
            // Offsets must not fall and must stay within glyf; equal neighbours mark an empty
            // glyph. With a glyf of 90 bytes, short entries 0 and 50 give 0 and 100, so entry 1 is
            // refused.
            if (value < previous || value > glyf.Length)
            {
                error = $"glyph {i} lies outside table 'glyf'";
                return false;
            }
            previous = value;
        }
        error = "";
        return true;
    }

    static bool CheckCmap(ReadOnlySpan<byte> data, (int Offset, int Length) cmap, out string error)
    {
        error = "table 'cmap' is damaged";
        if (cmap.Length < 4) return false;
        int count = U16(data, cmap.Offset + 2);
        if (4 + count * 8 > cmap.Length) return false;
        for (var i = 0; i < count; i++)
        {
            var sub = U32(data, cmap.Offset + 4 + i * 8 + 4);
            // The offset counts from the start of cmap. The long sum cannot wrap, and the four
            // bytes hold the format and, for formats 0 to 6, the length.
            if (sub + 4L > cmap.Length) return false;
            var at = cmap.Offset + (int)sub;
            int format = U16(data, at);
            // The length sits at a different place and width per format; an unlisted format counts
            // as 0, leaving only the four-byte test above.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(data, at + 2),
                8 or 10 or 12 or 13 => sub + 8L <= cmap.Length ? U32(data, at + 4) : long.MaxValue,
                14 => sub + 6L <= cmap.Length ? U32(data, at + 2) : long.MaxValue,
                _ => 0,
            };
            if (sub + length > cmap.Length) return false;
        }
        error = "";
        return true;
    }

    static bool CheckName(ReadOnlySpan<byte> data, (int Offset, int Length) name, out string error)
    {
        error = "table 'name' is damaged";
        if (name.Length < 6) return false;
        int count = U16(data, name.Offset + 2);
        int storage = U16(data, name.Offset + 4);
        if (6 + count * 12 > name.Length) return false;
        for (var i = 0; i < count; i++)
        {
            var rec = name.Offset + 6 + i * 12;
            // A string starts at storage plus its own offset: storage 30, offset 10 and length 20
            // need a table of 60 bytes.
            if (storage + U16(data, rec + 10) + U16(data, rec + 8) > name.Length) return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// A position with too few bytes left makes these readers throw ArgumentOutOfRangeException,
    /// which FontFile catches and reports as a cut-off table.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}

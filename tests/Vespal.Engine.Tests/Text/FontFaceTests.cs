/*
 * Checks how FontFile and FontFace open fonts and what they report, mostly with fonts that
 * TinyFont builds in memory, so that names, glyph ids and advances are known beforehand. Sound
 * fonts are compared with their spec, and a font on disk with the same font in memory, down to the
 * pixels. Broken or missing files must give null and a logged error instead of an exception, which
 * is why those tests start Log.Capture before opening anything. The last test uses the machine's
 * own CJK fonts and is skipped without them.
 */
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Text;

public class FontFaceTests
{
    [Fact]
    public void A_face_gives_its_metrics_names_glyphs_and_advances()
    {
        var spec = TinyFont.Standard("Tiny Metrics");
        var face = TestFonts.Face(spec);

        Assert.Equal("Tiny Metrics", face.FamilyName);
        Assert.Equal(1000, face.UnitsPerEm);
        Assert.Equal(800, face.Ascent);
        Assert.Equal(-200, face.Descent);
        // The expected id comes from the spec, so the test holds even if the standard ranges
        // change.
        Assert.Equal(spec.GlyphOf('A'), face.FindGlyph('A'));
        Assert.Equal(spec.GlyphOf('漢'), face.FindGlyph('漢'));
        Assert.Equal(0, face.FindGlyph(0x0E01)); // Thai: not in the font
        Assert.Equal(500, face.GetAdvance(face.FindGlyph('A')));
        Assert.Equal(1000, face.GetAdvance(face.FindGlyph('あ')));
    }

    [Fact]
    public void A_collection_opens_the_face_at_the_index_asked_for()
    {
        // The two fonts differ in name and in advance, 500 against 700 for 'B', so opening the
        // wrong one cannot pass.
        var bytes = TinyFont.Collection(
            TinyFont.Standard("Face Zero"),
            new TinyFont.Spec("Face One", [new TinyFont.Range(0x41, 0x5A, 700)]));
        var file = FontFile.FromBytes(bytes, "test.ttc")!;

        Assert.Equal(2, file.FaceCount);
        Assert.Equal("Face Zero", file.GetFace(0)!.FamilyName);
        var one = file.GetFace(1)!;
        Assert.Equal("Face One", one.FamilyName);
        Assert.Equal(700, one.GetAdvance(one.FindGlyph('B')));
        // Asking again for the same index must return the same object, not a second parse.
        Assert.Same(one, file.GetFace(1));

        using var log = Log.Capture();
        // Index 2 is the first one past the two faces.
        Assert.Null(file.GetFace(2));
        Assert.True(log.Contains(LogLevel.Error, "face 2 does not exist"));
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        var good = TinyFont.Build(TinyFont.Standard());
        // A copy, because the intact bytes are still needed for the half-length case below.
        var badTable = (byte[])good.Clone();
        // Point the first table record's length far past the end of the file.
        badTable[12 + 12] = 0x7F;
        // The last case is a collection header that announces nine fonts and then ends, without a
        // single offset.
        return new()
        {
            { "empty", [] },
            { "text", "not a font at all, just words"u8.ToArray() },
            { "cut in half", good[..(good.Length / 2)] },
            { "table past the end", badTable },
            { "collection header only", [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 9] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_file_is_refused_with_an_error(string what, byte[] bytes)
    {
        using var log = Log.Capture();
        var file = FontFile.FromBytes(bytes, what);
        // Damage may be noticed on opening the file or only on asking for the face; either will
        // do, as long as an error is logged.
        Assert.True(file is null || file.GetFace(0) is null, what);
        Assert.NotEmpty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(1000, true)] // room after the end in the file's last page: mapped
    [InlineData(0, false)]   // ends on a page boundary: read into memory, with room after it
    public void A_font_file_on_disk_reads_the_same_mapped_or_read(int spare, bool mapped)
    {
        var bytes = TinyFont.Build(TinyFont.Standard());
        // Zero bytes after a font's tables change nothing in it.
        var page = Environment.SystemPageSize;
        // Pads the file to end a chosen number of bytes before a page boundary. The standard font
        // has 736 bytes, so with 4096-byte pages a spare of 1000 gives 3096 and a spare of 0 gives
        // 4096. The result must not fall below the font's own size, or the padding length would be
        // negative.
        var length = (bytes.Length / page + 1) * page - spare;
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".ttf");
        File.WriteAllBytes(path, [.. bytes, .. new byte[length - bytes.Length]]);
        try
        {
            var file = FontFile.Load(path)!;
            Assert.Equal(mapped, file.IsMapped);
            Assert.Equal(length, file.Length);
            var onDisk = file.GetFace(0)!;
            var inMemory = TestFonts.Face(TinyFont.Standard());
            foreach (var c in "Aあ漢")
            {
                var g = onDisk.FindGlyph(c);
                // Checked first, as the lines below use this one id for both faces.
                Assert.Equal(inMemory.FindGlyph(c), g);
                Assert.Equal(inMemory.GetAdvance(g), onDisk.GetAdvance(g));
                // Compares drawn pixels too, since equal ids and advances would not reveal wrongly
                // read outlines.
                Assert.Equal(Bitmap(inMemory, g), Bitmap(onDisk, g));
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    static byte[] Bitmap(FontFace face, int glyph)
    {
        var scale = face.ScaleFor(32);
        var (x0, y0, x1, y1) = face.GetBitmapBox(glyph, scale);
        // A glyph without an outline has an empty box; the minimum of 1 keeps the buffer from
        // having no elements.
        var pixels = new byte[Math.Max(1, (x1 - x0) * (y1 - y0))];
        face.Rasterize(glyph, scale, pixels, x1 - x0, y1 - y0, x1 - x0);
        return pixels;
    }

    [Fact]
    public void A_missing_font_file_is_an_error_not_a_crash()
    {
        using var log = Log.Capture();
        Assert.Null(FontFile.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".ttf")));
        Assert.True(log.Contains(LogLevel.Error, "Could not read font file"));
    }

    [CjkFontFact]
    public void The_installed_collection_gives_each_language_its_own_regional_face()
    {
        // Value cannot fail here: CjkFontFact skips the test when the locations are null.
        var (ja, sc, tc) = TestFonts.CjkLocations!.Value;
        var loader = new FontLoader();
        var faces = new[] { loader.Load(ja)!, loader.Load(sc)!, loader.Load(tc)! };

        foreach (var face in faces) Assert.True(face.HasGlyph('あ') && face.HasGlyph('简') && face.HasGlyph('體'), face.Name);
        // The regional checks hold only when all three languages come from one collection file.
        // With separate files, only the glyph coverage above is checked.
        if (ja.Path == sc.Path && ja.Path == tc.Path && ja.Path.EndsWith(".ttc", StringComparison.Ordinal))
        {
            // One collection: distinct faces whose names say their region, sharing the file's bytes.
            Assert.Equal(3, faces.Select(f => f.Index).Distinct().Count());
            Assert.Same(faces[0].File, faces[1].File);
            Assert.Contains("JP", faces[0].FamilyName);
            Assert.Contains("SC", faces[1].FamilyName);
            Assert.Contains("TC", faces[2].FamilyName);
        }
    }
}

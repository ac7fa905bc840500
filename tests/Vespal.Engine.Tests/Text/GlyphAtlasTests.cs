/*
 * Checks the cache that turns glyphs into boxes of coverage on shared texture pages. A request
 * names a face, a glyph, a size and a bold flag, and gets back a page number and a pixel
 * rectangle; the page keeps a version and a dirty region, which tell what still has to be
 * uploaded. The tests follow that path from the first request through reuse and packing to glyphs
 * that need no room or too much of it.
 */
using Vespal.Engine.Images;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Text;

public class GlyphAtlasTests
{
    readonly FontFace face = TestFonts.Face(TinyFont.Standard());

    [Fact]
    public void A_glyph_is_rasterised_once_and_then_reused()
    {
        var atlas = new GlyphAtlas(256);
        var first = atlas.GetGlyph(face, face.FindGlyph('A'), 20, false);
        var page = atlas.Pages[first.Page];
        var version = page.Version;

        var again = atlas.GetGlyph(face, face.FindGlyph('A'), 20, false);

        Assert.Equal(first, again);
        Assert.Equal(1, atlas.RasterizedCount);
        // An unchanged version means that the repeated request wrote nothing, so the page needs no
        // new upload.
        Assert.Equal(version, page.Version);
        // Another size or boldness is another glyph.
        Assert.NotEqual(first.PixelRect, atlas.GetGlyph(face, face.FindGlyph('A'), 21, false).PixelRect);
        Assert.NotEqual(first.PixelRect, atlas.GetGlyph(face, face.FindGlyph('A'), 20, true).PixelRect);
        Assert.Equal(3, atlas.RasterizedCount);
    }

    [Fact]
    public void A_new_glyph_marks_its_pixels_for_upload()
    {
        var atlas = new GlyphAtlas(256);
        var a = atlas.GetGlyph(face, face.FindGlyph('A'), 20, false);
        var page = atlas.Pages[a.Page];
        // Settles the change made by 'A', so that the dirty region checked below can cover the new
        // glyph alone.
        page.MarkUploaded();

        var b = atlas.GetGlyph(face, face.FindGlyph('漢'), 20, false);

        Assert.NotEqual(page.UploadedVersion, page.Version);
        Assert.Equal(b.PixelRect, page.DirtyRegion);
        // The glyph's coverage is in the page: the tiny glyph is a filled box.
        var r = b.PixelRect;
        Assert.Equal(255, page.GetPixel32(r.X + r.Width / 2, r.Y + r.Height / 2).A);
        Assert.Equal(0, page.GetPixel32(r.X - 1, r.Y - 1).A); // padding stays clear
    }

    [Fact]
    public void Glyphs_pack_without_overlap_and_fill_new_pages_when_one_is_full()
    {
        var atlas = new GlyphAtlas(64);
        var placed = new List<AtlasGlyph>();
        foreach (var size in new[] { 8, 12, 16, 20 })
            for (var cp = 'A'; cp <= 'Z'; cp++)
                placed.Add(atlas.GetGlyph(face, face.FindGlyph(cp), size, false));
        // All the tiny Latin glyphs share one outline, so each size is one glyph: add more with CJK sizes.
        for (var size = 9; size < 40; size++) placed.Add(atlas.GetGlyph(face, face.FindGlyph('漢'), size, false));

        Assert.True(atlas.Pages.Count > 1);
        Assert.All(atlas.Pages, p => Assert.Equal(TextureFormat.Alpha8, p.Format));
        var distinct = placed.Where(g => !g.IsEmpty).Distinct().ToList();
        // On a page of 64 pixels, the range 1 to 63 leaves a border of one pixel free on every
        // side.
        foreach (var g in distinct)
            Assert.True(g.PixelRect.X >= 1 && g.PixelRect.Y >= 1 && g.PixelRect.XMax <= 63 && g.PixelRect.YMax <= 63, $"{g} leaves its page");
        // Rectangles are compared within a page; equal coordinates on two pages are no clash.
        for (var i = 0; i < distinct.Count; i++)
        for (var j = i + 1; j < distinct.Count; j++)
            if (distinct[i].Page == distinct[j].Page)
                Assert.True(distinct[i].PixelRect.Intersect(distinct[j].PixelRect).IsEmpty, $"{distinct[i]} overlaps {distinct[j]}");
    }

    [Fact]
    public void Spaces_take_no_room_in_the_atlas()
    {
        var atlas = new GlyphAtlas(64);
        Assert.True(atlas.GetGlyph(face, face.FindGlyph(' '), 20, false).IsEmpty);
        // An empty glyph does not even cause a first page to be created.
        Assert.Empty(atlas.Pages);
    }

    [Fact]
    public void A_glyph_larger_than_a_page_is_skipped_with_one_warning()
    {
        using var log = Log.Capture();
        var atlas = new GlyphAtlas(64);
        Assert.True(atlas.GetGlyph(face, face.FindGlyph('漢'), 200, false).IsEmpty);
        Assert.True(atlas.GetGlyph(face, face.FindGlyph('字'), 300, false).IsEmpty);
        // The two requests differ in glyph and size, yet they share one warning, so a long text
        // cannot flood the log.
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}

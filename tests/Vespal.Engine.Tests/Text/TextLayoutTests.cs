/*
 * Checks how text becomes placed lines and glyphs: where lines break, how they are aligned and
 * spaced, and which face supplies a glyph. Lay runs a string through the layouter, with the
 * standard font at size 10 unless a style is given; tests that need another font call the layouter
 * directly. Results are read back as line texts, widths, baselines, glyph boxes and counts, and in
 * one test through a DrawList, to see what a partial reveal draws. The expected numbers are sums
 * of glyph widths, so changing the tiny font's metrics shifts them.
 */
using System.Numerics;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Text;

/// <summary>
/// With the tiny font at size 10, Latin characters are 5 pixels wide and CJK characters 10, so widths
/// in these cases are exact.
/// </summary>
public class TextLayoutTests
{
    /// <summary>
    /// Shared by the layouts within a test. xUnit creates a new instance of the class for each test
    /// case, so no glyphs carry over from one to the next.
    /// </summary>
    readonly TextLayouter layouter = new(new GlyphAtlas(256));
    readonly Font font = TestFonts.Standard();

    TextLayout Lay(string text, float width, TextStyle? style = null, float height = 100) =>
        layouter.Layout(text, style ?? new TextStyle(font, 10), new Vector2(width, height));

    /// <summary>
    /// The limits sit close to the text widths: "hello world" is 11 x 5 = 55 pixels, so it fits in
    /// 60 and not in 54. In the number case a line of 30 holds six characters: "1,000," fills the
    /// first, and "000 yen" would need 35.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 60, new[] { "hello world", "foo" })]
    [InlineData("hello world foo", 54, new[] { "hello", "world foo" })]
    [InlineData("one  two", 20, new[] { "one", "two" })]        // spaces hang at the end and never start a line
    [InlineData("a-b-c well-known", 40, new[] { "a-b-c", "well-", "known" })]
    [InlineData("1,000,000 yen", 30, new[] { "1,000,", "000", "yen" })] // no break before the comma; a word longer than a line breaks where it must
    [InlineData("(abc) def", 30, new[] { "(abc)", "def" })]
    public void Latin_text_wraps_at_spaces_and_hyphens(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Lay(text, width).LineTexts());
    }

    /// <summary>
    /// In あいうえお。かき the first five characters fill the line exactly, and a plain break would put the
    /// full stop first on the next. The break moves back by one, so お goes down with it and the
    /// first line is 40 pixels wide. Latin words stay whole: 日本語と takes 40 and English 35, so the
    /// word moves down as one.
    /// </summary>
    [Theory]
    // Five CJK characters fit a line of 50 pixels.
    [InlineData("あいうえおかきくけこ", new[] { "あいうえお", "かきくけこ" })]
    [InlineData("あいうえお。かき", new[] { "あいうえ", "お。かき" })]   // the full stop never starts a line
    [InlineData("あいうえお、かき", new[] { "あいうえ", "お、かき" })]
    [InlineData("あいうえ「おか」", new[] { "あいうえ", "「おか」" })]   // the opening bracket never ends one
    [InlineData("あいうえお」です", new[] { "あいうえ", "お」です" })]
    [InlineData("きょうはいいてんきょ", new[] { "きょうはい", "いてんきょ" })]
    [InlineData("あいうえおょかき", new[] { "あいうえ", "おょかき" })]   // small kana stays with the one before
    [InlineData("らあめんえー", new[] { "らあめん", "えー" })]           // so does the prolonged sound mark
    [InlineData("ほんとうに！？です", new[] { "ほんとう", "に！？です" })]
    [InlineData("你好世界啊，我们", new[] { "你好世界", "啊，我们" })]
    [InlineData("這是一個測。好", new[] { "這是一個", "測。好" })]
    [InlineData("他说了：“你好”", new[] { "他说了：", "“你好”" })]
    [InlineData("それはね……です", new[] { "それは", "ね……です" })]
    [InlineData("日本語とEnglish", new[] { "日本語と", "English" })]
    [InlineData("あいうえ——お", new[] { "あいうえ", "——お" })]           // the two dashes stay together
    public void Japanese_and_Chinese_break_between_characters_but_keep_punctuation_off_the_line_ends(string text, string[] lines)
    {
        var layout = Lay(text, 50);
        Assert.Equal(lines, layout.LineTexts());
        // Checked besides the texts, so that punctuation cannot be kept off a line start by
        // hanging out past the right edge.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 50, $"line of {l.Width} px"));
    }

    [Fact]
    public void A_layout_redone_in_place_matches_a_fresh_one_for_longer_shorter_and_empty_texts()
    {
        var reused = Lay("あいうえおかきくけこ\nさしすせそ", 50);
        // The texts grow and shrink in turn and pass through an empty one, so leftovers of the
        // previous text would show up against the fresh layout.
        foreach (var text in new[] { "ab", "あいうえおかきくけこたちつてと\nなに", "", "hello world foo", "x" })
        {
            var again = layouter.Layout(text, new TextStyle(font, 10), new Vector2(50, 100), reused);
            var fresh = Lay(text, 50);
            Assert.Same(reused, again);
            Assert.Equal(text, again.Text);
            Assert.Equal(fresh.Glyphs, again.Glyphs);
            Assert.Equal(fresh.Lines, again.Lines);
            Assert.Equal(fresh.LineTexts(), again.LineTexts());
            Assert.Equal((fresh.CharacterCount, fresh.Bounds), (again.CharacterCount, again.Bounds));
            Assert.Equal(fresh.Glyphs.Count, again.Glyphs.Count(_ => true)); // the enumerator stops at the count, not the array's end
        }
    }

    [Fact]
    public void Newlines_break_lines_and_empty_lines_keep_their_height()
    {
        var layout = Lay("ab\r\ncd\n\nef\n", 1000);
        // The pair \r\n is one break, and the newline at the end opens a last, empty line.
        Assert.Equal(["ab", "cd", "", "ef", ""], layout.LineTexts());
        // Line breaks do not count as characters: these are a to f.
        Assert.Equal(6, layout.CharacterCount);
        // Line height is 1.0 em: baselines 10 pixels apart; the ascent is 8.
        Assert.Equal([8f, 18f, 28f, 38f, 48f], layout.Lines.Select(l => l.Baseline));
        // Five lines of 10 pixels, the two empty ones included.
        Assert.Equal(50f, layout.Size.Y);
        Assert.Equal(10f, layout.Size.X);
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var layout = Lay("a long line of text\nnext", 20, new TextStyle(font, 10) { Wrap = false });
        Assert.Equal(["a long line of text", "next"], layout.LineTexts());
        // 19 characters of 5 pixels, far past the width of 20, which does not limit the line here.
        Assert.Equal(95f, layout.Size.X);
    }

    /// <summary>
    /// The block is 20 by 20 in an area of 100 by 100. Centred it starts at (100 - 20) / 2 = 40,
    /// and against the right and bottom edges at 80.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 40f, 40f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 80f, 80f)]
    public void Alignment_places_each_line_and_the_block_in_the_area(HorizontalAlignment h, VerticalAlignment v, float x, float top)
    {
        // "ab" is 10 wide, "abcd" 20: each line is aligned on its own.
        var layout = Lay("abcd\nab", 100, new TextStyle(font, 10) { Horizontal = h, Vertical = v }, height: 100);
        var (first, second) = (layout.Lines[0], layout.Lines[1]);
        Assert.Equal(top, first.Top);
        // The second line is 10 pixels narrower, so it starts 5 further right when centred and 10
        // when right-aligned.
        var shift = h switch { HorizontalAlignment.Center => 5f, HorizontalAlignment.Right => 10f, _ => 0f };
        Assert.Equal(x, first.X);
        Assert.Equal(x + shift, second.X);
        Assert.Equal(new Rect(x, top, 20, 20), layout.Bounds);
        // The first glyph's box starts at the line's start plus the glyph's side bearing (half a pixel, rounded).
        Assert.InRange(layout.Glyphs[0].Rect.X - x, 0f, 1f);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var layout = Lay("a\nb\nc", 100, new TextStyle(font, 10) { LineSpacing = 1.5f });
        // Baselines are 10 x 1.5 = 15 apart. The extra spacing is not added after the last line,
        // so the height below is 15 + 15 + 10 = 40.
        Assert.Equal([8f, 23f, 38f], layout.Lines.Select(l => l.Baseline));
        Assert.Equal(40f, layout.Size.Y);
    }

    [Fact]
    public void Revealing_characters_draws_a_prefix_without_moving_anything()
    {
        var layout = Lay("ab cd\nえお", 1000);
        Assert.Equal(7, layout.CharacterCount); // a b space c d え お
        Assert.Equal(6, layout.Glyphs.Count);   // the space draws nothing
        Assert.Equal(0, layout.GlyphCountFor(0));
        // The argument counts characters and the result counts glyphs: a, b and the space are
        // three characters but two glyphs.
        Assert.Equal(2, layout.GlyphCountFor(3));
        Assert.Equal(3, layout.GlyphCountFor(4));
        Assert.Equal(6, layout.GlyphCountFor(100));
        Assert.Equal("ab c", layout.VisibleText(4));
        // The newline comes along without using up one of the six characters.
        Assert.Equal("ab cd\nえ", layout.VisibleText(6));

        var list = new DrawList();
        list.AddText(layout, Vector2.Zero, Color.White, visibleCharacters: 4);
        Assert.Equal(["ab c"], list.DrawnTexts());
        Assert.Equal(3, list.QuadCount());
        // The revealed glyphs stand where the full text puts them.
        var firstQuadLeft = list.Vertices[0].Position.X;
        Assert.Equal(layout.Glyphs[0].Rect.X, firstQuadLeft);
    }

    [Fact]
    public void Kerning_from_the_font_tightens_pairs()
    {
        var spec = new TinyFont.Spec("Kerned", [new TinyFont.Range('A', 'A', 600), new TinyFont.Range('V', 'V', 600)]);
        // Kerning pairs are given as glyph numbers, so the spec has to exist before they can be
        // looked up. 600 units make 6 pixels at size 10, so -100 takes away 1 and AV becomes 6 + 6
        // - 1 = 11.
        spec = spec with { Kerning = [(spec.GlyphOf('A'), spec.GlyphOf('V'), -100)] };
        var kerned = new Font("kerned", [TestFonts.Face(spec)]);
        var av = layouter.Layout("AV", new TextStyle(kerned, 10), new Vector2(1000, 100));
        var aa = layouter.Layout("AA", new TextStyle(kerned, 10), new Vector2(1000, 100));
        Assert.Equal(11f, av.Size.X);
        Assert.Equal(12f, aa.Size.X);
    }

    [Fact]
    public void A_character_missing_from_the_first_face_comes_from_a_fallback_face()
    {
        var noKana = TestFonts.Face(TinyFont.Standard("No Kana", withKana: false));
        var withKana = TestFonts.Face(TinyFont.Standard("With Kana"));
        var chain = new Font("chain", [noKana, withKana]);

        // 漢 is in both faces, so this shows that the earlier face wins; か is in the second alone,
        // so the next line shows that the search goes on.
        Assert.Same(noKana, chain.Resolve('漢', false).Face);
        Assert.Same(withKana, chain.Resolve('か', false).Face);
        var layout = layouter.Layout("漢か", new TextStyle(chain, 10), new Vector2(1000, 100));
        Assert.Equal(0, layout.MissingCharacters);
        Assert.Equal(20f, layout.Size.X);
    }

    [Fact]
    public void Without_any_face_text_keeps_its_layout_and_shows_boxes()
    {
        using var log = Log.Capture();
        var missing = Font.Missing("none");
        var layout = layouter.Layout("ab 漢字", new TextStyle(missing, 10), new Vector2(1000, 100));
        layouter.Layout("again", new TextStyle(missing, 10), new Vector2(1000, 100));

        // The space is neither counted as missing nor drawn as a box, though it still takes its
        // 2.5 pixels.
        Assert.Equal(4, layout.MissingCharacters);
        Assert.Equal(4, layout.Glyphs.Count);
        Assert.Equal(5f + 5f + 2.5f + 10f + 10f, layout.Size.X);
        // Two layouts with the same font give one warning.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("show as boxes"));
    }

    [Fact]
    public void Bold_without_a_bold_face_thickens_the_regular_glyphs()
    {
        var regular = Lay("A", 100, new TextStyle(font, 24));
        var bold = Lay("A", 100, new TextStyle(font, 24) { Bold = true });
        // Thickening widens the advance by the same pixel as the box, so whatever follows moves
        // along with it.
        Assert.Equal(regular.Size.X + 1, bold.Size.X);
        Assert.Equal(regular.Glyphs[0].Rect.Width + 1, bold.Glyphs[0].Rect.Width);
        Assert.Equal(regular.Glyphs[0].Rect.YMax, bold.Glyphs[0].Rect.YMax); // the baseline stays
    }

    [Fact]
    public void Bold_uses_a_bold_face_when_the_font_has_one()
    {
        var boldFace = TestFonts.Face(new TinyFont.Spec("Bold", [new TinyFont.Range('A', 'A', 800)]));
        var withBold = new Font("with bold", [TestFonts.Face(TinyFont.Standard())], [boldFace]);
        Assert.Same(boldFace, withBold.Resolve('A', true).Face);
        Assert.False(withBold.Resolve('A', true).SyntheticBold);
        Assert.True(withBold.Resolve('B', true).SyntheticBold); // not in the bold face: thickened regular
        // 800 units at size 10 make 8 pixels, the bold face's own width; the regular A is 5.
        Assert.Equal(8f, layouter.Layout("A", new TextStyle(withBold, 10) { Bold = true }, new Vector2(100, 100)).Size.X);
    }

    [Fact]
    public void Empty_text_has_no_lines_and_no_size()
    {
        // A newline at the end of a text opens an empty line with a height, but an empty text
        // gives no line at all.
        var layout = Lay("", 100);
        Assert.Empty(layout.Lines);
        Assert.Empty(layout.Glyphs);
        Assert.Equal(Vector2.Zero, layout.Size);
    }
}

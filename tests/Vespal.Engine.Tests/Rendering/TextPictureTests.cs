/*
 * Lays out a Japanese, a Simplified Chinese and a Traditional Chinese paragraph with installed
 * fonts and draws them into one picture. Layout is checked paragraph by paragraph for missing
 * glyphs, line width and line breaks. The finished list is then rasterised, its dark pixels are
 * counted, and the picture is saved as a PNG for viewing.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;
using Xunit.Abstractions;

namespace Vespal.Engine.Tests.Rendering;

/// <summary>Sets real paragraphs with the machine's fonts and draws them, to check the glyphs and the breaks.</summary>
public class TextPictureTests(ITestOutputHelper output)
{
    static readonly (FontLanguage Language, string Text)[] Paragraphs =
    [
        (FontLanguage.Japanese, "湯けむりの向こうに、小さな旅館の灯りが見えた。「いらっしゃいませ！」と女将さんが笑顔で迎えてくれる。今日はゆっくり休んでいってくださいね。"),
        (FontLanguage.ChineseSimplified, "温泉旅馆的灯光在雾气中若隐若现。“欢迎光临！”老板娘笑着迎接我们，说：今天请好好休息吧。"),
        (FontLanguage.ChineseTraditional, "溫泉旅館的燈光在霧氣中若隱若現。「歡迎光臨！」老闆娘笑著迎接我們，說：今天請好好休息吧。"),
    ];

    [CjkFontFact]
    public void Paragraphs_in_the_three_languages_draw_real_glyphs_and_break_lines_properly()
    {
        var loader = new FontLoader();
        var provider = new FontProvider(new FontLocator(new FontLocatorOptions(), new SystemFontEnvironment(loader)), loader);
        var layouter = new TextLayouter(new GlyphAtlas());
        var list = new DrawList();
        list.Clear(new Color(0.96f, 0.94f, 0.90f));
        const float width = 560;
        // Runs down the page: each block adds its own height and a gap, and the final value
        // becomes the picture's height.
        var y = 20f;
        foreach (var (language, text) in Paragraphs)
        {
            var font = provider.GetFont(language);
            var title = layouter.Layout(FontLocator.Describe(language), new TextStyle(font, 22) { Bold = true }, new Vector2(width, 40));
            list.AddText(title, new Vector2(20, y), new Color(0.5f, 0.2f, 0.1f));
            y += title.Size.Y + 6;
            var body = layouter.Layout(text, new TextStyle(font, 32) { LineSpacing = 1.1f }, new Vector2(width, 400));
            list.AddRect(new Rect(20 + width, y, 2, body.Size.Y), new Color(0.8f, 0.3f, 0.3f)); // the wrap width
            list.AddText(body, new Vector2(20, y), new Color(0.1f, 0.1f, 0.15f));
            y += body.Size.Y + 24;

            Assert.Equal(0, body.MissingCharacters);
            Assert.True(body.Lines.Count >= 3);
            var lines = body.LineTexts().ToList();
            output.WriteLine($"{language}: {string.Join(" | ", lines)}");
            foreach (var line in body.Lines) Assert.True(line.Width <= width, $"a line of {line.Width} px");
            // Closing marks and full stops may not begin a line. The first line is skipped because
            // no break comes before it.
            foreach (var line in lines.Skip(1)) Assert.DoesNotContain(line[0], "、。，．」』）！？”：");
            foreach (var line in lines) Assert.DoesNotContain(line[^1], "「『（“");
        }

        // 600 is the wrap width of 560 with a margin of 20 on either side.
        var screen = new Texture2D(600, (int)y, TextureFormat.RGB24);
        new DrawListRasterizer().Render(list, screen);

        // Only the body text is this dark, with red near 26. The titles have about 128, the rule
        // 204 and the paper 245, so the count shows that the glyphs themselves were drawn.
        var dark = screen.GetPixels32().Count(p => p.R < 100);
        Assert.True(dark > 5000, $"{dark} dark pixels");
        var dir = Environment.GetEnvironmentVariable("VESPAL_PICTURE_DIR") ?? Path.Combine(Path.GetTempPath(), "vespal-pictures");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "text-paragraphs.png");
        // Written after the checks, so a failed run leaves the previous picture in place.
        File.WriteAllBytes(path, screen.EncodeToPNG());
        output.WriteLine($"picture: {path}");
    }
}

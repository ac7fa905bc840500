/*
 * Times the two halves of showing text separately: laying out a 2,000-character string, and
 * turning a finished layout into draw-list vertices. Setup builds the text, style and layouter,
 * and its own first layout both fills the atlas and supplies the layout that the draw-list
 * benchmark reuses.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;

namespace Vespal.Benchmarks.Text;

/// <summary>Laying out 2,000 glyphs of Japanese text (glyphs already in the atlas) and putting them in a draw list.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    const string Paragraph = "湯けむりの向こうに、小さな旅館の灯りが見えた。「いらっしゃいませ！」と女将さんが笑顔で迎えてくれる。今日はゆっくり休んでいってくださいね。\n";

    TextLayouter layouter = null!;
    TextStyle style = null!;
    string text = "";
    TextLayout layout = null!;
    readonly DrawList list = new();

    [GlobalSetup]
    public void Setup()
    {
        var font = BenchFonts.Provider().GetFont(FontLanguage.Japanese);
        layouter = new TextLayouter(new GlyphAtlas());
        style = new TextStyle(font, 32) { LineSpacing = 1.2f };
        var sb = new StringBuilder();
        while (sb.Length < 2000) sb.Append(Paragraph);
        // Cuts the repeated paragraph to exactly 2,000 characters, line breaks included.
        text = sb.ToString(0, 2000);
        layout = layouter.Layout(text, style, new Vector2(1600, 1000)); // rasterises every glyph once
    }

    [Benchmark(Description = "layout of 2000 glyphs")]
    public TextLayout Layout2000Glyphs() => layouter.Layout(text, style, new Vector2(1600, 1000));

    [Benchmark(Description = "draw-list build of 2000 glyphs")]
    public int DrawList2000Glyphs()
    {
        // The list is shared between calls; without the reset the vertices of earlier calls would
        // pile up and each call would cost more.
        list.Reset();
        list.AddText(layout, new Vector2(100, 100), Color.White);
        return list.Vertices.Length;
    }
}

/*
 * Times the first request for each of 3,000 glyphs from an empty atlas. Setup picks the glyph ids
 * once from the Japanese font, NewAtlas replaces the atlas before each iteration, and the
 * benchmark then asks for every glyph.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vespal.Engine.Text;

namespace Vespal.Benchmarks.Text;

/// <summary>First use of 3,000 distinct CJK glyphs at 32 px: rasterising and packing them into a fresh atlas.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class GlyphAtlasBenchmarks
{
    FontFace face = null!;
    int[] glyphs = [];
    GlyphAtlas atlas = null!;

    [GlobalSetup]
    public void Setup()
    {
        face = BenchFonts.Provider().GetFont(FontLanguage.Japanese).Primary!;
        // Covers U+4E00 to U+9FFE. Glyph 0 means the font lacks the character, and Distinct drops
        // characters that share a glyph, since a repeat would not be a first use.
        glyphs = Enumerable.Range(0x4E00, 0x9FFF - 0x4E00)
            .Select(face.FindGlyph).Where(g => g != 0).Distinct().Take(3000).ToArray();
        if (glyphs.Length < 3000) throw new InvalidOperationException("the font has fewer than 3000 ideographs");
    }

    [IterationSetup]
    public void NewAtlas() => atlas = new GlyphAtlas();

    [Benchmark(Description = "first use of 3000 CJK glyphs at 32 px")]
    public int FirstUse3000CjkGlyphs()
    {
        foreach (var g in glyphs) atlas.GetGlyph(face, g, 32, false);
        return atlas.Pages.Count;
    }
}

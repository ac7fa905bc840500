/*
 * Checks two pixel helpers used for drawing: the copy of a texture region into RGBA bytes, and the
 * rounding of a clip rectangle to whole pixels within a target. Both are compared with values
 * worked out on the CPU, so no graphics device is opened.
 */
using Vespal.Engine.Desktop.Rendering;
using Vespal.Engine.Images;

namespace Vespal.Engine.Desktop.Tests.Rendering;

public class GpuPixelsTests
{
    /// <summary>
    /// Gives the six pixels different values, so a wrong row or column shows: (1, 2) is set to (11,
    /// 22, 30, 121). A format may not keep all channels, so tests read the expected colour back
    /// from the texture.
    /// </summary>
    static Texture2D TwoByThree(TextureFormat format)
    {
        var t = new Texture2D(2, 3, format);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 2; x++)
            t.SetPixel(x, y, new Color32((byte)(10 + x), (byte)(20 + y), 30, (byte)(100 + 10 * y + x)));
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, false)]
    [InlineData(TextureFormat.RGB24, false)]
    [InlineData(TextureFormat.Alpha8, false)]
    [InlineData(TextureFormat.RGBA32, true)]
    [InlineData(TextureFormat.Alpha8, true)]
    public void Every_format_becomes_rgba_rows_of_the_region(TextureFormat format, bool flip)
    {
        var texture = TwoByThree(format);
        var region = new RectInt(1, 1, 1, 2);
        var output = new byte[region.Width * region.Height * 4];

        GpuPixels.ToRgba(texture, region, output, flip);

        for (var row = 0; row < 2; row++)
        {
            // The region covers rows 1 and 2 of column 1. Unflipped output takes them as 1, 2 and
            // flipped output as 2, 1.
            var sourceRow = flip ? 2 - row : 1 + row;
            var expected = texture.GetPixel32(1, sourceRow);
            // Glyph pages are white with coverage; RGB rows are opaque.
            if (format == TextureFormat.Alpha8) Assert.Equal(new Color32(255, 255, 255, expected.A), expected);
            if (format == TextureFormat.RGB24) Assert.Equal(255, expected.A);
            Assert.Equal(new[] { expected.R, expected.G, expected.B, expected.A }, output[(row * 4)..(row * 4 + 4)]);
        }
    }

    [Theory]
    [InlineData(10.4f, 20.6f, 100.2f, 50.5f, 10, 21, 101, 50)]
    [InlineData(-20, -20, 60, 60, 0, 0, 40, 40)]
    [InlineData(150, 10, 100, 100, 150, 10, 50, 90)]
    [InlineData(300, 300, 10, 10, 0, 0, 0, 0)]
    public void Clips_round_like_the_cpu_rasteriser_and_stay_inside_the_target(
        float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        // Edges are rounded, not sizes: 10.4 + 100.2 = 110.6 gives a right edge of 111, and 111 -
        // 10 makes the width 101. A rectangle wholly outside the 200 by 100 target becomes all
        // zeros.
        Assert.Equal(new RectInt(ex, ey, ew, eh), GpuPixels.ClipPixels(new Rect(x, y, w, h), 200, 100));
    }
}

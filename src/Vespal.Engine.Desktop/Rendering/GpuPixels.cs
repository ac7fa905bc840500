using Vespal.Engine.Images;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Turns texture pixels into the RGBA rows the GPU gets. Every texture is uploaded as RGBA: glyph
/// pages (alpha only) become white with that alpha, and RGB rows become opaque.
/// </summary>
internal static class GpuPixels
{
    /// <summary>
    /// Writes a region of <paramref name="texture"/> as tightly packed RGBA rows into <paramref name="output"/>
    /// (at least width*height*4 bytes). With <paramref name="flipRows"/> the last row of the region comes first.
    /// </summary>
    public static void ToRgba(Texture2D texture, RectInt region, Span<byte> output, bool flipRows = false)
    {
        var source = texture.GetRawData();
        var bpp = texture.Format.BytesPerPixel();
        var stride = texture.Width * bpp;
        var rowBytes = region.Width * 4;
        for (var row = 0; row < region.Height; row++)
        {
            var src = source.Slice((region.Y + row) * stride + region.X * bpp, region.Width * bpp);
            var dstRow = flipRows ? region.Height - 1 - row : row;
            var dst = output.Slice(dstRow * rowBytes, rowBytes);
            switch (texture.Format)
            {
                case TextureFormat.RGBA32:
                    src.CopyTo(dst);
                    break;
                case TextureFormat.RGB24:
                    for (int s = 0, d = 0; s < src.Length; s += 3, d += 4)
                    {
                        dst[d] = src[s];
                        dst[d + 1] = src[s + 1];
                        dst[d + 2] = src[s + 2];
                        dst[d + 3] = 255;
                    }
                    break;
                case TextureFormat.Alpha8:
                    for (int s = 0, d = 0; s < src.Length; s++, d += 4)
                    {
                        dst[d] = 255;
                        dst[d + 1] = 255;
                        dst[d + 2] = 255;
                        dst[d + 3] = src[s];
                    }
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(texture), texture.Format, "unknown texture format");
            }
        }
    }

    /// <summary>The clip rectangle in whole pixels, as the CPU rasteriser rounds it, inside the target.</summary>
    public static RectInt ClipPixels(Rect clip, int targetWidth, int targetHeight)
    {
        var x0 = (int)MathF.Round(clip.X);
        var y0 = (int)MathF.Round(clip.Y);
        var x1 = (int)MathF.Round(clip.XMax);
        var y1 = (int)MathF.Round(clip.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)).Intersect(new RectInt(0, 0, targetWidth, targetHeight));
    }
}

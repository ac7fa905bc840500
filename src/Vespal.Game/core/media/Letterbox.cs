using Vespal.Engine.Images;

namespace Vespal.Game;

/// <summary>
/// Scales a picture into a target of another aspect without distortion: it fills the target's
/// width or height and black bars fill the rest. Each target pixel averages the source pixels it covers.
/// </summary>
public static class Letterbox
{
    /// <param name="source">RGB24 or RGBA32.</param>
    /// <param name="target">RGBA32.</param>
    public static void Blit(Texture2D source, Texture2D target, float srcAspect, float dstAspect)
    {
        int tw = target.Width, th = target.Height, sw = source.Width, sh = source.Height;
        // The picture's rectangle inside the target.
        float w = tw, h = th, x0 = 0, y0 = 0;
        if (srcAspect > dstAspect)
        {
            h = tw / srcAspect;
            y0 = (th - h) / 2f;
        }
        else if (srcAspect < dstAspect)
        {
            w = th * srcAspect;
            x0 = (tw - w) / 2f;
        }
        var src = source.GetRawData();
        var dst = target.GetWritableRawData();
        var bpp = source.Format.BytesPerPixel();
        for (var ty = 0; ty < th; ty++)
        {
            for (var tx = 0; tx < tw; tx++)
            {
                var o = (ty * tw + tx) * 4;
                float u0 = (tx - x0) / w, u1 = (tx + 1 - x0) / w, v0 = (ty - y0) / h, v1 = (ty + 1 - y0) / h;
                if (u1 <= 0 || u0 >= 1 || v1 <= 0 || v0 >= 1)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = 0;
                    dst[o + 3] = 255;
                    continue;
                }
                int sx0 = Math.Clamp((int)(u0 * sw), 0, sw - 1), sx1 = Math.Clamp((int)MathF.Ceiling(u1 * sw), sx0 + 1, sw);
                int sy0 = Math.Clamp((int)(v0 * sh), 0, sh - 1), sy1 = Math.Clamp((int)MathF.Ceiling(v1 * sh), sy0 + 1, sh);
                int r = 0, g = 0, b = 0, n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    var row = sy * sw * bpp;
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var i = row + sx * bpp;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        n++;
                    }
                }
                dst[o] = (byte)(r / n);
                dst[o + 1] = (byte)(g / n);
                dst[o + 2] = (byte)(b / n);
                dst[o + 3] = 255;
            }
        }
    }
}

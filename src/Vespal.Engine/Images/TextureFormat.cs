namespace Vespal.Engine.Images;

/// <summary>How a texture stores its pixels in memory (8 bits a channel, rows top first, tightly packed).</summary>
public enum TextureFormat
{
    /// <summary>One byte a pixel, drawn as white with that coverage as alpha (glyph atlas pages).</summary>
    Alpha8,
    /// <summary>Three bytes a pixel: R, G, B; opaque.</summary>
    RGB24,
    /// <summary>Four bytes a pixel: R, G, B, A (straight alpha).</summary>
    RGBA32,
}

/// <summary>The formats a render texture can have; every one keeps an RGBA32 colour buffer on the CPU side.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits a channel with alpha.</summary>
    ARGB32,
    /// <summary>The host's usual colour format; the same as <see cref="ARGB32"/> here.</summary>
    Default,
}

public enum TextureWrapMode { Repeat, Clamp, Mirror }

public enum FilterMode { Point, Bilinear, Trilinear }

public static class TextureFormatExtensions
{
    public static int BytesPerPixel(this TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 => 1,
        TextureFormat.RGB24 => 3,
        TextureFormat.RGBA32 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown texture format"),
    };
}

using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>
/// Reading the presented picture back into textures. Call it at the end of the frame (in a routine after
/// yielding <see cref="Wait.EndOfFrame"/>), when the frame is drawn and not yet presented.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Copies this frame's picture into <paramref name="into"/>, which takes the screen's size (keeping
    /// its format; RGB drops the alpha). False, with the texture untouched, when the host has no
    /// read-back or nothing was drawn yet.
    /// </summary>
    public static bool ReadScreen(World world, Texture2D into)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<IScreenCapture>()?.Capture() is not { } image) return false;
        image.CopyTo(into);
        return true;
    }

    /// <summary>Copies the pixels into <paramref name="into"/>, resizing it to the image when their sizes differ.</summary>
    public static void CopyTo(this ScreenImage image, Texture2D into)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(into);
        if (image.Rgba.Length < image.Width * image.Height * 4) throw new ArgumentException("the image has fewer pixels than its size", nameof(image));
        if (into.Width != image.Width || into.Height != image.Height) into.Reinitialize(image.Width, image.Height);
        var dst = into.GetWritableRawData();
        var src = image.Rgba.AsSpan(0, image.Width * image.Height * 4);
        switch (into.Format)
        {
            case TextureFormat.RGBA32:
                src.CopyTo(dst);
                break;
            case TextureFormat.RGB24:
                for (int s = 0, d = 0; s < src.Length; s += 4, d += 3)
                {
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                }
                break;
            default:
                for (int s = 3, d = 0; s < src.Length; s += 4, d++) dst[d] = src[s];
                break;
        }
        into.Apply();
    }
}

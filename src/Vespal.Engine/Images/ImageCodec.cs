/*
 * Turns PNG and JPG bytes into raw pixels and back through the Stb libraries. Decoding runs in a
 * fixed order: the structural check, the library's header read, then the full decode, and the size
 * each one reports must match the one before. Decode failures come back as false with an error
 * text, while the encoders let exceptions reach their caller.
 */
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Vespal.Engine.Images;

/// <summary>PNG and JPG in and out of raw top-first pixel rows.</summary>
internal static class ImageCodec
{
    public readonly record struct DecodedImage(int Width, int Height, TextureFormat Format, byte[] Pixels);

    public static bool TryDecode(byte[]? data, out DecodedImage image, out string error)
    {
        image = default;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }
        // Our own walk of the file's structure comes first: a damaged length or size field must
        // cost a refusal, not gigabytes of memory or a decoder that never returns.
        if (!ImageFileCheck.TryInspect(data, ImageFileCheck.MaxDecodeSide, out var checkedInfo, out error)) return false;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            // Holding the library's header to the checked size keeps the side limit meaningful for
            // the decode that follows.
            if (info is not { } header || header.Width != checkedInfo.Width || header.Height != checkedInfo.Height)
            {
                error = "the picture header is damaged";
                return false;
            }
            // Grey sources are widened, so callers get only two layouts: grey becomes RGB24, grey
            // with alpha becomes RGBA32.
            var hasAlpha = header.ColorComponents is ReadComponents.GreyAlpha or ReadComponents.RedGreenBlueAlpha;
            var wanted = hasAlpha ? ReadComponents.RedGreenBlueAlpha : ReadComponents.RedGreenBlue;
            var result = ImageResult.FromMemory(data, wanted);
            if (result.Data is null || result.Width != header.Width || result.Height != header.Height)
            {
                error = "the picture data is damaged";
                return false;
            }
            var format = hasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
            // Callers can index rows without checking the length: a 4x2 RGB24 picture must hold 4
            // * 2 * 3 = 24 bytes.
            if (result.Data.Length != result.Width * result.Height * format.BytesPerPixel())
            {
                error = "the picture data is damaged";
                return false;
            }
            image = new DecodedImage(result.Width, result.Height, format, result.Data);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = string.IsNullOrWhiteSpace(e.Message) ? $"the picture data is damaged ({e.GetType().Name})" : e.Message.Trim();
            return false;
        }
    }

    public static byte[] EncodePng(byte[] pixels, int width, int height, TextureFormat format)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, Components(format), stream);
        return stream.ToArray();
    }

    /// <summary>
    /// JPG stores no alpha, so RGBA32 pixels encoded here decode again as RGB24.
    /// </summary>
    public static byte[] EncodeJpg(byte[] pixels, int width, int height, TextureFormat format, int quality)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, Components(format), stream, quality);
        return stream.ToArray();
    }

    /// <summary>
    /// Alpha8 is written as plain grey and therefore decodes as RGB24, not Alpha8. Formats not
    /// listed are taken as four channels, so one with another layout needs its own case.
    /// </summary>
    static WriteComponents Components(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 => WriteComponents.Grey,
        TextureFormat.RGB24 => WriteComponents.RedGreenBlue,
        _ => WriteComponents.RedGreenBlueAlpha,
    };
}

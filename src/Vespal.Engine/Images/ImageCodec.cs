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
        try
        {
            // Read the header first so a damaged size field cannot make us allocate gigabytes.
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { } header)
            {
                error = "not a PNG or JPG image";
                return false;
            }
            if (header.Width < 1 || header.Height < 1 || header.Width > Texture2D.MaxSize || header.Height > Texture2D.MaxSize)
            {
                error = $"image size {header.Width}x{header.Height} is outside 1..{Texture2D.MaxSize}";
                return false;
            }
            var hasAlpha = header.ColorComponents is ReadComponents.GreyAlpha or ReadComponents.RedGreenBlueAlpha;
            var wanted = hasAlpha ? ReadComponents.RedGreenBlueAlpha : ReadComponents.RedGreenBlue;
            var result = ImageResult.FromMemory(data, wanted);
            if (result.Data is null || result.Width != header.Width || result.Height != header.Height)
            {
                error = "the picture data is damaged";
                return false;
            }
            var format = hasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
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
            error = e.Message;
            return false;
        }
    }

    public static byte[] EncodePng(byte[] pixels, int width, int height, TextureFormat format)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, Components(format), stream);
        return stream.ToArray();
    }

    public static byte[] EncodeJpg(byte[] pixels, int width, int height, TextureFormat format, int quality)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, Components(format), stream, quality);
        return stream.ToArray();
    }

    static WriteComponents Components(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 => WriteComponents.Grey,
        TextureFormat.RGB24 => WriteComponents.RedGreenBlue,
        _ => WriteComponents.RedGreenBlueAlpha,
    };
}

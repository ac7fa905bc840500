using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Movie;

/// <summary>
/// Shows a movie's frames in a texture a raw image can draw. Into a <see cref="Texture2D"/> the frame
/// is copied as it is (the texture takes the movie's size); into a <see cref="RenderTexture"/> it is
/// fitted to the target's size without distortion (bars in opaque black when the shapes differ). The
/// host uploads the new picture when it next draws.
/// </summary>
public sealed class MovieTextureSink : IMovieFrameSink
{
    readonly Texture2D? texture;
    readonly RenderTexture? renderTexture;

    public MovieTextureSink(Texture2D target) => texture = target ?? throw new ArgumentNullException(nameof(target));

    public MovieTextureSink(RenderTexture target) => renderTexture = target ?? throw new ArgumentNullException(nameof(target));

    /// <summary>The texture the frames go to.</summary>
    public Texture Target => (Texture?)texture ?? renderTexture!;

    public int FramesShown { get; private set; }

    public void ShowFrame(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1 || rgba.Length < width * height * 4) return;
        if (texture is not null) ShowInTexture(texture, width, height, rgba);
        else if (renderTexture is { IsDestroyed: false } rt) ShowInTarget(rt.ColorBuffer, width, height, rgba);
        else return;
        FramesShown++;
    }

    static void ShowInTexture(Texture2D target, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (target.IsDestroyed) return;
        if (target.Width != width || target.Height != height || target.Format != TextureFormat.RGBA32)
            target.Reinitialize(width, height, TextureFormat.RGBA32);
        rgba[..(width * height * 4)].CopyTo(target.GetWritableRawData());
        target.Apply();
    }

    static void ShowInTarget(Texture2D picture, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var bpp = picture.Format.BytesPerPixel();
        if (picture.Width == width && picture.Height == height && bpp == 4)
            rgba[..(width * height * 4)].CopyTo(picture.GetWritableRawData());
        else
            ImageScaler.Scale(rgba, width, height, 4, picture.GetWritableRawData(), picture.Width, picture.Height, bpp,
                Letterbox.ContentRect(picture.Width, picture.Height, (float)width / height, (float)picture.Width / picture.Height),
                new Color32(0, 0, 0, 255));
        picture.Apply();
    }
}

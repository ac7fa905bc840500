using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>
/// Full-picture copies between textures on the CPU: a stretch, a letterbox fit, and a pass through a
/// material (its shader's managed twin, or a stretch when the shader has none). The CPU renderer runs
/// the draw list's blits through here; code may call it directly on CPU pictures.
/// </summary>
public static class TextureBlit
{
    /// <summary>Stretches all of <paramref name="source"/> over all of <paramref name="destination"/> (bilinear).</summary>
    public static void Stretch(Texture2D source, Texture2D destination) =>
        Scale(source, destination, new Rect(0, 0, destination.Width, destination.Height), default);

    /// <summary>
    /// Fits all of <paramref name="source"/>, seen at <paramref name="sourceAspect"/>, into
    /// <paramref name="destination"/>, seen at <paramref name="destinationAspect"/>, without distortion;
    /// the bars get <paramref name="bar"/> (opaque black by default).
    /// </summary>
    public static void Letterbox(Texture2D source, Texture2D destination, float sourceAspect, float destinationAspect, Color32? bar = null) =>
        Scale(source, destination, Rendering.Letterbox.ContentRect(destination.Width, destination.Height, sourceAspect, destinationAspect),
            bar ?? new Color32(0, 0, 0, 255));

    /// <summary>Draws all of <paramref name="source"/> into <paramref name="destination"/> through <paramref name="material"/> (null: a stretch).</summary>
    public static void Blit(Texture source, Texture2D destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var picture = source switch
        {
            Texture2D t => t,
            RenderTexture rt => rt.ColorBuffer,
            _ => null,
        };
        if (picture is null || picture.IsDestroyed || destination.IsDestroyed) return;
        if (material?.Shader.CpuPass is { } pass) pass.Run(picture, destination, material);
        else Stretch(picture, destination);
    }

    /// <summary>The same into a render texture's CPU picture.</summary>
    public static void Blit(Texture source, RenderTexture destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.IsDestroyed) return;
        Blit(source, destination.ColorBuffer, material);
    }

    static void Scale(Texture2D source, Texture2D destination, Rect content, Color32 bar)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (ReferenceEquals(source, destination))
        {
            // A picture scaled onto itself would read what it already wrote.
            using var copy = new Texture2D(source.Width, source.Height, source.Format);
            copy.CopyPixels(source);
            Scale(copy, destination, content, bar);
            return;
        }
        ImageScaler.Scale(source.GetRawData(), source.Width, source.Height, source.Format.BytesPerPixel(),
            destination.GetWritableRawData(), destination.Width, destination.Height, destination.Format.BytesPerPixel(), content, bar);
        destination.Apply();
    }
}

namespace Vespal.Engine.Rendering;

/// <summary>
/// Fitting a picture of one aspect ratio (width / height) into a frame of another without distortion:
/// the whole picture is shown as large as it fits, centred, with bars on the two sides it does not reach.
/// </summary>
public static class Letterbox
{
    /// <summary>
    /// The part of a <paramref name="frameWidth"/> x <paramref name="frameHeight"/> frame (top-left
    /// origin, pixels) that the picture covers. A wider picture spans the width with bars above and
    /// below; a narrower one spans the height with bars left and right. An aspect that is not a positive
    /// number fills the frame.
    /// </summary>
    public static Rect ContentRect(float frameWidth, float frameHeight, float sourceAspect, float destinationAspect)
    {
        var (scaleX, scaleY) = Scale(sourceAspect, destinationAspect);
        var w = frameWidth * scaleX;
        var h = frameHeight * scaleY;
        return new Rect((frameWidth - w) * 0.5f, (frameHeight - h) * 0.5f, w, h);
    }

    /// <summary>The picture's share of the frame's width and height, each in 0..1 and one of them 1.</summary>
    public static (float X, float Y) Scale(float sourceAspect, float destinationAspect)
    {
        if (!(sourceAspect > 0) || !(destinationAspect > 0) || float.IsInfinity(sourceAspect) || float.IsInfinity(destinationAspect))
            return (1f, 1f);
        return sourceAspect > destinationAspect
            ? (1f, destinationAspect / sourceAspect)
            : (sourceAspect / destinationAspect, 1f);
    }
}

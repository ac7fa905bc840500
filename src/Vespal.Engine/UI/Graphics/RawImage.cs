using Vespal.Engine.Images;

namespace Vespal.Engine.UI;

/// <summary>
/// Draws a texture (a render texture such as a movie's, or a plain one) over its rectangle, or a plain
/// rectangle without one. <see cref="UvRect"/> picks the part shown, normalised with its origin at the
/// texture's bottom-left and y up, like sprite rectangles.
/// </summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    public Texture? Texture { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    /// <summary>The part of the texture shown: (0, 0, 1, 1) is all of it; bottom-left based, y up.</summary>
    public Rect UvRect { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = new(0, 0, 1, 1);

    internal override bool ChangesAreReported => true;
    internal override bool DrawsWithColor => true;

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredWidth => Texture?.Width ?? 0;
    float ILayoutElement.PreferredHeight => Texture?.Height ?? 0;

    protected internal override void Draw(in UiDrawContext context)
    {
        if (Texture is { IsDestroyed: true }) return;
        var uv = UvRect;
        // The draw list's texture coordinates run from the top row down.
        var topDown = new Rect(uv.X, 1f - uv.YMax, uv.Width, uv.Height);
        context.List.AddQuad(Texture, context.Corners(Rect.Rect), topDown, DrawColor(context));
    }
}

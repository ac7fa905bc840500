using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is drawn, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,

    /// <summary>Nine parts: the corners of <see cref="Image.Border"/> keep their size, edges and centre stretch.</summary>
    Sliced,
}

public enum FillMethod
{
    /// <summary>Grows from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>Grows from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>Sweeps round the centre from the top (origin 0), right (1), bottom (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or, without one, a plain rectangle in its colour) over its rectangle. A filled image
/// shows a part of the picture; with <see cref="PreserveAspect"/> the sprite keeps its proportions,
/// placed inside the rectangle by the pivot.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? sprite;
    float fillAmount = 1f;
    DrawVertex[] fan = new DrawVertex[8];
    int[] fanIndices = new int[18];

    internal override bool ChangesAreReported => true;
    internal override bool DrawsWithColor => true;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; SetDirty(); } } }

    public ImageType Type { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    public FillMethod FillMethod { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (fillAmount == v) return;
            fillAmount = v;
            SetDirty();
        }
    }

    /// <summary>Radial fills sweep clockwise (the default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = true;

    public bool PreserveAspect { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    /// <summary>For <see cref="ImageType.Sliced"/>: the sprite's border in pixels, (left, bottom, right, top), drawn one unit per pixel.</summary>
    public Vector4 Border { get; set { if (field != value) { field = value; SetDirty(); } } }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) Rect.Size = sprite.Rect.Size;
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredWidth => sprite?.Rect.Width ?? 0;
    float ILayoutElement.PreferredHeight => sprite?.Rect.Height ?? 0;

    /// <summary>The local rectangle the picture covers: the whole rectangle, or the part that keeps the sprite's aspect.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = Rect.Rect;
            if (!PreserveAspect || sprite is null || sprite.Rect.Height <= 0 || r.Height <= 0) return r;
            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            var pivot = Rect.Pivot;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
    }

    protected internal override void Draw(in UiDrawContext context)
    {
        var texture = sprite?.Texture;
        if (texture is { IsDestroyed: true }) return;
        var r = DrawnRect;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var color = DrawColor(context);
        if (Type == ImageType.Sliced && sprite is not null && Border != Vector4.Zero)
        {
            DrawSliced(context, texture, r, uv, color);
            return;
        }
        if (Type != ImageType.Filled || fillAmount >= 1f)
        {
            context.List.AddQuad(texture, context.Corners(r), uv, color, sprite);
            return;
        }
        if (fillAmount <= 0f) return;
        var a = fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1)
                    context.List.AddQuad(texture, context.Corners(new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height)),
                        new Rect(uv.X + uv.Width * (1 - a), uv.Y, uv.Width * a, uv.Height), color, sprite);
                else
                    context.List.AddQuad(texture, context.Corners(new Rect(r.X, r.Y, r.Width * a, r.Height)),
                        new Rect(uv.X, uv.Y, uv.Width * a, uv.Height), color, sprite);
                break;
            case FillMethod.Vertical:
                // Texture rows run top down, so the bottom part of the picture is the end of the v range.
                if (FillOrigin == 1)
                    context.List.AddQuad(texture, context.Corners(new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a)),
                        new Rect(uv.X, uv.Y, uv.Width, uv.Height * a), color, sprite);
                else
                    context.List.AddQuad(texture, context.Corners(new Rect(r.X, r.Y, r.Width, r.Height * a)),
                        new Rect(uv.X, uv.Y + uv.Height * (1 - a), uv.Width, uv.Height * a), color, sprite);
                break;
            default:
                DrawRadial(context, texture, r, uv, color, a);
                break;
        }
    }

    void DrawSliced(in UiDrawContext context, Texture? texture, Rect r, Rect uv, Color color)
    {
        var size = sprite!.Rect.Size;
        float l = Border.X, b = Border.Y, rt = Border.Z, t = Border.W;
        // A rectangle smaller than the borders shrinks them alike, so the corners never overlap.
        var sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        var sy = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1f;
        Span<float> xs = [r.XMin, r.XMin + l * sx, r.XMax - rt * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b * sy, r.YMax - t * sy, r.YMax];
        Span<float> us = [uv.X, uv.X + uv.Width * l / size.X, uv.X + uv.Width * (1 - rt / size.X), uv.X + uv.Width];
        // Texture rows run top down: the top of the rectangle is the start of the v range.
        Span<float> vs = [uv.Y + uv.Height, uv.Y + uv.Height * (1 - b / size.Y), uv.Y + uv.Height * t / size.Y, uv.Y];
        for (var j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                var part = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var partUv = new Rect(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                context.List.AddQuad(texture, context.Corners(part), partUv, color, sprite);
            }
        }
    }

    /// <summary>A fan from the centre through the rectangle's edge, from the start angle round by the fill.</summary>
    void DrawRadial(in UiDrawContext context, Texture? texture, Rect r, Rect uv, Color color, float amount)
    {
        var start = (FillOrigin & 3) switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        var sweep = 360f * amount;
        var sign = FillClockwise ? -1f : 1f;
        var centre = r.Center;
        Span<float> steps = stackalloc float[6];
        var n = 0;
        steps[n++] = 0f;
        Span<Vector2> cornerDirs = [new(r.Width, r.Height), new(-r.Width, r.Height), new(-r.Width, -r.Height), new(r.Width, -r.Height)];
        Span<float> corners = stackalloc float[4];
        var c = 0;
        foreach (var d in cornerDirs)
        {
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var s = Mod360(sign * (angle - start));
            if (s > 0f && s < sweep) corners[c++] = s;
        }
        corners[..c].Sort();
        foreach (var s in corners[..c]) steps[n++] = s;
        steps[n++] = sweep;

        var c32 = Color32.From(color);
        fan[0] = Vertex(context, centre, r, uv, c32);
        for (var i = 0; i < n; i++)
        {
            var rad = (start + sign * steps[i]) * (MathF.PI / 180f);
            fan[i + 1] = Vertex(context, EdgePoint(centre, new Vector2(MathF.Cos(rad), MathF.Sin(rad)), r), r, uv, c32);
        }
        var triangles = n - 1;
        for (var t = 0; t < triangles; t++)
        {
            fanIndices[t * 3] = 0;
            fanIndices[t * 3 + 1] = t + 1;
            fanIndices[t * 3 + 2] = t + 2;
        }
        context.List.AddMesh(fan.AsSpan(0, n + 1), fanIndices.AsSpan(0, triangles * 3), texture);
    }

    static float Mod360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    static Vector2 EdgePoint(Vector2 centre, Vector2 dir, Rect r)
    {
        var tx = MathF.Abs(dir.X) > 1e-6f ? r.Width / 2f / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? r.Height / 2f / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    static DrawVertex Vertex(in UiDrawContext context, Vector2 local, Rect r, Rect uv, Color32 color)
    {
        var u = uv.X + (r.Width > 0 ? (local.X - r.X) / r.Width : 0) * uv.Width;
        var v = uv.Y + (r.Height > 0 ? (r.YMax - local.Y) / r.Height : 0) * uv.Height;
        return new DrawVertex(Vector2.Transform(local, context.LocalToTarget), new Vector2(u, v), color);
    }
}

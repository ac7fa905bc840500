using System.Numerics;

namespace Vespal.Engine.Images;

/// <summary>
/// A rectangle of a texture drawn as a picture. <see cref="Rect"/> is in texture pixels with its origin at
/// the bottom-left of the texture and y up; <see cref="Pivot"/> is normalised inside the rectangle with
/// (0, 0) at its bottom-left. Drawing code uses <see cref="SourceRect"/> and <see cref="UvRect"/>, which
/// are top-left based like the texture's pixel rows.
/// </summary>
public sealed class Sprite : INamed
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's part of the texture in pixels, bottom-left based, y up.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot; (0, 0) is the rectangle's bottom-left, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
    public string Name { get; set; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 PivotInPixels => Pivot * Rect.Size;

    /// <summary>The size in world units (pixels divided by <see cref="PixelsPerUnit"/>).</summary>
    public Vector2 SizeInUnits => Rect.Size / PixelsPerUnit;

    /// <summary>The same rectangle in the texture's top-left based pixel space (rows top first).</summary>
    public Rect SourceRect => new(Rect.X, Texture.Height - Rect.YMax, Rect.Width, Rect.Height);

    /// <summary>Normalised texture coordinates of <see cref="SourceRect"/>: u right, v down from the top row.</summary>
    public Rect UvRect
    {
        get
        {
            var s = SourceRect;
            float w = Texture.Width, h = Texture.Height;
            return new Rect(s.X / w, s.Y / h, s.Width / w, s.Height / h);
        }
    }

    /// <summary>
    /// Makes a sprite of part of a texture. A rectangle reaching past the texture is clamped to it with a
    /// warning; one with nothing left inside, or a destroyed texture, gives null with an error.
    /// </summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDestroyed)
        {
            Log.Error($"Sprite '{name}' not made: its texture '{texture.Name}' was destroyed");
            return null;
        }
        const float tolerance = 0.001f;
        var full = new Rect(0, 0, texture.Width, texture.Height);
        var clamped = rect.Intersect(full);
        if (clamped.Width <= 0 || clamped.Height <= 0)
        {
            Log.Error($"Sprite '{name}' not made: rectangle {Describe(rect)} has no part inside texture '{texture.Name}' ({texture.Width}x{texture.Height})");
            return null;
        }
        if (MathF.Abs(clamped.X - rect.X) > tolerance || MathF.Abs(clamped.Y - rect.Y) > tolerance
            || MathF.Abs(clamped.Width - rect.Width) > tolerance || MathF.Abs(clamped.Height - rect.Height) > tolerance)
            Log.Warning($"Sprite '{name}': rectangle {Describe(rect)} reaches past texture '{texture.Name}' ({texture.Width}x{texture.Height}); clamped to {Describe(clamped)}");
        else
            clamped = rect;
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
        {
            Log.Warning($"Sprite '{name}': pixels per unit {pixelsPerUnit} is not positive; using 100");
            pixelsPerUnit = 100f;
        }
        return new Sprite(texture, clamped, pivot, pixelsPerUnit, name);
    }

    /// <summary>
    /// A new sprite of a part of this one: <paramref name="rectInSprite"/> is relative to this sprite's
    /// bottom-left (y up) and is clamped to it. It keeps the texture and pixels per unit.
    /// </summary>
    public Sprite? Crop(Rect rectInSprite, Vector2 pivot, string? name = null)
    {
        var inTexture = new Rect(Rect.X + rectInSprite.X, Rect.Y + rectInSprite.Y, rectInSprite.Width, rectInSprite.Height);
        var inside = inTexture.Intersect(Rect);
        if (inside.Width <= 0 || inside.Height <= 0)
        {
            Log.Error($"Crop of sprite '{Name}' not made: rectangle {Describe(rectInSprite)} lies outside it ({Rect.Width}x{Rect.Height})", this);
            return null;
        }
        if (inside != inTexture)
            Log.Warning($"Crop of sprite '{Name}': rectangle {Describe(rectInSprite)} reaches past it; clamped", this);
        return Create(Texture, inside, pivot, PixelsPerUnit, name ?? Name);
    }

    static string Describe(Rect r) => FormattableString.Invariant($"({r.X}, {r.Y}, {r.Width} x {r.Height})");

    public override string ToString() => $"Sprite '{Name}' {Describe(Rect)} of '{Texture.Name}'";
}

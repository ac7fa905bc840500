/*
 * Draws four textures pixel by pixel when the component is created, and offers three of them as
 * sprites and one as a bare texture. OnCreate runs the Make methods and passes their results
 * through Keep, which sets clamping and records the texture in the list that OnDestroy walks to
 * free them. The properties hold null until OnCreate has run, so UiGallery.Build calls CreateNow
 * before it hands this component on.
 */
using System.Numerics;
using Vespal.Engine.Images;

namespace Vespal.Engine.UI.Gallery;

/// <summary>The pictures the gallery draws, made in code, and freed with the scene.</summary>
internal sealed class GallerySprites : Component
{
    readonly List<Texture2D> textures = [];

    public Sprite Disc { get; private set; } = null!;
    public Sprite Night { get; private set; } = null!;
    public Sprite Banner { get; private set; } = null!;
    public Texture2D Pattern { get; private set; } = null!;

    protected override void OnCreate()
    {
        Disc = Whole(MakeDisc(64), "disc");
        Night = Whole(MakeNight(256, 160), "night spring");
        Banner = Whole(MakeBanner(240, 80), "lantern banner");
        Pattern = Keep(MakePattern(64));
    }

    protected override void OnDestroy()
    {
        foreach (var t in textures) t.Destroy();
        textures.Clear();
    }

    Texture2D Keep(Texture2D t)
    {
        t.WrapMode = TextureWrapMode.Clamp;
        textures.Add(t);
        return t;
    }

    /// <summary>
    /// The rectangle covers the full texture and the pivot sits at its middle. Going through Keep
    /// is what gets the sprite's texture freed in OnDestroy.
    /// </summary>
    Sprite Whole(Texture2D t, string name) =>
        Sprite.Create(Keep(t), new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f), name: name)!;

    /// <summary>A white disc with a soft edge.</summary>
    static Texture2D MakeDisc(int size)
    {
        var t = new Texture2D(size, size, TextureFormat.RGBA32, name: "gallery disc");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Samples the pixel's middle, so the disc comes out symmetrical about the point (r,
            // r).
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
            // Alpha amounts to r - d, clamped, which gives an edge one pixel wide: for size 64, a
            // distance of 31 is opaque, 31.5 is half clear and 32 or more is empty.
            t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(r - 0.5f - d + 0.5f, 0f, 1f)));
        }
        return t;
    }

    /// <summary>A hot spring under a night sky: gradient sky, a moon, hills, water with its reflection.</summary>
    static Texture2D MakeNight(int w, int h)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, name: "gallery night");
        var top = GalleryTheme.Hex("#15203F");
        var mid = GalleryTheme.Hex("#5B4A86");
        var low = GalleryTheme.Hex("#E8976A");
        var hill = GalleryTheme.Hex("#1C1F33");
        var water = GalleryTheme.Hex("#22365A");
        var moon = GalleryTheme.Hex("#FFF1CF");
        // For a height of 160 this is 99.2, so rows 0 to 99 are sky and hills and rows from 100
        // down are water.
        var horizon = h * 0.62f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            Color c;
            var skyT = y / horizon;
            // Two gradients joined at 60% of the way down to the horizon; each division stretches
            // its part back to 0..1. Rows past the horizon go above 1 here, but the water
            // overwrites them.
            c = skyT < 0.6f ? Color.Lerp(top, mid, skyT / 0.6f) : Color.Lerp(mid, low, (skyT - 0.6f) / 0.4f);
            // The sines add at most 22 to either side of the 18 offset, so the ridge rises no more
            // than 40 rows above the horizon.
            var hillTop = horizon - 18 - 14 * MathF.Sin(x * 0.035f) - 8 * MathF.Sin(x * 0.09f + 1);
            if (y > hillTop) c = hill;
            // Must come after the hill test, since rows below the horizon also pass that test and
            // would stay hill-coloured.
            if (y > horizon)
            {
                var depth = (y - horizon) / (h - horizon);
                c = Color.Lerp(water, top, depth * 0.6f);
                // Ripples catch the moon's light below it.
                var ripple = MathF.Sin(y * 1.3f + MathF.Sin(x * 0.05f) * 2) > 0.7f;
                // The moon's streak is centred under it and narrows with depth, from 26 pixels
                // either side at the horizon towards 16 at the bottom.
                if (ripple && MathF.Abs(x - w * 0.72f) < 26 - depth * 10) c = Color.Lerp(c, moon, 0.55f);
            }
            var m = Vector2.Distance(new Vector2(x, y), new Vector2(w * 0.72f, h * 0.24f));
            if (y < horizon)
            {
                // Solid out to 17 pixels, then a halo that starts at 25% strength and fades to
                // nothing at 40.
                if (m < 17) c = moon;
                else if (m < 40) c = Color.Lerp(c, moon, (40 - m) / 23f * 0.25f);
            }
            // A few stars.
            if (y < horizon * 0.7f && ((x * 73856093) ^ (y * 19349663)) % 211 == 0) c = Color.Lerp(c, moon, 0.8f);
            t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A wide strip of lanterns, for the aspect-keeping image.</summary>
    static Texture2D MakeBanner(int w, int h)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, name: "gallery banner");
        var back = GalleryTheme.Hex("#2B2140");
        var glow = GalleryTheme.Hex("#F2A65A");
        var core = GalleryTheme.Hex("#FFE2B0");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = Color.Lerp(back, GalleryTheme.Hex("#3B2C55"), y / (float)h);
            for (var i = 0; i < 5; i++)
            {
                // Centres fall at x = 24, 72, 120, 168 and 216, which spreads five lanterns evenly
                // over a width of 240; they alternate 6 pixels either side of the middle row.
                var centre = new Vector2(24 + i * 48, h / 2f + (i % 2 == 0 ? -6 : 6));
                var d = Vector2.Distance(new Vector2(x, y), centre);
                if (d < 13) c = Color.Lerp(glow, core, 1 - d / 13f);
                else if (d < 28) c = Color.Lerp(c, glow, (28 - d) / 15f * 0.35f);
            }
            // Rows 8 and h - 9 each leave eight rows outside them, so the two trim lines mirror
            // each other.
            if (y == 8 || y == h - 9) c = Color.Lerp(c, glow, 0.5f);
            t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A colour wheel over a checker, to show a raw image's uv rectangle.</summary>
    static Texture2D MakePattern(int size)
    {
        var t = new Texture2D(size, size, TextureFormat.RGBA32, name: "gallery pattern");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Runs along the diagonal from 0 to just under 1 (126 / 128 for size 64), so the wheel
            // is passed through once.
            var hue = (x + y) / (2f * size);
            var c = Hue(hue);
            if (((x / 8) + (y / 8)) % 2 == 0) c = Color.Lerp(c, Color.White, 0.25f);
            t.SetPixel(x, y, c);
        }
        return t;
    }

    static Color Hue(float h)
    {
        // Splits the wheel into six sectors, with f as the position inside one: 0.5 becomes sector
        // 3 with f = 0, giving (0.2, 1, 1).
        h = (h % 1f) * 6f;
        var f = h - MathF.Floor(h);
        return (int)h switch
        {
            0 => new Color(1, f, 0.2f),
            1 => new Color(1 - f, 1, 0.2f),
            2 => new Color(0.2f, 1, f),
            3 => new Color(0.2f, 1 - f, 1),
            4 => new Color(f, 0.2f, 1),
            _ => new Color(1, 0.2f, 1 - f),
        };
    }
}

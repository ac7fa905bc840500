using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;
using Vespal.RenderPipeline;

namespace Vespal.Game;

/// <summary>
/// The title's scenery: swaying flowers along the ground and two flickering lanterns, placed on the
/// title's background, whose canvas is then drawn through the title's sprite camera with a faint
/// screen noise from the camera's volume. The title calls <see cref="Decorate"/> once on its background.
/// </summary>
public static class TitleScenery
{
    public const string CameraName = "SpriteCamera";

    /// <summary>Low: the picture should look filmed, not broken.</summary>
    public const float NoiseIntensity = 0.35f;

    /// <summary>Flower heads along the ground, as (x, y from the top of the design frame, height, colour).</summary>
    static readonly (float X, float Y, float Height, Color Color)[] Flowers =
    [
        (90, 1010, 170, new Color(0.93f, 0.55f, 0.66f)), (720, 1040, 130, new Color(0.98f, 0.86f, 0.5f)),
        (860, 1000, 190, new Color(0.8f, 0.62f, 0.94f)), (1510, 1030, 150, new Color(0.95f, 0.6f, 0.5f)),
        (1660, 1005, 185, new Color(0.93f, 0.55f, 0.66f)), (1810, 1045, 120, new Color(0.98f, 0.86f, 0.5f)),
    ];

    /// <summary>Lanterns as (x, y of their centre from the top of the design frame).</summary>
    static readonly (float X, float Y)[] Lanterns = [(1000, 575), (1620, 560)];

    /// <summary>
    /// Places the scenery on <paramref name="background"/> and draws the background's canvas through the
    /// sprite camera, made beside that canvas with the noise volume. Returns the camera.
    /// </summary>
    public static Camera Decorate(UiRect background)
    {
        ArgumentNullException.ThrowIfNull(background);
        var canvas = background.Canvas?.RootCanvas ?? throw new InvalidOperationException("The title background is not on a canvas.");

        var cameraObject = (canvas.Owner.Parent ?? canvas.Owner).CreateChild(CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.PostProcessing = true;
        var profile = new VolumeProfile();
        profile.Add<ScreenNoiseVolume>().intensity.Override(NoiseIntensity);
        cameraObject.AddComponent<Volume>().Profile = profile;
        canvas.RenderMode = CanvasRenderMode.ScreenCamera;
        canvas.WorldCamera = camera;

        var art = Art.Make();
        foreach (var (x, y, height, color) in Flowers) AddFlower(background, art, new Vector2(x, y), height, color);
        foreach (var (x, y) in Lanterns) AddLantern(background, art, new Vector2(x, y));
        return camera;
    }

    static void AddFlower(UiRect parent, Art art, Vector2 foot, float height, Color color)
    {
        // Pivot at the foot of the stem: the flower turns about where it grows.
        var rect = parent.CreateChild("Flower");
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(height * 0.5f, height);
        rect.AnchoredPosition = new Vector2(foot.X, -foot.Y);
        var image = rect.Owner.AddComponent<Image>();
        image.Sprite = art.Flower;
        image.Color = color;
        image.PointerTarget = false;
        rect.Owner.AddComponent<FlowerWindSway>();
    }

    static void AddLantern(UiRect parent, Art art, Vector2 centre)
    {
        var lantern = parent.CreateChild("Lantern");
        lantern.AnchorMin = lantern.AnchorMax = new Vector2(0, 1);
        lantern.SizeDelta = new Vector2(420, 420);
        lantern.AnchoredPosition = new Vector2(centre.X, -centre.Y);

        // The light comes first, so the components that drive it find it at their creation.
        var light = lantern.Owner.AddComponent<Light2D>();
        light.Color = new Color(1f, 0.72f, 0.38f, 0.55f);
        lantern.Owner.AddComponent<LanternSoftLight>();
        lantern.Owner.AddComponent<LanternFlicker>();

        var body = lantern.CreateChild("Body");
        body.SizeDelta = new Vector2(70, 100);
        var bodyImage = body.Owner.AddComponent<Image>();
        bodyImage.Sprite = art.Lantern;
        bodyImage.PointerTarget = false;

        var glow = lantern.CreateChild("Glow");
        glow.SizeDelta = new Vector2(150, 150);
        var glowImage = glow.Owner.AddComponent<Image>();
        glowImage.Sprite = art.Glow;
        glowImage.Color = new Color(1f, 0.85f, 0.55f, 0.8f);
        glowImage.PointerTarget = false;
        glow.Owner.AddComponent<LanternGlowAnimator>();
    }

    /// <summary>Stand-in pictures drawn in code: a flower on its stem, a paper lantern, a round glow.</summary>
    sealed record Art(Sprite Flower, Sprite Lantern, Sprite Glow)
    {
        public static Art Make() => new(
            Picture("title flower", 64, 128, FlowerPixel),
            Picture("title lantern", 56, 80, LanternPixel),
            Picture("title glow", 64, 64, GlowPixel));

        static Sprite Picture(string name, int width, int height, Func<float, float, Color32> pixel)
        {
            var texture = new Texture2D(width, height, name: name);
            var pixels = new Color32[width * height];
            // Rows top first; the function gets (x, y) in 0..1 with y up.
            for (var row = 0; row < height; row++)
                for (var x = 0; x < width; x++)
                    pixels[row * width + x] = pixel((x + 0.5f) / width, 1f - (row + 0.5f) / height);
            texture.SetPixels32(pixels);
            return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), name: name)!;
        }

        // White petals round a yellow heart (tinted by the image's colour) on a green stem.
        static Color32 FlowerPixel(float x, float y)
        {
            var head = new Vector2(0.5f, 0.78f);
            var d = new Vector2(x, y * 2f) - new Vector2(head.X, head.Y * 2f);
            var r = d.Length();
            if (r < 0.09f) return new Color32(255, 230, 120, 255);
            var angle = MathF.Atan2(d.Y, d.X);
            var petal = 0.28f + 0.12f * MathF.Cos(angle * 5f);
            if (r < petal) return new Color32(255, 255, 255, 255);
            var stem = MathF.Abs(x - 0.5f - 0.04f * MathF.Sin(y * 6f));
            if (y < head.Y && stem < 0.05f) return new Color32(90, 150, 80, 255);
            if (y < 0.35f && MathF.Abs(x - 0.5f - (y - 0.2f) * 0.8f) < 0.06f && x > 0.5f) return new Color32(80, 140, 70, 255);
            return default;
        }

        // A red paper lantern with dark caps.
        static Color32 LanternPixel(float x, float y)
        {
            if (y > 0.88f || y < 0.12f) return MathF.Abs(x - 0.5f) < 0.28f ? new Color32(40, 30, 30, 255) : default;
            var body = new Vector2((x - 0.5f) / 0.5f, (y - 0.5f) / 0.4f);
            if (body.LengthSquared() > 1f) return default;
            var rib = MathF.Abs(MathF.Sin(y * 30f)) < 0.15f ? 0.8f : 1f;
            return new Color32((byte)(220 * rib), (byte)(70 * rib), (byte)(40 * rib), 255);
        }

        static Color32 GlowPixel(float x, float y)
        {
            var r = MathF.Min(1f, new Vector2(x - 0.5f, y - 0.5f).Length() * 2f);
            return new Color32(255, 255, 255, (byte)(255 * MathF.Pow(1f - r, 2f)));
        }
    }
}

/*
 * Checks how built-in sprites, textures, fonts and shaders are looked up by name, against the
 * shipped content folder and against a temporary folder of damaged files. The tests build their
 * own BuiltinResources and load through it. A missing name has to give null without a log entry,
 * while a damaged file or a path that climbs out of the folder gives null with an error. Log
 * capture is therefore opened before the loads whose messages are checked.
 */
using Vespal.Engine.Assets;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Assets;

public class BuiltinResourcesTests
{
    /// <summary>
    /// A missing content root stops the test with a message of its own instead of a null passed to
    /// Path.Combine.
    /// </summary>
    static string ShippedResources => Path.Combine(AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder"), BuiltinResources.FolderName);

    // The toolbar cuts these rectangles (x, y, width, height; bottom-left based) from its icon textures.
    public static TheoryData<string, int, int, int, int> ToolbarIcons => new()
    {
        { "auto", 14, 11, 28, 32 }, { "back", 45, 41, 55, 62 }, { "confirm", 32, 8, 24, 24 }, { "delete", 42, 37, 61, 70 },
        { "load", 7, 3, 43, 47 }, { "log", 12, 6, 33, 40 }, { "next", 48, 21, 16, 22 }, { "previous", 0, 21, 16, 22 },
        { "reset", 33, 43, 81, 57 }, { "save", 7, 3, 43, 47 }, { "settings", 7, 5, 43, 43 }, { "skip", 12, 10, 32, 33 },
        { "voice", 9, 6, 38, 37 }, { "window", 41, 45, 64, 55 },
    };

    [Theory]
    [MemberData(nameof(ToolbarIcons))]
    public void Every_toolbar_icon_is_shipped_with_its_picture_inside_its_crop_rectangle(string name, int x, int y, int w, int h)
    {
        var resources = new BuiltinResources(ShippedResources);
        var sprite = resources.Load<Sprite>("MobileActionIcons/" + name);

        Assert.NotNull(sprite);
        Assert.Equal(name, sprite.Name);
        var texture = sprite.Texture;
        // A crop may touch the texture's edge but not pass it: "back" needs at least 45 + 55 = 100
        // columns and 41 + 62 = 103 rows.
        Assert.True(x + w <= texture.Width && y + h <= texture.Height, $"{name}: the crop reaches past {texture.Width}x{texture.Height}");
        int inside = 0, outside = 0;
        for (var py = 0; py < texture.Height; py++)
        for (var px = 0; px < texture.Width; px++)
        {
            // Pixels under half opacity count as empty, so faint edge pixels may spill over the
            // crop without failing the test.
            if (texture.GetPixel32(px, py).A < 128) continue;
            var up = texture.Height - 1 - py; // crop rectangles count rows from the bottom
            // Both ranges leave out their upper end: "auto", with x 14 and width 28, takes columns
            // 14 to 41.
            if (px >= x && px < x + w && up >= y && up < y + h) inside++;
            else outside++;
        }
        // Without this a blank picture would pass, since it has nothing outside the crop either.
        // For "auto" the limit is 28 * 32 / 8 = 112, so at least 113 pixels must be drawn.
        Assert.True(inside > w * h / 8, $"{name}: only {inside} pixels drawn inside the crop");
        Assert.Equal(0, outside);
        // The sprite and the plain texture of one name must share a single texture instance, not
        // decode the file twice.
        Assert.Same(texture, resources.Load<Texture2D>("MobileActionIcons/" + name));
    }

    [Fact]
    public void The_age_rating_icon_is_a_texture_and_missing_resources_give_null_quietly()
    {
        var resources = new BuiltinResources(ShippedResources);
        using var log = Log.Capture();

        var badge = resources.Load<Texture2D>("Title/cadpa12");
        Assert.NotNull(badge);
        Assert.True(badge.Width >= 64 && badge.Height >= 64);
        Assert.Same(badge, resources.Load<Texture2D>("Title/cadpa12"));

        Assert.Null(resources.Load<Texture2D>("Title/cadpa18"));
        Assert.Null(resources.Load<Sprite>("MobileActionIcons/nothing"));
        // Has to come before the next load, which does log an error.
        Assert.Empty(log.Entries);

        // The climbing path is refused with an error, unlike the merely missing names above.
        Assert.Null(resources.Load<Texture2D>("../assets/catalog"));
        Assert.True(log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public void Damaged_resources_give_null_with_an_error_naming_the_file()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Title"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "Fonts & Materials"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "Shaders", "Hidden"));
        // Three kinds of damage: bytes that are no image, a font description with an unknown
        // language, and a shader that has a version line but no main.
        File.WriteAllText(Path.Combine(dir.Path, "Title", "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(dir.Path, "Fonts & Materials", "Odd SDF.font"), """{ "language": "Klingon" }""");
        File.WriteAllText(Path.Combine(dir.Path, "Shaders", "Hidden", "Empty.frag"), "#version 330\n");
        var resources = new BuiltinResources(dir.Path);
        using var log = Log.Capture();

        Assert.Null(resources.Load<Texture2D>("Title/broken"));
        Assert.Null(resources.Load<Font>("Fonts & Materials/Odd SDF"));
        Assert.Null(resources.FindShader("Hidden/Empty"));

        var errors = log.Messages(LogLevel.Error).ToArray();
        // One error for each failed load, so a file reported twice would fail here as well.
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, e => e.Contains("broken.png") && e.Contains("cannot be decoded"));
        Assert.Contains(errors, e => e.Contains("Odd SDF.font") && e.Contains("Klingon"));
        Assert.Contains(errors, e => e.Contains("Empty.frag") && e.Contains("no main"));
    }

    [Fact]
    public void A_font_resource_is_the_face_of_its_language_under_the_resource_name()
    {
        using var dir = new TempDir();
        var fontFile = dir.File("tiny.ttf");
        File.WriteAllBytes(fontFile, TinyFont.Build(TinyFont.Standard()));
        using var quiet = Log.Capture();
        // The locator's setting names the generated font file, which gives the test a known face
        // to find.
        var provider = new FontProvider(new FontLocator(new FontLocatorOptions { Setting = fontFile }, new SystemFontEnvironment(new FontLoader())), new FontLoader());
        var resources = new BuiltinResources(ShippedResources, provider);

        foreach (var name in (string[])["ShipporiMincho-Regular JP0 SDF", "NotoSerifSC-Regular SC0 SDF", "NotoSerifTC-Regular TC0 SDF"])
        {
            var font = resources.Load<Font>("Fonts & Materials/" + name);
            Assert.NotNull(font);
            // The font carries the name it was asked for, not the name of the file its face came
            // from.
            Assert.Equal(name, font.Name);
            Assert.NotNull(font.Primary);
        }
        // The same name that loaded above gives null when no font provider was passed in.
        Assert.Null(new BuiltinResources(ShippedResources).Load<Font>("Fonts & Materials/ShipporiMincho-Regular JP0 SDF"));
    }

    [Fact]
    public void Shaders_are_found_by_name_with_their_managed_twins()
    {
        var resources = new BuiltinResources(ShippedResources);

        var letterbox = resources.FindShader(LetterboxShader.Name);
        var tint = resources.FindShader("Hidden/Vespal/Tint");

        Assert.NotNull(letterbox);
        Assert.Equal("Hidden/Vespal/Letterbox", letterbox.Name);
        // Letterbox comes with a CPU pass, while tint, below, is found with its source alone and a
        // null pass.
        Assert.IsType<LetterboxShader>(letterbox.CpuPass);
        Assert.Contains("_SrcAspect", letterbox.FragmentSource);
        Assert.NotNull(tint);
        Assert.Null(tint.CpuPass);
        // The game ships the noise shader and registers its managed twin itself.
        Assert.Null(resources.FindShader("Hidden/Vespal/ScreenNoise")!.CpuPass);
        Assert.Null(resources.FindShader("Hidden/Vespal/NoSuchShader"));
    }
}

/*
 * Builds the gallery scene on a headless host at 1920 by 1080 and checks it without a window. One
 * test uses the machine's own fonts, counts the widgets, inspects the laid-out paragraphs and
 * writes the rendered frame to a PNG. The other uses a test font and plays a user through scripted
 * input, where a change to the input takes effect when the host is next stepped. In both, the draw
 * list is added and the UI system installed before the scene is loaded, because building the
 * gallery needs the system.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Engine.UI.Gallery;
using Xunit.Abstractions;

namespace Vespal.Engine.Tests.UI;

/// <summary>The gallery scene, headless: every widget is there, all three scripts draw real glyphs, and it answers input.</summary>
public class GalleryTests(ITestOutputHelper output)
{
    [CjkFontFact]
    public void The_gallery_shows_every_widget_and_three_scripts_and_renders_to_a_picture()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var frame = new FrameDrawList(1920, 1080);
        world.AddSystem(frame);
        var input = new ScriptedUiInput();
        // Parks the mouse outside the 1920 by 1080 screen, so no widget is hovered in the picture.
        input.MoveMouse(new Vector2(-50, -50));
        using (Log.Capture())
        {
            UiSystem.Install(world, frame, SystemFonts());
            // The build callback fetches the UI system from the world, so the install on the line
            // above has to come first.
            world.LoadScene(UiGallery.SceneName, _ => UiGallery.Build(world, world.GetSystem<UiSystem>()!, input));
            host.Step(3);
        }

        Assert.NotEmpty(world.FindAll<Button>());
        Assert.True(world.FindAll<Toggle>().Count >= 6);
        Assert.Single(world.FindAll<ToggleGroup>());
        Assert.Equal(2, world.FindAll<Slider>().Count);
        Assert.Equal(2, world.FindAll<Scrollbar>().Count);
        Assert.Single(world.FindAll<ScrollView>());
        Assert.NotEmpty(world.FindAll<RawImage>());
        Assert.NotEmpty(world.FindAll<MeshGraphic>());
        Assert.NotEmpty(world.FindAll<GridLayoutGroup>());
        Assert.Contains(world.FindAll<Image>(), i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Radial360);
        Assert.Contains(world.FindAll<Image>(), i => i.PreserveAspect);

        foreach (var language in new[] { FontLanguage.Japanese, FontLanguage.ChineseSimplified, FontLanguage.ChineseTraditional })
        {
            // Single throws unless exactly one label in this language is longer than 30
            // characters; the length test keeps short captions in the same language out of the
            // match.
            var paragraph = world.FindAll<Label>().Single(l => l.Language == language && l.Text.Length > 30);
            Assert.NotNull(paragraph.CurrentLayout);
            // Zero missing characters means the fonts found on this machine cover the paragraph;
            // the line count below then shows that it wrapped.
            Assert.Equal(0, paragraph.CurrentLayout!.MissingCharacters);
            Assert.True(paragraph.CurrentLayout.Lines.Count >= 3, $"{language} has {paragraph.CurrentLayout.Lines.Count} lines");
        }
        Assert.Contains(frame.List.DrawnTexts(), t => t.StartsWith("Selected: Primary", StringComparison.Ordinal));

        var screen = new Texture2D(1920, 1080, TextureFormat.RGB24);
        new DrawListRasterizer().Render(frame.List, screen);
        var colours = screen.GetPixels32().Distinct().Count();
        // A blank or flat picture would have one or a few colours, so the threshold catches a
        // frame that was laid out but not really painted.
        Assert.True(colours > 500, $"{colours} colours");
        // VESPAL_PICTURE_DIR overrides the folder; when it is not set the picture goes under the
        // temp directory, and a later run overwrites it.
        var dir = Environment.GetEnvironmentVariable("VESPAL_PICTURE_DIR") ?? Path.Combine(Path.GetTempPath(), "vespal-pictures");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "ui-gallery.png");
        File.WriteAllBytes(path, screen.EncodeToPNG());
        output.WriteLine($"picture: {path} ({colours} colours, {world.GetSystem<UiSystem>()!.DrawnGraphics} graphics)");
    }

    [Fact]
    public void The_gallery_answers_clicks_keys_and_the_wheel()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var frame = new FrameDrawList(1920, 1080);
        world.AddSystem(frame);
        var ui = UiSystem.Install(world, frame);
        ui.DefaultFont = TestFonts.Standard();
        var input = new ScriptedUiInput();
        input.MoveMouse(new Vector2(-50, -50));
        world.LoadScene(UiGallery.SceneName, _ => UiGallery.Build(world, ui, input));
        host.Step(2);
        var events = EventSystem.Current(world)!;
        // The gallery selects its Primary button by itself, which gives the key navigation below a
        // known starting point.
        Assert.Equal("Primary", events.SelectedObject?.Name);

        // Down to the first check box, then Enter flips it.
        var subtitles = world.FindObject("Subtitles")!.GetComponent<Toggle>()!;
        Assert.True(subtitles.IsOn);
        Tap(host, input, new Vector2(0, -1));
        Assert.Same(subtitles.Owner, events.SelectedObject);
        input.PressSubmit();
        host.Step();
        Assert.False(subtitles.IsOn);

        // Clicking the volume slider's track sets the value and the dial follows.
        var volume = world.FindObject("Volume")!.GetComponentInChildren<Slider>()!;
        var track = volume.GetComponent<UiRect>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corners 0 and 1 share the left edge and corner 2 is opposite corner 0, so corner 2 gives
        // the right edge and the mean height of 0 and 1 gives the middle.
        track.GetWorldCorners(corners);
        // World corners have y up while the scripted mouse has y down, hence the subtraction from
        // 1080. The point sits 2 units inside the right end so that it still hits the track.
        var right = new Vector2(corners[2].X - 2, 1080 - (corners[0].Y + corners[1].Y) / 2);
        input.MoveMouse(right);
        // Moving, pressing and releasing each get their own frame, so the pointer is already over
        // the track when the press arrives.
        host.Step();
        input.Press();
        host.Step();
        input.Release();
        host.Step();
        Assert.Equal(10f, volume.Value);
        // The dial is the one radial filled image in the scene, and the slider's value of 10
        // corresponds to a fill of 1.
        Assert.Equal(1f, world.FindAll<Image>().Single(i => i.FillMethod == FillMethod.Radial360 && i.Type == ImageType.Filled).FillAmount);

        // The wheel over the list scrolls it.
        var scroll = world.FindAll<ScrollView>().Single();
        var before = scroll.Content!.AnchoredPosition.Y;
        scroll.Viewport!.GetWorldCorners(corners);
        // The mean of two opposite corners is the viewport's centre, again flipped to y down for
        // the mouse.
        input.MoveMouse(new Vector2((corners[0].X + corners[2].X) / 2, 1080 - (corners[0].Y + corners[2].Y) / 2));
        host.Step();
        input.ScrollWheel(new Vector2(0, -1));
        host.Step(2);
        Assert.True(scroll.Content.AnchoredPosition.Y > before);
    }

    /// <summary>
    /// Holds a direction for one frame and then lets go for one, so that the next tap counts as a
    /// fresh push and not as a held one.
    /// </summary>
    static void Tap(HeadlessHost host, ScriptedUiInput input, Vector2 direction)
    {
        input.Move = direction;
        host.Step();
        input.Move = Vector2.Zero;
        host.Step();
    }

    static FontProvider SystemFonts()
    {
        // The same loader serves both the font environment and the provider.
        var loader = new FontLoader();
        return new FontProvider(new FontLocator(new FontLocatorOptions(), new SystemFontEnvironment(loader)), loader);
    }
}

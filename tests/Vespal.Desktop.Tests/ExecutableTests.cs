using Vespal.Desktop.Scenes;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI.Gallery;

namespace Vespal.Desktop.Tests;

/// <summary>The real executable in a window: it runs, draws, writes its screenshot and log, and quits cleanly.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ExecutableTests(DisplayServer display) : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("vespal-desktop-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    GameRun RunInWindow(params string[] args)
    {
        Assert.True(display.Display is not null, display.Problem);
        return GameRun.Start(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["XDG_STATE_HOME"] = Path.Combine(temp, "state"),
        });
    }

    static Texture2D ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(path)), "the screenshot is not a readable PNG");
        return picture;
    }

    /// <summary>Distinct colours of a picture, alpha ignored: one or two mean nothing was drawn.</summary>
    static int DistinctColours(Texture2D picture) => picture.GetPixels32().Select(c => c with { A = 255 }).Distinct().Count();

    string GameLog() => File.ReadAllText(Path.Combine(temp, "state", "vespal", "vespal.log"));

    [DisplayFact]
    public void The_placeholder_scene_runs_its_frames_draws_and_quits_cleanly()
    {
        var shot = Path.Combine(temp, "out.png");
        var data = Path.Combine(temp, "data");

        var stats = Path.Combine(temp, "frames.csv");
        var run = RunInWindow("--scene", PlaceholderScene.SceneName, "--frames", "60", "--screenshot", shot, "--frame-stats", stats, "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var rows = File.ReadAllLines(stats);
        Assert.Equal("frame,step_ms,step_cpu_ms,loop_ms,loop_cpu_ms", rows[0]);
        Assert.Equal(61, rows.Length);
        var last = rows[^1].Split(',');
        Assert.Equal("60", last[0]);
        Assert.All(last[1..], v => Assert.True(double.Parse(v, System.Globalization.CultureInfo.InvariantCulture) >= 0, rows[^1]));
        var picture = ReadPng(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The clear colour alone would be one colour; the square, the track and the turning gradient add many.
        var colours = DistinctColours(picture);
        Assert.True(colours > 50, $"the screenshot has only {colours} distinct colours");

        Assert.True(Directory.Exists(data), "the data folder was not made");
        var log = GameLog();
        Assert.Contains("First frame presented", log);
        Assert.Contains("quit after 60 frames (exit code 0)", log);
        Assert.DoesNotContain(" error ", log);
    }

    [DisplayFact]
    public void The_game_runs_by_default_showing_its_splash_and_making_its_system_file()
    {
        var shot = Path.Combine(temp, "game.png");
        var data = Path.Combine(temp, "data");

        var run = RunInWindow("--frames", "30", "--screenshot", shot, "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(shot);
        // The maker's name in white over black: its smoothed edges give a run of greys.
        var colours = DistinctColours(picture);
        Assert.True(colours > 8, $"the splash shows only {colours} distinct colours");
        Assert.True(File.Exists(Path.Combine(data, "Data", "Save", "savesystem")), "the first run wrote no system file");
        var log = GameLog();
        Assert.Contains("scene 'game'", log);
        Assert.DoesNotContain(" error ", log);
    }

    [DisplayFact]
    public void The_toolkit_gallery_draws_its_widgets_and_three_scripts()
    {
        var shot = Path.Combine(temp, "gallery.png");

        var run = RunInWindow("--scene", UiGallery.SceneName, "--frames", "30", "--screenshot", shot,
            "--data-dir", Path.Combine(temp, "data"), "--size", "1920x1080");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(shot);
        // Widgets, gauges, a radar mesh and three paragraphs of smoothed glyphs: thousands of colours.
        // A scene that failed to build, or text drawn as boxes only, gives far fewer.
        var colours = DistinctColours(picture);
        Assert.True(colours > 500, $"the gallery shows only {colours} distinct colours");
        var log = GameLog();
        Assert.DoesNotContain(" error ", log);
    }

    [DisplayFact]
    public void The_scenario_sample_plays_its_first_page_over_the_stage()
    {
        var shot = Path.Combine(temp, "scenario.png");

        var run = RunInWindow("--scene", ScenarioSampleScene.SceneName, "--frames", "240", "--screenshot", shot,
            "--data-dir", Path.Combine(temp, "data"), "--size", "1920x1080");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(shot);
        // The evening lobby's gradients under a message window of smoothed glyphs; a stage that drew
        // nothing, or plain rectangles for the pictures, gives a few dozen colours.
        var colours = DistinctColours(picture);
        Assert.True(colours > 300, $"the sample shows only {colours} distinct colours");
        var log = GameLog();
        Assert.Contains($"playing from {ScenarioSampleScene.StartLabel}", log);
        // Every picture, sound and the chapter load by address; nothing is refused.
        Assert.DoesNotContain(" error ", log);
    }

    [DisplayFact]
    public void The_gpu_draws_every_kind_of_command_as_the_cpu_rasteriser_does()
    {
        var shot = Path.Combine(temp, "check.png");

        var run = RunInWindow("--scene", RendererCheckScene.SceneName, "--frames", "2", "--screenshot", shot,
            "--data-dir", Path.Combine(temp, "data"), "--size", $"{RendererCheckPicture.Width}x{RendererCheckPicture.Height}");

        Assert.True(run.ExitCode == 0, run.ToString());
        var gpu = ReadPng(shot);
        var list = new DrawList();
        new RendererCheckPicture(FindContent()).Build(list);
        var cpu = new Texture2D(RendererCheckPicture.Width, RendererCheckPicture.Height, TextureFormat.RGB24);
        new DrawListRasterizer().Render(list, cpu);

        Assert.Equal((cpu.Width, cpu.Height), (gpu.Width, gpu.Height));
        var a = gpu.GetPixels32();
        var b = cpu.GetPixels32();
        var off = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            if (d > 40) off++;
        }
        // Edges and filtering differ by a pixel here and there; a wrong clip, blend, orientation or texture changes thousands.
        var share = (double)off / a.Length;
        Assert.True(share < 0.001, $"{off} pixels ({share:P2}) differ between the GPU and the CPU picture");
    }

    static string FindContent()
    {
        var content = Path.Combine(Path.GetDirectoryName(GameRun.ExecutablePath())!, "content");
        return Directory.Exists(content) ? content : Path.Combine(AppContext.BaseDirectory, "content");
    }
}

/// <summary>Mistakes on the command line, or no display, stop the game before any window opens, saying why.</summary>
public sealed class StartFailureTests
{
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "big")]
    [InlineData("--scene", "no-such-scene")]
    [InlineData("--colour")]
    public void A_bad_option_prints_the_usage_and_exits_2(params string[] args)
    {
        var run = GameRun.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("usage: Vespal", run.Errors);
    }

    [Theory]
    [InlineData(null, "no display is set")]
    [InlineData(":1999", "the display ':1999' cannot be reached")]
    public void Without_a_display_the_game_names_the_problem_and_exits_1(string? display, string expected)
    {
        var temp = Directory.CreateTempSubdirectory("vespal-no-display-").FullName;
        try
        {
            var run = GameRun.Start(["--frames", "1", "--data-dir", Path.Combine(temp, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["XDG_STATE_HOME"] = Path.Combine(temp, "state") });

            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains(expected, run.Errors);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}

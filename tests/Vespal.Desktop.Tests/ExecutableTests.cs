using System.Globalization;
using Vespal.Desktop.Scenes;
using Vespal.Engine.Desktop;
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

    GameRun RunInWindow(params string[] args) => GameRun.Start(args, WindowEnvironment());

    Dictionary<string, string?> WindowEnvironment()
    {
        Assert.True(display.Display is not null, display.Problem);
        return new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["XDG_STATE_HOME"] = Path.Combine(temp, "state"),
        };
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

    static string Seconds(params double[] moments) => string.Join(',', moments.Select(m => m.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The picture <c>--screenshot shot --screenshot-at seconds</c> wrote for one moment.</summary>
    static string ShotAt(string shot, double seconds) => DesktopHostOptions.ScreenshotPathAt(shot, seconds);

    /// <summary>The log's line for the picture of one moment (which frame, at what time), to explain a failure.</summary>
    string ShotLine(double seconds) =>
        GameLog().Split('\n').FirstOrDefault(l => l.Contains($"Screenshot for {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s:")) ?? "(no screenshot line in the log)";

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

        // 3 s in: the name holds between its uncover and its cover.
        var run = RunInWindow("--screenshot", shot, "--screenshot-at", Seconds(3), "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(ShotAt(shot, 3));
        // The maker's name in white over black: its smoothed edges give a run of greys.
        var colours = DistinctColours(picture);
        Assert.True(colours > 8, $"the splash shows only {colours} distinct colours; {ShotLine(3)}");
        Assert.True(File.Exists(Path.Combine(data, "Data", "Save", "savesystem")), "the first run wrote no system file");
        var log = GameLog();
        Assert.Contains("scene 'game'", log);
        Assert.DoesNotContain(" error ", log);
    }

    /// <summary>The brightest channel of any pixel: the white name shows as about 255, a black screen as about 0.</summary>
    static int Brightest(Texture2D picture) => picture.GetPixels32().Max(c => Math.Max(c.R, Math.Max(c.G, c.B)));

    [DisplayFact]
    public void The_splash_opens_black_uncovers_the_name_holds_it_and_covers_it_again()
    {
        // Moments of the game's clock. The splash begins a frame or two after the clock starts (a
        // frame counts at most a quarter of a second, so up to about 0.75 s when the first frames
        // are slow), and a picture comes up to a frame after its moment: each moment sits inside its
        // step of the splash with room for both (black until 0.5 s, the name held from 2.5 s to 3.5 s,
        // black again from 5.5 s to 6.5 s).
        (double Seconds, bool NameShows)[] moments = [(0.3, false), (3.0, true), (3.5, true), (6.2, false)];
        var shot = Path.Combine(temp, "splash.png");

        var run = RunInWindow("--screenshot", shot, "--screenshot-at", Seconds([.. moments.Select(m => m.Seconds)]),
            "--data-dir", Path.Combine(temp, "data"));

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var (seconds, nameShows) in moments)
        {
            var brightest = Brightest(ReadPng(ShotAt(shot, seconds)));
            if (nameShows) Assert.True(brightest > 200, $"{seconds} s: the name should show, but the brightest channel is {brightest}; {ShotLine(seconds)}");
            else Assert.True(brightest < 48, $"{seconds} s: the screen should be black, but the brightest channel is {brightest}; {ShotLine(seconds)}");
        }
    }

    [DisplayFact]
    public void Clicks_shorter_than_a_frame_reach_the_game_and_skip_the_splash_fade()
    {
        Assert.True(DisplayServer.FindOnPath("xdotool") is not null, "xdotool is not installed (apt-get install xdotool)");
        var shot = Path.Combine(temp, "skipped.png");
        // An injected click presses and releases at once, inside one frame. Three of them, sent once the
        // game says its first frame is up, ask to skip the first fade of the splash.
        Task<int>? clicker = null;
        void OnLine(string line)
        {
            if (clicker is not null || !line.Contains("First frame presented")) return;
            clicker = Task.Run(() => Xdotool(
                "search", "--sync", "--limit", "1", "--name", "^Vespal$",
                "mousemove", "--window", "%1", "200", "200",
                "click", "--repeat", "3", "--delay", "120", "1"));
        }

        // 1.5 s in: without the skip the cover is still at least a third over the name (half of it at
        // 1.5 s; the splash begins after the clock, and the picture comes up to a quarter second late).
        var run = GameRun.Start(["--screenshot", shot, "--screenshot-at", Seconds(1.5), "--data-dir", Path.Combine(temp, "data")],
            WindowEnvironment(), OnLine);

        Assert.True(clicker is not null, "the game never said its first frame was up\n" + run);
        Assert.True(clicker.Wait(TimeSpan.FromSeconds(30)) && clicker.Result == 0, "xdotool failed");
        Assert.True(run.ExitCode == 0, run.ToString());
        var brightest = Brightest(ReadPng(ShotAt(shot, 1.5)));
        Assert.True(brightest > 200, $"the clicks did not skip the fade: the brightest channel is {brightest}; {ShotLine(1.5)}");
        Assert.Contains("Mouse buttons are read as events", GameLog());
    }

    int Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Display;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        if (!process.WaitForExit(30_000)) process.Kill();
        process.WaitForExit();
        return process.ExitCode;
    }

    [DisplayFact]
    public void A_dialog_over_the_title_shows_its_paper_panel_and_buttons()
    {
        var shot = Path.Combine(temp, "dialog.png");

        // The splash's 6.5 s, the title's fade of about a second, then the dialog, which waits for an answer.
        var run = RunInWindow("--scene", SystemUiCheckScene.SceneName, "--screenshot", shot, "--screenshot-at", Seconds(9.3),
            "--data-dir", Path.Combine(temp, "data"), "--size", "1920x1080");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(ShotAt(shot, 9.3));
        // The cream paper of the dialog body at the centre of the screen, over the dimmed night-blue title.
        var centre = picture.GetPixel32(960, 1080 - 420);
        Assert.True(centre.R > 220 && centre.G > 220 && centre.B > 190, $"the centre is {centre}, not the dialog's paper");
        var sky = picture.GetPixel32(960, 1080 - 150);
        Assert.True(sky.R < 60 && sky.B < 80, $"the title above the dialog is {sky}, not dimmed night blue");
        Assert.DoesNotContain(" error ", GameLog());
    }

    [DisplayFact]
    public void The_game_starts_the_publisher_sdk_which_counts_the_launch_into_its_preferences_file_and_backup()
    {
        var data = Path.Combine(temp, "data");

        // The launch is counted two seconds in.
        var run = RunInWindow("--screenshot", Path.Combine(temp, "sdk.png"), "--screenshot-at", Seconds(2.5), "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var prefs = File.ReadAllBytes(Path.Combine(data, "xplayerprefs.sav"));
        Assert.Equal("SAVEDATA"u8.ToArray(), prefs[..8]);
        Assert.Contains("xplayerprefs.sav_bkdata", File.ReadAllText(Path.Combine(data, "prefs.json")));
        var log = GameLog();
        Assert.Contains("app start times1", log); // the bootstrap leaves the log on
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

        var run = RunInWindow("--scene", ScenarioSampleScene.SceneName, "--screenshot", shot, "--screenshot-at", Seconds(4),
            "--data-dir", Path.Combine(temp, "data"), "--size", "1920x1080");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(ShotAt(shot, 4));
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
    public void The_sample_message_window_fades_in_without_a_white_box_over_several_starts()
    {
        // The window opens about a second in, its moment varying with loading: one start per
        // moment (a sixtieth of a second apart) across the opening and the first second of its fade.
        foreach (var frames in (int[])[.. Enumerable.Range(54, 14), 80, 100, 120])
        {
            var seconds = Math.Round(frames / 60.0, 3);
            var shot = Path.Combine(temp, $"fade-{frames}.png");
            var run = RunInWindow("--scene", ScenarioSampleScene.SceneName, "--screenshot", shot, "--screenshot-at", Seconds(seconds),
                "--data-dir", Path.Combine(temp, $"data-{frames}"));

            Assert.True(run.ExitCode == 0, run.ToString());
            var picture = ReadPng(ShotAt(shot, seconds));
            // The message window's band: the lower 40 % of the screen. Its text is near white too,
            // but a few hundred pixels of glyphs, never a filled box.
            var white = 0;
            for (var y = picture.Height * 3 / 5; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel32(x, y);
                if (c.R > 217 && c.G > 217 && c.B > 217) white++;
            }
            Assert.True(white < 20_000, $"{seconds} s: {white} near-white pixels in the message window's band; {ShotLine(seconds)}");
        }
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

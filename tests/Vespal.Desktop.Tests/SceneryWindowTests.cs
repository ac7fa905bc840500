/*
 * Runs the built game in a window on the test display and judges it by its screenshot and its log.
 * Each test calls RunInWindow, which returns only once the game has exited, then checks the exit
 * code and compares pixels of the PNG through At and Patch. Where a test needs key presses,
 * xdotool sends them from a background task while the game runs. The runs of one test share a
 * temporary folder, which also holds the log because XDG_STATE_HOME points into it.
 */
using Vespal.Desktop.Scenes;
using Vespal.Engine.Images;

namespace Vespal.Desktop.Tests;

/// <summary>The title's scenery and screen noise, and the scene framework's samples, in a real window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SceneryWindowTests(DisplayServer display) : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("vespal-scenery-test-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so cleanup
        // does not fail a test that passed.
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The keys are an xdotool command chain such as "sleep 3 key Return", or null for a run
    /// without input. The chain is split at single spaces, so a doubled space would pass an empty
    /// argument.
    /// </summary>
    GameRun RunInWindow(string? keys, params string[] args)
    {
        Assert.True(display.Display is not null, display.Problem);
        Task<int>? typist = null;
        if (keys is not null)
        {
            Assert.True(DisplayServer.FindOnPath("xdotool") is not null, "xdotool is not installed (apt-get install xdotool)");
            // Must start before the game, because GameRun.Start blocks until the game exits. The
            // search with --sync waits for the window to appear, so the sleeps in the chain count
            // from then.
            typist = Task.Run(() => Xdotool(["search", "--sync", "--limit", "1", "--name", "^Vespal$", .. keys.Split(' ')]));
        }
        var run = GameRun.Start(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["XDG_STATE_HOME"] = Path.Combine(temp, "state"),
            ["LANG"] = "ja_JP.UTF-8",
        });
        if (typist is not null) Assert.True(typist.Wait(TimeSpan.FromSeconds(30)) && typist.Result == 0, "xdotool failed");
        return run;
    }

    int Xdotool(string[] args)
    {
        // Kill does not wait for the process to end, and ExitCode can be read only after it has,
        // hence the second wait. A killed xdotool gives a nonzero code, which the caller reports
        // as a failure.
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Display;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        if (!process.WaitForExit(30_000)) process.Kill();
        process.WaitForExit();
        return process.ExitCode;
    }

    static Texture2D ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(path)), "the screenshot is not a readable PNG");
        return picture;
    }

    /// <summary>A pixel by its place from the top-left, as the design frame gives places (a read PNG keeps its top row first).</summary>
    static Color32 At(Texture2D picture, int x, int yFromTop) => picture.GetPixel32(x, yFromTop);

    /// <summary>
    /// Pixels come row by row from the top-left corner, so two patches of the same place and size
    /// match index by index, as the Zip comparisons need.
    /// </summary>
    static Color32[] Patch(Texture2D picture, int x, int yFromTop, int size)
    {
        var pixels = new List<Color32>();
        for (var dy = 0; dy < size; dy++)
            for (var dx = 0; dx < size; dx++) pixels.Add(At(picture, x + dx, yFromTop + dy));
        return [.. pixels];
    }

    string GameLog() => File.ReadAllText(Path.Combine(temp, "state", "vespal", "vespal.log"));

    [DisplayFact]
    public void The_title_sways_its_flowers_flickers_its_lanterns_and_carries_a_faint_screen_noise()
    {
        var pictures = new List<Texture2D>();
        // 1280 x 720 keeps the full-screen passes cheap on a software renderer; places are two thirds of the design's.
        foreach (var frames in new[] { 660, 720 })
        {
            // Frames 660 and 720 come from two separate runs, each with its own data folder, so
            // the second does not start from data the first saved.
            var shot = Path.Combine(temp, $"title-{frames}.png");
            var run = RunInWindow(null, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
                "--data-dir", Path.Combine(temp, $"data-{frames}"), "--size", "1280x720");
            Assert.True(run.ExitCode == 0, run.ToString());
            pictures.Add(ReadPng(shot));
        }

        // The lanterns glow warm at their centres.
        var lantern = Patch(pictures[0], 1073, 366, 14).MaxBy(c => c.R);
        // Only the reddest of the 196 pixels has to look lit, so the lantern may move a little
        // within the patch.
        Assert.True(lantern.R > 180 && lantern.R > lantern.B + 60, $"the right lantern is {lantern}, not lit");
        // The still night sky flickers with the grain of the screen noise from one picture to the next.
        var sky = Patch(pictures[0], 600, 27, 30);
        Assert.All(sky, c => Assert.True(c.B < 110 && c.R < 70, $"the sky pixel {c} is not night blue"));
        var grainy = sky.Zip(Patch(pictures[1], 600, 27, 30)).Count(p => p.First != p.Second);
        Assert.True(grainy > sky.Length / 2, $"only {grainy} of {sky.Length} sky pixels changed: no screen noise");
        // A second later the flowers stand elsewhere: the patch round the first flower's head changed.
        var flowerBefore = Patch(pictures[0], 47, 560, 54);
        var flowerAfter = Patch(pictures[1], 47, 560, 54);
        // Red and green differences are added: changes of 35 and 30 make 65 and count, while 30
        // and 30 do not. Blue is ignored.
        var changed = flowerBefore.Zip(flowerAfter).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) > 60);
        Assert.True(changed > 10, $"only {changed} pixels of the flower changed in a second");
        Assert.DoesNotContain(" error ", GameLog());
    }

    [DisplayFact]
    public void The_screens_sample_opens_its_settings_and_a_tab_page_by_keys()
    {
        var shot = Path.Combine(temp, "settings.png");
        // The last key falls about 7 s after the window is found, while 720 frames last 12 s at 60
        // a second. The frame count must outlast the keys and leave the page time to open.
        var run = RunInWindow("sleep 3 key Return sleep 3 key Right sleep 1 key Return",
            "--scene", ScreensSampleScene.SceneName, "--frames", "720", "--screenshot", shot, "--data-dir", Path.Combine(temp, "data"), "--size", "1920x1080");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = ReadPng(shot);
        // The second tab's page panel fills the middle of the settings screen.
        var page = At(picture, 500, 700);
        // Each channel may be off by at most 7, so red passes from 44 to 58.
        Assert.True(Math.Abs(page.R - 51) < 8 && Math.Abs(page.G - 61) < 8 && Math.Abs(page.B - 87) < 8, $"the page panel is {page}");
        Assert.Contains("Assets/AssetsData/Screen/ConfigScreen.prefab", GameLog());
        Assert.DoesNotContain(" error ", GameLog());
    }

    [DisplayFact]
    public void The_screens_sample_goes_to_the_inn_scene_through_a_transition()
    {
        var shot = Path.Combine(temp, "inn.png");
        // Return comes about 4 s after the window is found; 540 frames, 9 s at 60 a second, leave
        // the rest for the transition.
        var run = RunInWindow("sleep 3 key Down sleep 1 key Return",
            "--scene", ScreensSampleScene.SceneName, "--frames", "540", "--screenshot", shot, "--data-dir", Path.Combine(temp, "data"), "--size", "1920x1080");

        Assert.True(run.ExitCode == 0, run.ToString());
        var background = At(ReadPng(shot), 100, 300);
        Assert.True(Math.Abs(background.R - 56) < 8 && Math.Abs(background.G - 31) < 8 && Math.Abs(background.B - 26) < 8,
            $"the inn scene's background is {background}");
        Assert.Contains("OnActive :from the title", GameLog());
    }
}

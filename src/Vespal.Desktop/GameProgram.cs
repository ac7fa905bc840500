/*
 * Carries a run from arguments to exit code. Run deals with usage mistakes and help on the
 * console, then starts the logs and hands over to RunGame. RunGame prepares the data folder and
 * the layout setting, opens the window, loads the scene into the host's world and runs the loop.
 * Errors that escape RunGame are logged and become the failure code.
 */
using Vespal.Desktop.Scenes;
using Vespal.Engine;
using Vespal.Engine.Desktop;

namespace Vespal.Desktop;

/// <summary>Reads the options, sets up the logs, opens the window on the chosen scene and runs it.</summary>
internal static class GameProgram
{
    public const int ExitUsage = 2;

    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Vespal: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine($"scenes: {string.Join("; ", SceneRegistry.All.Select(s => $"{s.Name}: {s.Summary}"))}");
            return DesktopHost.ExitOk;
        }
        // Looked up before the logs start, so a mistyped scene, like a bad option, ends the run
        // without touching the log file.
        var scene = SceneRegistry.Find(options.Scene ?? SceneRegistry.DefaultName);
        if (scene is null)
        {
            Console.Error.WriteLine($"Vespal: no scene named '{options.Scene}'; the scenes are {SceneRegistry.Names}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        // Declared outside the try, so the sinks are still attached when the catch below logs.
        using var logs = GameLogs.Start(AppPaths.LogFilePath());
        // Covers exceptions on other threads, which the try below cannot catch.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"Vespal stopped on an unhandled error: {e.ExceptionObject}");
        // Raised when a failed task is collected without its exception having been looked at, so
        // the entry can come long after the failure.
        TaskScheduler.UnobservedTaskException += (_, e) =>
            Log.Error($"A background task failed and nobody waited for it: {e.Exception}");
        try
        {
            return RunGame(options, scene);
        }
        catch (Exception e)
        {
            Log.Error($"Vespal stopped on an error: {e}");
            return DesktopHost.ExitFailed;
        }
    }

    /// <summary>
    /// Returns the host's exit code, or the failure code when the data folder cannot be made or the
    /// window does not open. Other exceptions go up to Run, and the host is disposed before Run
    /// logs them.
    /// </summary>
    static int RunGame(CommandLine options, IStartScene scene)
    {
        var app = AppInfo.FromEnvironment(options.DataDir);
        try { Directory.CreateDirectory(app.PersistentDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder {app.PersistentDataPath} cannot be made: {e.Message}. Choose another with --data-dir.");
            return DesktopHost.ExitFailed;
        }
        // The option wins over the environment variable. Parse has already limited the option to
        // the two names, so the warning below can only concern the variable; an empty one passes
        // silently.
        var layout = options.Layout ?? Environment.GetEnvironmentVariable("VESPAL_LAYOUT");
        if (layout is { Length: > 0 } && layout is not ("mobile" or "desktop"))
            Log.Warning($"VESPAL_LAYOUT is '{layout}'; it takes mobile or desktop. The mobile layout stays.");
        // Just the exact word "desktop" turns the mobile layout off; "Desktop" draws the warning
        // and stays mobile.
        Vespal.Game.MobileUI.Enabled = layout != "desktop";
        Log.Info($"Vespal starting: data in {app.PersistentDataPath}, content in {app.ContentRoot}, scene '{scene.Name}', {(Vespal.Game.MobileUI.Enabled ? "mobile" : "desktop")} layout.");

        // Picture and statistics paths are made absolute here, against the directory current at
        // start.
        var hostOptions = new DesktopHostOptions
        {
            Width = options.Width ?? DesktopHostOptions.DefaultWidth,
            Height = options.Height ?? DesktopHostOptions.DefaultHeight,
            Fullscreen = options.Fullscreen,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot is { } shot ? Path.GetFullPath(shot) : null,
            ScreenshotMoments = options.ScreenshotAt,
            FrameStatsPath = options.FrameStats is { } stats ? Path.GetFullPath(stats) : null,
        };
        using var host = new DesktopHost(hostOptions, app);
        if (!host.Open()) return DesktopHost.ExitFailed;
        var window = new DesktopWindowResolution(host, hostOptions.Width, hostOptions.Height);
        // The scene is loaded between Open and Run, so its world is filled before the first frame
        // of the loop. Through the callback it can hand objects to the host to own.
        scene.Load(new SceneContext(host.World, host.Frame, host.Input, d => host.Own(d), window));
        var code = host.Run();
        Log.Info($"Vespal quit after {host.FramesPresented} frames (exit code {code}).");
        return code;
    }
}

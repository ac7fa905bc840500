using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vespal.Engine.Desktop.Input;
using Vespal.Engine.Desktop.Rendering;
using Vespal.Engine.Input;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Desktop;

/// <summary>
/// Runs a world in a native window: a resizable window with vsync, one world step per frame with
/// the real frame time, the frame's draw list drawn on the GPU. Window focus and minimising become
/// focus and pause events (pause(true) before focus(false), focus(true) before pause(false)); the
/// close button, Ctrl+C and SIGTERM quit: quit calls on every component, everything destroyed, the
/// GPU objects and owned devices freed, the window closed, exit code 0.
/// </summary>
/// <remarks>Use on one thread: Open, build the first scene, Run, Dispose.</remarks>
public sealed class DesktopHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    const int MinWindowWidth = 320, MinWindowHeight = 180;

    readonly DesktopHostOptions options;
    readonly AppStateRelay appState;
    readonly RaylibRenderer renderer;
    readonly LastFrameScreenshot? screenshot;
    readonly TimedScreenshots? timedShots;
    readonly List<IDisposable> owned = [];
    readonly FrameStats? stats;
    FramePacer? pacer;
    bool windowOpen;
    bool lastFrame;
    bool disposed;

    public DesktopHost(DesktopHostOptions options, AppInfo app)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(app);
        if (options.Width < 1 || options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width}x{options.Height}");
        if (options.MaxFrames is < 1) throw new ArgumentOutOfRangeException(nameof(options), options.MaxFrames, "at least one frame");
        this.options = options;
        NativeHeap.Tune();

        World = new World(app);
        appState = new AppStateRelay(World);
        Input = new InputSystem(new RaylibInputSource());
        Frame = new FrameDrawList(options.Width, options.Height);
        renderer = new RaylibRenderer(Frame);

        World.AddSystem(new DesktopInputPhase(Input));
        World.AddSystem(Frame);
        World.AddSystem(renderer);
        if (options.ScreenshotMoments is { Count: > 0 } moments)
        {
            if (options.ScreenshotPath is null) throw new ArgumentException("Screenshot moments need a screenshot path.", nameof(options));
            if (moments.Any(m => !double.IsFinite(m) || m < 0)) throw new ArgumentOutOfRangeException(nameof(options), "screenshot moments are seconds of at least 0");
            timedShots = new TimedScreenshots(options.ScreenshotPath, moments);
            World.AddSystem(timedShots);
        }
        else if (options.ScreenshotPath is { } path)
        {
            screenshot = new LastFrameScreenshot(path, () => lastFrame);
            World.AddSystem(screenshot);
        }
        if (options.FrameStatsPath is not null) stats = new FrameStats();
    }

    public World World { get; }
    public InputSystem Input { get; }

    /// <summary>The frame's draw list; drawing systems fill it in the draw phase.</summary>
    public FrameDrawList Frame { get; }

    /// <summary>Frames stepped and presented so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Takes ownership of a device (the audio backend): disposed after the world shuts down, before the window closes, newest first.</summary>
    public T Own<T>(T device) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(device);
        owned.Add(device);
        return device;
    }

    /// <summary>Opens the window; false (with an error line) when no window can be opened, e.g. without a display.</summary>
    public bool Open()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (windowOpen) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (X11DisplayProbe.Problem(display, out var probe) is { } problem)
        {
            Log.Error($"Could not open the game window: {problem}.");
            return false;
        }
        using var heldConnection = probe;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"Could not open the game window on display '{display}'. Is an OpenGL 3.3 driver available?");
            return false;
        }
        windowOpen = true;
        // Vsync is only a hint: some drivers and virtual displays ignore it. A frame cap at the
        // monitor's rate keeps the game from spinning a core at hundreds of frames a second there.
        // The host paces frames itself: the window library's cap spins through the last part of the wait.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(0);
        pacer = new FramePacer(refresh is >= 30 and <= 480 ? refresh : FallbackFrameRate);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        if (options.Fullscreen) SetFullscreen(true);
        Frame.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return true;
    }

    /// <summary>The frame cap where the monitor reports no usable refresh rate.</summary>
    public const int FallbackFrameRate = 60;

    public bool IsOpen => windowOpen;

    public bool IsFullscreen => windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and a borderless window covering the monitor.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (!windowOpen || fullscreen == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, the frame budget is spent or the last timed
    /// screenshot is written; then shuts
    /// the world down. Returns the exit code: 0, or 1 when a frame failed or a screenshot could not be written.
    /// </summary>
    public int Run()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!windowOpen) throw new InvalidOperationException("Open the window first.");
        var quitRequested = false;
        var app = World.App;
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);

        var clock = new StopwatchFrameClock();
        var exitCode = ExitOk;
        while (true)
        {
            stats?.BeginLoop();
            appState.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());
            Frame.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            lastFrame = quitRequested || options.MaxFrames is { } max && FramesPresented + 1 >= max;

            Raylib.BeginDrawing();
            renderer.BeginFrame();
            var seconds = clock.NextFrameSeconds();
            stats?.BeginStep();
            try
            {
                World.Step(seconds);
            }
            catch (Exception e)
            {
                Log.Error($"Frame {World.Time.FrameCount} failed; the game stops: {e}");
                exitCode = ExitFailed;
            }
            stats?.EndStep();
            // Waiting before the picture goes up keeps input as fresh as the window library's own cap:
            // the events are read right after it.
            pacer?.Wait();
            Raylib.EndDrawing();
            renderer.EndFrame();
            FramesPresented++;
            stats?.EndLoop(FramesPresented);
            if (FramesPresented == 1) LogFirstFrame();

            if (exitCode != ExitOk || lastFrame) break;
            if (timedShots is { Done: true } or { Failed: true }) break;
            if (app.QuitRequested || Raylib.WindowShouldClose())
            {
                // The close button or a signal came after this frame's end: run one more frame as
                // the last when its picture is wanted. A quit asked during the frame already has it.
                if (screenshot is null || screenshot.Written) break;
                quitRequested = true;
            }
        }

        if (screenshot is { Failed: true } || screenshot is { Written: false }) exitCode = ExitFailed;
        if (screenshot is { Written: false, Failed: false }) Log.Error($"The screenshot {options.ScreenshotPath} was not taken.");
        if (timedShots is not null && !timedShots.Finish()) exitCode = ExitFailed;
        if (timedShots is { Failed: false, Done: false })
        {
            exitCode = ExitFailed;
            Log.Error($"The game stopped before the screenshots for {string.Join(", ", timedShots.Missing.Select(m => m.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)))} s were taken.");
        }
        if (stats is not null && !stats.Write(options.FrameStatsPath!)) exitCode = ExitFailed;
        return ShutdownWorld() ? exitCode : ExitFailed;

        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            app.Quit();
        }
    }

    bool ShutdownWorld()
    {
        if (World.HasShutDown) return true;
        try
        {
            World.Shutdown();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Shutting the game down failed: {e}");
            return false;
        }
    }

    static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"First frame presented {ms:0} ms after the process started.");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ShutdownWorld();
        if (windowOpen) renderer.Dispose();
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { Log.Error($"Closing {owned[i].GetType().Name} failed: {e.Message}"); }
        }
        if (!windowOpen) return;
        Raylib.CloseWindow();
        windowOpen = false;
    }
}

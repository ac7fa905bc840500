namespace Vespal.Engine;

/// <summary>
/// Runs a world without a window, on a fixed time step: every test drives the game through it.
/// Pause, focus and quit are injected in whatever order a test needs.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly IFrameClock clock;
    readonly string? ownedDataDirectory;

    /// <param name="app">Defaults to a Linux desktop with a Japanese locale and a fresh temporary data folder (removed on Dispose).</param>
    /// <param name="clock">Defaults to 1/60 s per frame.</param>
    public HeadlessHost(AppInfo? app = null, IFrameClock? clock = null, GameTime? time = null)
    {
        if (app is null)
        {
            ownedDataDirectory = Path.Combine(Path.GetTempPath(), "vespal-headless-" + Guid.NewGuid().ToString("N"));
            app = new AppInfo
            {
                Platform = AppPlatform.Linux,
                Locale = "ja_JP.UTF-8",
                PersistentDataPath = ownedDataDirectory,
                ContentRoot = AppPaths.FindContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content"),
            };
        }
        NativeHeap.Tune();
        this.clock = clock ?? new FixedStepClock();
        World = new World(app, time);
    }

    public World World { get; }
    public AppInfo App => World.App;
    public GameTime Time => World.Time;

    /// <summary>Runs frames; stops early when the app asked to quit (and then shuts the world down).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !World.HasShutDown; i++) StepOne();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (checked before each frame) and returns the
    /// frames it took. Throws <see cref="TimeoutException"/> naming the budget when it runs out,
    /// or when the world quits first.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; ; frames++)
        {
            if (condition()) return frames;
            var label = what is null ? "the condition" : $"'{what}'";
            if (frames >= maxFrames)
                throw new TimeoutException($"RunUntil: {label} did not hold within the budget of {maxFrames} frames ({World.Time.UnscaledTime:0.###} s run).");
            if (World.HasShutDown)
                throw new TimeoutException($"RunUntil: the world quit after {frames} of {maxFrames} frames before {label} held.");
            StepOne();
        }
    }

    public void Pause(bool paused) => World.NotifyPause(paused);
    public void Focus(bool focused) => World.NotifyFocus(focused);

    /// <summary>Quit calls on every component, then everything destroyed.</summary>
    public void Quit() => World.Shutdown();

    void StepOne()
    {
        World.Step(clock.NextFrameSeconds());
        if (App.QuitRequested) World.Shutdown();
    }

    public void Dispose()
    {
        if (!World.HasShutDown) World.Shutdown();
        if (ownedDataDirectory is not null)
        {
            try { if (Directory.Exists(ownedDataDirectory)) Directory.Delete(ownedDataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

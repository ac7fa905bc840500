using System.Runtime.InteropServices;
using Vespal.Engine;
using Vespal.Engine.Desktop;

namespace Vespal.Desktop.Tests;

/// <summary>The desktop window-resolution component on a real window in this process.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowResolutionTests(DisplayServer display) : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("vespal-window-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Asks for full screen on the fifth frame and for the window back once full screen shows (or after
    /// a while), then quits once the window shows; notes the screen size the host saw in every frame.
    /// The display answers a switch in its own time, so nothing here counts on a number of frames.
    /// </summary>
    sealed class Switcher(DesktopHost host, DesktopWindowResolution window) : IWorldSystem
    {
        static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

        public readonly List<(int Width, int Height, bool FullScreen)> Seen = [];
        public int AskedBackAt { get; private set; } = -1;
        readonly System.Diagnostics.Stopwatch sinceAsked = new();

        void IWorldSystem.Input(World world)
        {
            var now = (host.Frame.ScreenWidth, host.Frame.ScreenHeight, window.IsFullScreen);
            Seen.Add(now);
            if (Seen.Count == 5)
            {
                window.ChangeScreen(true);
                sinceAsked.Restart();
            }
            else if (Seen.Count > 5 && AskedBackAt < 0 && (now == (1920, 1080, true) || sinceAsked.Elapsed > Patience))
            {
                AskedBackAt = Seen.Count;
                window.SetDefaultWindowSize(1600, 900);
                window.ChangeScreen(false);
                sinceAsked.Restart();
            }
            else if (AskedBackAt > 0 && Seen.Count > AskedBackAt && (now == (1600, 900, false) || sinceAsked.Elapsed > Patience))
            {
                world.App.Quit();
            }
        }
    }

    [DisplayFact]
    public void Full_screen_covers_the_monitor_and_the_window_comes_back_at_the_default_size()
    {
        Assert.True(display.Display is not null, display.Problem);
        // The window library reads the process's own environment, not .NET's copy of it.
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display.Display);
        Assert.Equal(0, SetNativeEnvironment("DISPLAY", display.Display!, 1));
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, MaxFrames = 10_000 },
                AppInfo.FromEnvironment(Path.Combine(temp, "data")));
            Assert.True(host.Open());
            var window = new DesktopWindowResolution(host, 1280, 720);
            var switcher = new Switcher(host, window);
            host.World.AddSystem(switcher);

            Assert.Equal(0, host.Run());

            var seen = switcher.Seen;
            Assert.Equal((1280, 720, false), seen[0]);
            // The test display is 1920 x 1080.
            Assert.True(switcher.AskedBackAt > 0, "the run ended before the window was asked back");
            Assert.Contains((1920, 1080, true), seen[5..switcher.AskedBackAt]);
            Assert.Equal((1600, 900, false), seen[^1]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
            if (before is null) UnsetNativeEnvironment("DISPLAY");
            else SetNativeEnvironment("DISPLAY", before, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetNativeEnvironment(string name);
}

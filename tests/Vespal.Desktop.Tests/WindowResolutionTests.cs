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

    /// <summary>Switches at fixed frames and notes the screen size the host saw in every frame.</summary>
    sealed class Switcher(DesktopHost host, DesktopWindowResolution window) : IWorldSystem
    {
        public readonly List<(int Width, int Height, bool FullScreen)> Seen = [];

        void IWorldSystem.Input(World world)
        {
            Seen.Add((host.Frame.ScreenWidth, host.Frame.ScreenHeight, window.IsFullScreen));
            if (Seen.Count == 5) window.ChangeScreen(true);
            if (Seen.Count == 25)
            {
                window.SetDefaultWindowSize(1600, 900);
                window.ChangeScreen(false);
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
            using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, MaxFrames = 45 },
                AppInfo.FromEnvironment(Path.Combine(temp, "data")));
            Assert.True(host.Open());
            var window = new DesktopWindowResolution(host, 1280, 720);
            var switcher = new Switcher(host, window);
            host.World.AddSystem(switcher);

            Assert.Equal(0, host.Run());

            var seen = switcher.Seen;
            Assert.Equal((1280, 720, false), seen[0]);
            // The test display is 1920 x 1080.
            Assert.Contains((1920, 1080, true), seen[5..25]);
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

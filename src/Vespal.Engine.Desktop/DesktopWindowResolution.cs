using Raylib_cs;
using Vespal.Scenario;

namespace Vespal.Engine.Desktop;

/// <summary>
/// The game's window size and mode on the desktop. Full screen is a borderless window over the
/// monitor; out of it, the window takes the default size, kept inside the monitor so its frame
/// stays reachable. Call on the window's thread while the window is open.
/// </summary>
public sealed class DesktopWindowResolution : IWindowResolution
{
    readonly DesktopHost host;

    /// <param name="defaultWidth">The window size before the game sets one: the size the window opened with.</param>
    public DesktopWindowResolution(DesktopHost host, int defaultWidth, int defaultHeight)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(defaultWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(defaultHeight, 1);
        this.host = host;
        DefaultWidth = defaultWidth;
        DefaultHeight = defaultHeight;
    }

    public int DefaultWidth { get; private set; }
    public int DefaultHeight { get; private set; }

    public bool IsFullScreen => host.IsFullscreen;

    public void SetDefaultWindowSize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Log.Error($"Window size {width} x {height} refused; it stays {DefaultWidth} x {DefaultHeight}.");
            return;
        }
        DefaultWidth = width;
        DefaultHeight = height;
    }

    public void ChangeScreen(bool fullScreen)
    {
        if (!host.IsOpen)
        {
            Log.Warning($"The window is not open; full screen {(fullScreen ? "on" : "off")} is not applied.");
            return;
        }
        host.SetFullscreen(fullScreen);
        if (fullScreen)
        {
            Log.Info("Window: full screen.");
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = (DefaultWidth, DefaultHeight);
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            width = Math.Min(width, monitorWidth);
            height = Math.Min(height, monitorHeight);
        }
        Raylib.SetWindowSize(width, height);
        Log.Info($"Window: {width} x {height}.");
    }
}

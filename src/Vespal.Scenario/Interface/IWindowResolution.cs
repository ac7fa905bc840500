using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The game window's size and mode. The desktop host implements it; headless runs and tests use
/// <see cref="HeadlessWindowResolution"/>.
/// </summary>
public interface IWindowResolution
{
    /// <summary>The window size used when the game is not full screen.</summary>
    int DefaultWidth { get; }
    int DefaultHeight { get; }

    /// <summary>Sets the window size that the next <see cref="ChangeScreen"/> uses; sizes below 1 are refused.</summary>
    void SetDefaultWindowSize(int width, int height);

    /// <summary>Switches to full screen, or to a window of the default size.</summary>
    void ChangeScreen(bool fullScreen);
}

/// <summary>A window-resolution service without a window: it keeps the state and records every change.</summary>
public sealed class HeadlessWindowResolution : IWindowResolution
{
    readonly List<(bool FullScreen, int Width, int Height)> changes = [];

    public HeadlessWindowResolution(int defaultWidth = 1920, int defaultHeight = 1080)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(defaultWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(defaultHeight, 1);
        DefaultWidth = defaultWidth;
        DefaultHeight = defaultHeight;
    }

    public int DefaultWidth { get; private set; }
    public int DefaultHeight { get; private set; }

    public bool IsFullScreen { get; private set; }

    /// <summary>Every <see cref="ChangeScreen"/> call with the size in force then, oldest first.</summary>
    public IReadOnlyList<(bool FullScreen, int Width, int Height)> Changes => changes;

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
        IsFullScreen = fullScreen;
        changes.Add((fullScreen, DefaultWidth, DefaultHeight));
    }
}

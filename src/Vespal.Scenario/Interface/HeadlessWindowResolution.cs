/*
 * Keeps the window's size and mode in memory, so callers can run without a display and their
 * switches be read back. A new size alone records nothing; the next ChangeScreen logs it with the
 * mode.
 */
using Vespal.Engine;

namespace Vespal.Scenario;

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
        // Both sides are checked before either is stored, so 0 x 720 leaves 1920 x 1080 whole.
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
        // The tuple holds copies, so later size changes leave it alone; a repeated mode is
        // recorded again.
        changes.Add((fullScreen, DefaultWidth, DefaultHeight));
    }
}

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

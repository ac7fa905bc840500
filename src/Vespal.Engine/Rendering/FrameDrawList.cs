namespace Vespal.Engine.Rendering;

/// <summary>
/// The draw list of the current frame, shared by the systems that draw and the host's renderer.
/// It empties itself in the layout phase and starts with a clear to <see cref="ClearColor"/>; drawing
/// systems fill <see cref="List"/> in the draw phase; the renderer turns it into pixels in the render
/// phase. After a step the list still holds what that frame drew, so tests can inspect it.
/// </summary>
public sealed class FrameDrawList : IWorldSystem
{
    int width;
    int height;

    public FrameDrawList(int screenWidth = 1920, int screenHeight = 1080) => SetScreenSize(screenWidth, screenHeight);

    public DrawList List { get; } = new();

    /// <summary>The colour the screen is cleared to before anything is drawn.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Pixels of the screen the list is drawn to; the desktop host follows the window.</summary>
    public int ScreenWidth => width;

    public int ScreenHeight => height;

    /// <summary>Called by the host before a frame; sizes below one pixel (a minimised window) keep the last size.</summary>
    public void SetScreenSize(int screenWidth, int screenHeight)
    {
        if (screenWidth < 1 || screenHeight < 1) return;
        width = screenWidth;
        height = screenHeight;
    }

    // Layout runs for every system before any draws, so the list is empty whichever order systems were added in.
    void IWorldSystem.Layout(World world)
    {
        List.Reset();
        List.Clear(ClearColor);
    }
}

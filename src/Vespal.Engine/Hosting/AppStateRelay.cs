namespace Vespal.Engine;

/// <summary>
/// Turns what a desktop window reports each frame (focused, minimised or hidden) into pause and
/// focus events in the agreed order: pause(true) before focus(false), focus(true) before
/// pause(false). Only changes are sent.
/// </summary>
public sealed class AppStateRelay(World world)
{
    bool focused = true;
    bool paused;

    public void Update(bool windowFocused, bool windowHiddenOrMinimised)
    {
        var pause = windowHiddenOrMinimised;
        var focus = windowFocused && !windowHiddenOrMinimised;
        // Going away: pause first, then focus. Coming back: focus first, then pause.
        if (pause && !paused) { paused = true; world.NotifyPause(true); }
        if (!focus && focused) { focused = false; world.NotifyFocus(false); }
        if (focus && !focused) { focused = true; world.NotifyFocus(true); }
        if (!pause && paused) { paused = false; world.NotifyPause(false); }
    }
}

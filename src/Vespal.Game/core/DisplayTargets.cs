using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>The screen's size and safe area in pixels; the host's screen system offers it (<c>World.GetSystem</c>).</summary>
public interface IScreenInfo
{
    int Width { get; }
    int Height { get; }

    /// <summary>The part of the screen no notch or rounded corner covers: x, y, width, height in pixels (origin bottom-left).</summary>
    Rect SafeArea { get; }
}

/// <summary>The screen the display helpers fit to: the host's screen system, else the UI's screen.</summary>
public static class ScreenMetrics
{
    public static (int Width, int Height, Rect SafeArea)? Of(World world)
    {
        if (world.GetSystem<IScreenInfo>() is { } screen) return (screen.Width, screen.Height, screen.SafeArea);
        if (world.GetSystem<UiSystem>() is { } ui) return ((int)ui.ScreenSize.X, (int)ui.ScreenSize.Y, ui.SafeArea);
        return null;
    }

    public static Vector2 Size((int Width, int Height, Rect SafeArea) s) => new(s.Width, s.Height);
}

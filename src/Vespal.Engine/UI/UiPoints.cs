using System.Numerics;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left, y up) and UI spaces. A camera is
/// given for camera canvases (<see cref="Canvas.EventCamera"/>); null means world space is the screen.
/// </summary>
public static class UiPoints
{
    /// <summary>The screen size of a world: its UI's, else its frame's, else the design frame.</summary>
    public static Vector2 ScreenSize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<UiSystem>() is { } ui) return ui.ScreenSize;
        if (world.GetSystem<FrameDrawList>() is { } frame) return new Vector2(frame.ScreenWidth, frame.ScreenHeight);
        return Canvas.DesignFrame;
    }

    /// <summary>A screen point in the world space of a rectangle's canvas.</summary>
    public static Vector2 ScreenToWorld(Vector2 screenPoint, Camera? camera, World world) =>
        camera is null ? screenPoint : camera.ScreenToWorldPoint(screenPoint, ScreenSize(world));

    /// <summary>A world point on the screen.</summary>
    public static Vector2 WorldToScreen(Camera? camera, Vector2 worldPoint, Vector2 screenSize) =>
        camera is null ? worldPoint : camera.WorldToScreenPoint(worldPoint, screenSize);

    /// <summary>A screen point in a rectangle's local space; false when the rectangle is squashed flat.</summary>
    public static bool ScreenToLocal(UiRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var world = ScreenToWorld(screenPoint, camera, rect.World);
        if (!Matrix3x2.Invert(rect.LocalToWorld, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(world, inverse);
        return true;
    }

    public static bool ContainsScreenPoint(UiRect rect, Vector2 screenPoint, Camera? camera) =>
        ScreenToLocal(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);
}

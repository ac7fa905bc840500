using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Keeps its panel's anchors on the screen's safe area, looked at once per frame.</summary>
public sealed class SafeArea : Component
{
    /// <summary>The panel placed (scene setting; the rectangle on the same object when unset).</summary>
    public UiRect? panel { get; set; }

    Rect lastSafeArea;

    /// <summary>How many times the anchors were set, for whoever watches the layout.</summary>
    public int AppliedCount { get; private set; }

    protected override void OnUpdate()
    {
        if (ScreenMetrics.Of(World) is not { } screen) return;
        var area = screen.SafeArea;
        if (area == lastSafeArea) return;
        ApplySafeArea(area, screen.Width, screen.Height);
        lastSafeArea = area;
    }

    /// <summary>Fits the panel to the area; nothing without a panel, or while the screen has no size (a minimised window).</summary>
    public void ApplySafeArea(Rect r, int screenWidth, int screenHeight)
    {
        var target = panel ??= GetComponent<UiRect>();
        if (target is null || screenWidth <= 0 || screenHeight <= 0) return;
        target.SetAnchors(new(r.X / screenWidth, r.Y / screenHeight), new((r.X + r.Width) / screenWidth, (r.Y + r.Height) / screenHeight));
        AppliedCount++;
    }
}

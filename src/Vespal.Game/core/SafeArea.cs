using Vespal.Engine;

namespace Vespal.Game;

/// <summary>Keeps its panel's anchors on the screen's safe area.</summary>
public sealed class SafeArea : Component
{
    public IAnchoredPanel? panel { get; set; }

    Rect lastSafeArea;

    protected override void OnUpdate()
    {
        if (World.GetSystem<IScreenInfo>() is not { } screen) return;
        var area = screen.SafeArea;
        if (area == lastSafeArea) return;
        ApplySafeArea(area, screen.Width, screen.Height);
        lastSafeArea = area;
    }

    /// <summary>Fits the panel to the area; nothing without a panel, or while the screen has no size (a minimised window).</summary>
    public void ApplySafeArea(Rect r, int screenWidth, int screenHeight)
    {
        if (panel is null || screenWidth <= 0 || screenHeight <= 0) return;
        panel.AnchorMin = new(r.X / screenWidth, r.Y / screenHeight);
        panel.AnchorMax = new((r.X + r.Width) / screenWidth, (r.Y + r.Height) / screenHeight);
    }
}

using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Game;

/// <summary>Once, at creation: sets its camera's orthographic size so a screen narrower than 9:16 still shows the design's width.</summary>
public sealed class CameraAspectComponents2 : Component
{
    public int MaxDesignHeight = 1136;
    public int MaxDesignWidth = 640;
    public float DesignRatioW = 9f;
    public float DesignRatioH = 16f;
    public float DefaultOrthographicSize = 5f;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is not { } camera || ScreenMetrics.Of(World) is not { } screen || screen.Width <= 0 || screen.Height <= 0) return;
        camera.OrthographicSize = DefaultOrthographicSize;
        if ((float)screen.Width / screen.Height < DesignRatioW / DesignRatioH)
        {
            camera.BackgroundColor = new Color(0f, 0f, 0f, 0.1f);
            camera.OrthographicSize = (float)screen.Height / screen.Width * MaxDesignWidth * 0.5f;
        }
    }
}

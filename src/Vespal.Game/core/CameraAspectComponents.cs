using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Game;

/// <summary>Once, at creation: narrows its camera's viewport to a portrait 640 x 1136 design, then removes itself.</summary>
public sealed class CameraAspectComponents : Component
{
    public float _sizeH = 1136f;
    public float _sizeW = 640f;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is { } camera && ScreenMetrics.Of(World) is { } screen)
            if (ViewportFor(_sizeW, _sizeH, screen.Width, screen.Height) is { } viewport) camera.Viewport = viewport;
        Owner.RemoveComponent(this);
    }

    /// <summary>The viewport for a design on a screen; null when the aspects match. Values are taken to two decimals, ties to even.</summary>
    public static Rect? ViewportFor(float designWidth, float designHeight, float screenWidth, float screenHeight)
    {
        var r = designHeight / designWidth;
        var a = screenHeight / screenWidth;
        if (r > a)
        {
            var width = a / r;
            return new Rect(Round((1f - width) * 0.5f), 0f, Round(width), 1f);
        }
        if (r < a)
        {
            var height = r / a;
            return new Rect(0f, Round((1f - height) * 0.5f), 1f, Round(height));
        }
        return null;
    }

    static float Round(float value) => (float)Math.Round((double)value, 2, MidpointRounding.ToEven);
}

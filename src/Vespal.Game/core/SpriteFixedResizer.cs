using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Each frame, scales its rectangle with the main camera, so a picture keeps its size on screen.</summary>
public sealed class SpriteFixedResizer : Component
{
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float pixelsPerUnit = 100f;

    protected override void OnUpdate() => AdjustScale();

    public void AdjustScale()
    {
        if (Camera.FindMain(World) is not { Orthographic: true } camera || GetComponent<UiRect>() is not { } rect) return;
        var s = 2f * camera.OrthographicSize / (referenceResolution.Y / pixelsPerUnit);
        rect.LocalScale = new Vector2(s, s);
    }
}

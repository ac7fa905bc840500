using System.Numerics;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>Each frame, scales its object with the main orthographic camera, so a sprite keeps its size on screen.</summary>
public sealed class SpriteFixedResizer : Component
{
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float pixelsPerUnit = 100f;

    protected override void OnUpdate() => AdjustScale();

    public void AdjustScale()
    {
        var camera = World.FindAll<ICameraView>().FirstOrDefault(c => c.IsMain);
        if (camera is null || !camera.Orthographic || GetComponent<ILocalScale>() is not { } scale) return;
        var s = 2f * camera.OrthographicSize / (referenceResolution.Y / pixelsPerUnit);
        scale.LocalScale = new Vector3(s, s, 1f);
    }
}

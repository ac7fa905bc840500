using System.Numerics;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.UI;

/// <summary>
/// What a graphic draws with: the frame's draw list, the mapping from its local space (y up) to the
/// target's pixels (top-left origin, y down, as the draw list wants them), the alpha of the canvas
/// groups above it, and how many target pixels one local unit covers.
/// </summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(DrawList list, Matrix3x2 localToTarget, float alpha, double unscaledTime)
    {
        List = list;
        LocalToTarget = localToTarget;
        Alpha = alpha;
        UnscaledTime = unscaledTime;
        var det = localToTarget.M11 * localToTarget.M22 - localToTarget.M12 * localToTarget.M21;
        PixelScale = MathF.Sqrt(MathF.Abs(det));
    }

    public DrawList List { get; }
    public Matrix3x2 LocalToTarget { get; }
    public float Alpha { get; }
    public double UnscaledTime { get; }

    /// <summary>Target pixels per local unit (the canvas scale times any local scales).</summary>
    public float PixelScale { get; }

    /// <summary>A local rectangle's corners in target pixels, named as the picture's corners.</summary>
    public Quad Corners(Rect local) => new(
        Vector2.Transform(new Vector2(local.XMin, local.YMax), LocalToTarget),
        Vector2.Transform(new Vector2(local.XMin, local.YMin), LocalToTarget),
        Vector2.Transform(new Vector2(local.XMax, local.YMin), LocalToTarget),
        Vector2.Transform(new Vector2(local.XMax, local.YMax), LocalToTarget));
}

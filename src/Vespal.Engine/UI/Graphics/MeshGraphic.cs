using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.UI;

/// <summary>
/// A graphic whose triangles come from <see cref="OnPopulateMesh"/>: gauges, charts, icons drawn as shapes.
/// The mesh is built again when <see cref="Graphic.SetDirty"/> was called, the colour changed, or the
/// rectangle moved or changed size; vertices are in local space (y up) and keep their own colours, which
/// the tint and the groups' alpha multiply.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    readonly VertexHelper mesh = new();
    DrawVertex[] vertices = new DrawVertex[16];
    bool dirty = true;
    Rect builtRect;
    Matrix3x2 builtMatrix;
    Matrix3x2 drawMatrix = Matrix3x2.Identity;

    /// <summary>Sampled by the vertices' texture coordinates; null draws plain colour.</summary>
    public Texture? Texture { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    /// <summary>Fills the mesh; it was cleared before the call.</summary>
    protected abstract void OnPopulateMesh(VertexHelper vh);

    public override void SetDirty()
    {
        dirty = true;
        base.SetDirty();
    }

    // The vertices carry the colour.
    private protected override void OnColorChanged()
    {
        dirty = true;
        base.OnColorChanged();
    }

    // The mesh is kept until SetDirty, so every change to it is reported.
    internal override bool ChangesAreReported => true;

    /// <summary>
    /// The rectangle with its corners moved to whole pixels of the target, in local space (the rectangle
    /// itself when it is turned). Meant for <see cref="OnPopulateMesh"/>, where the draw's mapping is known.
    /// </summary>
    public Rect GetPixelAdjustedRect()
    {
        var r = Rect.Rect;
        var m = drawMatrix;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || !Matrix3x2.Invert(m, out var inverse)) return r;
        var a = Round(Vector2.Transform(new Vector2(r.XMin, r.YMin), m));
        var b = Round(Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
        var la = Vector2.Transform(a, inverse);
        var lb = Vector2.Transform(b, inverse);
        return Engine.Rect.FromMinMax(Vector2.Min(la, lb), Vector2.Max(la, lb));

        static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
    }

    protected internal override void Draw(in UiDrawContext context)
    {
        if (Texture is { IsDestroyed: true }) return;
        var r = Rect.Rect;
        drawMatrix = context.LocalToTarget;
        if (dirty || r != builtRect || drawMatrix != builtMatrix)
        {
            mesh.Clear();
            try { OnPopulateMesh(mesh); }
            catch (Exception e)
            {
                Log.Error($"Building the mesh of {GetType().Name} failed: {e}", this);
                mesh.Clear();
            }
            dirty = false;
            builtRect = r;
            builtMatrix = drawMatrix;
        }
        var n = mesh.VertexCount;
        if (n == 0 || mesh.IndexCount == 0) return;
        if (vertices.Length < n) vertices = new DrawVertex[Math.Max(n, vertices.Length * 2)];
        var tint = CurrentTint;
        tint = tint with { A = tint.A * context.Alpha };
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < n; i++)
            vertices[i] = new DrawVertex(Vector2.Transform(positions[i], drawMatrix), uvs[i], Color32.From(colors[i].ToColor() * tint));
        context.List.AddMesh(vertices.AsSpan(0, n), mesh.Indices, Texture);
    }
}

/*
 * Builds the chart's triangles whenever the mesh is populated: four rings and one spoke per value,
 * then a filled fan through the value points, then its outline. Point turns an axis index and a
 * radius into a position, and Line turns a segment into a thin quad. Assigning Values marks the
 * graphic dirty; changing an element of the array in place does not.
 */
using System.Numerics;

namespace Vespal.Engine.UI.Gallery;

/// <summary>A radar chart drawn as a mesh: a web of rings and spokes and the values as a filled shape.</summary>
internal sealed class RadarChart : MeshGraphic
{
    float[] values = [0.8f, 0.55f, 0.9f, 0.4f, 0.7f, 0.6f];

    /// <summary>One value per axis, 0..1, clockwise from the top.</summary>
    public float[] Values
    {
        get => values;
        set
        {
            values = value;
            SetDirty();
        }
    }

    public Color WebColor { get; set; } = GalleryTheme.CardEdge;
    public Color FillColor { get; set; } = GalleryTheme.Teal.WithAlpha(0.45f);
    public Color LineColor { get; set; } = GalleryTheme.Teal;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var n = values.Length;
        // Fewer than three axes enclose no area, so the mesh stays empty.
        if (n < 3) return;
        var centre = r.Center;
        var radius = MathF.Min(r.Width, r.Height) / 2f - 6f;

        // The last segment asks for index n, which Point places a full turn on, back at axis 0, so
        // the ring closes.
        for (var ring = 1; ring <= 4; ring++)
            for (var i = 0; i < n; i++)
                Line(vh, Point(centre, radius * ring / 4f, i, n), Point(centre, radius * ring / 4f, i + 1, n), 1.5f, WebColor);
        for (var i = 0; i < n; i++) Line(vh, centre, Point(centre, radius, i, n), 1.5f, WebColor);

        var middle = vh.AddVertex(centre, FillColor);
        var first = -1;
        var previous = -1;
        for (var i = 0; i < n; i++)
        {
            // Clamping keeps the shape inside the web for values outside 0..1.
            var v = vh.AddVertex(Point(centre, radius * Math.Clamp(values[i], 0f, 1f), i, n), FillColor);
            if (previous >= 0) vh.AddTriangle(middle, previous, v);
            else first = v;
            previous = v;
        }
        // The loop adds n - 1 triangles, as its first point has no predecessor; this one joins the
        // last point to the first.
        vh.AddTriangle(middle, previous, first);
        for (var i = 0; i < n; i++)
        {
            var a = Point(centre, radius * Math.Clamp(values[i], 0f, 1f), i, n);
            var b = Point(centre, radius * Math.Clamp(values[(i + 1) % n], 0f, 1f), i + 1, n);
            Line(vh, a, b, 3f, LineColor);
        }
    }

    static Vector2 Point(Vector2 centre, float radius, int index, int count)
    {
        // Starts at 90 degrees and subtracts, so with six axes index 1 lies at 30 degrees.
        var angle = MathF.PI / 2f - index * 2f * MathF.PI / count;
        return centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    static void Line(VertexHelper vh, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        var length = d.Length();
        // Neighbouring values of 0 both land on the centre, and the division below needs a length
        // above zero.
        if (length < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / length * (thickness / 2f);
        var i0 = vh.AddVertex(a - n, color);
        var i1 = vh.AddVertex(a + n, color);
        var i2 = vh.AddVertex(b + n, color);
        var i3 = vh.AddVertex(b - n, color);
        vh.AddTriangle(i0, i1, i2);
        vh.AddTriangle(i0, i2, i3);
    }
}

using System.Numerics;
using Vespal.Engine.Images;

namespace Vespal.Engine.UI;

/// <summary>The mesh a <see cref="MeshGraphic"/> builds: vertices in the graphic's local space (y up) with colours, and triangles.</summary>
public sealed class VertexHelper
{
    Vector2[] positions = new Vector2[16];
    Vector2[] uvs = new Vector2[16];
    Color32[] colors = new Color32[16];
    int[] indices = new int[24];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index. <paramref name="uv"/> runs from the texture's top-left, v down.</summary>
    public int AddVertex(Vector2 position, Color color, Vector2 uv = default)
    {
        if (VertexCount == positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref uvs, uvs.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        positions[VertexCount] = position;
        uvs[VertexCount] = uv;
        colors[VertexCount] = Color32.From(color);
        return VertexCount++;
    }

    /// <summary>Adds a triangle of three vertex indices; a triangle naming a vertex that was never added drops the mesh when drawn, with an error.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    public Vector2 GetPosition(int index) => positions[index];

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
}

using System.Numerics;
using Raylib_cs;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// The vertices of a frame's quads, glyphs and meshes as one triangle list in a GPU buffer, uploaded
/// once per frame and drawn a run of commands at a time: one draw call per run of one texture
/// between state changes, instead of a native call per vertex. Uses the window library's default
/// shader, so a picture looks as it did through its immediate-mode batch. Window thread only.
/// </summary>
internal sealed unsafe class GpuVertexBatches : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // DrawVertex is sequential: position (two floats), texture coordinates (two floats), colour (four bytes).
    const int PositionOffset = 0, UvOffset = 8, ColorOffset = 16;
    static readonly int Stride = sizeof(DrawVertex);

    DrawVertex[] staging = new DrawVertex[6 * 1024];
    int count;
    uint vao, vbo;
    int capacity;
    bool disposed;

    /// <summary>Triangle-list vertices written this frame.</summary>
    public int Count => count;

    public void Reset() => count = 0;

    /// <summary>Appends a command's quads (top-left, bottom-left, bottom-right, top-right each) as two triangles each; returns where they start.</summary>
    public int AddQuads(ReadOnlySpan<DrawVertex> quads, bool flipV)
    {
        var start = count;
        var n = quads.Length / 4;
        Ensure(n * 6);
        var d = staging;
        for (var q = 0; q < n; q++)
        {
            var s = quads.Slice(q * 4, 4);
            var k = count;
            d[k] = Flip(s[0], flipV);
            d[k + 1] = Flip(s[1], flipV);
            d[k + 2] = Flip(s[2], flipV);
            d[k + 3] = d[k];
            d[k + 4] = d[k + 2];
            d[k + 5] = Flip(s[3], flipV);
            count = k + 6;
        }
        return start;
    }

    /// <summary>Appends a mesh's triangles (indices into <paramref name="vertices"/>); returns where they start.</summary>
    public int AddTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, bool flipV)
    {
        var start = count;
        var n = indices.Length - indices.Length % 3;
        Ensure(n);
        for (var i = 0; i < n; i++) staging[count++] = Flip(vertices[indices[i]], flipV);
        return start;
    }

    static DrawVertex Flip(in DrawVertex v, bool flipV) =>
        flipV ? v with { Uv = new Vector2(v.Uv.X, 1f - v.Uv.Y) } : v;

    void Ensure(int more)
    {
        if (count + more > staging.Length) Array.Resize(ref staging, Math.Max(staging.Length * 2, count + more));
    }

    /// <summary>Puts this frame's vertices into the GPU buffer (grown when they do not fit).</summary>
    public void Upload()
    {
        if (disposed || count == 0) return;
        if (vao == 0 || count > capacity) Create(Math.Max(count, capacity * 2));
        fixed (DrawVertex* p = staging) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
    }

    /// <summary>Draws a run of uploaded vertices with a texture, through the current target's matrices, clip and blending.</summary>
    public void Draw(uint textureId, int first, int vertexCount)
    {
        if (disposed || vao == 0 || vertexCount <= 0) return;
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(first, vertexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void Create(int vertices)
    {
        Release();
        var locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        capacity = vertices;
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, PositionOffset);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, UvOffset);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, ColorOffset);
        Rlgl.DisableVertexArray();
    }

    static void Attribute(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    void Release()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
        capacity = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        Release();
        disposed = true;
    }
}

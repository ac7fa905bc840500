using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// The vertices of a frame's quads, glyphs and meshes as one triangle list in a GPU buffer, uploaded
/// once per frame and drawn a run at a time: a run is the drawing between two state changes (a clear,
/// a clip, a target switch, a pass), in order, sampling up to <see cref="Slots"/> textures, each
/// vertex naming its texture's slot. So a screen of text over plain rectangles takes a draw call or
/// two instead of a native call per vertex. The shader does what the window library's default one
/// does (texel times vertex colour), so pictures look as before. Window thread only.
/// </summary>
internal sealed unsafe class GpuVertexBatches : IDisposable
{
    public const int Slots = 8;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // GpuVertex is sequential: position (two floats), texture coordinates (two floats), colour (four bytes), slot (a float).
    const int PositionOffset = 0, UvOffset = 8, ColorOffset = 16, SlotOffset = 20;
    static readonly int Stride = sizeof(GpuVertex);

    [StructLayout(LayoutKind.Sequential)]
    struct GpuVertex(Vector2 position, Vector2 uv, Color32 color, float slot)
    {
        public Vector2 Position = position;
        public Vector2 Uv = uv;
        public Color32 Color = color;
        public float Slot = slot;
    }

    /// <summary>A run: where its vertices are and the texture of each slot.</summary>
    public struct Run
    {
        public int First;
        public int Count;
        public int Used;
        public fixed uint Textures[Slots];
    }

    GpuVertex[] staging = new GpuVertex[6 * 1024];
    Run[] runs = new Run[64];
    int runCount;
    int count;
    bool runOpen;
    uint vao, vbo;
    int capacity;
    Raylib_cs.Shader shader;
    bool shaderTried, shaderFailed;
    int mvpLocation;
    readonly int[] samplerLocations = new int[Slots];
    bool disposed;

    /// <summary>Vertices and runs written this frame.</summary>
    public int VertexCount => count;
    public int RunCount => runCount;

    public void Reset()
    {
        count = 0;
        runCount = 0;
        runOpen = false;
    }

    /// <summary>Ends the open run: what comes next is drawn after a state change.</summary>
    public void Break() => runOpen = false;

    /// <summary>Appends a command's quads (top-left, bottom-left, bottom-right, top-right each) as two triangles each; returns the run they belong to.</summary>
    public int AddQuads(ReadOnlySpan<DrawVertex> quads, uint texture, bool flipV)
    {
        var run = RunFor(texture, out var slot);
        var n = quads.Length / 4;
        Ensure(n * 6);
        var d = staging;
        for (var q = 0; q < n; q++)
        {
            var s = quads.Slice(q * 4, 4);
            var k = count;
            d[k] = Make(s[0], slot, flipV);
            d[k + 1] = Make(s[1], slot, flipV);
            d[k + 2] = Make(s[2], slot, flipV);
            d[k + 3] = d[k];
            d[k + 4] = d[k + 2];
            d[k + 5] = Make(s[3], slot, flipV);
            count = k + 6;
        }
        runs[run].Count += n * 6;
        return run;
    }

    /// <summary>Appends a mesh's triangles (indices into <paramref name="vertices"/>); returns the run they belong to.</summary>
    public int AddTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, uint texture, bool flipV)
    {
        var run = RunFor(texture, out var slot);
        var n = indices.Length - indices.Length % 3;
        Ensure(n);
        for (var i = 0; i < n; i++) staging[count++] = Make(vertices[indices[i]], slot, flipV);
        runs[run].Count += n;
        return run;
    }

    /// <summary>The open run with the texture in a slot, or a new run when there is none or its slots are full.</summary>
    int RunFor(uint texture, out int slot)
    {
        if (runOpen)
        {
            ref var open = ref runs[runCount - 1];
            for (slot = 0; slot < open.Used; slot++)
                if (open.Textures[slot] == texture) return runCount - 1;
            if (open.Used < Slots)
            {
                open.Textures[open.Used] = texture;
                slot = open.Used++;
                return runCount - 1;
            }
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        ref var run = ref runs[runCount++];
        run = default;
        run.First = count;
        run.Textures[0] = texture;
        run.Used = 1;
        runOpen = true;
        slot = 0;
        return runCount - 1;
    }

    static GpuVertex Make(in DrawVertex v, int slot, bool flipV) =>
        new(v.Position, flipV ? new Vector2(v.Uv.X, 1f - v.Uv.Y) : v.Uv, v.Color, slot);

    void Ensure(int more)
    {
        if (count + more > staging.Length) Array.Resize(ref staging, Math.Max(staging.Length * 2, count + more));
    }

    /// <summary>Puts this frame's vertices into the GPU buffer (grown when they do not fit).</summary>
    public void Upload()
    {
        if (disposed || count == 0 || !EnsureShader()) return;
        if (vao == 0 || count > capacity) Create(Math.Max(count, capacity * 2));
        fixed (GpuVertex* p = staging) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
    }

    /// <summary>Draws a run through the current target's matrices, clip and blending; the window library's own state is left as it wants it.</summary>
    public void Draw(int run)
    {
        if (disposed || vao == 0 || shaderFailed || (uint)run >= (uint)runCount) return;
        ref var r = ref runs[run];
        if (r.Count == 0) return;
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        for (var s = 0; s < r.Used; s++)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.EnableTexture(r.Textures[s]);
            var unit = s;
            Rlgl.SetUniform(samplerLocations[s], &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(r.First, r.Count);
        Rlgl.DisableVertexArray();
        for (var s = r.Used - 1; s >= 0; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexSlot;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragSlot;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragSlot = int(vertexSlot + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // GLSL 3.30 indexes sampler arrays only by constants, so the slot picks its sampler by branches.
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int fragSlot;
        uniform sampler2D slot0, slot1, slot2, slot3, slot4, slot5, slot6, slot7;
        out vec4 finalColor;
        void main()
        {
            vec4 texel;
            if (fragSlot == 0) texel = texture(slot0, fragTexCoord);
            else if (fragSlot == 1) texel = texture(slot1, fragTexCoord);
            else if (fragSlot == 2) texel = texture(slot2, fragTexCoord);
            else if (fragSlot == 3) texel = texture(slot3, fragTexCoord);
            else if (fragSlot == 4) texel = texture(slot4, fragTexCoord);
            else if (fragSlot == 5) texel = texture(slot5, fragTexCoord);
            else if (fragSlot == 6) texel = texture(slot6, fragTexCoord);
            else texel = texture(slot7, fragTexCoord);
            finalColor = texel * fragColor;
        }
        """;

    bool EnsureShader()
    {
        if (shaderTried) return !shaderFailed;
        shaderTried = true;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The renderer's shader did not compile (the GL messages above say why); nothing is drawn.");
            shaderFailed = true;
            return false;
        }
        mvpLocation = Raylib.GetShaderLocation(shader, "mvp");
        for (var s = 0; s < Slots; s++) samplerLocations[s] = Raylib.GetShaderLocation(shader, $"slot{s}");
        return true;
    }

    void Create(int vertices)
    {
        ReleaseBuffers();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        capacity = vertices;
        Attribute(Raylib.GetShaderLocationAttrib(shader, "vertexPosition"), 2, GlFloat, false, PositionOffset);
        Attribute(Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord"), 2, GlFloat, false, UvOffset);
        Attribute(Raylib.GetShaderLocationAttrib(shader, "vertexColor"), 4, GlUnsignedByte, true, ColorOffset);
        Attribute(Raylib.GetShaderLocationAttrib(shader, "vertexSlot"), 1, GlFloat, false, SlotOffset);
        Rlgl.DisableVertexArray();
    }

    static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    void ReleaseBuffers()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
        capacity = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        ReleaseBuffers();
        if (shaderTried && !shaderFailed) Raylib.UnloadShader(shader);
        disposed = true;
    }
}

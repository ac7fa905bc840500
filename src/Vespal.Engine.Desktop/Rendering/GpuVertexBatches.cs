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
/// vertex naming its texture's slot (plain colour needs none). So a screen of text over plain
/// rectangles takes a draw call or two instead of a native call per vertex. A software driver
/// samples every texture a shader names for every pixel, so each run is drawn by a shader with
/// just as many slots as it uses, and a large textured quad gets a run of its own texture. The
/// shaders do what the window library's default one does (texel times vertex colour), so pictures
/// look as before. Window thread only.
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
        // Holds a large quad's texture: other textures go to the next run.
        public bool Sealed;
        public fixed uint Textures[Slots];
    }

    /// <summary>A quad larger than this (in target pixels) gets a run of its own texture.</summary>
    public const float LargeArea = 256 * 256;

    /// <summary>One shader with a number of slots, and the vertex layout bound to it.</summary>
    struct Variant
    {
        public Raylib_cs.Shader Shader;
        public bool Tried, Failed;
        public int MvpLocation;
        public uint Vao;
    }

    GpuVertex[] staging = new GpuVertex[6 * 1024];
    Run[] runs = new Run[64];
    int runCount;
    int count;
    bool runOpen;
    uint vbo;
    int capacity;
    // Shaders with 1, 2, 4 and 8 slots.
    readonly Variant[] variants = new Variant[4];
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

    /// <summary>
    /// Appends a command's quads (top-left, bottom-left, bottom-right, top-right each) as two triangles
    /// each; returns the run they belong to. Texture 0 is plain colour.
    /// </summary>
    public int AddQuads(ReadOnlySpan<DrawVertex> quads, uint texture, bool flipV, bool large = false)
    {
        var run = RunFor(texture, large, out var slot);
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
        var run = RunFor(texture, large: false, out var slot);
        var n = indices.Length - indices.Length % 3;
        Ensure(n);
        for (var i = 0; i < n; i++) staging[count++] = Make(vertices[indices[i]], slot, flipV);
        runs[run].Count += n;
        return run;
    }

    /// <summary>
    /// The open run with the texture in a slot, or a new run when there is none or its slots are full;
    /// a large quad's texture must be the run's only one. Plain colour (texture 0) fits any run, slot -1.
    /// </summary>
    int RunFor(uint texture, bool large, out int slot)
    {
        slot = -1;
        if (runOpen)
        {
            ref var open = ref runs[runCount - 1];
            if (texture == 0) return runCount - 1;
            for (slot = 0; slot < open.Used; slot++)
                if (open.Textures[slot] == texture && (!large || open.Used == 1))
                {
                    open.Sealed |= large;
                    return runCount - 1;
                }
            if (!open.Sealed && (large ? open.Used == 0 : open.Used < Slots))
            {
                open.Textures[open.Used] = texture;
                open.Sealed = large;
                slot = open.Used++;
                return runCount - 1;
            }
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        ref var run = ref runs[runCount++];
        run = default;
        run.First = count;
        runOpen = true;
        slot = -1;
        if (texture == 0) return runCount - 1;
        run.Textures[0] = texture;
        run.Used = 1;
        run.Sealed = large;
        slot = 0;
        return runCount - 1;
    }

    static GpuVertex Make(in DrawVertex v, int slot, bool flipV) =>
        new(v.Position, flipV ? new Vector2(v.Uv.X, 1f - v.Uv.Y) : v.Uv, v.Color, slot);

    static int VariantOf(int used) => used <= 1 ? 0 : used <= 2 ? 1 : used <= 4 ? 2 : 3;

    static int SlotsOf(int variant) => 1 << variant;

    void Ensure(int more)
    {
        if (count + more > staging.Length) Array.Resize(ref staging, Math.Max(staging.Length * 2, count + more));
    }

    /// <summary>Puts this frame's vertices into the GPU buffer (grown when they do not fit).</summary>
    public void Upload()
    {
        if (disposed || count == 0) return;
        if (vbo == 0 || count > capacity) Create(Math.Max(count, capacity * 2));
        fixed (GpuVertex* p = staging) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
    }

    /// <summary>Draws a run through the current target's matrices, clip and blending; the window library's own state is left as it wants it.</summary>
    public void Draw(int run)
    {
        if (disposed || vbo == 0 || (uint)run >= (uint)runCount) return;
        ref var r = ref runs[run];
        if (r.Count == 0) return;
        ref var v = ref Prepared(VariantOf(r.Used));
        if (v.Failed) return;
        Rlgl.EnableShader(v.Shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(v.MvpLocation, mvp);
        for (var s = 0; s < r.Used; s++)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.EnableTexture(r.Textures[s]);
        }
        Rlgl.EnableVertexArray(v.Vao);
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
            fragSlot = int(floor(vertexSlot + 0.5));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment shader with <paramref name="slots"/> samplers. GLSL 3.30 indexes sampler arrays only
    /// by constants, so the slot picks its sampler by branches; slot -1 is plain colour.
    /// </summary>
    static string FragmentSource(int slots)
    {
        var text = new System.Text.StringBuilder("""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            flat in int fragSlot;
            out vec4 finalColor;

            """);
        for (var i = 0; i < slots; i++) text.Append("uniform sampler2D slot").Append(i).Append(";\n");
        text.Append("void main()\n{\n    vec4 texel = vec4(1.0);\n    if (fragSlot >= 0)\n    {\n");
        for (var i = 0; i < slots - 1; i++)
            text.Append("        ").Append(i == 0 ? "" : "else ").Append("if (fragSlot == ").Append(i).Append(") texel = texture(slot").Append(i).Append(", fragTexCoord);\n");
        text.Append("        ").Append(slots == 1 ? "" : "else ").Append("texel = texture(slot").Append(slots - 1).Append(", fragTexCoord);\n");
        text.Append("    }\n    finalColor = texel * fragColor;\n}\n");
        return text.ToString();
    }

    /// <summary>The variant compiled, with its samplers set to their units and its vertex layout made, on first use.</summary>
    ref Variant Prepared(int index)
    {
        ref var v = ref variants[index];
        if (v.Tried) return ref v;
        v.Tried = true;
        var slots = SlotsOf(index);
        v.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource(slots));
        if (!Raylib.IsShaderValid(v.Shader) || v.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The renderer's {slots}-texture shader did not compile (the GL messages above say why); what it draws is left out.");
            v.Failed = true;
            return ref v;
        }
        v.MvpLocation = Raylib.GetShaderLocation(v.Shader, "mvp");
        Rlgl.EnableShader(v.Shader.Id);
        for (var s = 0; s < slots; s++)
        {
            var unit = s;
            Rlgl.SetUniform(Raylib.GetShaderLocation(v.Shader, $"slot{s}"), &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.DisableShader();
        if (vbo != 0) MakeLayout(ref v);
        return ref v;
    }

    void Create(int vertices)
    {
        ReleaseBuffers();
        vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        capacity = vertices;
        for (var i = 0; i < variants.Length; i++)
            if (variants[i].Tried && !variants[i].Failed) MakeLayout(ref variants[i]);
    }

    /// <summary>The buffer's layout as the variant's shader names its inputs (each program numbers them itself).</summary>
    void MakeLayout(ref Variant v)
    {
        v.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(v.Vao);
        Rlgl.EnableVertexBuffer(vbo);
        Attribute(Raylib.GetShaderLocationAttrib(v.Shader, "vertexPosition"), 2, GlFloat, false, PositionOffset);
        Attribute(Raylib.GetShaderLocationAttrib(v.Shader, "vertexTexCoord"), 2, GlFloat, false, UvOffset);
        Attribute(Raylib.GetShaderLocationAttrib(v.Shader, "vertexColor"), 4, GlUnsignedByte, true, ColorOffset);
        Attribute(Raylib.GetShaderLocationAttrib(v.Shader, "vertexSlot"), 1, GlFloat, false, SlotOffset);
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
        for (var i = 0; i < variants.Length; i++)
        {
            if (variants[i].Vao != 0) Rlgl.UnloadVertexArray(variants[i].Vao);
            variants[i].Vao = 0;
        }
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
        capacity = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        ReleaseBuffers();
        foreach (var v in variants)
            if (v.Tried && !v.Failed) Raylib.UnloadShader(v.Shader);
        disposed = true;
    }
}

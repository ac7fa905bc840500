using Raylib_cs;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using EngineTexture = Vespal.Engine.Images.Texture;
using EngineRenderTexture = Vespal.Engine.Images.RenderTexture;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Draws the frame's draw list into the window in the render phase, and reads the picture back for
/// <see cref="IScreenCapture"/> until it is presented. Blending matches the CPU rasteriser ("over" on
/// straight alpha, alpha accumulated), so a picture looks the same on both hosts. Window thread only;
/// the host brackets each frame with BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibRenderer : IWorldSystem, IScreenCapture, IDisposable
{
    // GL enums (rlgl passes them through).
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly FrameDrawList frame;
    readonly GpuTextures gpu = new();
    readonly RaylibShaderPasses passes = new();
    readonly GpuVertexBatches batches = new();
    int[] runOf = [];
    EngineRenderTexture? currentTarget;
    bool drawnThisFrame;
    bool inTarget;
    bool scissor;
    int targetWidth;
    int targetHeight;
    bool disposed;

    public RaylibRenderer(FrameDrawList frame) => this.frame = frame;

    /// <summary>GPU textures and targets alive now.</summary>
    public int GpuObjectCount => gpu.LiveCount;

    /// <summary>Called by the host right after BeginDrawing: nothing of this frame is on screen yet.</summary>
    public void BeginFrame() => drawnThisFrame = false;

    void IWorldSystem.Render(World world)
    {
        if (disposed) return;
        Draw(frame.List);
        drawnThisFrame = true;
    }

    /// <summary>Draws a list onto the screen; the caller is inside BeginDrawing.</summary>
    public void Draw(DrawList list)
    {
        // Every GPU object exists and is current before the first vertex, so no upload or target
        // creation happens between the draws of the frame.
        foreach (var texture in list.Textures) gpu.Prepare(texture);
        foreach (var target in list.Targets) gpu.Prepare(target);

        Rlgl.DrawRenderBatchActive();
        // Mirrored quads and meshes of any winding are drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        SetScreenTarget();
        try
        {
            Walk(list);
        }
        finally
        {
            // Leave the window as BeginDrawing made it, even when a command failed half way.
            Rlgl.SetTexture(0);
            SetClip(null);
            if (inTarget) SetScreenTarget();
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            gpu.EndFrame();
        }
    }

    void Walk(DrawList list)
    {
        var commands = list.Commands;
        PrepareVertices(list);
        var drawn = -1;
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad or DrawCommandKind.Glyphs or DrawCommandKind.Mesh:
                    // A run spans the commands up to the next state change: drawn whole at its first.
                    var run = runOf[i];
                    if (run <= drawn) break;
                    batches.Draw(run);
                    drawn = run;
                    break;
                case DrawCommandKind.Clear:
                    Clear(cmd.ClearColor);
                    break;
                case DrawCommandKind.SetTarget:
                    SwitchTarget(cmd.Target);
                    SetClip(cmd.Clip);
                    break;
                case DrawCommandKind.Clip:
                    SetClip(cmd.Clip);
                    break;
                case DrawCommandKind.Blit:
                    Blit(cmd);
                    break;
            }
        }
    }

    /// <summary>Every drawable command's vertices into one buffer, as triangles, in runs between state changes.</summary>
    void PrepareVertices(DrawList list)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        var indices = list.Indices;
        batches.Reset();
        if (runOf.Length < commands.Count) runOf = new int[Math.Max(commands.Count, runOf.Length * 2)];
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            runOf[i] = -1;
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad or DrawCommandKind.Glyphs:
                    if (cmd.VertexCount < 4 || !TextureOf(cmd.Texture, out var id, out var flip)) break;
                    runOf[i] = batches.AddQuads(vertices.Slice(cmd.VertexStart, cmd.VertexCount), id, flip);
                    break;
                case DrawCommandKind.Mesh:
                    if (cmd.IndexCount < 3 || !TextureOf(cmd.Texture, out id, out flip)) break;
                    runOf[i] = batches.AddTriangles(vertices.Slice(cmd.VertexStart, cmd.VertexCount), indices.Slice(cmd.IndexStart, cmd.IndexCount), id, flip);
                    break;
                default:
                    batches.Break();
                    break;
            }
        }
        batches.Upload();
    }

    /// <summary>The GPU texture a command samples (the white texture for plain colour); false when it cannot be drawn.</summary>
    static bool TextureOf(EngineTexture? texture, out uint id, out bool flipV)
    {
        flipV = false;
        id = 0;
        if (texture is null)
        {
            id = Rlgl.GetTextureIdDefault();
            return true;
        }
        if (texture.IsDestroyed || texture.HostHandle is not GpuObject g) return false;
        // A drawn target holds its top row last.
        flipV = g.IsTarget;
        id = g.TextureId;
        return true;
    }

    /// <summary>A full-screen shader pass from one texture into a render target, then back to where drawing was.</summary>
    void Blit(in DrawCommand cmd)
    {
        if (cmd.Texture is null || cmd.Target is null) return;
        if (gpu.Prepare(cmd.Texture) is not { } source || gpu.Prepare(cmd.Target) is not { IsTarget: true } destination) return;
        var resume = currentTarget;
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        if (inTarget)
        {
            Raylib.EndTextureMode();
            inTarget = false;
        }
        passes.Blit(source.Texture, source.IsTarget, destination.Target, cmd.Material);
        SwitchTarget(resume);
        SetClip(cmd.Clip);
    }

    void Clear(Engine.Color color)
    {
        // A clear covers the whole target, whatever clip is in force.
        Rlgl.DrawRenderBatchActive();
        if (scissor) Rlgl.DisableScissorTest();
        var c = Color32.From(color);
        Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        if (scissor) Rlgl.EnableScissorTest();
    }

    void SwitchTarget(EngineRenderTexture? target)
    {
        currentTarget = target;
        SetClip(null);
        if (target is null)
        {
            SetScreenTarget();
            return;
        }
        if (target.IsDestroyed || target.HostHandle is not GpuObject { IsTarget: true } g)
        {
            // Keep drawing somewhere harmless rather than onto the screen: an offscreen picture
            // must never show up full size. Nothing of it is kept.
            SetScreenTarget();
            SetClip(new Rect(0, 0, 0, 0));
            return;
        }
        if (inTarget) Raylib.EndTextureMode();
        Raylib.BeginTextureMode(g.Target);
        Rlgl.DisableBackfaceCulling();
        inTarget = true;
        targetWidth = g.Width;
        targetHeight = g.Height;
    }

    void SetScreenTarget()
    {
        if (inTarget)
        {
            Raylib.EndTextureMode();
            inTarget = false;
        }
        targetWidth = Raylib.GetRenderWidth();
        targetHeight = Raylib.GetRenderHeight();
    }

    void SetClip(Rect? clip)
    {
        if (clip is not { } r)
        {
            if (!scissor) return;
            Raylib.EndScissorMode();
            scissor = false;
            return;
        }
        var px = GpuPixels.ClipPixels(r, targetWidth, targetHeight);
        Raylib.BeginScissorMode(px.X, px.Y, px.Width, px.Height);
        scissor = true;
    }

    /// <summary>The picture drawn this frame, top row first, opaque; null before the render phase or after presenting.</summary>
    public ScreenImage? Capture()
    {
        if (disposed || !drawnThisFrame) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width < 1 || image.Height < 1) return null;
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            }
            return new ScreenImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Called by the host after presenting: the back buffer no longer holds this frame.</summary>
    public void EndFrame() => drawnThisFrame = false;

    /// <summary>Frees every GPU object; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        passes.Dispose();
        batches.Dispose();
        gpu.Dispose();
        disposed = true;
    }
}

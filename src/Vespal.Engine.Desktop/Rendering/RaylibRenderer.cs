using Raylib_cs;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using EngineTexture = Vespal.Engine.Images.Texture;
using EngineRenderTexture = Vespal.Engine.Images.RenderTexture;
using Material = Vespal.Engine.Rendering.Material;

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
    readonly DeferredTargetCopies copies = new();
    // Per command: the blit's source to draw from (null: the copy waits), and the copies due before it.
    GpuObject?[] blitSource = [];
    readonly List<(int Command, GpuObject Source, GpuObject Destination)> dueCopies = [];
    readonly List<(GpuObject Source, GpuObject Destination)> due = [];
    EngineRenderTexture? currentTarget;
    bool drawnThisFrame;
    bool inTarget;
    // Drawing goes nowhere: the list's target is gone.
    bool discarding;
    Rect? currentClip;
    bool scissor;
    // A clear of the screen waits for the screen's next drawing: when the list goes to a render target
    // first, the driver then does not finish a picture that holds only the clear.
    Engine.Color? screenClear;
    int targetWidth;
    int targetHeight;
    bool disposed;

    public RaylibRenderer(FrameDrawList frame)
    {
        this.frame = frame;
        gpu.Releasing = OnReleasing;
    }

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
        var textures = list.Textures;
        for (var i = 0; i < textures.Count; i++) gpu.Prepare(textures[i]);
        var targets = list.Targets;
        for (var i = 0; i < targets.Count; i++) gpu.Prepare(targets[i]);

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
            discarding = false;
            SetClip(null);
            if (inTarget) SetScreenTarget();
            ClearScreenNow();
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
        var nextDue = 0;
        currentClip = null;
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            for (; nextDue < dueCopies.Count && dueCopies[nextDue].Command == i; nextDue++)
                Pass(dueCopies[nextDue].Source, dueCopies[nextDue].Destination, null, currentClip);
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad or DrawCommandKind.Glyphs or DrawCommandKind.Mesh:
                    // A run spans the commands up to the next state change: drawn whole at its first.
                    var run = runOf[i];
                    if (run <= drawn) break;
                    if (!inTarget) ClearScreenNow();
                    batches.Draw(run);
                    drawn = run;
                    break;
                case DrawCommandKind.Clear:
                    if (discarding) break;
                    if (inTarget) Clear(cmd.ClearColor);
                    else screenClear = cmd.ClearColor;
                    break;
                case DrawCommandKind.SetTarget:
                    SwitchTarget(cmd.Target);
                    SetClip(cmd.Clip);
                    currentClip = cmd.Clip;
                    break;
                case DrawCommandKind.Clip:
                    SetClip(cmd.Clip);
                    currentClip = cmd.Clip;
                    break;
                case DrawCommandKind.Blit:
                    if (blitSource[i] is { } source && gpu.Prepare(cmd.Target!) is { IsTarget: true } destination)
                        Pass(source, destination, cmd.Material, cmd.Clip);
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
        dueCopies.Clear();
        if (runOf.Length < commands.Count) runOf = new int[Math.Max(commands.Count, runOf.Length * 2)];
        if (blitSource.Length < runOf.Length) blitSource = new GpuObject?[runOf.Length];
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            runOf[i] = -1;
            blitSource[i] = null;
            switch (cmd.Kind)
            {
                case DrawCommandKind.SetTarget:
                    batches.Break();
                    if (cmd.Target?.HostHandle is GpuObject { IsTarget: true } drawnInto && !cmd.Target.IsDestroyed)
                        BeforeWrite(i, drawnInto, replacedWhole: i + 1 < commands.Count && commands[i + 1].Kind == DrawCommandKind.Clear);
                    break;
                case DrawCommandKind.Blit:
                    batches.Break();
                    PlanBlit(i, cmd);
                    break;
                case DrawCommandKind.Quad or DrawCommandKind.Glyphs:
                    if (cmd.VertexCount < 4 || !TextureOf(cmd.Texture, out var id, out var flip)) break;
                    var quads = vertices.Slice(cmd.VertexStart, cmd.VertexCount);
                    runOf[i] = batches.AddQuads(quads, id, flip, large: cmd.Kind == DrawCommandKind.Quad && id != 0 && Area(quads) > GpuVertexBatches.LargeArea);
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

    void BeforeWrite(int command, GpuObject target, bool replacedWhole)
    {
        due.Clear();
        copies.TakeBeforeWrite(target, replacedWhole, due);
        foreach (var (source, destination) in due) dueCopies.Add((command, source, destination));
    }

    /// <summary>Decides how a blit runs: from which source, or not yet (a plain copy that may never be needed).</summary>
    void PlanBlit(int i, in DrawCommand cmd)
    {
        if (cmd.Texture is not { IsDestroyed: false } texture || cmd.Target is not { IsDestroyed: false } target) return;
        if (gpu.Prepare(texture) is not { } source || gpu.Prepare(target) is not { IsTarget: true } destination) return;
        source = copies.Resolve(source);
        // A pass replaces every pixel of its destination.
        BeforeWrite(i, destination, replacedWhole: true);
        var cpuFed = texture is EngineRenderTexture { IsCreated: true } || target.IsCreated;
        if (cmd.Material is null && !cpuFed && DeferredTargetCopies.CanDefer(source, destination))
        {
            copies.Defer(source, destination);
            return;
        }
        blitSource[i] = source;
    }

    /// <summary>Before a target's GPU object is freed: copies from it are made now, copies into it are void.</summary>
    void OnReleasing(GpuObject released)
    {
        if (disposed || copies.Count == 0) return;
        copies.Drop(released);
        due.Clear();
        copies.TakeBeforeWrite(released, replacedWhole: true, due);
        if (due.Count == 0) return;
        // Outside the list's walk the screen is bound without a clip, as a pass wants it.
        Rlgl.DrawRenderBatchActive();
        foreach (var (source, destination) in due) passes.Blit(source.Texture, true, destination.Target, null);
    }

    static float Area(ReadOnlySpan<DrawVertex> quad)
    {
        var min = quad[0].Position;
        var max = min;
        for (var i = 1; i < quad.Length; i++)
        {
            min = System.Numerics.Vector2.Min(min, quad[i].Position);
            max = System.Numerics.Vector2.Max(max, quad[i].Position);
        }
        return (max.X - min.X) * (max.Y - min.Y);
    }

    /// <summary>The GPU texture a command samples (0 for plain colour); false when it cannot be drawn.</summary>
    bool TextureOf(EngineTexture? texture, out uint id, out bool flipV)
    {
        flipV = false;
        id = 0;
        if (texture is null)
        {
            return true;
        }
        if (texture.IsDestroyed || texture.HostHandle is not GpuObject g) return false;
        g = copies.Resolve(g);
        // A drawn target holds its top row last.
        flipV = g.IsTarget;
        id = g.TextureId;
        return true;
    }

    /// <summary>A full-screen shader pass from one texture into a render target, then back to where drawing was.</summary>
    void Pass(GpuObject source, GpuObject destination, Material? material, Rect? clipAfter)
    {
        var resume = currentTarget;
        discarding = false;
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        if (inTarget)
        {
            Raylib.EndTextureMode();
            inTarget = false;
        }
        passes.Blit(source.Texture, source.IsTarget, destination.Target, material);
        SwitchTarget(resume);
        SetClip(clipAfter);
    }

    void ClearScreenNow()
    {
        if (screenClear is not { } color) return;
        screenClear = null;
        Clear(color);
    }

    void Clear(Engine.Color color)
    {
        // A clear covers the whole target, whatever clip is in force.
        Rlgl.DrawRenderBatchActive();
        if (scissor) Rlgl.DisableScissorTest();
        var c = Color32.From(color);
        GpuClear.Colour(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        if (scissor) Rlgl.EnableScissorTest();
    }

    void SwitchTarget(EngineRenderTexture? target)
    {
        currentTarget = target;
        discarding = false;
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
            discarding = true;
            SetClip(null);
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
        if (discarding) clip = new Rect(0, 0, 0, 0);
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
        copies.Clear();
        passes.Dispose();
        batches.Dispose();
        gpu.Dispose();
        disposed = true;
    }
}

using Raylib_cs;
using Vespal.Engine.Images;
using EngineTexture = Vespal.Engine.Images.Texture;
using EngineTexture2D = Vespal.Engine.Images.Texture2D;
using EngineRenderTexture = Vespal.Engine.Images.RenderTexture;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// The GPU objects behind the engine's textures. A texture gets its GPU texture on first draw and
/// is uploaded again (only its changed rectangle) whenever its version moves; a render texture gets
/// a GPU render target. The objects are freed when the texture is destroyed or changes size, when it
/// is garbage-collected without being destroyed (swept now and then), and all of them on Dispose,
/// which must run before the window closes. Window thread only.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    const int SweepInterval = 300;

    // A conversion buffer this large (a full-screen RGB picture needs 8 MB) is dropped once no upload has used it for a while.
    const int LargeScratchBytes = 1 << 20;
    const int ScratchIdleFrames = 120;

    readonly Dictionary<GpuObject, WeakReference<EngineTexture>> live = new(ReferenceEqualityComparer.Instance);
    readonly Action<object> release;
    byte[] scratch = [];
    int scratchIdleFrames;
    int framesSinceSweep;
    bool disposed;

    public GpuTextures() => release = handle => Release((GpuObject)handle);

    /// <summary>Called before a GPU object is freed (not on Dispose), while it can still be drawn from.</summary>
    public Action<GpuObject>? Releasing { get; set; }

    /// <summary>GPU objects alive now (for tests and diagnostics).</summary>
    public int LiveCount => live.Count;

    /// <summary>Bytes of the kept pixel-conversion buffer (for tests and diagnostics).</summary>
    public int ScratchBytes => scratch.Length;

    /// <summary>Uploads what changed; returns the texture to sample, or null when it cannot be drawn.</summary>
    public GpuObject? Prepare(EngineTexture texture)
    {
        if (disposed || texture.IsDestroyed) return null;
        var gpu = texture switch
        {
            EngineTexture2D t => PrepareTexture(t),
            EngineRenderTexture rt => PrepareTarget(rt),
            _ => null,
        };
        if (gpu is not null) ApplySampling(gpu, texture);
        return gpu;
    }

    /// <summary>Once a frame: frees the GPU objects of textures that were collected without being destroyed.</summary>
    public void EndFrame()
    {
        // Movie frames convert every frame and keep it; a one-off picture upload lets it go.
        if (scratch.Length > LargeScratchBytes && ++scratchIdleFrames > ScratchIdleFrames) scratch = [];
        if (++framesSinceSweep < SweepInterval) return;
        framesSinceSweep = 0;
        List<GpuObject>? dead = null;
        foreach (var (gpu, owner) in live)
            if (!owner.TryGetTarget(out _)) (dead ??= []).Add(gpu);
        if (dead is null) return;
        foreach (var gpu in dead) Release(gpu);
    }

    GpuObject? PrepareTexture(EngineTexture2D texture)
    {
        // A texture first sent as RGB takes RGBA updates only in a GPU texture of its own.
        if (texture.HostHandle is GpuObject { IsTarget: false, Rgb: true } && texture.UploadedVersion != texture.Version) texture.ReleaseHostHandle();
        if (texture.HostHandle is GpuObject { IsTarget: false } gpu && gpu.Width == texture.Width && gpu.Height == texture.Height)
        {
            if (texture.UploadedVersion != texture.Version)
            {
                var dirty = texture.DirtyRegion.Intersect(texture.FullRect);
                if (!dirty.IsEmpty) Upload(gpu.TextureId, texture, dirty, flipRows: false);
                texture.MarkUploaded();
            }
            return gpu;
        }

        if (texture.PixelsReleased)
        {
            // Its GPU object went (the window's objects were reset) and the CPU copy with it.
            Log.Error($"Texture '{texture.Name}' has no pixels left to upload; it is not drawn.", texture);
            return null;
        }
        // Art that lets its pixels go goes up as it is stored: an RGB background needs no 8 MB RGBA copy
        // (rows a multiple of four bytes, so any row alignment reads them right).
        var rgb = texture is { Format: TextureFormat.RGB24, KeepPixelsAfterUpload: false } && texture.Width * 3 % 4 == 0;
        var pixels = rgb ? texture.GetRawData() : Convert(texture, texture.FullRect, flipRows: false);
        uint id;
        unsafe
        {
            fixed (byte* p = pixels)
                id = Rlgl.LoadTexture(p, texture.Width, texture.Height, rgb ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0)
        {
            Log.Error($"The GPU refused texture '{texture.Name}' ({texture.Width}x{texture.Height}); it is not drawn.", texture);
            return null;
        }
        gpu = new GpuObject(id, texture.Width, texture.Height, rgb);
        Track(texture, gpu);
        texture.MarkUploaded();
        texture.ReleasePixelsAfterUpload();
        return gpu;
    }

    GpuObject? PrepareTarget(EngineRenderTexture rt)
    {
        if (rt.HostHandle is not GpuObject { IsTarget: true } gpu)
        {
            var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            if (!Raylib.IsRenderTextureValid(target))
            {
                Log.Error($"The GPU refused render texture '{rt.Name}' ({rt.Width}x{rt.Height}); it is not drawn.", rt);
                return null;
            }
            gpu = new GpuObject(target);
            Track(rt, gpu);
            if (!rt.IsCreated)
            {
                // A new target's memory is undefined; start from transparent black like the CPU buffer.
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                Raylib.EndTextureMode();
            }
        }
        // A CPU producer (movie frames) writes the colour buffer; its pictures replace what the GPU drew.
        if (rt.IsCreated && rt.ColorBuffer is { } cpu && cpu.UploadedVersion != cpu.Version)
        {
            // Drawn targets hold their top row last; uploads follow the same order.
            Upload(gpu.TextureId, cpu, cpu.FullRect, flipRows: true);
            cpu.MarkUploaded();
        }
        return gpu;
    }

    void Upload(uint textureId, EngineTexture2D texture, RectInt region, bool flipRows)
    {
        var pixels = Convert(texture, region, flipRows);
        var y = flipRows ? texture.Height - region.YMax : region.Y;
        unsafe
        {
            fixed (byte* p = pixels) Rlgl.UpdateTexture(textureId, region.X, y, region.Width, region.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
    }

    ReadOnlySpan<byte> Convert(EngineTexture2D texture, RectInt region, bool flipRows)
    {
        var bytes = region.Width * region.Height * 4;
        if (texture.Format == TextureFormat.RGBA32 && !flipRows && region == texture.FullRect)
            return texture.GetRawData();
        if (scratch.Length < bytes) scratch = GC.AllocateUninitializedArray<byte>(bytes);
        scratchIdleFrames = 0;
        GpuPixels.ToRgba(texture, region, scratch, flipRows);
        return scratch.AsSpan(0, bytes);
    }

    static void ApplySampling(GpuObject gpu, EngineTexture texture)
    {
        if (gpu.Filter != texture.FilterMode)
        {
            gpu.Filter = texture.FilterMode;
            Raylib.SetTextureFilter(gpu.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (gpu.Wrap != texture.WrapMode)
        {
            gpu.Wrap = texture.WrapMode;
            Raylib.SetTextureWrap(gpu.Texture, texture.WrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Repeat,
            });
        }
    }

    void Track(EngineTexture texture, GpuObject gpu)
    {
        texture.SetHostHandle(gpu, release);
        live[gpu] = new WeakReference<EngineTexture>(texture);
    }

    /// <summary>The release hook the textures call; after Dispose the window (and its objects) is gone.</summary>
    void Release(GpuObject gpu)
    {
        if (disposed || !live.ContainsKey(gpu)) return;
        Releasing?.Invoke(gpu);
        if (!live.Remove(gpu)) return;
        if (gpu.IsTarget) Raylib.UnloadRenderTexture(gpu.Target);
        else Rlgl.UnloadTexture(gpu.TextureId);
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var (gpu, owner) in live.ToArray())
        {
            // Through the texture, so it forgets the handle and would upload afresh.
            if (owner.TryGetTarget(out var texture) && ReferenceEquals(texture.HostHandle, gpu)) texture.ReleaseHostHandle();
            else Release(gpu);
        }
        live.Clear();
        disposed = true;
    }
}

/// <summary>A GPU texture, or a render target with its colour texture, as kept in <see cref="EngineTexture.HostHandle"/>.</summary>
internal sealed class GpuObject
{
    public GpuObject(uint textureId, int width, int height, bool rgb = false)
    {
        Texture = new Raylib_cs.Texture2D { Id = textureId, Width = width, Height = height, Mipmaps = 1, Format = rgb ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8 };
        Rgb = rgb;
    }

    public GpuObject(RenderTexture2D target)
    {
        Target = target;
        Texture = target.Texture;
        IsTarget = true;
    }

    public Raylib_cs.Texture2D Texture { get; }
    public RenderTexture2D Target { get; }
    public bool IsTarget { get; }

    /// <summary>Holds three bytes a pixel (sent from an RGB picture) rather than four.</summary>
    public bool Rgb { get; }
    public uint TextureId => Texture.Id;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public FilterMode? Filter { get; set; }
    public TextureWrapMode? Wrap { get; set; }
}

namespace Vespal.Engine.Images;

/// <summary>
/// A texture that draw lists draw into. Its picture lives where it is drawn: on the desktop host in a
/// GPU render target (kept in <see cref="Texture.HostHandle"/>), on the headless host in
/// <see cref="ColorBuffer"/>, which the CPU rasteriser writes and tests read. A CPU producer (such as
/// movie frames) may write <see cref="ColorBuffer"/> too; the host then uploads it when its version changes.
/// </summary>
public sealed class RenderTexture : Texture
{
    Texture2D? colorBuffer;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "")
        : base(name)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is outside 1..{Texture2D.MaxSize}");
        if (depth is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "depth bits must be 0, 16, 24 or 32");
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public bool IsCreated => colorBuffer is not null;

    /// <summary>Allocates the colour buffer; drawing into the texture does this by itself.</summary>
    public bool Create()
    {
        ThrowIfDestroyed();
        colorBuffer ??= new Texture2D(Width, Height, TextureFormat.RGBA32, name: Name + " colour");
        return true;
    }

    /// <summary>The CPU colour buffer (RGBA32, rows top first), created on first use.</summary>
    public Texture2D ColorBuffer
    {
        get
        {
            Create();
            return colorBuffer!;
        }
    }

    /// <summary>Frees the colour buffer and the GPU target; the texture can be created again.</summary>
    public void Release()
    {
        ReleaseHostHandle();
        colorBuffer?.Destroy();
        colorBuffer = null;
    }

    protected override void OnDestroy()
    {
        colorBuffer?.Destroy();
        colorBuffer = null;
    }
}

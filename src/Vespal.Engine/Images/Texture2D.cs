namespace Vespal.Engine.Images;

/// <summary>
/// A texture with its pixels on the CPU. Pixel coordinates are top-left based: (0, 0) is the first
/// pixel of the first row, and row 0 is the top of the picture, as in image files and on the GPU host.
/// (Sprite rectangles are bottom-left based; <see cref="Sprite"/> converts.)
///
/// Every pixel change bumps <see cref="Version"/> and grows <see cref="DirtyRegion"/>; a host uploads
/// when <see cref="NeedsUpload"/> and then calls <see cref="MarkUploaded"/>. A change of size or format
/// releases the host's GPU object, so the host makes a new one of the right size.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>The largest width or height accepted, from code or from an image file.</summary>
    public const int MaxSize = 16384;

    byte[] pixels;
    int width;
    int height;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, string name = "")
        : base(name)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        Format = format;
        MipChain = mipChain;
        pixels = new byte[width * height * format.BytesPerPixel()];
        MarkChanged(FullRect);
    }

    /// <summary>A texture over pixels made elsewhere (a decoder's output), taken without a copy.</summary>
    internal static Texture2D Adopt(int width, int height, TextureFormat format, byte[] pixels, string name)
    {
        if (pixels.Length != width * height * format.BytesPerPixel())
            throw new ArgumentException($"expected {width * height * format.BytesPerPixel()} bytes for {width}x{height} {format}, got {pixels.Length}", nameof(pixels));
        return new Texture2D(name, width, height, format, pixels);
    }

    Texture2D(string name, int width, int height, TextureFormat format, byte[] pixels)
        : base(name)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        Format = format;
        this.pixels = pixels;
        MarkChanged(FullRect);
    }

    public override int Width => width;
    public override int Height => height;
    public TextureFormat Format { get; private set; }

    /// <summary>Whether mipmaps were asked for. Kept for copies; every texture has one level here.</summary>
    public bool MipChain { get; private set; }
    public int MipmapCount => 1;

    /// <summary>Grows with every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The <see cref="Version"/> the host last uploaded; -1 before the first upload.</summary>
    public int UploadedVersion { get; private set; } = -1;

    public bool NeedsUpload => UploadedVersion != Version || HostHandle is null;

    /// <summary>The pixels changed since the host last called <see cref="MarkUploaded"/> (all of them at first).</summary>
    public RectInt DirtyRegion { get; private set; }

    public RectInt FullRect => new(0, 0, width, height);

    public void MarkUploaded()
    {
        UploadedVersion = Version;
        DirtyRegion = default;
    }

    /// <summary>The pixels, rows top first, <see cref="TextureFormat.BytesPerPixel"/> bytes each, no row padding.</summary>
    public ReadOnlySpan<byte> GetRawData()
    {
        ThrowIfNoPixels();
        return pixels;
    }

    /// <summary>The pixels for writing in place; call <see cref="Apply"/> after writing.</summary>
    public Span<byte> GetWritableRawData()
    {
        ThrowIfNoPixels();
        return pixels;
    }

    /// <summary>Marks every pixel changed (after writes through <see cref="GetWritableRawData"/>).</summary>
    public void Apply() => MarkChanged(FullRect);

    /// <summary>Marks part of the pixels changed, for writers that know what they touched.</summary>
    public void Apply(RectInt region) => MarkChanged(region);

    internal Span<byte> Pixels => pixels;

    /// <summary>
    /// Whether the pixels stay on the CPU once a GPU host has them. Pictures that nothing reads or
    /// changes after loading (interface art) set this false, so a GPU host can let the CPU copy go.
    /// </summary>
    public bool KeepPixelsAfterUpload { get; set; } = true;

    /// <summary>The CPU copy was let go after the upload: only the size, format and GPU object remain.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>
    /// For a GPU host after a complete upload: drops the CPU pixels of a texture that does not keep
    /// them. Reading or writing them afterwards throws; <see cref="Reinitialize"/> or
    /// <see cref="LoadImage"/> gives the texture pixels again.
    /// </summary>
    public void ReleasePixelsAfterUpload()
    {
        if (KeepPixelsAfterUpload || PixelsReleased || IsDestroyed || HostHandle is null || NeedsUpload) return;
        pixels = [];
        PixelsReleased = true;
    }

    void ThrowIfNoPixels()
    {
        ThrowIfDestroyed();
        if (PixelsReleased)
            throw new InvalidOperationException($"texture '{Name}' let its CPU pixels go after the upload (KeepPixelsAfterUpload is false)");
    }

    internal void MarkChanged(RectInt region)
    {
        Version++;
        DirtyRegion = DirtyRegion.Union(region.Intersect(FullRect));
    }

    /// <summary>Gives the texture a new size (and optionally format); the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight, TextureFormat? format = null, bool? mipChain = null)
    {
        ThrowIfDestroyed();
        CheckSize(newWidth, newHeight);
        var newFormat = format ?? Format;
        var changedShape = newWidth != width || newHeight != height || newFormat != Format;
        width = newWidth;
        height = newHeight;
        Format = newFormat;
        MipChain = mipChain ?? MipChain;
        pixels = new byte[width * height * Format.BytesPerPixel()];
        PixelsReleased = false;
        if (changedShape) ReleaseHostHandle();
        DirtyRegion = default;
        MarkChanged(FullRect);
    }

    public Color32 GetPixel32(int x, int y)
    {
        ThrowIfNoPixels();
        x = WrapCoordinate(x, width, WrapMode);
        y = WrapCoordinate(y, height, WrapMode);
        return ReadPixel(pixels, Format, (y * width + x) * Format.BytesPerPixel());
    }

    /// <summary>The pixel at (x, y), top-left based; coordinates outside wrap or clamp by <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>Sets one pixel; a pixel outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        ThrowIfNoPixels();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        WritePixel(pixels, Format, (y * width + x) * Format.BytesPerPixel(), color);
        MarkChanged(new RectInt(x, y, 1, 1));
    }

    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, Color32.From(color));

    /// <summary>All pixels, rows top first.</summary>
    public Color32[] GetPixels32()
    {
        ThrowIfNoPixels();
        var result = new Color32[width * height];
        var bpp = Format.BytesPerPixel();
        for (var i = 0; i < result.Length; i++) result[i] = ReadPixel(pixels, Format, i * bpp);
        return result;
    }

    public Color[] GetPixels() => Array.ConvertAll(GetPixels32(), c => c.ToColor());

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        ThrowIfNoPixels();
        if (colors.Length != width * height)
            throw new ArgumentException($"expected {width * height} pixels for {width}x{height}, got {colors.Length}", nameof(colors));
        var bpp = Format.BytesPerPixel();
        for (var i = 0; i < colors.Length; i++) WritePixel(pixels, Format, i * bpp, colors[i]);
        MarkChanged(FullRect);
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var converted = new Color32[colors.Length];
        for (var i = 0; i < colors.Length; i++) converted[i] = Color32.From(colors[i]);
        SetPixels32(converted);
    }

    public void Fill(Color32 color)
    {
        ThrowIfNoPixels();
        var bpp = Format.BytesPerPixel();
        if (bpp == 1) pixels.AsSpan().Fill(color.A);
        else
            for (var i = 0; i < pixels.Length; i += bpp) WritePixel(pixels, Format, i, color);
        MarkChanged(FullRect);
    }

    /// <summary>Copies all of <paramref name="source"/> to (0, 0); sizes may differ (the overlap is copied), formats are converted.</summary>
    public void CopyPixels(Texture2D source) => CopyPixels(source, source.FullRect, 0, 0);

    /// <summary>Copies a region of <paramref name="source"/> (top-left based) to (destX, destY); the part outside either texture is skipped.</summary>
    public void CopyPixels(Texture2D source, RectInt sourceRect, int destX, int destY)
    {
        ThrowIfNoPixels();
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed)
        {
            Log.Warning($"Copy from destroyed texture '{source.Name}' skipped", this);
            return;
        }
        var src = sourceRect.Intersect(source.FullRect);
        // Shift the destination by what the clip removed from the source.
        destX += src.X - sourceRect.X;
        destY += src.Y - sourceRect.Y;
        var dst = new RectInt(destX, destY, src.Width, src.Height).Intersect(FullRect);
        if (dst.IsEmpty) return;
        var sx0 = src.X + (dst.X - destX);
        var sy0 = src.Y + (dst.Y - destY);
        var sbpp = source.Format.BytesPerPixel();
        var dbpp = Format.BytesPerPixel();
        var same = source.Format == Format;
        for (var row = 0; row < dst.Height; row++)
        {
            var sOff = ((sy0 + row) * source.width + sx0) * sbpp;
            var dOff = ((dst.Y + row) * width + dst.X) * dbpp;
            if (same)
            {
                source.pixels.AsSpan(sOff, dst.Width * sbpp).CopyTo(pixels.AsSpan(dOff));
                continue;
            }
            for (var col = 0; col < dst.Width; col++)
                WritePixel(pixels, Format, dOff + col * dbpp, ReadPixel(source.pixels, source.Format, sOff + col * sbpp));
        }
        MarkChanged(dst);
    }

    /// <summary>
    /// Decodes a PNG or JPG file into this texture, which takes the picture's size and becomes RGBA32
    /// when the picture has alpha, RGB24 otherwise. A damaged file logs a warning, returns false and
    /// leaves the texture as it was.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ThrowIfDestroyed();
        if (!ImageCodec.TryDecode(data, out var image, out var error))
        {
            Log.Warning($"Could not decode the image ({data?.Length ?? 0} bytes) into texture '{Name}': {error}. The texture keeps its pixels.", this);
            return false;
        }
        var changedShape = image.Width != width || image.Height != height || image.Format != Format;
        width = image.Width;
        height = image.Height;
        Format = image.Format;
        pixels = image.Pixels;
        PixelsReleased = false;
        if (changedShape) ReleaseHostHandle();
        DirtyRegion = default;
        MarkChanged(FullRect);
        return true;
    }

    public byte[] EncodeToPNG()
    {
        ThrowIfNoPixels();
        return ImageCodec.EncodePng(pixels, width, height, Format);
    }

    /// <summary>Encodes as baseline JPG; quality 1..100 (clamped). Alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        ThrowIfNoPixels();
        return ImageCodec.EncodeJpg(pixels, width, height, Format, Math.Clamp(quality, 1, 100));
    }

    protected override void OnDestroy() => pixels = [];

    internal static int WrapCoordinate(int v, int size, TextureWrapMode mode)
    {
        if ((uint)v < (uint)size) return v;
        return mode switch
        {
            TextureWrapMode.Repeat => ((v % size) + size) % size,
            TextureWrapMode.Mirror => MirrorCoordinate(v, size),
            _ => Math.Clamp(v, 0, size - 1),
        };
    }

    static int MirrorCoordinate(int v, int size)
    {
        var period = size * 2;
        var m = ((v % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    internal static Color32 ReadPixel(ReadOnlySpan<byte> data, TextureFormat format, int offset) => format switch
    {
        TextureFormat.Alpha8 => new Color32(255, 255, 255, data[offset]),
        TextureFormat.RGB24 => new Color32(data[offset], data[offset + 1], data[offset + 2], 255),
        _ => new Color32(data[offset], data[offset + 1], data[offset + 2], data[offset + 3]),
    };

    internal static void WritePixel(Span<byte> data, TextureFormat format, int offset, Color32 c)
    {
        switch (format)
        {
            case TextureFormat.Alpha8:
                data[offset] = c.A;
                break;
            case TextureFormat.RGB24:
                data[offset] = c.R; data[offset + 1] = c.G; data[offset + 2] = c.B;
                break;
            default:
                data[offset] = c.R; data[offset + 1] = c.G; data[offset + 2] = c.B; data[offset + 3] = c.A;
                break;
        }
    }

    static void CheckSize(int w, int h)
    {
        if (w < 1 || h < 1 || w > MaxSize || h > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(w), $"texture size {w}x{h} is outside 1..{MaxSize}");
    }
}

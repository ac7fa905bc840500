namespace Vespal.Engine.Images;

/// <summary>
/// What every texture shares: a size, sampling settings and the slot a host keeps its GPU object in.
/// The engine never touches GPU objects; the host puts its handle here with a release hook, and
/// <see cref="Destroy"/> (or a size change) hands the handle back to that hook.
/// </summary>
public abstract class Texture : INamed, IDisposable
{
    Action<object>? releaseHostHandle;

    protected Texture(string name) => Name = name;

    public string Name { get; set; }
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>How the host samples outside 0..1; read when drawing, so changing it needs no upload.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>How the host filters when scaling; read when drawing, so changing it needs no upload.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public bool IsDestroyed { get; private set; }

    /// <summary>The host's GPU object for this texture, or null when it has none (yet).</summary>
    public object? HostHandle { get; private set; }

    /// <summary>
    /// Stores the host's GPU object. A different handle held before is released through its own hook first.
    /// </summary>
    public void SetHostHandle(object? handle, Action<object>? release)
    {
        if (ReferenceEquals(handle, HostHandle))
        {
            releaseHostHandle = release;
            return;
        }
        ReleaseHostHandle();
        HostHandle = handle;
        releaseHostHandle = handle is null ? null : release;
    }

    /// <summary>Gives the GPU object back to the host's release hook; the host makes a new one when it next draws.</summary>
    public void ReleaseHostHandle()
    {
        var handle = HostHandle;
        var release = releaseHostHandle;
        HostHandle = null;
        releaseHostHandle = null;
        if (handle is null || release is null) return;
        try { release(handle); }
        catch (Exception e) { Log.Error($"Releasing the GPU object of texture '{Name}' failed: {e.Message}", this); }
    }

    /// <summary>Frees the pixels and the GPU object. Drawing a destroyed texture draws nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        ReleaseHostHandle();
        OnDestroy();
        IsDestroyed = true;
    }

    public void Dispose() => Destroy();

    protected abstract void OnDestroy();

    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDisposedException(GetType().Name, $"texture '{Name}' was destroyed");
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

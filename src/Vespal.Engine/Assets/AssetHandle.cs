namespace Vespal.Engine.Assets;

/// <summary>Where a load stands.</summary>
public enum AssetStatus
{
    /// <summary>Still loading (or released before it finished).</summary>
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// One request for an asset. It finishes on the main thread, in a frame after the one that asked;
/// a routine can yield it to wait. Each request holds one reference on the shared asset until
/// <see cref="Release"/>.
/// </summary>
public abstract class AssetHandle : IWaitable
{
    private protected AssetHandle(string address, long requestFrame)
    {
        Address = address;
        RequestFrame = requestFrame;
    }

    public string Address { get; }

    public AssetStatus Status { get; private protected set; }

    /// <summary>True once the load succeeded or failed, or the handle was released (so nothing waits on it for ever).</summary>
    public bool IsDone => Status != AssetStatus.None || !IsValid;

    /// <summary>0 while loading, 1 when done.</summary>
    public float PercentComplete => IsDone ? 1f : 0f;

    /// <summary>Why the load failed; null otherwise.</summary>
    public string? Error { get; private protected set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private protected set; } = true;

    /// <summary>The loaded asset untyped; null unless succeeded and not released.</summary>
    public abstract object? ResultObject { get; }

    /// <summary>The frame in which the load was asked for; it finishes in a later one.</summary>
    internal long RequestFrame { get; }

    /// <summary>Gives back this request's reference. The asset is freed (textures destroyed) when the last one goes.</summary>
    public abstract void Release();

    internal abstract void Finish(AssetStatus status, object? result, string? error);

    public override string ToString() => $"{GetType().Name} '{Address}' ({Status})";
}

/// <summary>A typed asset request; see <see cref="AssetHandle"/>.</summary>
public sealed class AssetHandle<T> : AssetHandle
{
    readonly TaskCompletionSource<T?> completion = new();
    readonly Action<AssetHandle<T>>? onRelease;
    Action<AssetHandle<T>>? completed;
    T? result;

    internal AssetHandle(string address, long requestFrame, Action<AssetHandle<T>>? onRelease)
        : base(address, requestFrame) => this.onRelease = onRelease;

    /// <summary>The asset once succeeded; default while loading, after a failure and after release.</summary>
    public T? Result => IsValid ? result : default;

    public override object? ResultObject => Result;

    /// <summary>Completes with the result (default on failure) on the main thread; cancelled when released first.</summary>
    public Task<T?> Task => completion.Task;

    /// <summary>Raised once on the main thread when the load is done; a handler added afterwards runs at once.</summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value is null) return;
            if (Status != AssetStatus.None && IsValid) Invoke(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>A handle that is done already (downloads and sizes of local content).</summary>
    internal static AssetHandle<T> Done(string address, long frame, AssetStatus status, T? value, string? error)
    {
        var handle = new AssetHandle<T>(address, frame, null);
        handle.Finish(status, value, error);
        return handle;
    }

    internal override void Finish(AssetStatus status, object? value, string? error)
    {
        if (Status != AssetStatus.None || !IsValid) return;
        result = value is T t ? t : default;
        Error = error;
        Status = status;
        completion.TrySetResult(Result);
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Invoke((Action<AssetHandle<T>>)h);
    }

    void Invoke(Action<AssetHandle<T>> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Error($"A completion handler of the load of \"{Address}\" failed: {e}"); }
    }

    public override void Release()
    {
        if (!IsValid)
        {
            Log.Warning($"The load handle of \"{Address}\" was released twice; the second release does nothing.");
            return;
        }
        IsValid = false;
        completed = null;
        completion.TrySetCanceled();
        onRelease?.Invoke(this);
    }
}

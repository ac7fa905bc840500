using Vespal.Engine.Images;

namespace Vespal.Engine.Assets;

/// <summary>
/// Loads assets by address from the assets folder (<c>content/assets</c>): text, textures, sounds, and
/// any type with a registered factory or a registered built asset. The address is the file's path
/// below the folder unless <c>catalog.json</c> maps it to another file.
/// </summary>
/// <remarks>
/// Call it on the main thread. Files are read and decoded on worker threads; every handle finishes on
/// the main thread, in a frame after the one that asked (at the main-thread queue point). Requests for
/// the same address and type share one asset, which is freed (textures destroyed) when the last handle
/// is released. A failure never throws: the handle fails and an error naming the address is logged.
/// Plugged into the world as a system, so game code finds it with <c>World.GetSystem&lt;AssetLoader&gt;()</c>.
/// </remarks>
public sealed partial class AssetLoader : IWorldSystem, IDisposable
{
    public const string FolderName = "assets";
    const string Released = "every handle was released";

    readonly World world;
    readonly AssetDecoders decoders = new();
    readonly Dictionary<(string Address, Type Type), Entry> entries = [];
    readonly Dictionary<string, (Type Type, Func<object?> Build)> builtAssets = new(StringComparer.Ordinal);
    bool disposed;

    /// <param name="assetsRoot">Defaults to <c>assets</c> under the app's content root.</param>
    /// <param name="catalog">Defaults to the <c>catalog.json</c> of that folder.</param>
    public AssetLoader(World world, string? assetsRoot = null, AssetCatalog? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Root = Path.GetFullPath(assetsRoot ?? Path.Combine(world.App.ContentRoot, FolderName));
        Catalog = catalog ?? AssetCatalog.Load(Root);
    }

    public string Root { get; }
    public AssetCatalog Catalog { get; }

    /// <summary>Distinct assets held or loading now.</summary>
    public int LoadedCount => entries.Count;

    /// <summary>Live handles on the asset of that address and type (0 when none is held).</summary>
    public int ReferenceCount<T>(string address) => entries.TryGetValue((address, typeof(T)), out var e) ? e.Refs : 0;

    /// <summary>
    /// Makes assets of <typeparamref name="T"/> from file bytes (a chapter file, a data asset). The
    /// factory runs off the main thread: it parses and builds data, and touches no world. Null means
    /// the bytes are not a <typeparamref name="T"/>; the load then fails.
    /// </summary>
    public void RegisterFactory<T>(Func<string, byte[], T?> factory) where T : class => decoders.Register(factory);

    /// <summary>
    /// Serves an address with an object made by code (a prefab, a template) instead of a file. The
    /// build runs on the main thread when the load finishes, once while the asset is held.
    /// </summary>
    public void RegisterBuiltAsset<T>(string address, Func<T?> build) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        builtAssets[address] = (typeof(T), build);
    }

    /// <summary>Starts loading the <typeparamref name="T"/> at <paramref name="address"/>; see the class remarks.</summary>
    public AssetHandle<T> LoadAsync<T>(string address)
    {
        address ??= "";
        var frame = world.Time.FrameCount;
        if (disposed)
        {
            Log.Error($"Cannot load \"{address}\": the asset loader was closed.");
            return AssetHandle<T>.Done(address, frame, AssetStatus.Failed, default, "the asset loader was closed");
        }
        var key = (address, typeof(T));
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(address, typeof(T));
            entries[key] = entry;
            Start(entry);
        }
        entry.Refs++;
        var handle = new AssetHandle<T>(address, frame, h => OnRelease(entry, h));
        if (entry.Status == AssetStatus.None) entry.Waiting.Add(handle);
        else world.Post(() => Deliver(handle, entry));
        return handle;
    }

    /// <summary>Local content has nothing to download: done at once (a refused address fails at once).</summary>
    public AssetHandle<bool> DownloadDependenciesAsync(string address)
    {
        var frame = world.Time.FrameCount;
        if (!IsSafe(address ?? "", out var why))
            return AssetHandle<bool>.Done(address ?? "", frame, AssetStatus.Failed, false, why);
        return AssetHandle<bool>.Done(address!, frame, AssetStatus.Succeeded, true, null);
    }

    /// <summary>Bytes still to download for the address: always 0 for local content, done at once.</summary>
    public AssetHandle<long> GetDownloadSizeAsync(string address) =>
        AssetHandle<long>.Done(address ?? "", world.Time.FrameCount, AssetStatus.Succeeded, 0L, null);

    /// <summary>The same as <see cref="AssetHandle.Release"/>.</summary>
    public void Release(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Release();
    }

    void Start(Entry entry)
    {
        if (builtAssets.TryGetValue(entry.Address, out var built) && entry.Type.IsAssignableFrom(built.Type))
        {
            // Code-made assets are built on the main thread, in the next frame like any other load.
            world.Post(() => FinishBuilt(entry, built.Build));
            return;
        }
        if (!decoders.CanDecode(entry.Type))
        {
            FailSoon(entry, $"no loader knows the type {entry.Type.Name} (register a factory for it)");
            return;
        }
        var file = Catalog.FileFor(entry.Address);
        if (!ContentPath.TryResolve(Root, file, out var path, out var why))
        {
            Log.Error($"The asset address \"{entry.Address}\" is refused: {why}.");
            FailSoon(entry, $"the address is refused: {why}", logged: true);
            return;
        }
        var type = entry.Type;
        var address = entry.Address;
        var cancel = entry.Cancel.Token;
        Func<(object? Value, string? Error)> work = () => ReadAndDecode(type, address, file, path, cancel);
        (type == typeof(Texture2D) ? RunPictureWork(work, cancel) : RunWork(work))
            .ContinueWith(t =>
            {
                var (value, error) = t.IsCompletedSuccessfully ? t.Result : (null, $"the load broke off ({t.Exception?.InnerException?.Message})");
                world.Post(() => Finish(entry, value, error));
            }, TaskScheduler.Default);
    }

    /// <summary>Runs a load's file read and decode off the main thread; tests replace it to order the work themselves.</summary>
    internal Func<Func<(object? Value, string? Error)>, Task<(object? Value, string? Error)>> RunWork { get; set; } = work => Task.Run(work);

    // A picture's decode needs several times its pixels in passing (much of it outside the managed
    // heap); a scene that asks for many at once would otherwise have them all in flight together.
    static readonly SemaphoreSlim PictureDecodes = new(2);

    async Task<(object? Value, string? Error)> RunPictureWork(Func<(object? Value, string? Error)> work, CancellationToken cancel)
    {
        try { await PictureDecodes.WaitAsync(cancel).ConfigureAwait(false); }
        catch (OperationCanceledException) { return (null, Released); }
        try { return await RunWork(work).ConfigureAwait(false); }
        finally { PictureDecodes.Release(); }
    }

    (object? Value, string? Error) ReadAndDecode(Type type, string address, string file, string path, CancellationToken cancel)
    {
        // A load whose every handle went before the work began is not worth the memory of decoding.
        if (cancel.IsCancellationRequested) return (null, Released);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, file == address
                ? $"unknown address: there is no file \"{file}\" in {Root}"
                : $"the catalog serves it from \"{file}\", which is not in {Root}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"the file \"{file}\" cannot be read ({e.Message})");
        }
        if (cancel.IsCancellationRequested) return (null, Released);
        try
        {
            var value = decoders.Decode(type, address, bytes, cancel, out var error);
            return (value, value is null ? error ?? "nothing was made" : null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return (null, Released);
        }
        catch (Exception e)
        {
            return (null, $"reading \"{file}\" as {type.Name} failed ({e.GetType().Name}: {e.Message})");
        }
    }

    void FinishBuilt(Entry entry, Func<object?> build)
    {
        if (disposed || entry.Refs == 0)
        {
            Forget(entry);
            return;
        }
        object? value;
        try { value = build(); }
        catch (Exception e)
        {
            Finish(entry, null, $"its build failed ({e.GetType().Name}: {e.Message})");
            return;
        }
        Finish(entry, value, value is null ? "its build gave nothing" : null);
    }

    void FailSoon(Entry entry, string error, bool logged = false) =>
        world.Post(() => Finish(entry, null, error, logged));

    /// <summary>Main thread: the load is over; hand it to the waiting handles.</summary>
    void Finish(Entry entry, object? value, string? error, bool alreadyLogged = false)
    {
        if (disposed || entry.Refs == 0)
        {
            // Every handle was released while it loaded.
            Free(value);
            Forget(entry);
            return;
        }
        if (error is not null)
        {
            if (!alreadyLogged) Log.Error($"Cannot load \"{entry.Address}\" as {entry.Type.Name}: {error}.");
            entry.Status = AssetStatus.Failed;
            entry.Error = error;
            // A later request tries again.
            Forget(entry);
        }
        else
        {
            entry.Status = AssetStatus.Succeeded;
            entry.Value = value;
        }
        var waiting = entry.Waiting.ToArray();
        entry.Waiting.Clear();
        foreach (var handle in waiting) Deliver(handle, entry);
    }

    void Deliver(AssetHandle handle, Entry entry)
    {
        if (!handle.IsValid) return;
        // Never in the frame that asked, even when the work was done in no time.
        if (world.Time.FrameCount <= handle.RequestFrame)
        {
            world.Post(() => Deliver(handle, entry));
            return;
        }
        handle.Finish(entry.Status, entry.Value, entry.Error);
    }

    void OnRelease(Entry entry, AssetHandle handle)
    {
        entry.Waiting.Remove(handle);
        if (entry.Refs > 0) entry.Refs--;
        if (entry.Refs > 0) return;
        if (entry.Status == AssetStatus.None)
        {
            // Still loading: stop the work where it stands, and let a later request start afresh.
            entry.Cancel.Cancel();
            Forget(entry);
            return;
        }
        if (entry.Status == AssetStatus.Succeeded) Free(entry.Value);
        entry.Value = null;
        Forget(entry);
    }

    void Forget(Entry entry)
    {
        if (entries.TryGetValue((entry.Address, entry.Type), out var held) && held == entry)
            entries.Remove((entry.Address, entry.Type));
    }

    static void Free(object? value)
    {
        try { (value as IDisposable)?.Dispose(); }
        catch (Exception e) { Log.Error($"Freeing a released asset failed: {e.Message}"); }
    }

    bool IsSafe(string address, out string why)
    {
        if (ContentPath.TryResolve(Root, Catalog.FileFor(address), out _, out why)) return true;
        Log.Error($"The asset address \"{address}\" is refused: {why}.");
        return false;
    }

    /// <summary>Frees every held asset; loads still running are dropped when they finish.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var entry in entries.Values)
        {
            if (entry.Status == AssetStatus.Succeeded) Free(entry.Value);
            entry.Value = null;
        }
        entries.Clear();
    }

    sealed class Entry(string address, Type type)
    {
        public readonly string Address = address;
        public readonly Type Type = type;
        public readonly List<AssetHandle> Waiting = [];
        public readonly CancellationTokenSource Cancel = new();
        public int Refs;
        public AssetStatus Status;
        public object? Value;
        public string? Error;
    }
}

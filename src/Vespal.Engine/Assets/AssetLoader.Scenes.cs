namespace Vespal.Engine.Assets;

// Scenes by address. Scenes are built by code: an address names a registered build.
public sealed partial class AssetLoader
{
    readonly Dictionary<string, Action<Scene>> sceneBuilds = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="address"/> load a scene built by <paramref name="build"/>.</summary>
    public void RegisterScene(string address, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        sceneBuilds[address] = build;
    }

    public bool HasScene(string address) => sceneBuilds.ContainsKey(address ?? "");

    /// <summary>
    /// Loads the scene of <paramref name="address"/> in a later frame, alone (every loaded scene goes;
    /// kept objects stay) or beside the others. Each call loads its own copy and gives its own handle;
    /// the handle's result is the scene. An unknown address or a failing build fails the handle with an error.
    /// </summary>
    public AssetHandle<Scene> LoadSceneAsync(string address, SceneLoadMode mode = SceneLoadMode.Single)
    {
        address ??= "";
        var handle = new AssetHandle<Scene>(address, world.Time.FrameCount, null);
        DeliverLater(handle, () =>
        {
            if (!sceneBuilds.TryGetValue(address, out var build))
                return Fail($"Cannot load the scene \"{address}\": no scene is registered at that address.");
            Scene? made = null;
            try
            {
                world.LoadScene(SceneName(address), s =>
                {
                    made = s;
                    build(s);
                }, mode);
            }
            catch (Exception e)
            {
                if (made is { IsLoaded: true }) world.UnloadScene(made);
                return Fail($"Cannot load the scene \"{address}\": its build failed ({e}).");
            }
            return (AssetStatus.Succeeded, made, null);
        });
        return handle;
    }

    /// <summary>
    /// Unloads the scene of a load handle in a later frame and releases that handle. The result is true
    /// when it was unloaded; a handle whose scene is no longer loaded fails (with an error) and is kept.
    /// </summary>
    public AssetHandle<bool> UnloadSceneAsync(AssetHandle<Scene> sceneHandle)
    {
        ArgumentNullException.ThrowIfNull(sceneHandle);
        var handle = new AssetHandle<bool>(sceneHandle.Address, world.Time.FrameCount, null);
        DeliverLater(handle, () =>
        {
            if (sceneHandle.Result is not { IsLoaded: true } scene)
                return Fail($"Cannot unload the scene \"{sceneHandle.Address}\": it is not loaded.");
            if (!world.UnloadScene(scene))
                return Fail($"Cannot unload the scene \"{sceneHandle.Address}\".");
            sceneHandle.Release();
            return (AssetStatus.Succeeded, true, null);
        });
        return handle;
    }

    static (AssetStatus, object?, string?) Fail(string message)
    {
        Log.Error(message);
        return (AssetStatus.Failed, null, message);
    }

    void DeliverLater(AssetHandle handle, Func<(AssetStatus Status, object? Value, string? Error)> work)
    {
        void Run()
        {
            if (!handle.IsValid) return;
            if (world.Time.FrameCount <= handle.RequestFrame)
            {
                world.Post(Run);
                return;
            }
            var (status, value, error) = work();
            handle.Finish(status, value, error);
        }
        world.Post(Run);
    }

    /// <summary>"Scenes/Title.scene" is called "Title".</summary>
    static string SceneName(string address)
    {
        var name = Path.GetFileNameWithoutExtension(address.Replace('\\', '/').Split('/')[^1]);
        return name.Length > 0 ? name : address;
    }
}

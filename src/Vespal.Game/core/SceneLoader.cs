using Vespal.Engine;
using Vespal.Engine.Assets;

namespace Vespal.Game;

/// <summary>
/// Loads the scenes of <see cref="ConstSceneList"/> by address and keeps each load's handle until its
/// scene is unloaded. Every operation catches its own failures: destroying the loader's object ends a
/// load silently; anything else is logged as an error and the operation completes with no scene.
/// </summary>
public sealed class SceneLoader : Component
{
    readonly Dictionary<ConstSceneList.SceneType, AssetHandle<Scene>> handleList = [];

    /// <summary>Where scenes load from; the world's asset loader when not set.</summary>
    public AssetLoader? Assets { get; set; }

    /// <summary>The scene types whose scenes this loader holds.</summary>
    public IReadOnlyCollection<ConstSceneList.SceneType> LoadedTypes => handleList.Keys;

    /// <summary>Loads the scene alone: every other scene goes (objects kept across loads stay).</summary>
    public async Task<Scene?> LoadScene(ConstSceneList.SceneType sceneType)
    {
        var token = DestroyCancellationToken;
        try
        {
            // A single load replaces every loaded scene, so their handles are done with.
            foreach (var old in handleList.Values)
                if (old.IsValid) old.Release();
            handleList.Clear();
            var address = AddressOf(sceneType);
            Log.Info("scene path :" + address);
            var handle = await Load(address, SceneLoadMode.Single);
            handleList[sceneType] = handle;
            token.ThrowIfCancellationRequested();
            return Activate(handle);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { return null; }
        catch (Exception e)
        {
            Log.Error($"Loading the scene {sceneType} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads the scene beside the others, or makes the one loaded already active again.</summary>
    public async Task<Scene?> LoadAddScene(ConstSceneList.SceneType sceneType)
    {
        var token = DestroyCancellationToken;
        try
        {
            if (!handleList.TryGetValue(sceneType, out var handle) || handle.Result is not { IsLoaded: true })
            {
                handle = await Load(AddressOf(sceneType), SceneLoadMode.Additive);
                handleList[sceneType] = handle;
            }
            token.ThrowIfCancellationRequested();
            return Activate(handle);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { return null; }
        catch (Exception e)
        {
            Log.Error($"Loading the scene {sceneType} beside the others failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Unloads the scene of that type; its handle goes only when the unload succeeded.</summary>
    public async Task UnloadScene(ConstSceneList.SceneType sceneType)
    {
        var token = DestroyCancellationToken;
        try { await Unload(sceneType, token); }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (Exception e) { Log.Error($"Unloading the scene {sceneType} failed: {e.Message}"); }
    }

    /// <summary>Unloads every scene this loader holds, one after another.</summary>
    public async Task UnloadScenes()
    {
        var token = DestroyCancellationToken;
        try
        {
            foreach (var sceneType in handleList.Keys.ToArray()) await Unload(sceneType, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (Exception e) { Log.Error($"Unloading the scenes failed: {e.Message}"); }
    }

    /// <summary>The scene of the handle kept for that type, or null.</summary>
    public Scene? GetLoadedScene(ConstSceneList.SceneType sceneType) =>
        handleList.TryGetValue(sceneType, out var handle) ? handle.Result : null;

    async Task Unload(ConstSceneList.SceneType sceneType, CancellationToken token)
    {
        if (!handleList.TryGetValue(sceneType, out var handle)) return;
        var unload = LoaderOf().UnloadSceneAsync(handle);
        var unloaded = await unload.Task;
        if (unload.IsValid) unload.Release();
        token.ThrowIfCancellationRequested();
        if (unloaded) handleList.Remove(sceneType);
        else Log.Error($"The scene {sceneType} could not be unloaded; it stays listed: {unload.Error}");
    }

    async Task<AssetHandle<Scene>> Load(string address, SceneLoadMode mode)
    {
        // The engine's loader has no load priorities; scenes are activated as soon as they are built.
        var handle = LoaderOf().LoadSceneAsync(address, mode);
        var scene = await handle.Task;
        if (handle.Status != AssetStatus.Succeeded || scene is null)
        {
            if (handle.IsValid) handle.Release();
            throw new InvalidOperationException(handle.Error ?? $"the scene \"{address}\" did not load");
        }
        return handle;
    }

    Scene? Activate(AssetHandle<Scene> handle)
    {
        if (handle.Result is not { IsLoaded: true } scene) return null;
        World.SetActiveScene(scene);
        return scene;
    }

    static string AddressOf(ConstSceneList.SceneType sceneType) =>
        ConstSceneList.ScenePaths.TryGetValue(sceneType, out var address)
            ? address
            : throw new InvalidOperationException($"the scene type {sceneType} has no scene address");

    AssetLoader LoaderOf() =>
        Assets ?? World.GetSystem<AssetLoader>() ?? throw new InvalidOperationException("there is no asset loader in the world");
}

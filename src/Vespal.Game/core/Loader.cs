using System.Runtime.CompilerServices;
using Vespal.Engine;
using Vespal.Engine.Assets;

namespace Vespal.Game;

/// <summary>
/// Loads single assets by address for the scene framework. Each load ends silently when its token
/// was cancelled and logs every other failure as an error; it never throws.
/// </summary>
public static class Loader
{
    sealed class KeptScenes { public readonly List<AssetHandle<Scene>> Handles = []; }

    static readonly ConditionalWeakTable<World, KeptScenes> SceneHandles = new();

    /// <summary>
    /// Loads the <typeparamref name="T"/> at <paramref name="path"/>, hands it to <paramref name="onLoaded"/>
    /// and releases the load: the asset is only good inside the callback (instantiate templates there).
    /// True when the callback ran.
    /// </summary>
    public static async Task<bool> LoadAssetAsync<T>(string path, Action<T> onLoaded, CancellationToken token = default) where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        AssetHandle<T>? handle = null;
        try
        {
            var assets = Assets();
            handle = assets.LoadAsync<T>(path);
            var asset = await handle.Task;
            token.ThrowIfCancellationRequested();
            if (handle.Status != AssetStatus.Succeeded || asset is null)
                throw new InvalidOperationException(handle.Error ?? $"\"{path}\" did not load.");
            onLoaded(asset);
            return true;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"Loading \"{path}\" failed: {e.Message}");
            return false;
        }
        finally
        {
            if (handle is { IsValid: true }) handle.Release();
        }
    }

    /// <summary>
    /// Loads the scene at <paramref name="path"/> alone and hands it to <paramref name="onLoaded"/>. The
    /// load's handle is kept while the scene stays loaded (a later load lets go of the handles of scenes
    /// unloaded since). True when the callback ran.
    /// </summary>
    public static async Task<bool> LoaSceneAsync(string path, Action<Scene> onLoaded, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        AssetHandle<Scene>? handle = null;
        try
        {
            var assets = Assets();
            var kept = SceneHandles.GetOrCreateValue(World.Current!);
            handle = assets.LoadSceneAsync(path);
            var scene = await handle.Task;
            // This single load unloaded the scenes before it: their handles are done with.
            kept.Handles.RemoveAll(h =>
            {
                if (h.Result is { IsLoaded: true }) return false;
                if (h.IsValid) h.Release();
                return true;
            });
            token.ThrowIfCancellationRequested();
            if (handle.Status != AssetStatus.Succeeded || scene is null)
                throw new InvalidOperationException(handle.Error ?? $"The scene \"{path}\" did not load.");
            kept.Handles.Add(handle);
            handle = null;
            onLoaded(scene);
            return true;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"Loading the scene \"{path}\" failed: {e.Message}");
            return false;
        }
        finally
        {
            if (handle is { IsValid: true }) handle.Release();
        }
    }

    /// <summary>The scene handles kept for the current world (for inspection).</summary>
    internal static IReadOnlyList<AssetHandle<Scene>> KeptSceneHandles =>
        World.Current is { } w && SceneHandles.TryGetValue(w, out var kept) ? kept.Handles : [];

    static AssetLoader Assets() =>
        World.Current?.GetSystem<AssetLoader>() ?? throw new InvalidOperationException("There is no asset loader in the world.");
}

namespace Vespal.Engine;

// Scene loading and unloading. Scenes are built by code; the asset layer maps addresses to builds.
public sealed partial class World
{
    readonly List<Scene> scenes = [];
    readonly Scene keptScene;
    Scene activeScene;
    Scene? buildingScene;

    /// <summary>Loaded scenes in load order (not counting <see cref="KeptScene"/>).</summary>
    public IReadOnlyList<Scene> LoadedScenes => scenes;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene => keptScene;

    /// <summary>Where new root objects go.</summary>
    public Scene ActiveScene => activeScene;

    public void SetActiveScene(Scene scene)
    {
        if (!scenes.Contains(scene)) throw new ArgumentException($"{scene} is not loaded.", nameof(scene));
        activeScene = scene;
    }

    /// <summary>
    /// Loads a scene built by <paramref name="build"/>. Single mode first unloads every loaded
    /// scene (their objects are destroyed; kept objects stay) and makes the new scene active;
    /// additive mode leaves the active scene as it is. Objects created without a parent during
    /// the build go to the new scene, and their creation calls run when the build returns.
    /// </summary>
    public Scene LoadScene(string name, Action<Scene> build, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (IsQuitting) throw new InvalidOperationException("Cannot load a scene while quitting.");
        var scene = new Scene(this, name ?? "");
        if (mode == SceneLoadMode.Single)
        {
            foreach (var old in scenes.ToArray()) UnloadNow(old);
            scenes.Add(scene);
            activeScene = scene;
        }
        else scenes.Add(scene);

        var outer = buildingScene;
        buildingScene = scene;
        BeginCreationBatch();
        try { build(scene); }
        finally
        {
            buildingScene = outer;
            EndCreationBatch();
        }
        return scene;
    }

    /// <summary>Unloads a scene and destroys its objects. False (with a warning) for the kept scene or one not loaded.</summary>
    public bool UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene == keptScene || !scenes.Contains(scene))
        {
            Log.Warning($"UnloadScene: {scene} is not a loaded scene.");
            return false;
        }
        UnloadNow(scene);
        if (activeScene == scene)
        {
            if (scenes.Count == 0) scenes.Add(new Scene(this, "Untitled"));
            activeScene = scenes[0];
        }
        return true;
    }

    void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray()) Destroy(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
    }
}

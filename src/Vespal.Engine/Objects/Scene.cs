namespace Vespal.Engine;

/// <summary>How <see cref="World.LoadScene"/> treats the scenes already loaded.</summary>
public enum SceneLoadMode
{
    /// <summary>Unload every loaded scene (objects kept across loads survive), then load.</summary>
    Single,
    /// <summary>Load beside the loaded scenes.</summary>
    Additive,
}

/// <summary>A loaded scene: a name and its ordered root objects. Scenes are built by code.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(World world, string name, bool isKeptScene = false)
    {
        World = world;
        Name = name;
        IsKeptScene = isKeptScene;
    }

    public World World { get; }
    public string Name { get; }

    /// <summary>True until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public bool IsKeptScene { get; }

    /// <summary>Root objects in order; roots destroyed this frame stay listed, not alive, until its end.</summary>
    public IReadOnlyList<SceneObject> RootObjects => RootList;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name) => World.CreateRootObject(name, this);

    public override string ToString() => $"Scene '{Name}'";
}

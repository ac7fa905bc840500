namespace Vespal.Engine;

/// <summary>
/// A named build function. Instantiating creates an object with the prefab's name under a parent
/// and runs the build on it; templates are prefabs, never copies of live objects.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name ?? "";
        Build = build;
    }

    public string Name { get; }

    /// <summary>Adds components and children to the fresh object. Creation calls run when it returns.</summary>
    public Action<SceneObject> Build { get; }

    public override string ToString() => $"Prefab '{Name}'";
}

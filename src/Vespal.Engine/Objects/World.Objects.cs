namespace Vespal.Engine;

// Creating, moving and finding objects.
public sealed partial class World
{
    /// <summary>
    /// Creates an active object under <paramref name="parent"/>, or as a root of the active scene
    /// (of the scene being built, inside a scene build).
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is null) return CreateRootObject(name, buildingScene ?? ActiveScene);
        if (parent.World != this) throw new ArgumentException("The parent belongs to another world.", nameof(parent));
        if (parent.Destroyed) throw new InvalidOperationException($"Cannot create '{name}' under '{parent.Name}': the parent is destroyed.");
        var o = new SceneObject(this, name) { ParentNode = parent, ActiveInHierarchyCached = parent.ActiveInHierarchyCached };
        parent.ChildList.Add(o);
        HierarchyVersion++;
        return o;
    }

    internal SceneObject CreateRootObject(string name, Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Cannot create '{name}' in {scene}: it is unloaded.");
        var o = new SceneObject(this, name) { RootScene = scene, ActiveInHierarchyCached = true };
        scene.RootList.Add(o);
        HierarchyVersion++;
        return o;
    }

    /// <summary>
    /// Creates an object named after the prefab under <paramref name="parent"/> (or as a root) and
    /// runs the prefab's build on it. Creation calls of everything built run before this returns.
    /// A build that throws leaves nothing behind: the partial object is destroyed and the error passes on.
    /// </summary>
    public SceneObject Instantiate(Prefab prefab, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        BeginCreationBatch();
        SceneObject? obj = null;
        try
        {
            obj = CreateObject(prefab.Name, parent);
            prefab.Build(obj);
        }
        catch
        {
            if (obj is not null) Destroy(obj);
            EndCreationBatch();
            throw;
        }
        EndCreationBatch();
        return obj;
    }

    internal void Reparent(SceneObject o, SceneObject? parent, int siblingIndex)
    {
        if (o.Destroyed) return;
        if (parent is not null)
        {
            if (parent.World != this) throw new ArgumentException("The parent belongs to another world.", nameof(parent));
            if (parent.Destroyed) throw new InvalidOperationException($"Cannot move '{o.Name}' under '{parent.Name}': the parent is destroyed.");
            if (parent.IsChildOf(o)) throw new InvalidOperationException($"Cannot move '{o.Name}' under its own descendant '{parent.Name}'.");
        }
        if (parent == o.ParentNode && (parent is not null || o.RootScene is not null))
        {
            if (siblingIndex >= 0) o.SetSiblingIndex(siblingIndex);
            return;
        }

        var scene = o.Scene;
        o.SiblingList!.Remove(o);
        List<SceneObject> target;
        if (parent is null)
        {
            o.ParentNode = null;
            o.RootScene = scene;
            target = scene.RootList;
        }
        else
        {
            o.ParentNode = parent;
            o.RootScene = null;
            target = parent.ChildList;
        }
        if (siblingIndex < 0 || siblingIndex >= target.Count) target.Add(o);
        else target.Insert(siblingIndex, o);
        HierarchyVersion++;
        OnActiveChanged(o);
    }

    /// <summary>
    /// Keeps an object's whole tree when single scene loads unload the others. For an object that
    /// is not a root, its root is kept (a tree lives in one scene).
    /// </summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Destroyed) return;
        var root = obj.Root;
        if (root.RootScene is not { } scene || scene == keptScene) return;
        scene.RootList.Remove(root);
        root.RootScene = keptScene;
        keptScene.RootList.Add(root);
        HierarchyVersion++;
    }

    // ----- finding: loaded scenes in load order, then the kept scene; each tree depth first -----

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in the loaded scenes, on objects
    /// active in the hierarchy (any, with <paramref name="includeInactive"/>). Disabled components count.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s <= scenes.Count; s++)
        {
            var scene = SceneInSearchOrder(s);
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in search order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= [];
        for (var s = 0; s <= scenes.Count; s++)
        {
            var scene = SceneInSearchOrder(s);
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(includeInactive, results);
        }
        return results;
    }

    /// <summary>The first object with this name in the loaded scenes (active ones only unless <paramref name="includeInactive"/>).</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        for (var s = 0; s <= scenes.Count; s++)
        {
            var scene = SceneInSearchOrder(s);
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
                if (FindByName(roots[i], name, includeInactive) is { } found) return found;
        }
        return null;

        static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
        {
            if (o.Destroyed || (!includeInactive && !o.ActiveInHierarchyCached)) return null;
            if (o.Name == name) return o;
            var children = o.ChildList;
            for (var i = 0; i < children.Count; i++)
                if (FindByName(children[i], name, includeInactive) is { } found) return found;
            return null;
        }
    }

    // The loaded scenes, then the kept one; walked by index, so a search makes no enumerator.
    Scene SceneInSearchOrder(int index) => index < scenes.Count ? scenes[index] : keptScene;
}

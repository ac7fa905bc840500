namespace Vespal.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a layer, a parent, ordered children and
/// components. Created through <see cref="World.CreateObject"/>, <see cref="Scene.CreateObject"/>,
/// <see cref="CreateChild"/> or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly World world;
    string name;
    int layer;
    bool activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal bool Destroyed;
    internal bool Removed; // destruction calls done, out of the tree
    internal SceneObject? ParentNode;
    internal Scene? RootScene; // set while this object is a scene root
    internal readonly List<SceneObject> ChildList = [];
    internal readonly List<Component> ComponentList = [];

    internal SceneObject(World world, string name)
    {
        this.world = world;
        this.name = name ?? "";
    }

    public override World World => world;

    /// <summary>The object's name; change it with <see cref="Rename"/>.</summary>
    public override string Name => name;

    public void Rename(string newName) => name = newName ?? "";

    public override bool IsAlive => !Destroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Alive, active itself, and every ancestor active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    /// <summary>Shows or hides the object and its subtree; enable/disable calls follow at once.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || Destroyed) return;
        activeSelf = active;
        world.OnActiveChanged(this);
    }

    /// <summary>Layer number 0..31, for the renderer and raycasts of later layers.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            layer = value;
        }
    }

    public SceneObject? Parent => ParentNode;

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene
    {
        get
        {
            var root = Root;
            return root.RootScene ?? throw new InvalidOperationException($"'{name}' is not in a scene.");
        }
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.ParentNode is not null) o = o.ParentNode;
            return o;
        }
    }

    /// <summary>
    /// Children in sibling order. Children destroyed this frame stay listed (not alive) until the
    /// end of the frame, so destroying while iterating is safe.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public SceneObject GetChild(int index) => ChildList[index];

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex => SiblingList?.IndexOf(this) ?? -1;

    /// <summary>Moves the object within its siblings; the index is clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        if (list is null) return;
        var from = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (from == index) return;
        list.RemoveAt(from);
        list.Insert(index, this);
        world.HierarchyVersion++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the roots of its scene), at the
    /// end of the children or at <paramref name="siblingIndex"/>. Local values are kept.
    /// </summary>
    public void SetParent(SceneObject? parent, int siblingIndex = -1) => world.Reparent(this, parent, siblingIndex);

    /// <summary>Creates a child object at the end of the children.</summary>
    public SceneObject CreateChild(string childName) => world.CreateObject(childName, this);

    /// <summary>
    /// Finds a descendant by a path of names separated by '/', inactive ones included
    /// ("DialogPanel/ButtonOK"). Returns null when any step is missing.
    /// </summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.ChildList)
            {
                if (!child.Destroyed && child.name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this object is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o is not null; o = o.ParentNode)
            if (o == other) return true;
        return false;
    }

    // ----- components -----

    /// <summary>Adds a component; its creation call runs before this returns (see <see cref="Component"/>).</summary>
    public T AddComponent<T>() where T : Component, new() => world.AddComponent(this, new T(), null);

    /// <summary>Adds a component, lets <paramref name="configure"/> set it up, then runs its creation call.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        return world.AddComponent(this, new T(), c => configure((T)c));
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        return world.AddComponent(this, (Component)Activator.CreateInstance(type)!, null);
    }

    /// <summary>Adds <typeparamref name="T"/> when the object has none alive yet.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Removes (destroys) a component of this object.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.OwnerOrNull != this) throw new ArgumentException("The component belongs to another object.", nameof(component));
        world.Destroy(component);
    }

    /// <summary>Removes the first live component of type <typeparamref name="T"/>; false when there is none.</summary>
    public bool RemoveComponent<T>() where T : class
    {
        if (GetComponent<T>() is not Component c) return false;
        world.Destroy(c);
        return true;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this object, appended to <paramref name="results"/>.</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= [];
        foreach (var c in ComponentList)
            if (c is T t && c.IsAlive) results.Add(t);
        return results;
    }

    /// <summary>Number of live components.</summary>
    public int ComponentCount
    {
        get
        {
            var n = 0;
            foreach (var c in ComponentList) if (c.IsAlive) n++;
            return n;
        }
    }

    /// <summary>
    /// This object's, then its ancestors' first component of type <typeparamref name="T"/>.
    /// Objects inactive in the hierarchy are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.ParentNode)
        {
            if (o.Destroyed) return null;
            if (!includeInactive && !o.ActiveInHierarchyCached) continue;
            if (o.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or a descendant,
    /// depth first in sibling order. Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (Destroyed || (!includeInactive && !ActiveInHierarchyCached)) return null;
        if (GetComponent<T>() is { } t) return t;
        foreach (var child in ChildList)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Every matching component of this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= [];
        Collect(this, includeInactive, results);
        return results;

        static void Collect(SceneObject o, bool includeInactive, List<T> results)
        {
            if (o.Destroyed || (!includeInactive && !o.ActiveInHierarchyCached)) return;
            o.GetComponents(results);
            foreach (var child in o.ChildList) Collect(child, includeInactive, results);
        }
    }

    internal List<SceneObject>? SiblingList => ParentNode?.ChildList ?? RootScene?.RootList;
}

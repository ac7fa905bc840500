namespace Vespal.Engine;

// Creation, enabling, first-frame calls and destruction of components and objects.
public sealed partial class World
{
    readonly PhaseList updates = new(Component.State.InUpdateList, late: false);
    readonly PhaseList lateUpdates = new(Component.State.InLateList, late: true);
    List<Component> pendingStarts = [];
    List<Component> pendingStartsSpare = [];
    List<EngineObject> pendingDestroys = [];
    List<EngineObject> pendingDestroysSpare = [];
    readonly List<Component> pendingCreation = [];
    int creationDepth;
    long componentSequence;

    internal T AddComponent<T>(SceneObject owner, T component, Action<Component>? configure) where T : Component
    {
        if (owner.Destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to '{owner.Name}': the object is destroyed.");
        if (component.OwnerOrNull is not null) throw new InvalidOperationException("The component is already attached.");
        component.Attach(owner, ++componentSequence);
        owner.ComponentList.Add(component);
        if (configure is not null)
        {
            try { configure(component); }
            catch
            {
                component.MarkDestroyed();
                owner.ComponentList.Remove(component);
                throw;
            }
        }
        if (creationDepth > 0) pendingCreation.Add(component);
        else
        {
            using var scope = Enter();
            Create(component);
            RefreshEnable(component);
        }
        return component;
    }

    /// <summary>
    /// Inside a batch (a prefab or scene build) creation calls wait until the build returns, so
    /// OnCreate sees the fields the build set and the siblings it added.
    /// </summary>
    internal void BeginCreationBatch() => creationDepth++;

    internal void EndCreationBatch()
    {
        if (--creationDepth > 0) return;
        using var scope = Enter();
        while (pendingCreation.Count > 0)
        {
            var batch = pendingCreation.ToArray();
            pendingCreation.Clear();
            foreach (var c in batch) Create(c);
            foreach (var c in batch) RefreshEnable(c);
        }
    }

    /// <summary>
    /// Runs a component's creation call now when it still waits for the end of a prefab or scene
    /// build: for code that makes an object during a build and needs it working at once, such as
    /// a manager created on first use. Does nothing for a component already created.
    /// </summary>
    public void CreateNow(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!pendingCreation.Remove(component)) return;
        using var scope = Enter();
        Create(component);
        RefreshEnable(component);
    }

    void Create(Component c)
    {
        if (!c.IsAlive || c.Has(Component.State.Created)) return;
        c.Set(Component.State.Created);
        try { c.InvokeCreate(); }
        catch (Exception ex) { Log.Error($"OnCreate of {c.GetType().Name} failed: {ex}", c); }
    }

    /// <summary>Delivers OnEnable or OnDisable when the component's enabled-and-active state changed.</summary>
    internal void RefreshEnable(Component c)
    {
        var owner = c.OwnerOrNull;
        var want = owner is not null && c.Enabled && owner.ActiveInHierarchyCached
            && (c.state & (Component.State.Created | Component.State.Destroyed)) == Component.State.Created;
        if (want == c.Has(Component.State.EnableDelivered)) return;
        using var scope = Enter();
        if (want)
        {
            c.Set(Component.State.EnableDelivered);
            if (!c.Has(Component.State.Started))
            {
                if (!c.Has(Component.State.PendingStart))
                {
                    c.Set(Component.State.PendingStart);
                    pendingStarts.Add(c);
                }
            }
            else RegisterPhases(c);
            try { c.InvokeEnable(); }
            catch (Exception ex) { Log.Error($"OnEnable of {c.GetType().Name} failed: {ex}", c); }
        }
        else
        {
            c.Clear(Component.State.EnableDelivered);
            try { c.InvokeDisable(); }
            catch (Exception ex) { Log.Error($"OnDisable of {c.GetType().Name} failed: {ex}", c); }
        }
    }

    void RegisterPhases(Component c)
    {
        if (c.TypeInfo.HasUpdate) updates.Register(c);
        if (c.TypeInfo.HasLateUpdate) lateUpdates.Register(c);
    }

    /// <summary>Step 3. Components enabled during this pass start next frame.</summary>
    void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        var batch = pendingStarts;
        pendingStarts = pendingStartsSpare;
        batch.Sort(PhaseList.OrderComparer.Instance);
        foreach (var c in batch)
        {
            c.Clear(Component.State.PendingStart);
            if (!c.IsActiveAndEnabled || c.Has(Component.State.Started)) continue;
            c.Set(Component.State.Started);
            try { c.InvokeStart(); }
            catch (Exception ex) { Log.Error($"OnStart of {c.GetType().Name} failed: {ex}", c); }
            if (c.IsActiveAndEnabled) RegisterPhases(c);
        }
        batch.Clear();
        pendingStartsSpare = batch;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> after its own flag or parent changed.</summary>
    internal void OnActiveChanged(SceneObject obj) =>
        UpdateActiveTree(obj, obj.ParentNode?.ActiveInHierarchyCached ?? true);

    void UpdateActiveTree(SceneObject o, bool parentActive)
    {
        var now = !o.Destroyed && o.ActiveSelf && parentActive;
        if (now == o.ActiveInHierarchyCached) return;
        o.ActiveInHierarchyCached = now;
        HierarchyVersion++;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!now)
            {
                // Timed work ends when the object goes inactive, as players know it from other engines.
                Routines.StopAll(c);
                Repeating.CancelAll(c);
            }
            RefreshEnable(c);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) UpdateActiveTree(children[i], o.ActiveInHierarchyCached);
    }

    // ----- destroy -----

    /// <summary>
    /// Destroys an object (with its subtree) or a component: not alive from this call on, no further
    /// lifecycle calls, routines stopped; OnDisable and OnDestroy run at the end of the frame.
    /// Null and already destroyed objects are ignored.
    /// </summary>
    public void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject o when !o.Destroyed:
                MarkTreeDestroyed(o);
                pendingDestroys.Add(o);
                HierarchyVersion++;
                break;
            case Component c when c.IsAlive:
                c.MarkDestroyed();
                pendingDestroys.Add(c);
                break;
        }
    }

    void MarkTreeDestroyed(SceneObject o)
    {
        o.Destroyed = true;
        o.ActiveInHierarchyCached = false;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++) components[i].MarkDestroyed();
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].Destroyed) MarkTreeDestroyed(children[i]);
    }

    /// <summary>Step 10: destruction calls, then the objects leave the tree.</summary>
    internal void FlushDestroys()
    {
        if (pendingDestroys.Count == 0) return;
        using var scope = Enter();
        for (var round = 0; pendingDestroys.Count > 0; round++)
        {
            if (round == 100)
            {
                Log.Error("Destruction calls keep destroying more objects; the rest waits for the next frame.");
                return;
            }
            var batch = pendingDestroys;
            pendingDestroys = pendingDestroysSpare;
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyObjectNow(o);
                else if (item is Component c && !c.Has(Component.State.Gone)) DestroyComponentNow(c);
            }
            batch.Clear();
            pendingDestroysSpare = batch;
        }
    }

    void DestroyObjectNow(SceneObject o)
    {
        if (o.Removed) return;
        DisableTree(o);
        DestroyTree(o);
        // Leave the parent's children (or the scene's roots) unless the parent goes too.
        if (o.ParentNode is { Removed: false } parent) parent.ChildList.Remove(o);
        else if (o.RootScene is { } scene) scene.RootList.Remove(o);
        HierarchyVersion++;
    }

    static void DisableTree(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Has(Component.State.EnableDelivered)) continue;
            c.Clear(Component.State.EnableDelivered);
            try { c.InvokeDisable(); }
            catch (Exception ex) { Log.Error($"OnDisable of {c.GetType().Name} failed: {ex}", c); }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i]);
    }

    static void DestroyTree(SceneObject o)
    {
        o.Removed = true;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++) CallOnDestroy(components[i]);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].Removed) DestroyTree(children[i]);
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.Has(Component.State.EnableDelivered))
        {
            c.Clear(Component.State.EnableDelivered);
            try { c.InvokeDisable(); }
            catch (Exception ex) { Log.Error($"OnDisable of {c.GetType().Name} failed: {ex}", c); }
        }
        CallOnDestroy(c);
        c.OwnerOrNull?.ComponentList.Remove(c);
    }

    static void CallOnDestroy(Component c)
    {
        if (c.Has(Component.State.Gone)) return;
        c.Set(Component.State.Gone);
        if (!c.Has(Component.State.Created)) return; // never created: nothing to undo
        try { c.InvokeDestroy(); }
        catch (Exception ex) { Log.Error($"OnDestroy of {c.GetType().Name} failed: {ex}", c); }
    }
}

namespace Vespal.Engine;

// Application events from the host: pause, focus and quit.
public sealed partial class World
{
    /// <summary>The last pause state the host reported.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The last focus state the host reported.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True from the moment quit calls begin.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True once <see cref="Shutdown"/> has destroyed everything.</summary>
    public bool HasShutDown { get; private set; }

    /// <summary>
    /// Sends <c>OnApplicationPause</c> to every live component (inactive ones included: a paused
    /// app is where saves happen). Hosts send pause(true) before focus(false), and focus(true)
    /// before pause(false).
    /// </summary>
    public void NotifyPause(bool paused)
    {
        IsPaused = paused;
        Broadcast(static (c, p) => c.InvokePause(p), paused, "OnApplicationPause");
    }

    /// <summary>Sends <c>OnApplicationFocus</c> to every live component.</summary>
    public void NotifyFocus(bool focused)
    {
        HasFocus = focused;
        Broadcast(static (c, f) => c.InvokeFocus(f), focused, "OnApplicationFocus");
    }

    /// <summary>
    /// Quits: <c>OnApplicationQuit</c> on every live component, the preferences saved when
    /// changed, then everything (kept objects too) destroyed with its OnDisable / OnDestroy
    /// calls. Called by the host between frames; game code asks with <see cref="AppInfo.Quit"/>.
    /// </summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        if (inStep) throw new InvalidOperationException("Shutdown runs between frames; game code calls App.Quit().");
        ShutdownInScope();
        // A world that is gone must not be found as the ambient one (its objects are destroyed).
        if (CurrentWorld.Value == this) CurrentWorld.Value = null;
    }

    void ShutdownInScope()
    {
        using var scope = Enter();
        IsQuitting = true;
        Broadcast(static (c, _) => c.InvokeQuit(), false, "OnApplicationQuit");
        prefs?.SaveIfChanged();

        foreach (var scene in scenes.ToArray()) UnloadNow(scene);
        foreach (var root in keptScene.RootList.ToArray()) Destroy(root);
        Routines.StopEverything();
        Repeating.CancelEverything();
        FlushDestroys();
        lock (postGate) posted.Clear();
        HasShutDown = true;
    }

    void Broadcast(Action<Component, bool> call, bool value, string what)
    {
        using var scope = Enter();
        var targets = FindAll<Component>(includeInactive: true);
        foreach (var c in targets)
        {
            if (!c.IsAlive || !c.Has(Component.State.Created)) continue;
            try { call(c, value); }
            catch (Exception ex) { Log.Error($"{what} of {c.GetType().Name} failed: {ex}", c); }
        }
    }
}

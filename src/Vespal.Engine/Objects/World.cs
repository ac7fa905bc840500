namespace Vespal.Engine;

/// <summary>
/// Everything loaded: scenes and their objects, the frame loop, routines, time and the app.
/// The host calls <see cref="Step"/> once per frame; the frame order lives there.
/// </summary>
/// <remarks>
/// <see cref="Current"/> is the ambient world of the current async flow (an AsyncLocal): a world
/// becomes current on the flow that creates it, and is current during its own Step and lifecycle
/// calls, so parallel tests each see their own world.
/// </remarks>
public sealed partial class World
{
    static readonly AsyncLocal<World?> CurrentWorld = new();

    IWorldSystem[] systems = [];
    EnginePrefs? prefs;

    public World(AppInfo? app = null, GameTime? time = null)
    {
        App = app ?? AppInfo.FromEnvironment();
        Time = time ?? new GameTime();
        Routines = new RoutineScheduler(Time);
        Repeating = new RepeatingScheduler(Time);
        SynchronizationContext = new WorldSynchronizationContext(this);
        keptScene = new Scene(this, "KeptAcrossLoads", isKeptScene: true);
        activeScene = new Scene(this, "Untitled");
        scenes.Add(activeScene);
        Current = this;
    }

    /// <summary>The world of the current async flow, or null; a world stops being current when it shuts down.</summary>
    public static World? Current
    {
        get => CurrentWorld.Value;
        set => CurrentWorld.Value = value;
    }

    public GameTime Time { get; }
    public AppInfo App { get; }

    /// <summary>Awaited tasks resume on this context, inside the frame loop (drained before first-frame calls).</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>The engine's key-value preferences, in the persistent-data folder; saved at quit when changed.</summary>
    public EnginePrefs Prefs => prefs ??= new EnginePrefs(Path.Combine(
        App.PersistentDataPath is { Length: > 0 } dir ? dir : throw new InvalidOperationException("AppInfo.PersistentDataPath is not set."),
        EnginePrefs.DefaultFileName));

    /// <summary>Changes whenever objects are created, removed, moved, reordered or switched on or off, so caches can tell when to rebuild.</summary>
    public int HierarchyVersion { get; internal set; }

    internal RoutineScheduler Routines { get; }
    internal RepeatingScheduler Repeating { get; }

    // ----- systems: the layers that fill the input, UI-event, layout and draw phases -----

    /// <summary>Plugs a system into the frame's phases; systems run in the order they were added.</summary>
    public void AddSystem(IWorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Array.IndexOf(systems, system) >= 0) return;
        systems = [.. systems, system];
    }

    public bool RemoveSystem(IWorldSystem system)
    {
        var index = Array.IndexOf(systems, system);
        if (index < 0) return false;
        systems = [.. systems[..index], .. systems[(index + 1)..]];
        return true;
    }

    /// <summary>The first system of type <typeparamref name="T"/> (a class or an interface such as <see cref="IScreenCapture"/>).</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IWorldSystem> Systems => systems;

    /// <summary>Makes this world current (and its synchronisation context) until disposed; a no-op when it already is.</summary>
    internal Scope Enter() => new(this);

    internal readonly ref struct Scope
    {
        readonly World? previousWorld;
        readonly SynchronizationContext? previousContext;
        readonly bool worldChanged, contextChanged;

        public Scope(World world)
        {
            previousWorld = CurrentWorld.Value;
            if (previousWorld != world) { worldChanged = true; CurrentWorld.Value = world; }
            previousContext = SynchronizationContext.Current;
            if (previousContext != world.SynchronizationContext)
            {
                contextChanged = true;
                SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
            }
        }

        public void Dispose()
        {
            if (contextChanged) SynchronizationContext.SetSynchronizationContext(previousContext);
            if (worldChanged) CurrentWorld.Value = previousWorld;
        }
    }
}

using System.Collections;

namespace Vespal.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the lifecycle calls you need;
/// a type that does not override <see cref="OnUpdate"/> or <see cref="OnLateUpdate"/> costs
/// nothing in those phases.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="OnCreate"/> runs inside <c>AddComponent</c> (inside a prefab or scene
/// build: when the build returns), even on an inactive object; <see cref="OnEnable"/> follows
/// whenever the component is enabled on an object active in the hierarchy; <see cref="OnStart"/>
/// runs once, in the first frame after it was first enabled, before its first
/// <see cref="OnUpdate"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> run at the end
/// of the frame in which it was destroyed.
/// </remarks>
public abstract class Component : EngineObject
{
    [Flags]
    internal enum State : byte
    {
        None = 0,
        Created = 1,        // OnCreate ran
        EnableDelivered = 2, // OnEnable ran without a matching OnDisable yet
        Started = 4,
        PendingStart = 8,
        Destroyed = 16,
        InUpdateList = 32,
        InLateList = 64,
        Gone = 128,         // OnDestroy done
    }

    SceneObject? owner;
    bool enabled = true;
    internal State state;
    internal long Sequence;
    internal ComponentTypeInfo TypeInfo = null!;
    internal Routine? FirstRoutine;
    internal int RepeatingCount;
    CancellationTokenSource? destroyCts;

    protected Component() { }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("The component is not attached yet.");

    /// <summary>The world of the owner.</summary>
    public override World World => Owner.World;

    public override string Name => owner?.Name ?? GetType().Name;

    public override bool IsAlive => owner is not null && (state & State.Destroyed) == 0;

    /// <summary>
    /// Switches the component's per-frame calls; <see cref="OnEnable"/> / <see cref="OnDisable"/>
    /// follow at once. Calls stop at once; once stopped, they come back from the next per-frame phase.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || !IsAlive) return;
            enabled = value;
            World.RefreshEnable(this);
        }
    }

    /// <summary>Alive, enabled, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => (state & (State.EnableDelivered | State.Destroyed)) == State.EnableDelivered;

    /// <summary>The execution order of this component's type (see <see cref="ExecutionOrderAttribute"/>).</summary>
    public int ExecutionOrder => TypeInfo.Order;

    /// <summary>Cancelled when this component (or its object) is destroyed, and at quit.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (!IsAlive) return new CancellationToken(canceled: true);
            destroyCts ??= new CancellationTokenSource();
            return destroyCts.Token;
        }
    }

    // ----- lifecycle -----

    /// <summary>Creation: runs inside AddComponent / Instantiate, before any first-frame call.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    /// <summary>First frame: runs once before the first <see cref="OnUpdate"/>.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    /// <summary>Runs after every per-frame call, routine and repeating call of the frame.</summary>
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The frame loop calls these, so overrides are plain "protected override" in every assembly.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeQuit() => OnApplicationQuit();

    // ----- shortcuts to the owner -----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    // ----- routines -----

    /// <summary>
    /// Starts a routine owned by this component and runs it at once up to its first wait.
    /// On an inactive or destroyed object nothing runs: a warning is logged and a finished
    /// routine is returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; a null or finished one is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds and then every
    /// <paramref name="interval"/> seconds of scaled time, at most once per frame, until cancelled.
    /// Ends like a routine: with the component or when its object goes inactive.
    /// </summary>
    public RepeatingCall InvokeRepeating(Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(interval > 0)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval must be above zero.");
        return World.Repeating.Add(this, action, Math.Max(0f, delay), interval);
    }

    /// <summary>Cancels every repeating call of this component.</summary>
    public void CancelAllRepeating() => World.Repeating.CancelAll(this);

    // ----- engine side -----

    internal SceneObject? OwnerOrNull => owner;

    internal void Attach(SceneObject obj, long sequence)
    {
        owner = obj;
        Sequence = sequence;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal bool Has(State s) => (state & s) != 0;
    internal void Set(State s) => state |= s;
    internal void Clear(State s) => state &= ~s;

    /// <summary>Marks not alive and ends everything that would run code later.</summary>
    internal void MarkDestroyed()
    {
        if (Has(State.Destroyed)) return;
        Set(State.Destroyed);
        World.Routines.StopAll(this);
        World.Repeating.CancelAll(this);
        if (destroyCts is { } cts)
        {
            try { cts.Cancel(); }
            catch (Exception ex) { Log.Error($"A destroy-cancellation callback failed: {ex}", this); }
        }
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Vespal.Engine;

// The main-thread queue: posted actions, awaited continuations and messages by object name.
public sealed partial class World
{
    readonly object postGate = new();
    List<Posted> posted = [];
    List<Posted> postedSpare = [];

    readonly record struct Posted(Action? Action, SendOrPostCallback? Callback, object? State);

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageMethods = new();

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the next frame, after the input and UI
    /// events and before first-frame calls. Safe from any thread.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (postGate) posted.Add(new Posted(action, null, null));
    }

    internal void Post(SendOrPostCallback callback, object? state)
    {
        lock (postGate) posted.Add(new Posted(null, callback, state));
    }

    /// <summary>
    /// Queues a call of <paramref name="method"/>(<paramref name="text"/>) on every component of the
    /// first active object named <paramref name="objectName"/> that has such a method (one string
    /// parameter, public or not). Delivered on the main thread like <see cref="Post"/>; safe from any thread.
    /// </summary>
    public void SendMessageByName(string objectName, string method, string text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        Post(() => DeliverMessage(objectName, method, text));
    }

    void DeliverMessage(string objectName, string method, string text)
    {
        var target = FindObject(objectName);
        if (target is null)
        {
            Log.Warning($"SendMessageByName: no active object named '{objectName}' for {method}.");
            return;
        }
        var delivered = false;
        foreach (var c in target.GetComponents<Component>())
        {
            var m = MessageMethods.GetOrAdd((c.GetType(), method), static key => FindMessageMethod(key.Item1, key.Item2));
            if (m is null || !c.IsAlive) continue;
            delivered = true;
            try { m.Invoke(c, [text]); }
            catch (TargetInvocationException ex) { Log.Error($"{method} on '{objectName}' failed: {ex.InnerException}", c); }
        }
        if (!delivered) Log.Warning($"SendMessageByName: nothing on '{objectName}' has {method}(string).", target);
    }

    static MethodInfo? FindMessageMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                [typeof(string)]);
            if (m is not null) return m;
        }
        return null;
    }

    /// <summary>Runs what was queued before this point; what those actions queue runs next frame.</summary>
    void DrainPosted()
    {
        List<Posted> batch;
        lock (postGate)
        {
            if (posted.Count == 0) return;
            batch = posted;
            posted = postedSpare;
        }
        foreach (var p in batch)
        {
            try
            {
                if (p.Action is not null) p.Action();
                else p.Callback!(p.State);
            }
            catch (Exception ex) { Log.Error($"A main-thread action failed: {ex}"); }
        }
        batch.Clear();
        lock (postGate) postedSpare = batch;
    }
}

using System.Buffers;

namespace Vespal.Engine.UI;

/// <summary>Sends UI events to components: to one object, or to the nearest object at or above one that handles them.</summary>
public static class UiEvents
{
    /// <summary>
    /// Calls <paramref name="call"/> on every component of <paramref name="target"/> that implements
    /// <typeparamref name="T"/> and is enabled on an active object. A handler that throws is logged and
    /// the others still run. Returns whether any handler was called.
    /// </summary>
    public static bool Send<T, TData>(SceneObject? target, TData data, Action<T, TData> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy) return false;
        var components = target.ComponentList;
        var count = components.Count;
        if (count == 0) return false;
        // A handler may add or remove components, so call the ones there now.
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        var n = 0;
        foreach (var c in components)
            if (c is T && c.IsActiveAndEnabled) snapshot[n++] = c;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (!c.IsActiveAndEnabled) continue;
                try { call((T)(object)c, data); }
                catch (Exception e) { Log.Error($"{typeof(T).Name} of {c.GetType().Name} failed: {e}", c); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
        return n > 0;
    }

    /// <summary>The object at or above <paramref name="start"/> that has an enabled <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (!o.IsAlive) return null;
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="start"/>; returns the object that took it, or null.</summary>
    public static SceneObject? SendUpward<T, TData>(SceneObject? start, TData data, Action<T, TData> call) where T : class
    {
        var handler = FindHandler<T>(start);
        return handler is not null && Send(handler, data, call) ? handler : null;
    }
}

/*
 * Runs actions repeatedly on a world's game clock. Add queues a call, Run fires those that are due
 * and drops cancelled ones, and a RepeatingCall is the caller's handle for stopping it. Cancelling
 * only sets a flag and lowers the owner's RepeatingCount, so an action may cancel calls while Run
 * walks the list.
 */
namespace Vespal.Engine;

/// <summary>A repeating call started by <see cref="Component.InvokeRepeating"/>.</summary>
public sealed class RepeatingCall
{
    internal RepeatingCall(Component owner, Action action, double due, float interval)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Interval = interval;
    }

    internal readonly Component Owner;
    internal readonly Action Action;
    internal double Due;
    internal readonly float Interval;
    internal bool Cancelled;

    public bool IsActive => !Cancelled;

    /// <summary>Stops further calls; harmless when already cancelled.</summary>
    public void Cancel()
    {
        if (Cancelled) return;
        Cancelled = true;
        Owner.RepeatingCount--;
    }
}

/// <summary>The repeating calls of one world, run in the order they were created.</summary>
internal sealed class RepeatingScheduler(GameTime time)
{
    readonly List<RepeatingCall> calls = [];

    public RepeatingCall Add(Component owner, Action action, float delay, float interval)
    {
        var call = new RepeatingCall(owner, action, time.Time + delay, interval);
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"InvokeRepeating on an inactive or destroyed object does nothing.", owner);
            // Set directly, not through Cancel, because RepeatingCount has not been raised for
            // this call.
            call.Cancelled = true;
            return call;
        }
        owner.RepeatingCount++;
        calls.Add(call);
        return call;
    }

    public void CancelAll(Component owner)
    {
        if (owner.RepeatingCount == 0) return;
        foreach (var call in calls)
            if (call.Owner == owner) call.Cancel();
    }

    public void CancelEverything()
    {
        foreach (var call in calls) call.Cancel();
        calls.Clear();
    }

    public void Run()
    {
        const double Epsilon = 1e-6;
        var now = time.Time;
        // Live calls slide down to w, keeping their order. Calls added by an action land at n or
        // beyond, so they wait for the next Run and survive the RemoveRange.
        int n = calls.Count, w = 0;
        for (var i = 0; i < n; i++)
        {
            var call = calls[i];
            if (call.Cancelled) continue;
            calls[w++] = call;
            if (now + Epsilon < call.Due) continue;
            // At most one call per frame; a long frame skips to the next slot after now.
            var behind = Math.Floor((now - call.Due) / call.Interval) + 1;
            // Due 1.0, interval 0.5, now 2.2: behind is 3, so Due becomes 2.5. When Epsilon lets a
            // call run slightly early, behind is 0 and Max still advances one interval. Moving Due
            // before the action keeps the schedule going if it throws.
            call.Due += Math.Max(1, behind) * call.Interval;
            try { call.Action(); }
            catch (Exception ex) { Log.Error($"A repeating call failed: {ex}", call.Owner); }
        }
        if (w < n) calls.RemoveRange(w, n - w);
    }
}

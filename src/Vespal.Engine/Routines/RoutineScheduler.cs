/*
 * Drives enumerators as cooperative routines: Start links a routine to its owner, adds it to
 * running and calls Advance, which steps it until BeginWait records a wait or the routine ends.
 * ResumeFrame later tests the recorded waits and advances the routines whose wait is over;
 * ResumeEndOfFrame does the same for end-of-frame waits. A started routine ends through Finish,
 * which unlinks it, disposes its enumerators and puts its waiters in ready, and DrainReady resumes
 * those at the close of either phase. Finish leaves the entry in running, to be swept out later.
 */
using System.Collections;

namespace Vespal.Engine;

/// <summary>
/// Runs the routines of one world. All running routines sit in one list in start order, which is
/// the order they resume in; end-of-frame waiters are also listed apart for the end-of-frame point.
/// </summary>
internal sealed class RoutineScheduler(GameTime time)
{
    readonly List<Routine> running = [];
    List<Routine> endOfFrame = [];
    List<Routine> endOfFrameSpare = [];
    readonly Queue<Routine> ready = new(); // waiters whose awaited routine has finished

    /// <summary>
    /// Also counts routines that have ended but that ResumeFrame has not swept out yet.
    /// </summary>
    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator enumerator)
    {
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"StartRoutine on an inactive or destroyed object does nothing.", owner);
            (enumerator as IDisposable)?.Dispose();
            // Without an enumerator the routine counts as done from the start, so yielding it
            // costs no wait.
            return new Routine(owner, null);
        }
        var r = new Routine(owner, enumerator);
        // Link into the owner's list so it can stop them all without searching.
        r.OwnerNext = owner.FirstRoutine;
        if (owner.FirstRoutine is not null) owner.FirstRoutine.OwnerPrev = r;
        owner.FirstRoutine = r;
        // Listed before its first step runs, so routines it starts itself come after it in resume
        // order.
        running.Add(r);
        // The first stretch runs now, inside the caller's call, up to the first real wait.
        Advance(r);
        // A routine that ended without waiting leaves the list at once (it is last unless it started others).
        if (!r.Running && running.Count > 0 && running[^1] == r) running.RemoveAt(running.Count - 1);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.Running) return;
        // An enumerator must not be disposed from inside its own MoveNext, so the request is only
        // noted and Advance acts on it when the step returns.
        if (r.InMoveNext) { r.StopRequested = true; return; }
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        var r = owner.FirstRoutine;
        while (r is not null)
        {
            // Read before Stop, because Finish clears OwnerNext. The list runs newest first, since
            // Start links at the head.
            var next = r.OwnerNext;
            Stop(r);
            r = next;
        }
    }

    /// <summary>Step 5: resume everything whose wait is over, in start order.</summary>
    public void ResumeFrame(long frame)
    {
        var list = running;
        // n is fixed here, so routines started during the pass wait for the next one; w is the
        // slot for the next routine kept.
        int n = list.Count, w = 0;
        for (var i = 0; i < n; i++)
        {
            var r = list[i];
            if (!r.Running) continue;
            list[w++] = r;
            // A wait set in this frame is first tested in a later one: yielded in frame 10, tested
            // in frame 11. Waiting on a routine is exempt, so it can go on in the frame the other
            // one ends. The frame passed in must follow time.FrameCount, which BeginWait stamps.
            if (r.YieldFrame == frame && r.Kind != Routine.WaitKind.Routine) continue;
            if (!IsWaitOver(r)) continue;
            Advance(r);
            if (!r.Running) w--; // our own slot is the last kept one
        }
        // Closes the gap left by ended routines: with A, C kept out of A, B, C, w is 2 and n is 3,
        // so one entry goes. Routines started during the pass sit from n on and move down in
        // order.
        if (w < n) list.RemoveRange(w, n - w);
        DrainReady();
    }

    /// <summary>Step 9: resume routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count > 0)
        {
            var batch = endOfFrame;
            // The lists are swapped before the batch runs, so a routine that yields an
            // end-of-frame wait again goes into the other list and waits for the next call, and
            // the batch does not change while it is enumerated.
            endOfFrame = endOfFrameSpare;
            foreach (var r in batch)
            {
                // Finish does not remove entries from this list, so a routine stopped while
                // waiting is passed over here.
                if (r.Running && r.Kind == Routine.WaitKind.EndOfFrame) Advance(r);
            }
            batch.Clear();
            endOfFrameSpare = batch;
        }
        DrainReady();
    }

    public void StopEverything()
    {
        // Works on a copy, because the finally blocks that Stop runs may start routines and change
        // the list.
        foreach (var r in running.ToArray()) Stop(r);
        running.Clear();
    }

    bool IsWaitOver(Routine r)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return true;
            // The small margin absorbs rounding in summed times: a Time of 0.9999999995 meets a
            // WakeTime of 1.0.
            case Routine.WaitKind.ScaledTime: return time.Time + 1e-9 >= r.WakeTime;
            case Routine.WaitKind.RealTime: return time.UnscaledTime + 1e-9 >= r.WakeTime;
            case Routine.WaitKind.Routine: return ((Routine)r.WaitTarget!).IsDone;
            case Routine.WaitKind.Waitable:
                // A throwing test ends the routine. The false result then keeps ResumeFrame from
                // advancing it, as Finish has already cleared Top.
                try { return ((IWaitable)r.WaitTarget!).IsDone; }
                catch (Exception ex) { Fail(r, "a waited object", ex); return false; }
            case Routine.WaitKind.Condition:
                try { return ((Func<bool>)r.WaitTarget!)(); }
                catch (Exception ex) { Fail(r, "a wait condition", ex); return false; }
            default: return false; // end of frame: not this phase
        }
    }

    void DrainReady()
    {
        while (ready.TryDequeue(out var r))
        {
            // The entry may be stale, since ResumeFrame can have resumed the waiter already or it
            // can have been stopped. Advancing one routine may end it and queue its own waiters,
            // so a chain of waits unwinds within one drain.
            if (r.Running && r.Kind == Routine.WaitKind.Routine && ((Routine)r.WaitTarget!).IsDone) Advance(r);
        }
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    void Advance(Routine r)
    {
        r.Kind = Routine.WaitKind.None;
        r.WaitTarget = null;
        while (true)
        {
            var e = r.Top!;
            bool moved;
            r.InMoveNext = true;
            try { moved = e.MoveNext(); }
            catch (Exception ex)
            {
                r.InMoveNext = false;
                Fail(r, "it", ex);
                return;
            }
            r.InMoveNext = false;
            // A stop asked for during the step wins over whatever was yielded, which is dropped.
            if (r.StopRequested || !r.Running) { Finish(r); return; }
            if (!moved)
            {
                // At depth 0 the outermost enumerator has ended, and the routine with it.
                // Otherwise the enclosing one is popped and stepped at once, without losing a
                // frame.
                if (r.StackDepth == 0) { Finish(r); return; }
                (e as IDisposable)?.Dispose();
                r.Top = r.Stack![--r.StackDepth];
                r.Stack[r.StackDepth] = null!;
                continue;
            }
            if (BeginWait(r, e.Current)) return;
        }
    }

    /// <summary>Sets the routine waiting on what it yielded; false when it can go on at once.</summary>
    bool BeginWait(Routine r, object? yielded)
    {
        r.YieldFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                r.Kind = Routine.WaitKind.ScaledTime;
                // Yielded at 2.0 for 0.5 seconds, it wakes at 2.5. Zero or negative seconds still
                // wait for a later frame, because of the YieldFrame test.
                r.WakeTime = time.Time + s.Seconds;
                return true;
            case WaitRealSeconds s:
                r.Kind = Routine.WaitKind.RealTime;
                r.WakeTime = time.UnscaledTime + s.Seconds;
                return true;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                // The routine stays in running as well; ResumeFrame passes it over because
                // IsWaitOver gives false for this kind.
                endOfFrame.Add(r);
                return true;
            case WaitUntil u:
                bool holds;
                try { holds = u.Condition(); }
                catch (Exception ex) { Fail(r, "a wait condition", ex); return true; }
                if (holds) return false;
                r.Kind = Routine.WaitKind.Condition;
                r.WaitTarget = u.Condition;
                return true;
            // Must come before the IWaitable case, as a Routine is one too, and only here is the
            // waiter registered for Finish to queue.
            case Routine other:
                if (other.IsDone) return false;
                if (other == r)
                {
                    Log.Error("A routine cannot wait on itself; it was stopped.", r.OwnerComponent);
                    Finish(r);
                    return true;
                }
                r.Kind = Routine.WaitKind.Routine;
                r.WaitTarget = other;
                if (other.Waiter is null) other.Waiter = r;
                else (other.MoreWaiters ??= []).Add(r);
                return true;
            case IEnumerator nested:
                var stack = r.Stack;
                // Grows only when full: 4 slots at first, then 8, then 16. Array.Resize also
                // accepts the null array of a routine that has not nested yet.
                if (stack is null || r.StackDepth == stack.Length)
                    Array.Resize(ref r.Stack, Math.Max(4, r.StackDepth * 2));
                r.Stack![r.StackDepth++] = r.Top!;
                // Returning false makes Advance step the nested enumerator straight away.
                r.Top = nested;
                return false;
            case IWaitable w:
                bool done;
                try { done = w.IsDone; }
                catch (Exception ex) { Fail(r, "a waited object", ex); return true; }
                if (done) return false;
                r.Kind = Routine.WaitKind.Waitable;
                r.WaitTarget = w;
                return true;
            default:
                Log.Warning($"A routine yielded {yielded.GetType().Name}, which is not a wait; it resumes next frame.", r.OwnerComponent);
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// Waiters are released as after a normal end; they are not told of the failure.
    /// </summary>
    void Fail(Routine r, string what, Exception ex)
    {
        var owner = r.OwnerComponent;
        Log.Error($"Routine of {owner?.GetType().Name ?? "?"} stopped: {what} threw {ex}", owner);
        Finish(r);
    }

    void Finish(Routine r)
    {
        if (!r.Running) return;
        // Cleared before any cleanup runs, so a Stop on this routine from its own finally blocks
        // returns at once.
        r.Running = false;
        r.StopRequested = false;
        r.Kind = Routine.WaitKind.None;
        r.WaitTarget = null;

        if (r.OwnerComponent is { } owner)
        {
            if (r.OwnerPrev is not null) r.OwnerPrev.OwnerNext = r.OwnerNext;
            else if (owner.FirstRoutine == r) owner.FirstRoutine = r.OwnerNext;
            if (r.OwnerNext is not null) r.OwnerNext.OwnerPrev = r.OwnerPrev;
            r.OwnerPrev = r.OwnerNext = null;
        }

        // Dispose innermost first so finally blocks run in the natural order.
        Dispose(r.Top);
        r.Top = null;
        if (r.Stack is { } stack)
        {
            for (var i = r.StackDepth - 1; i >= 0; i--) { Dispose(stack[i]); stack[i] = null!; }
            r.StackDepth = 0;
        }

        // Waiters are only queued, in the order they began to wait, so none of them runs inside a
        // Stop call.
        if (r.Waiter is { } waiter) { ready.Enqueue(waiter); r.Waiter = null; }
        if (r.MoreWaiters is { } more)
        {
            foreach (var w in more) ready.Enqueue(w);
            r.MoreWaiters = null;
        }

        static void Dispose(IEnumerator? e)
        {
            if (e is not IDisposable d) return;
            // A failing cleanup is logged and swallowed, so the outer enumerators are still
            // disposed and the waiters still queued.
            try { d.Dispose(); }
            catch (Exception ex) { Log.Error($"A routine's cleanup failed: {ex}"); }
        }
    }
}

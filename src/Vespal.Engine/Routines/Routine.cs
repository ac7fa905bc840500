using System.Collections;

namespace Vespal.Engine;

/// <summary>
/// A running routine, owned by a component. Yield it from another routine to wait for it.
/// A stopped routine counts as done, so whoever waits on it goes on.
/// </summary>
/// <remarks>
/// A routine ends with its component or object, and when its object goes inactive in the
/// hierarchy (it does not come back on reactivation); disabling only the component keeps it
/// running. A routine waiting on another resumes at the next routine point (step 5 or 9 of
/// the frame) after that one ends.
/// </remarks>
public sealed class Routine : IWaitable
{
    internal enum WaitKind : byte { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Condition, Routine, Waitable }

    internal readonly Component? OwnerComponent;
    internal IEnumerator? Top;
    internal IEnumerator[]? Stack;   // outer enumerators while a nested one runs
    internal int StackDepth;
    internal WaitKind Kind;
    internal long YieldFrame;
    internal double WakeTime;
    internal object? WaitTarget;     // Routine, IWaitable or Func<bool>
    internal bool Running;
    internal bool InMoveNext;
    internal bool StopRequested;
    internal Routine? OwnerPrev, OwnerNext;
    internal Routine? Waiter;        // the usual single waiter, without a list
    internal List<Routine>? MoreWaiters;

    internal Routine(Component? owner, IEnumerator? top)
    {
        OwnerComponent = owner;
        Top = top;
        Running = top is not null;
    }

    /// <summary>The component that owns the routine.</summary>
    public Component? Owner => OwnerComponent;

    /// <summary>True until the routine ends, is stopped, or fails.</summary>
    public bool IsRunning => Running;

    public bool IsDone => !Running;

    /// <summary>
    /// Stops the routine. From inside itself the routine ends at its next yield. Finally blocks
    /// of the routine run now.
    /// </summary>
    public void Stop() => OwnerComponent?.OwnerOrNull?.World.Routines.Stop(this);
}

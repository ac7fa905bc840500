namespace Vespal.Engine;

public sealed partial class World
{
    bool inStep;
    int stepThread = -1;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => inStep;

    internal bool IsOnStepThread => inStep && Environment.CurrentManagedThreadId == stepThread;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds, always in this order:
    /// <code>
    ///  1  input systems: devices polled, raw-event hook, action callbacks
    ///  2  UI-event systems: pointer events, then move, submit and cancel
    ///     main-thread queue: Post()ed actions, messages by name, awaited continuations
    ///  3  OnStart of components enabled since the last frame
    ///  4  OnUpdate, in execution order
    ///  5  routines waiting for a frame, seconds, a condition, a routine or a waitable, in start order
    ///  6  repeating calls
    ///  7  OnLateUpdate
    ///  8  layout, draw and render systems
    ///  9  routines waiting for the end of the frame, then the systems' end-of-frame hook (read-back)
    /// 10  deferred destroys: OnDisable and OnDestroy, then the objects leave the tree
    /// </code>
    /// The host presents the picture after Step returns, and sends pause, focus and quit between frames.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        if (HasShutDown) throw new InvalidOperationException("The world has shut down.");
        if (inStep) throw new InvalidOperationException("World.Step is not re-entrant.");
        using var scope = Enter();
        inStep = true;
        stepThread = Environment.CurrentManagedThreadId;
        try
        {
            Time.BeginFrame(deltaSeconds);
            var frame = Time.FrameCount;

            RunSystems(WorldPhase.Input);          // 1
            RunSystems(WorldPhase.UiEvents);       // 2
            DrainPosted();
            RunStarts();                           // 3
            updates.MergePending();                // 4
            lateUpdates.MergePending();
            updates.Run();
            Routines.ResumeFrame(frame);           // 5
            Repeating.Run();                       // 6
            lateUpdates.Run();                     // 7
            RunSystems(WorldPhase.Layout);         // 8
            RunSystems(WorldPhase.Draw);
            RunSystems(WorldPhase.Render);
            Routines.ResumeEndOfFrame();           // 9
            RunSystems(WorldPhase.EndOfFrame);
            FlushDestroys();                       // 10
        }
        finally
        {
            inStep = false;
            stepThread = -1;
        }
    }

    void RunSystems(WorldPhase phase)
    {
        foreach (var system in systems)
        {
            try
            {
                switch (phase)
                {
                    case WorldPhase.Input: system.Input(this); break;
                    case WorldPhase.UiEvents: system.UiEvents(this); break;
                    case WorldPhase.Layout: system.Layout(this); break;
                    case WorldPhase.Draw: system.Draw(this); break;
                    case WorldPhase.Render: system.Render(this); break;
                    case WorldPhase.EndOfFrame: system.EndOfFrame(this); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{system.GetType().Name}.{phase} failed: {ex}");
            }
        }
    }

    enum WorldPhase { Input, UiEvents, Layout, Draw, Render, EndOfFrame }
}

namespace Vespal.Engine;

public sealed partial class World
{
    bool inStep;
    int stepThread = -1;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => inStep;

    internal bool IsOnStepThread => inStep && Environment.CurrentManagedThreadId == stepThread;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds. The order is fixed:
    /// <list type="number">
    /// <item>Input systems: devices polled, raw-event hook, action callbacks.</item>
    /// <item>UI-event systems: pointer events, then move, submit and cancel.</item>
    /// <item>(between 2 and 3) The main-thread queue: <see cref="Post"/>ed actions, messages by name, awaited continuations.</item>
    /// <item>3. First-frame calls (<c>OnStart</c>) of components enabled since the last frame.</item>
    /// <item>4. Per-frame calls (<c>OnUpdate</c>) in execution order.</item>
    /// <item>5. Routines waiting for the next frame, seconds, a condition, a routine or a waitable, in start order.</item>
    /// <item>6. Repeating calls.</item>
    /// <item>7. Late per-frame calls (<c>OnLateUpdate</c>).</item>
    /// <item>8. Layout, draw and render systems.</item>
    /// <item>9. Routines waiting for the end of the frame, then the systems' end-of-frame hook (screen read-back).</item>
    /// <item>10. Deferred destroys: <c>OnDisable</c> and <c>OnDestroy</c>, then the objects leave the tree.</item>
    /// </list>
    /// The host presents the picture after Step returns.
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
            updates.Run();                         // 4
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

namespace Vespal.Engine;

/// <summary>
/// Sends awaited continuations back to the world's main thread: they run in the frame loop at
/// the main-thread queue point. Installed during <see cref="World.Step"/> and lifecycle calls.
/// </summary>
public sealed class WorldSynchronizationContext : SynchronizationContext
{
    readonly World world;

    internal WorldSynchronizationContext(World world) => this.world = world;

    public override void Post(SendOrPostCallback d, object? state) => world.Post(d, state);

    /// <summary>Runs at once on the stepping thread; from elsewhere, queues and waits for the frame to run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (world.IsOnStepThread || Current == this && !world.IsStepping)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        world.Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}

using Vespal.Engine;

namespace Vespal.Game;

/// <summary>Keeps the scene framework's asynchronous steps on the world's frame loop.</summary>
static class FrameLoop
{
    /// <summary>
    /// Called off the frame loop (where awaits would resume elsewhere), queues <paramref name="again"/>
    /// for the frame loop and answers true; on the frame loop answers false, so the caller goes on.
    /// </summary>
    public static bool Defer(World world, Action again)
    {
        if (SynchronizationContext.Current == world.SynchronizationContext) return false;
        world.Post(again);
        return true;
    }
}

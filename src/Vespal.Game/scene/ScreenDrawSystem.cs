using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Game;

/// <summary>Draws every <see cref="IScreenDrawable"/> of the scene into the frame, lowest order first.</summary>
public sealed class ScreenDrawSystem(FrameDrawList frame, ScreenPainter painter) : IWorldSystem, IScreenInfo
{
    readonly List<IScreenDrawable> found = [];

    public int Width => frame.ScreenWidth;
    public int Height => frame.ScreenHeight;
    public Rect SafeArea => new(0, 0, frame.ScreenWidth, frame.ScreenHeight);

    void IWorldSystem.Draw(World world)
    {
        found.Clear();
        world.FindAll(results: found);
        // A stable sort: one order draws in scene order.
        var ordered = found.Select((d, i) => (d, i)).OrderBy(p => p.d.DrawOrder).ThenBy(p => p.i);
        painter.Begin(frame.List, frame.ScreenWidth, frame.ScreenHeight);
        foreach (var (drawable, _) in ordered)
        {
            if (drawable is Component { IsActiveAndEnabled: false }) continue;
            drawable.Draw(painter);
        }
    }
}

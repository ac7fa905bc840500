using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Game;

/// <summary>The window the frame is drawn into, as the screen the game's components read.</summary>
public sealed class FrameScreenInfo(FrameDrawList frame) : IWorldSystem, IScreenInfo
{
    public int Width => frame.ScreenWidth;
    public int Height => frame.ScreenHeight;
    public Rect SafeArea => new(0, 0, frame.ScreenWidth, frame.ScreenHeight);
}

namespace Vespal.Game;

/// <summary>
/// A component that draws itself on the screen, until the interface toolkit's canvases take over.
/// Lower <see cref="DrawOrder"/> draws first; components of one order draw in scene order.
/// </summary>
public interface IScreenDrawable
{
    int DrawOrder { get; }

    void Draw(ScreenPainter painter);
}

using Vespal.Engine;

namespace Vespal.Game;

/// <summary>The splash picture: the maker's name over a dark ground, its opacity animated by boot.</summary>
public sealed class SplashView : Component, IOpacityGroup, IScreenDrawable
{
    public float Alpha { get; set; } = 1f;

    /// <summary>True once the splash has been drawn with some opacity, for whoever measures boot.</summary>
    public bool HasShown { get; private set; }

    public int DrawOrder => 600;

    public void Draw(ScreenPainter painter)
    {
        HasShown = true;
        painter.Rect(new Rect(-4000, -4000, 12000, 12000), Color.Black);
        var a = Math.Clamp(Alpha, 0f, 1f);
        painter.Rect(new Rect(760, 600, 400, 4), new Color(0.85f, 0.7f, 0.45f, a));
        painter.Text("Vespal Works", new Rect(0, 420, ScreenPainter.DesignWidth, 160), 96, new Color(1f, 1f, 1f, a));
        painter.Text("presents", new Rect(0, 630, ScreenPainter.DesignWidth, 80), 40, new Color(0.8f, 0.8f, 0.85f, a));
    }
}

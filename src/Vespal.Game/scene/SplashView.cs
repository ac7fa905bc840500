using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The splash picture: the maker's name over a dark ground, under a black cover whose opacity boot
/// animates. The player sees black, the name uncovers, holds, and is covered again.
/// </summary>
public sealed class SplashView : Component, IOpacityGroup
{
    public const int SortOrder = 600;

    CanvasGroup? content;

    /// <summary>The opacity of the black cover over the name: 1 hides it, 0 shows it.</summary>
    public float Alpha
    {
        get => Content.Alpha;
        set => Content.Alpha = value;
    }

    /// <summary>True once the splash has been on screen, for whoever measures boot.</summary>
    public bool HasShown { get; private set; }

    /// <summary>The group of the cover, whose alpha hides and shows the name.</summary>
    public CanvasGroup Content => content ??= Build();

    protected override void OnCreate() => _ = Content;

    protected override void OnLateUpdate() => HasShown = true;

    CanvasGroup Build()
    {
        var canvas = ScreenCanvas.Create(Owner, "Splash Canvas", SortOrder);
        ScreenCanvas.Fill(canvas.Rect, "Ground", Color.Black);
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        ScreenCanvas.Box(frame, "Rule", new Rect(760, 600, 400, 4), new Color(0.85f, 0.7f, 0.45f));
        ScreenCanvas.Text(frame, "Maker", new Rect(0, 420, Canvas.DesignFrame.X, 160), 96, Color.White, "Vespal Works");
        ScreenCanvas.Text(frame, "Presents", new Rect(0, 630, Canvas.DesignFrame.X, 80), 40, new Color(0.8f, 0.8f, 0.85f), "presents");
        // Drawn last, so it lies over the name.
        return ScreenCanvas.Fill(canvas.Rect, "Cover", Color.Black).Owner.AddComponent<CanvasGroup>();
    }
}

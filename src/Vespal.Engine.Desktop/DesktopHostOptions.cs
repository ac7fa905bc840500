namespace Vespal.Engine.Desktop;

/// <summary>How the desktop window opens and how long the loop runs.</summary>
public sealed record DesktopHostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string Title { get; init; } = "Vespal";

    /// <summary>The window's client size in pixels (the screen size under <see cref="Fullscreen"/>).</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Opens as a borderless window covering the monitor.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Quits (exit code 0) after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write a PNG of the last frame before quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Moments of the game's clock, in seconds, each given a PNG of its frame at
    /// <see cref="ScreenshotPathAt"/>(<see cref="ScreenshotPath"/>, moment) instead of the last frame's;
    /// the loop ends after the last of them. Null or empty for none.
    /// </summary>
    public IReadOnlyList<double>? ScreenshotMoments { get; init; }

    /// <summary>The picture for one moment: "shot.png" at 2.5 s is "shot-2.5s.png", beside it.</summary>
    public static string ScreenshotPathAt(string path, double seconds)
    {
        ArgumentNullException.ThrowIfNull(path);
        var extension = Path.GetExtension(path);
        var stem = path[..^extension.Length];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stem}-{seconds:0.###}s{extension}");
    }

    /// <summary>Where to write each frame's timings as CSV when the loop ends; null for none.</summary>
    public string? FrameStatsPath { get; init; }
}

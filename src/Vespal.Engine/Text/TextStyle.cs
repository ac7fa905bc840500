namespace Vespal.Engine.Text;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>How a text is set: font, size (the em square in pixels), boldness, alignment in its area, wrapping and line spacing.</summary>
public sealed record TextStyle(Font Font, float Size)
{
    public bool Bold { get; init; }
    public HorizontalAlignment Horizontal { get; init; } = HorizontalAlignment.Left;
    public VerticalAlignment Vertical { get; init; } = VerticalAlignment.Top;

    /// <summary>Wrap lines to the area's width; off, only newlines break lines.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Distance between baselines as a multiple of the font's natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;
}

using System.Numerics;
using Vespal.Engine.Text;

namespace Vespal.Engine.UI;

/// <summary>
/// Text in its rectangle, set by the world's shared <see cref="TextLayouter"/>. The font is
/// <see cref="Font"/> when given, else the <see cref="UiSystem"/>'s font for <see cref="Language"/> (or
/// for its current language). Text is laid out at the pixel size it is drawn at, so it stays sharp at any
/// window size, and the layout is kept until the text, the style, the rectangle's size or the scale changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    string text = "";
    Font? font;
    FontLanguage? language;
    float fontSize = 32f;
    bool bold;
    HorizontalAlignment horizontal = HorizontalAlignment.Left;
    VerticalAlignment vertical = VerticalAlignment.Top;
    bool wrap = true;
    float lineSpacing = 1f;

    TextLayout? layout;
    LayoutKey layoutKey;
    TextLayout? unwrapped;
    LayoutKey unwrappedKey;
    TextLayout? wrappedToWidth;
    LayoutKey wrappedKey;
    float lastPixelScale;

    readonly record struct LayoutKey(string Text, Font Font, float Size, bool Bold, HorizontalAlignment Horizontal,
        VerticalAlignment Vertical, bool Wrap, float LineSpacing, Vector2 Area);

    public string Text { get => text; set => Set(ref text, value ?? ""); }

    /// <summary>A font of its own; null takes the UI's font for <see cref="Language"/>.</summary>
    public Font? Font { get => font; set => Set(ref font, value); }

    /// <summary>The language whose font to use when <see cref="Font"/> is null; null follows <see cref="UiSystem.Language"/>.</summary>
    public FontLanguage? Language { get => language; set => Set(ref language, value); }

    /// <summary>The em size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, float.IsFinite(value) && value > 0 ? value : fontSize);
    }

    public bool Bold { get => bold; set => Set(ref bold, value); }
    public HorizontalAlignment HorizontalAlignment { get => horizontal; set => Set(ref horizontal, value); }
    public VerticalAlignment VerticalAlignment { get => vertical; set => Set(ref vertical, value); }

    /// <summary>Wrap at the rectangle's width; off, only newlines break lines.</summary>
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }

    /// <summary>Baseline distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, float.IsFinite(value) ? value : lineSpacing); }

    /// <summary>How many characters are shown (a character reveal); every one by default.</summary>
    public int VisibleCharacters { get; set => Set(ref field, value); } = int.MaxValue;

    /// <summary>The layout drawn last, in pixels of the target (null before the first draw); the label lays it out again in place when its text or look changes.</summary>
    public TextLayout? CurrentLayout => layout;

    /// <summary>The font drawn with: its own, or the UI's for its language; null without a <see cref="UiSystem"/>.</summary>
    public Font? ResolvedFont => font ?? Ui?.FontFor(language);

    /// <summary>Times the text was laid out for drawing (to see that an unchanged label is not laid out again).</summary>
    internal int DrawLayoutCount { get; private set; }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;

    /// <summary>The width of the text on one line per newline, in canvas units.</summary>
    public float PreferredWidth => Measure(wrapToWidth: false).X;

    /// <summary>The height of the text, wrapped at the rectangle's width when wrapping, in canvas units.</summary>
    public float PreferredHeight => Measure(wrapToWidth: wrap).Y;

    protected internal override void Draw(in UiDrawContext context)
    {
        var ui = Ui;
        var f = ResolvedFont;
        if (ui is null || f is null || text.Length == 0) return;
        var scale = Quantize(context.PixelScale);
        if (scale <= 0) return;
        lastPixelScale = scale;
        var r = Rect.Rect;
        var key = new LayoutKey(text, f, fontSize * scale, bold, horizontal, vertical, wrap, lineSpacing, r.Size * scale);
        if (layout is null || key != layoutKey)
        {
            // The label's own layout is redone in place: a new page of text allocates nothing once its arrays are large enough.
            layout = ui.Layouter.Layout(text, Style(key, layout?.Style), key.Area, layout);
            layoutKey = key;
            DrawLayoutCount++;
        }
        // Layout space is target pixels from the rectangle's top-left, y down.
        var m = new Matrix3x2(1f / scale, 0, 0, -1f / scale, r.XMin, r.YMax) * context.LocalToTarget;
        if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f)
        {
            // Layout space is target pixels: exact unit steps and a whole-pixel origin keep glyphs sharp.
            if (MathF.Abs(MathF.Abs(m.M11) - 1f) < 1e-3f) m.M11 = MathF.Sign(m.M11);
            if (MathF.Abs(MathF.Abs(m.M22) - 1f) < 1e-3f) m.M22 = MathF.Sign(m.M22);
            m.M31 = MathF.Round(m.M31);
            m.M32 = MathF.Round(m.M32);
        }
        context.List.AddText(layout, m, DrawColor(context), VisibleCharacters);
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    internal override bool ChangesAreReported => true;
    internal override bool DrawsWithColor => true;

    Vector2 Measure(bool wrapToWidth)
    {
        var ui = Ui;
        var f = ResolvedFont;
        if (ui is null || f is null || text.Length == 0) return Vector2.Zero;
        var scale = lastPixelScale > 0 ? lastPixelScale : Quantize(Canvas.FindNearest(Owner)?.ScaleFactor ?? 1f);
        var width = wrapToWidth ? Rect.Rect.Width * scale : float.PositiveInfinity;
        var key = new LayoutKey(text, f, fontSize * scale, bold, HorizontalAlignment.Left, VerticalAlignment.Top, wrapToWidth,
            lineSpacing, new Vector2(width, float.PositiveInfinity));
        ref var cached = ref wrapToWidth ? ref wrappedToWidth : ref unwrapped;
        ref var cachedKey = ref wrapToWidth ? ref wrappedKey : ref unwrappedKey;
        if (cached is null || cachedKey != key)
        {
            cached = ui.Layouter.Layout(text, Style(key, cached?.Style), new Vector2(width, 0), cached);
            cachedKey = key;
        }
        return cached.Size / scale;
    }

    /// <summary>The style of a key; <paramref name="last"/> again when it is the same (a new text in the same look).</summary>
    static TextStyle Style(in LayoutKey key, TextStyle? last) => last is not null && ReferenceEquals(last.Font, key.Font) && last.Size == key.Size
        && last.Bold == key.Bold && last.Horizontal == key.Horizontal && last.Vertical == key.Vertical && last.Wrap == key.Wrap
        && last.LineSpacing == key.LineSpacing ? last : new(key.Font, key.Size)
    {
        Bold = key.Bold,
        Horizontal = key.Horizontal,
        Vertical = key.Vertical,
        Wrap = key.Wrap,
        LineSpacing = key.LineSpacing,
    };

    // A scale that wobbles in its last bits must not lay the text out again.
    static float Quantize(float scale) => MathF.Round(scale * 65536f) / 65536f;
}

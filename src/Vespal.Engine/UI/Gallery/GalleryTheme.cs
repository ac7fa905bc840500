namespace Vespal.Engine.UI.Gallery;

/// <summary>The gallery's colours: a night-blue ground, slate cards, amber for what is chosen, teal for data.</summary>
internal static class GalleryTheme
{
    public static readonly Color Background = Hex("#141A28");
    public static readonly Color Header = Hex("#1B2335");
    public static readonly Color Card = Hex("#222B3F");
    public static readonly Color CardEdge = Hex("#313D57");
    public static readonly Color Well = Hex("#181F2E");
    public static readonly Color Control = Hex("#42506F");
    public static readonly Color ControlLight = Hex("#5B6B8F");
    public static readonly Color Accent = Hex("#F2A65A");
    public static readonly Color AccentDeep = Hex("#D9863A");
    public static readonly Color Teal = Hex("#4FB3A9");
    public static readonly Color Rose = Hex("#E07A8A");
    public static readonly Color Text = Hex("#E9EDF5");
    public static readonly Color TextDim = Hex("#98A3BB");
    public static readonly Color TextOnAccent = Hex("#2A1A0C");

    /// <summary>State tints over a control's own (brightest) colour: dimmer at rest, full when hovered or selected.</summary>
    public static ColorBlock Tints => new(
        Normal: new Color(0.84f, 0.84f, 0.84f),
        Highlighted: Color.White,
        Pressed: new Color(0.66f, 0.66f, 0.66f),
        Selected: Color.White,
        Disabled: new Color(0.55f, 0.55f, 0.55f, 0.55f),
        FadeDuration: 0.08f);

    public static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;
}

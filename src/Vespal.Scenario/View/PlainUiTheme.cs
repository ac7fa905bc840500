/*
 * Holds the fixed colours and text sizes the plain interface is drawn with, and picks a font
 * language from a text language name. The colours are parsed by Hex once, when the type is first
 * initialised.
 */
using Vespal.Engine;
using Vespal.Engine.Text;

namespace Vespal.Scenario;

/// <summary>Colours, sizes and the font language of the engine's own plain interface.</summary>
internal static class PlainUiTheme
{
    public static readonly Color Backdrop = Hex("#15131C", 0.86f);
    public static readonly Color Edge = Hex("#E7B96A", 0.55f);
    public static readonly Color NamePlate = Hex("#7A3346", 0.92f);
    public static readonly Color Text = Hex("#F7F1E6");
    public static readonly Color ReadText = Hex("#C9D8F2");
    public static readonly Color Accent = Hex("#F2B65E");
    public static readonly Color Dim = Hex("#B9B1A6");
    public static readonly Color Shade = Hex("#07060B", 0.72f);
    public static readonly Color Item = Hex("#5A4C6E", 0.95f);
    public static readonly Color ItemChosen = Hex("#4A4452", 0.95f);
    public static readonly Color Entry = Hex("#1E1B26", 0.9f);

    public const float BodySize = 34;
    public const float NameSize = 30;

    /// <summary>The font language for a text language name; Japanese for anything unknown.</summary>
    public static FontLanguage FontFor(string? textLanguage) => textLanguage switch
    {
        LanguageNames.Chinese => FontLanguage.ChineseSimplified,
        LanguageNames.ChineseTraditional => FontLanguage.ChineseTraditional,
        _ => FontLanguage.Japanese,
    };

    /// <summary>
    /// Reads two hex digits for each channel after the leading '#' and scales them to 0..1:
    /// "#E7B96A" gives 231, 185 and 106, so about 0.91, 0.73 and 0.42. Alpha is passed separately.
    /// A malformed string throws during type initialisation, which makes every colour here
    /// unusable.
    /// </summary>
    static Color Hex(string hex, float alpha = 1f) =>
        new(Convert.ToInt32(hex[1..3], 16) / 255f, Convert.ToInt32(hex[3..5], 16) / 255f, Convert.ToInt32(hex[5..7], 16) / 255f, alpha);
}

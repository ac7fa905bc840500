using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;

namespace Vespal.Game;

/// <summary>
/// Draws into the frame's draw list in a 1920 x 1080 design frame, scaled to fit the screen with
/// bars where the aspect differs. Text layouts are kept while their text and size stay the same.
/// </summary>
public sealed class ScreenPainter
{
    public const float DesignWidth = 1920f, DesignHeight = 1080f;

    readonly Func<FontLanguage, Font?> fonts;
    readonly TextLayouter layouter = new(new GlyphAtlas());
    readonly Dictionary<(string, float, FontLanguage, HorizontalAlignment, float), TextLayout> layouts = [];
    Matrix3x2 toScreen = Matrix3x2.Identity;

    /// <param name="fonts">The font of a language, or null when none is installed (texts are then left out).</param>
    public ScreenPainter(Func<FontLanguage, Font?> fonts) => this.fonts = fonts;

    public DrawList List { get; private set; } = new();

    public float Scale { get; private set; } = 1f;

    /// <summary>Starts a frame on the list for a screen of that size.</summary>
    public void Begin(DrawList list, int screenWidth, int screenHeight)
    {
        List = list;
        Scale = Math.Min(screenWidth / DesignWidth, screenHeight / DesignHeight);
        var offset = new Vector2((screenWidth - DesignWidth * Scale) / 2f, (screenHeight - DesignHeight * Scale) / 2f);
        toScreen = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(offset);
        if (layouts.Count > 256) layouts.Clear();
    }

    /// <summary>A rectangle in design units.</summary>
    public void Rect(Rect rect, Color color)
    {
        if (color.A <= 0f) return;
        List.AddQuad(null, Quad.FromRect(rect, toScreen), new Rect(0, 0, 1, 1), color);
    }

    public void Texture(Texture texture, Rect rect, Color color) =>
        List.AddQuad(texture, Quad.FromRect(rect, toScreen), new Rect(0, 0, 1, 1), color);

    /// <summary>The whole screen, bars included, in screen pixels.</summary>
    public void FullScreen(Color color, int screenWidth, int screenHeight) =>
        List.AddRect(new Rect(0, 0, screenWidth, screenHeight), color);

    /// <summary>The face for the current text language, so Chinese texts get Chinese glyph shapes.</summary>
    static FontLanguage CurrentFontLanguage() => LanguageProjectSystemText.CurrentLanguage switch
    {
        Vespal.Scenario.LanguageNames.Chinese => FontLanguage.ChineseSimplified,
        Vespal.Scenario.LanguageNames.ChineseTraditional => FontLanguage.ChineseTraditional,
        _ => FontLanguage.Japanese,
    };

    /// <summary>A line of text centred (or aligned) in the design rectangle; nothing when no font is installed.</summary>
    public void Text(string text, Rect area, float size, Color color, FontLanguage? fontLanguage = null,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var language = fontLanguage ?? CurrentFontLanguage();
        if (string.IsNullOrEmpty(text) || color.A <= 0f || fonts(language) is not { } font) return;
        var key = (text, size, language, alignment, area.Width);
        if (!layouts.TryGetValue(key, out var layout))
        {
            layout = layouter.Layout(text, new TextStyle(font, size) { Horizontal = alignment, Vertical = VerticalAlignment.Middle },
                new Vector2(area.Width, area.Height));
            layouts[key] = layout;
        }
        List.AddText(layout, Matrix3x2.CreateTranslation(area.X, area.Y) * toScreen, color);
    }
}

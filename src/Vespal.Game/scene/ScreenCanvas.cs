using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Builds the game's screen canvases. Places are given as in the 1920 x 1080 design frame, from its
/// top-left corner; the frame sits centred on the canvas, so wider or taller windows get bars.
/// </summary>
public static class ScreenCanvas
{
    /// <summary>A root canvas on a new child of <paramref name="owner"/>, drawn at <paramref name="sortOrder"/> (higher on top).</summary>
    public static Canvas Create(SceneObject owner, string name, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var canvas = owner.CreateChild(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The design frame, centred in <paramref name="parent"/>.</summary>
    public static UiRect DesignFrame(UiRect parent, string name = "Frame")
    {
        var frame = parent.CreateChild(name);
        frame.SizeDelta = Canvas.DesignFrame;
        return frame;
    }

    /// <summary>A plain rectangle over the whole of <paramref name="parent"/>; it never takes the pointer.</summary>
    public static Image Fill(UiRect parent, string name, Color color)
    {
        var rect = parent.CreateChild(name);
        rect.FillParent();
        return Plain(rect, color);
    }

    /// <summary>A plain rectangle at a design place; it never takes the pointer.</summary>
    public static Image Box(UiRect frame, string name, Rect place, Color color)
    {
        var rect = frame.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        return Plain(rect, color);
    }

    /// <summary>A text centred in a design place, in the font of the current text language.</summary>
    public static Label Text(UiRect frame, string name, Rect place, float size, Color color, string text = "")
    {
        var rect = frame.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        return label;
    }

    static Image Plain(UiRect rect, Color color)
    {
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        image.PointerTarget = false;
        return image;
    }

    /// <summary>The font language of the current text language, so Chinese texts get Chinese glyph shapes.</summary>
    public static FontLanguage CurrentFontLanguage() => LanguageProjectSystemText.CurrentLanguage switch
    {
        Vespal.Scenario.LanguageNames.Chinese => FontLanguage.ChineseSimplified,
        Vespal.Scenario.LanguageNames.ChineseTraditional => FontLanguage.ChineseTraditional,
        _ => FontLanguage.Japanese,
    };
}

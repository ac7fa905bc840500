using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The pieces the game's screens are built from: art images, labels and art buttons with a focus
/// picture, placed from the top-left corner of their parent in design units.
/// </summary>
public static class ScreenParts
{
    public static readonly Color Cream = new(0.969f, 0.937f, 0.867f);
    public static readonly Color Ink = new(0.165f, 0.133f, 0.22f);
    public static readonly Color Amber = new(0.98f, 0.74f, 0.32f);
    public static readonly Color Night = new(0.1f, 0.11f, 0.2f);

    /// <summary>An image of the art at <paramref name="art"/> (sliced when a border is given), or a plain <paramref name="fallback"/> box.</summary>
    public static Image Art(UiRect parent, string name, Rect place, string art, Vector4 border, Color fallback, bool pointer = false)
    {
        var rect = parent.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        var image = rect.Owner.AddComponent<Image>();
        image.PointerTarget = pointer;
        if (art.Length > 0) UiArt.Apply(image, art, border, fallback);
        else image.Color = fallback;
        return image;
    }

    /// <summary>An art image over the whole parent.</summary>
    public static Image FillArt(UiRect parent, string name, string art, Color fallback, float inset = 0f)
    {
        var rect = parent.CreateChild(name);
        rect.FillParent(inset);
        var image = rect.Owner.AddComponent<Image>();
        image.PointerTarget = false;
        if (art.Length > 0) UiArt.Apply(image, art, Vector4.Zero, fallback);
        else image.Color = fallback;
        return image;
    }

    public static Label Text(UiRect parent, string name, Rect place, float size, Color color,
        HorizontalAlignment align = HorizontalAlignment.Center, string text = "")
    {
        var rect = parent.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        return label;
    }

    /// <summary>What an art button looks like.</summary>
    public sealed record ButtonLook(string Normal, string Focused, Vector4 Border, Color NormalFallback, Color FocusedFallback, Color LabelColor, float FontSize);

    public static readonly ButtonLook TitleLook = new("UI/Title/Button_Normal", "UI/Title/Button_Focused", new Vector4(40, 20, 40, 20),
        new Color(0.12f, 0.13f, 0.24f, 0.85f), new Color(0.86f, 0.42f, 0.22f), Cream, 40);

    public static readonly ButtonLook LanguageLook = new("UI/Language/Button_Normal", "UI/Language/Button_Focused", new Vector4(36, 24, 36, 24),
        new Color(0.95f, 0.92f, 0.84f), new Color(0.98f, 0.78f, 0.42f), Ink, 36);

    public static readonly ButtonLook DialogLook = new("UI/Dialog/Button_Normal", "UI/Dialog/Button_Highlighted", new Vector4(40),
        new Color(0.2f, 0.22f, 0.42f), new Color(0.9f, 0.5f, 0.25f), Cream, 34);

    /// <summary>
    /// A game button: the normal art as its picture and the focused art shown over it while focused
    /// (the widget's focus highlight), with a centred label.
    /// </summary>
    public static UIButton Button(UiRect parent, string name, Rect place, ButtonLook look, string text = "")
    {
        var rect = parent.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        var image = rect.Owner.AddComponent<Image>();
        image.PointerTarget = true;
        UiArt.Apply(image, look.Normal, look.Border, look.NormalFallback);
        var focusRect = rect.CreateChild("Focused");
        focusRect.FillParent();
        var focus = focusRect.Owner.AddComponent<Image>();
        focus.PointerTarget = false;
        UiArt.Apply(focus, look.Focused, look.Border, look.FocusedFallback);
        var labelRect = rect.CreateChild("Label");
        labelRect.FillParent();
        var label = labelRect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = look.FontSize;
        label.Color = look.LabelColor;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        var button = rect.Owner.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Transition = SelectableTransition.None;
        });
        return rect.Owner.AddComponent<UIButton>(u =>
        {
            u.selectable = button;
            u.text = label;
            u.imageSelected = focus;
        });
    }

    /// <summary>A canvas group that shows or hides everything under it, pointer included.</summary>
    public static void Show(CanvasGroup? group, bool shown, bool blocksPointer = true)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.BlocksPointer = shown && blocksPointer;
        group.Interactable = shown;
    }
}

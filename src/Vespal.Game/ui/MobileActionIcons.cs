/*
 * Picks a toolbar icon for a button and puts it on an Image. Apply calls Get, which takes an icon
 * name from IconName and returns a sprite from a shared dictionary, loading and cropping it on a
 * miss. The window and autoSkip icons are drawn differently: Apply turns the Image off and shows a
 * child MeshGraphic that builds the shape from vertices. Apply recognises these two by the sprite
 * name that Get assigns while cropping, so the two methods must agree on that name.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game;

/// <summary>
/// The touch-toolbar icon of a button: chosen by the key's title (a sheet key or its text), else by
/// the button. Icons are cut from the package's "MobileActionIcons/" pictures once and shared.
/// </summary>
public static class MobileActionIcons
{
    public const string Folder = "MobileActionIcons/";

    /// <summary>
    /// Keyed by icon name, not by resource, so "skip" and "autoSkip" have separate entries although
    /// both are cut from the same picture. Reads and writes both take the lock on this dictionary.
    /// </summary>
    static readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

    /// <summary>Title (sheet key) to icon, searched in this order.</summary>
    public static readonly (string Key, string Icon)[] actions =
    [
        ("Save", "save"), ("ChangeSave", "save"), ("Load", "load"), ("ChangeLoad", "load"), ("Settings", "settings"),
        ("AutoMode", "auto"), ("ManualSkip", "skip"), ("AutoSkip", "autoSkip"), ("Backlog", "log"), ("VoiceHighlight", "voice"),
        ("Close", "back"), ("Back", "back"), ("Cancel", "back"), ("Delete", "delete"), ("Reset", "reset"), ("ResetSettings", "reset"),
        ("CloseMessageWindow", "window"), ("OpenMessageWindow", "window"), ("Next", "next"), ("NextMessage", "next"),
        ("ActionStart", "next"), ("NextFolder", "next"), ("ConfigNext", "next"), ("PreviousFolder", "previous"), ("ConfigBack", "previous"),
        ("Ok", "confirm"), ("Yes", "confirm"), ("Check", "confirm"), ("No", "back"),
    ];

    /// <summary>Crop rectangles (x, y, width, height in texture pixels, origin at the bottom-left) by resource name.</summary>
    public static readonly IReadOnlyDictionary<string, Rect> glyphBounds = new Dictionary<string, Rect>(StringComparer.Ordinal)
    {
        ["auto"] = new(14, 11, 28, 32), ["back"] = new(45, 41, 55, 62), ["confirm"] = new(32, 8, 24, 24), ["delete"] = new(42, 37, 61, 70),
        ["load"] = new(7, 3, 43, 47), ["log"] = new(12, 6, 33, 40), ["next"] = new(48, 21, 16, 22), ["previous"] = new(0, 21, 16, 22),
        ["reset"] = new(33, 43, 81, 57), ["save"] = new(7, 3, 43, 47), ["settings"] = new(7, 5, 43, 43), ["skip"] = new(12, 10, 32, 33),
        ["voice"] = new(9, 6, 38, 37), ["window"] = new(41, 45, 64, 55),
    };

    /// <summary>
    /// Used when no title matches an entry of actions. Inputs without an arm of their own end at
    /// "confirm", so there is a name for every value.
    /// </summary>
    public static string FallbackIcon(InputType type) => type switch
    {
        InputType.Circle => "back",
        InputType.Cross => "confirm",
        InputType.Square => "settings",
        InputType.Triangle => "log",
        InputType.L1 => "save",
        InputType.L2 => "load",
        InputType.L3 => "confirm",
        InputType.R1 => "auto",
        InputType.R2 => "skip",
        InputType.R3 => "voice",
        InputType.Left => "previous",
        InputType.Right => "next",
        InputType.Start => "autoSkip",
        _ => "confirm",
    };

    /// <summary>The icon name for a title (or, empty, the live key's title) and button.</summary>
    public static string IconName(InputType type, string? title)
    {
        if (string.IsNullOrEmpty(title)) title = InputManager.Instance?.GetPointerKey(type)?.text;
        // The title may be a sheet key or the text shown in the current language, so both are
        // compared. The first match wins: where two keys share one text, the earlier entry decides
        // the icon.
        if (!string.IsNullOrEmpty(title))
            foreach (var (key, icon) in actions)
                if (title == key || (LanguageProjectSystemText.TryGetLocalizeText(key, out var text) && title == text)) return icon;
        return FallbackIcon(type);
    }

    public static Sprite? Get(InputType type, string? title)
    {
        var icon = IconName(type, title);
        // A stored null counts as a hit, so an icon that could not be loaded is not tried again. A
        // sprite whose texture was destroyed counts as a miss and is loaded anew. Loading itself
        // runs outside the lock.
        lock (cache)
            if (cache.TryGetValue(icon, out var known) && known?.Texture is not { IsDestroyed: true }) return known;
        // "autoSkip" has no crop rectangle of its own and borrows the "skip" picture, while its
        // sprite is still named "MobileAction_autoSkip", which Apply looks for.
        var resource = icon == "autoSkip" ? "skip" : icon;
        Sprite? sprite = null;
        if (World.Current is { } world && UiArt.Sprite(world, Folder + resource) is { } loaded)
            sprite = glyphBounds.TryGetValue(resource, out var crop) ? loaded.Crop(crop, new Vector2(0.5f), "MobileAction_" + icon) : loaded;
        lock (cache) cache[icon] = sprite;
        return sprite;
    }

    /// <summary>
    /// Can be called repeatedly on one Image as its button changes. When Get returns null, neither
    /// special case applies: existing overlays are hidden and the Image stays enabled without a
    /// sprite.
    /// </summary>
    public static void Apply(Image image, InputType type, string? title)
    {
        ArgumentNullException.ThrowIfNull(image);
        var sprite = Get(type, title);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        var isWindow = sprite?.Name == "MobileAction_window";
        var isAutoSkip = sprite?.Name == "MobileAction_autoSkip";
        // Inactive children are searched too, so an overlay hidden by an earlier call is found and
        // reused instead of a second one being added.
        var window = image.Owner.GetComponentInChildren<DialogueWindowIcon>(includeInactive: true);
        if (isWindow && window is null) window = Overlay<DialogueWindowIcon>(image, "DialogueWindowIcon");
        var autoSkip = image.Owner.GetComponentInChildren<AutoSkipIcon>(includeInactive: true);
        if (isAutoSkip && autoSkip is null) autoSkip = Overlay<AutoSkipIcon>(image, "AutoSkipIcon");
        if (autoSkip is not null)
        {
            autoSkip.Owner.SetActive(isAutoSkip);
            autoSkip.Color = image.Color;
        }
        // The Image must not draw under an overlay, and is turned on again when the button goes
        // back to an ordinary icon.
        image.Enabled = !isWindow && !isAutoSkip;
        if (window is not null)
        {
            window.Owner.SetActive(isWindow);
            window.Color = image.Color;
            // IconName filled in an empty title only in its own copy, so the live key's text is
            // read again here for the comparison below.
            if (string.IsNullOrEmpty(title)) title = InputManager.Instance?.GetPointerKey(type)?.text;
            window.ShowWindow = LanguageProjectSystemText.TryGetLocalizeText("OpenMessageWindow", out var open) && title == open;
            window.SetDirty();
        }
    }

    /// <summary>
    /// Adds a child that fills the image's rectangle and does not take the pointer itself.
    /// </summary>
    static T Overlay<T>(Image image, string name) where T : MeshGraphic, new()
    {
        var rect = image.Rect.CreateChild(name);
        rect.FillParent();
        var graphic = rect.Owner.AddComponent<T>();
        graphic.PointerTarget = false;
        return graphic;
    }
}

/// <summary>A speech balloon drawn as lines; with <see cref="ShowWindow"/> a plus sign inside.</summary>
public sealed class DialogueWindowIcon : MeshGraphic
{
    // The mesh is kept until it is set dirty, so a change must say so.
    public bool ShowWindow { get; set { if (field != value) { field = value; SetDirty(); } } }

    /// <summary>
    /// Corners as fractions of the rectangle, measured from its lower left. The point at (0.27,
    /// 0.13) is the tip of the tail. The last corner is joined to the first by the modulo in
    /// OnPopulateMesh.
    /// </summary>
    static readonly Vector2[] Outline = [new(0.12f, 0.78f), new(0.88f, 0.78f), new(0.88f, 0.30f), new(0.46f, 0.30f), new(0.27f, 0.13f), new(0.27f, 0.30f), new(0.12f, 0.30f)];

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Vector2 P(Vector2 f) => new(r.XMin + f.X * r.Width, r.YMin + f.Y * r.Height);
        // Half the line width, taken from the shorter side so that lines are equally thick in both
        // directions. A 100 x 80 rectangle gives 2.8, so lines are 5.6 wide, while the outline
        // itself stretches with each side.
        var t = 0.035f * MathF.Min(r.Width, r.Height);
        for (var i = 0; i < Outline.Length; i++) Line(vh, P(Outline[i]), P(Outline[(i + 1) % Outline.Length]), t, Color);
        // The bar runs from 0.40 to 0.67, so its middle is 0.535, where the upright stroke of the
        // plus crosses it.
        Line(vh, P(new(0.40f, 0.54f)), P(new(0.67f, 0.54f)), t, Color);
        if (ShowWindow) Line(vh, P(new(0.535f, 0.405f)), P(new(0.535f, 0.675f)), t, Color);
    }

    /// <summary>
    /// Draws a segment as a quad of two triangles, t to each side of it. From (0, 0) to (10, 0)
    /// with t = 2 the normal is (0, 1) and the corners are (0, -2), (0, 2), (10, 2) and (10, -2).
    /// </summary>
    public static void Line(VertexHelper vh, Vector2 a, Vector2 b, float t, Color color)
    {
        var d = b - a;
        var l = d.Length();
        // A segment of almost no length gets a zero normal, which avoids dividing by zero and
        // leaves a quad without area.
        var n = l > 0.00001f ? new Vector2(-d.Y / l, d.X / l) : Vector2.Zero;
        var i = vh.AddVertex(a - n * t, color);
        vh.AddVertex(a + n * t, color);
        vh.AddVertex(b + n * t, color);
        vh.AddVertex(b - n * t, color);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i, i + 2, i + 3);
    }
}

/// <summary>Fast-forward with a small "A", as eight filled triangles.</summary>
public sealed class AutoSkipIcon : MeshGraphic
{
    /// <summary>
    /// Six numbers per triangle, as three x, y pairs in a unit square. The first two rows are the
    /// arrows, the next four the legs of the letter and the last two its crossbar.
    /// </summary>
    static readonly float[] Triangles =
    [
        0.04f, 0.13f, 0.04f, 0.73f, 0.40f, 0.43f,
        0.43f, 0.13f, 0.43f, 0.73f, 0.79f, 0.43f,
        0.67f, 0.65f, 0.78f, 0.95f, 0.82f, 0.89f,
        0.67f, 0.65f, 0.82f, 0.89f, 0.74f, 0.65f,
        0.78f, 0.95f, 0.85f, 0.95f, 0.96f, 0.65f,
        0.78f, 0.95f, 0.96f, 0.65f, 0.89f, 0.65f,
        0.735f, 0.745f, 0.735f, 0.80f, 0.885f, 0.80f,
        0.735f, 0.745f, 0.885f, 0.80f, 0.885f, 0.745f,
    ];

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var s = MathF.Min(r.Width, r.Height);
        for (var k = 0; k < Triangles.Length; k += 6)
        {
            var i = vh.AddVertex(P(Triangles[k], Triangles[k + 1]), Color);
            vh.AddVertex(P(Triangles[k + 2], Triangles[k + 3]), Color);
            vh.AddVertex(P(Triangles[k + 4], Triangles[k + 5]), Color);
            vh.AddTriangle(i, i + 1, i + 2);
        }

        // Maps the unit square to a centred square with the rectangle's shorter side, so the shape
        // keeps its proportions. In a 200 x 100 rectangle at the origin, (0.04, 0.13) becomes (54,
        // 13).
        Vector2 P(float fx, float fy) => new(r.XMin + r.Width / 2 + (fx - 0.5f) * s, r.YMin + r.Height / 2 + (fy - 0.5f) * s);
    }
}

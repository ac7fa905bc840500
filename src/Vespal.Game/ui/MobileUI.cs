using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The mobile layout: on by default, off with the desktop layout option. Besides the switch: a choice among three inline texts
/// by the current language, the black backdrop, a plain centred label, and the safe area in a
/// canvas's own units.
/// </summary>
public static class MobileUI
{
    public const float LabelFontSize = 32f;

    static bool enabled = true;
    static readonly AsyncLocal<bool?> scoped = new();

    /// <summary>
    /// The mobile layout is on: no control quits the game and the window settings are not applied at
    /// boot. Set once at start-up, before the first scene is built.
    /// </summary>
    public static bool Enabled
    {
        get => scoped.Value ?? enabled;
        set => enabled = value;
    }

    /// <summary>
    /// Uses one layout for the current flow of work only (a test or a tool running beside others in
    /// one process) until the returned scope is disposed.
    /// </summary>
    public static IDisposable UseLayout(bool mobile)
    {
        var before = scoped.Value;
        scoped.Value = mobile;
        return new LayoutScope(before);
    }

    sealed class LayoutScope(bool? before) : IDisposable
    {
        public void Dispose() => scoped.Value = before;
    }

    /// <summary>The text for the current text language; Japanese when there is no language service.</summary>
    public static string Localize(string japanese, string chinese, string traditional) =>
        LanguageProjectSystemText.CurrentLanguage switch
        {
            LanguageNames.Chinese => chinese,
            LanguageNames.ChineseTraditional => traditional,
            _ => japanese,
        };

    /// <summary>An opaque black image that fills <paramref name="parent"/>, as its first child.</summary>
    public static Image Backdrop(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild("MobileBackdrop");
        obj.Layer = parent.Layer;
        obj.SetAsFirstSibling();
        var rect = obj.AddComponent<UiRect>();
        rect.FillParent();
        var image = obj.AddComponent<Image>();
        image.Color = Color.Black;
        return image;
    }

    /// <summary>A centred label of size 32 in the interface font, that never takes the pointer.</summary>
    public static Label Label(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        obj.Layer = parent.Layer;
        obj.AddComponent<UiRect>();
        var label = obj.AddComponent<Label>();
        label.Font = SystemUIManager.Instance?.ConfigView?.Font;
        label.FontSize = LabelFontSize;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.PointerTarget = false;
        return label;
    }

    /// <summary>The screen's safe area in pixels (origin bottom-left): the screen's own where it reports one, else the whole window.</summary>
    public static Rect ScreenSafeArea(World world)
    {
        if (world.GetSystem<IScreenInfo>() is { } screen) return screen.SafeArea;
        return world.GetSystem<UiSystem>()?.SafeArea ?? new Rect(0, 0, Canvas.DesignFrame.X, Canvas.DesignFrame.Y);
    }

    /// <summary>The safe area in the canvas rectangle's local space, cut to that rectangle.</summary>
    public static Rect SafeRect(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var area = ScreenSafeArea(canvas.World);
        var rect = canvas.Rect;
        rect.TryScreenToLocal(new Vector2(area.X, area.Y), out var p0);
        rect.TryScreenToLocal(new Vector2(area.X + area.Width, area.Y + area.Height), out var p1);
        var r = rect.Rect;
        var x = MathF.Max(r.XMin, p0.X);
        var y = MathF.Max(r.YMin, p0.Y);
        return new Rect(x, y, MathF.Min(r.XMax, p1.X) - x, MathF.Min(r.YMax, p1.Y) - y);
    }
}

/// <summary>
/// Letterboxes a whole canvas into the safe area: its children move into a 1920 x 1080 frame, scaled
/// and centred every frame over a black backdrop. The canvas's own scaling already fits the design
/// frame to the window, so on a screen without insets the frame's own scale stays 1: the picture is
/// scaled once.
/// </summary>
public sealed class MobileDesignCanvas : Component
{
    public const string FrameName = "MobileDesignFrame";
    public const float MinScale = 0.01f;

    Canvas? canvas;
    UiRect? frame;

    public UiRect? Frame => frame;

    public static MobileDesignCanvas? Apply(Canvas? canvas)
    {
        if (canvas is not { IsAlive: true } || !MobileUI.Enabled || canvas.GetComponent<MobileDesignCanvas>() is not null) return null;
        var layout = canvas.Owner.AddComponent<MobileDesignCanvas>();
        layout.canvas = canvas;
        var children = canvas.Owner.Children.ToArray();
        MobileUI.Backdrop(canvas.Owner);
        var frameObject = canvas.Owner.CreateChild(FrameName);
        frameObject.Layer = canvas.Owner.Layer;
        var frame = frameObject.AddComponent<UiRect>();
        frame.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        frame.SizeDelta = Canvas.DesignFrame;
        foreach (var child in children) child.SetParent(frameObject);
        layout.frame = frame;
        layout.LayOut();
        return layout;
    }

    /// <summary>The frame's scale for a safe rectangle in canvas units: fitting 1920 x 1080, never below 0.01.</summary>
    public static float ScaleFor(Rect safe)
    {
        var s = MathF.Min(safe.Width / Canvas.DesignFrame.X, safe.Height / Canvas.DesignFrame.Y);
        return s >= MinScale ? s : MinScale;
    }

    protected override void OnLateUpdate() => LayOut();

    public void LayOut()
    {
        if (frame is not { IsAlive: true } || canvas is not { IsAlive: true }) return;
        var s = MobileUI.SafeRect(canvas);
        var scale = ScaleFor(s);
        frame.LocalScale = new Vector2(scale);
        frame.AnchoredPosition = s.Center - canvas.Rect.Rect.Center;
    }
}

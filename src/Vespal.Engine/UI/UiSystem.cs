using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;

namespace Vespal.Engine.UI;

/// <summary>
/// The UI toolkit of one world, in the frame's phases: in the UI-event phase the current
/// <see cref="UI.EventSystem"/> reads its input; in the layout phase the canvases follow the screen
/// and layout groups and fitters place rectangles (parents before children); in the draw phase every
/// canvas adds its graphics to the frame's draw list, in sort order. It owns the text services
/// shared by every label: one glyph atlas and one layouter, and the fonts per language.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    readonly UiTree tree = new();
    readonly List<Selectable> selectables = [];
    readonly List<EventSystem> eventSystems = [];
    readonly List<UiRaycastHit> hitScratch = [];
    World? world;
    Vector2 screenSize = Canvas.DesignFrame;
    FontLanguage language;

    public UiSystem(FrameDrawList? frame = null, FontProvider? fonts = null, GlyphAtlas? atlas = null)
    {
        Frame = frame;
        Fonts = fonts;
        Atlas = atlas ?? new GlyphAtlas();
        Layouter = new TextLayouter(Atlas);
        if (frame is not null) screenSize = new Vector2(frame.ScreenWidth, frame.ScreenHeight);
    }

    /// <summary>Makes a UI system for the world and plugs it into the world's phases.</summary>
    public static UiSystem Install(World world, FrameDrawList? frame = null, FontProvider? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<UiSystem>() is { } existing)
        {
            Log.Warning("The world has a UI system already; using it");
            return existing;
        }
        var ui = new UiSystem(frame, fonts);
        ui.Attach(world);
        world.AddSystem(ui);
        return ui;
    }

    /// <summary>The draw list the canvases fill, and the screen's size; null draws nothing (a UI that is only laid out).</summary>
    public FrameDrawList? Frame { get; }

    public FontProvider? Fonts { get; }
    public GlyphAtlas Atlas { get; }
    public TextLayouter Layouter { get; }

    /// <summary>The text language whose font labels use when they name none.</summary>
    public FontLanguage Language { get => language; set { if (language != value) { language = value; GlobalVersion++; } } }

    /// <summary>A font for every language, instead of the provider's (tests, or a player's chosen font).</summary>
    public Font? DefaultFont { get; set { if (field != value) { field = value; GlobalVersion++; } } }

    /// <summary>The font of a language (the current one for null); null when there is neither a default font nor a provider.</summary>
    public Font? FontFor(FontLanguage? textLanguage) => DefaultFont ?? Fonts?.GetFont(textLanguage ?? language);

    /// <summary>The screen in pixels: the frame's size, or the size given to <see cref="SetScreenSize"/> without a frame.</summary>
    public Vector2 ScreenSize => Frame is { } f ? new Vector2(f.ScreenWidth, f.ScreenHeight) : screenSize;

    /// <summary>For a UI without a frame: the screen size canvases scale to.</summary>
    public void SetScreenSize(Vector2 size)
    {
        if (!(size.X >= 1 && size.Y >= 1)) return;
        screenSize = size;
    }

    /// <summary>The part of the screen free of notches and rounded corners, in pixels (origin bottom-left): the whole window on desktop.</summary>
    public Rect SafeArea => new(0, 0, ScreenSize.X, ScreenSize.Y);

    /// <summary>The event system in charge: the one enabled last.</summary>
    public EventSystem? EventSystem => eventSystems.Count > 0 ? eventSystems[^1] : null;

    /// <summary>Every selectable that is enabled on an active object, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> ActiveSelectables => selectables;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnGraphics => tree.DrawnGraphics;

    /// <summary>Lays every canvas out now, so that rectangles read next are final.</summary>
    public void ForceUpdateCanvases()
    {
        if (world is null) return;
        LayOut(world);
    }

    /// <summary>The topmost pointer target under a screen point (pixels, origin bottom-left), or null.</summary>
    public UiRaycastHit? Raycast(Vector2 screenPoint)
    {
        hitScratch.Clear();
        if (world is null) return null;
        tree.EnsureBuilt(world, this);
        tree.Raycast(screenPoint, hitScratch, all: false);
        return hitScratch.Count > 0 ? hitScratch[0] : null;
    }

    /// <summary>Every pointer target under a screen point, topmost first, appended to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (world is null) return;
        tree.EnsureBuilt(world, this);
        tree.Raycast(screenPoint, results, all: true);
    }

    // ----- what the components tell it -----

    /// <summary>Goes up whenever a rectangle's inputs change, so unchanged rectangles answer without checking their parents.</summary>
    internal int LayoutClock { get; private set; }

    internal void Invalidate() => LayoutClock++;

    /// <summary>Goes up when something every canvas may draw differently changed (the language, the default font).</summary>
    internal int GlobalVersion { get; private set; }

    /// <summary>For toolkit setters: what the canvas above <paramref name="obj"/> draws or lays out changed, so it does both again.</summary>
    internal void ContentChanged(SceneObject? obj, bool layout = true)
    {
        Canvas? root = null;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) root = c;
        if (root is null) return;
        root.ContentVersion++;
        if (layout) root.LayoutVersion++;
    }

    /// <summary>The same for a component of any world.</summary>
    internal static void ContentChanged(Component component)
    {
        if (component.OwnerOrNull is { } owner) owner.World.GetSystem<UiSystem>()?.ContentChanged(owner);
    }

    /// <summary>Goes up when UI components come, go, or change their drawing order.</summary>
    internal int StructureVersion { get; private set; }

    /// <summary>For components that take part in the layout or draw pass: tells the world's UI (if any) to collect them again.</summary>
    internal static void StructureChanged(Component component)
    {
        if (component.OwnerOrNull is { } owner) owner.World.GetSystem<UiSystem>()?.StructureChanged();
    }

    internal void StructureChanged()
    {
        StructureVersion++;
        LayoutClock++;
    }

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(Selectable s) => selectables.Remove(s);

    internal void Register(EventSystem e)
    {
        eventSystems.Remove(e);
        eventSystems.Add(e);
    }

    internal void Unregister(EventSystem e) => eventSystems.Remove(e);

    // ----- the phases -----

    void Attach(World w)
    {
        if (world == w) return;
        world = w;
        // Components made before the system was installed.
        foreach (var s in w.FindAll<Selectable>())
            if (s.IsActiveAndEnabled) Register(s);
        foreach (var e in w.FindAll<EventSystem>())
            if (e.IsActiveAndEnabled) Register(e);
        StructureChanged();
    }

    void IWorldSystem.UiEvents(World w)
    {
        Attach(w);
        EventSystem?.Process(this);
    }

    void IWorldSystem.Layout(World w)
    {
        Attach(w);
        LayOut(w);
    }

    void IWorldSystem.Draw(World w)
    {
        Attach(w);
        if (Frame is not { } frame) return;
        tree.EnsureBuilt(w, this);
        tree.Draw(frame.List, w.Time.UnscaledTime, GlobalVersion, this, w);
    }

    // ----- post-processed cameras -----

    readonly Dictionary<Camera, RenderCamera> pictures = [];

    /// <summary>Runs the post passes of cameras marked <see cref="Camera.PostProcessing"/>; null shows their pictures unchanged.</summary>
    public RenderPipeline? Pipeline { get; set; }

    /// <summary>The colour target a post-processed camera draws into, the screen's size (remade when the screen's size changes).</summary>
    internal RenderCamera PictureOf(Camera camera)
    {
        var width = Math.Max(1, (int)ScreenSize.X);
        var height = Math.Max(1, (int)ScreenSize.Y);
        if (pictures.TryGetValue(camera, out var known) && known.ColorTarget is { IsDestroyed: false } t && t.Width == width && t.Height == height
            && known.Name == camera.Owner.Name)
            return known;
        known?.ColorTarget.Destroy();
        if (pictures.Count > 8)
            foreach (var dead in pictures.Keys.Where(c => !c.IsAlive).ToArray())
            {
                pictures[dead].ColorTarget.Destroy();
                pictures.Remove(dead);
            }
        var made = new RenderCamera(camera.Owner.Name, new RenderTexture(width, height, name: camera.Owner.Name + " colour"));
        pictures[camera] = made;
        return made;
    }

    void LayOut(World w)
    {
        tree.EnsureBuilt(w, this);
        foreach (var batch in tree.Batches) batch.Canvas.EnsureDrive();
        tree.TakeLayoutWork(GlobalVersion);
        var controllers = tree.Controllers;
        var owners = tree.ControllerBatches;
        for (var i = 0; i < controllers.Count; i++)
        {
            if (!owners[i].NeedsLayout) continue;
            var controller = controllers[i];
            try { controller.ApplyLayout(); }
            catch (Exception e) { Log.Error($"Layout of {controller.GetType().Name} failed: {e}", controller); }
        }
        foreach (var follower in tree.AfterLayout)
        {
            try { follower.AfterLayout(); }
            catch (Exception e) { Log.Error($"{follower.GetType().Name} after layout failed: {e}", follower); }
        }
    }
}

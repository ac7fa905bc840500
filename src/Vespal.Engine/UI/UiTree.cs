using System.Numerics;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.UI;

/// <summary>
/// The canvases of a world flattened into draw order: per canvas, its graphics in tree order with the
/// canvas group and clip in force for each. Rebuilt only when objects, UI components or sort orders change.
/// Each canvas keeps what it added to the draw list and adds it again, unchanged, until something in its
/// tree reports a change (<see cref="Canvas.ContentVersion"/>); layout skips unchanged canvases the same way.
/// </summary>
internal sealed class UiTree
{
    internal enum EntryKind : byte { Graphic, PushClip, PopClip }

    internal readonly record struct Entry(EntryKind Kind, Graphic? Graphic, RectMask? Mask, int Group, int Clip);

    internal sealed class Batch(Canvas canvas)
    {
        public readonly Canvas Canvas = canvas;
        public int Found;
        public readonly List<Entry> Entries = [];
        public readonly List<(CanvasGroup Group, int Parent)> Groups = [];
        public float[] Alpha = [];
        public bool[] Blocks = [];

        // What the batch drew last and the versions it drew at; null before its first draw.
        public DrawListSegment? Drawn;
        public bool Kept, HasDrawn;
        public int DrawnVersion, DrawnGlobal, DrawnGraphics;
        // Something in the tree draws differently every frame (a fade) or does not report its changes.
        public bool DrawsEveryFrame;
        public bool HasUnreportedGraphics;
        // A layout controller or element of the tree comes from outside the toolkit and may change unreported.
        public bool LaysOutEveryFrame;
        public bool LaidOut;
        public bool NeedsLayout;
        public int LaidOutVersion, LaidOutGlobal;

        public void ComputeGroups()
        {
            var n = Groups.Count;
            if (Alpha.Length < n)
            {
                Alpha = new float[n];
                Blocks = new bool[n];
            }
            for (var i = 0; i < n; i++)
            {
                var (g, parent) = Groups[i];
                Alpha[i] = (parent >= 0 ? Alpha[parent] : 1f) * g.Alpha;
                Blocks[i] = (parent < 0 || Blocks[parent]) && g.BlocksPointer;
            }
        }

        /// <summary>Empties the batch for a new walk of its canvas; the lists and the drawing's buffers are kept for reuse.</summary>
        public void Reset(int found)
        {
            Found = found;
            Entries.Clear();
            Groups.Clear();
            Kept = HasDrawn = false;
            DrawnVersion = DrawnGlobal = DrawnGraphics = 0;
            DrawsEveryFrame = HasUnreportedGraphics = LaysOutEveryFrame = false;
            LaidOut = NeedsLayout = false;
            LaidOutVersion = LaidOutGlobal = 0;
        }

        public float AlphaOf(int group) => group >= 0 ? Alpha[group] : 1f;
        public bool BlocksOf(int group) => group < 0 || Blocks[group];
    }

    readonly List<Batch> batches = [];
    // The batches of the last build by canvas: a rebuild (an object shown or hidden) takes them again
    // rather than growing new lists and drawing buffers for every canvas.
    readonly Dictionary<Canvas, Batch> spareBatches = [];
    readonly List<CanvasGroup> noGroups = [];
    readonly List<ILayoutController> controllers = [];
    readonly List<Batch> controllerBatches = [];
    readonly List<IAfterLayout> afterLayout = [];
    readonly List<Canvas> canvases = [];
    readonly List<CanvasGroup> inherited = [];
    readonly List<Rect?> clipStack = [];
    readonly List<bool> pushedStack = [];
    int builtHierarchy = -1, builtStructure = -1;

    // Lists, not interfaces: walking them every frame must not allocate.
    public List<Batch> Batches => batches;
    public List<ILayoutController> Controllers => controllers;

    /// <summary>The batch of each of <see cref="Controllers"/>.</summary>
    public List<Batch> ControllerBatches => controllerBatches;
    public List<IAfterLayout> AfterLayout => afterLayout;

    public int DrawnGraphics { get; private set; }

    public void EnsureBuilt(World world, UiSystem ui)
    {
        if (builtHierarchy == world.HierarchyVersion && builtStructure == ui.StructureVersion) return;
        spareBatches.Clear();
        foreach (var b in batches) spareBatches[b.Canvas] = b;
        batches.Clear();
        controllers.Clear();
        controllerBatches.Clear();
        afterLayout.Clear();
        canvases.Clear();
        world.FindAll(results: canvases);
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas) AddBatch(canvas, noGroups);
        // Camera canvases under overlay ones; then by sort order; ties keep the order found.
        batches.Sort(static (a, b) =>
        {
            var c = (a.Canvas.RenderMode == CanvasRenderMode.ScreenOverlay).CompareTo(b.Canvas.RenderMode == CanvasRenderMode.ScreenOverlay);
            if (c != 0) return c;
            c = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
            return c != 0 ? c : a.Found.CompareTo(b.Found);
        });
        builtHierarchy = world.HierarchyVersion;
        builtStructure = ui.StructureVersion;
        // Canvases gone since: their batches must not hold them.
        spareBatches.Clear();
    }

    void AddBatch(Canvas canvas, List<CanvasGroup> groupsAbove)
    {
        if (spareBatches.Remove(canvas, out var batch)) batch.Reset(batches.Count);
        else batch = new Batch(canvas) { Found = batches.Count };
        batches.Add(batch);
        var group = -1;
        foreach (var g in groupsAbove)
        {
            batch.Groups.Add((g, group));
            group = batch.Groups.Count - 1;
        }
        Visit(batch, canvas.Owner, group, -1, isRoot: true);
    }

    void Visit(Batch batch, SceneObject o, int group, int clip, bool isRoot)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        var components = o.ComponentList;
        if (!isRoot && o.GetComponent<Canvas>() is { } nested)
        {
            if (!nested.Enabled) return;
            if (nested.OverrideSorting)
            {
                AddBatch(nested, GroupsUpTo(batch, group));
                return;
            }
        }
        foreach (var c in components)
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                batch.Groups.Add((g, group));
                group = batch.Groups.Count - 1;
            }
        // Fitters size their own rectangle before a group on the same object places the children.
        foreach (var c in components)
            if (c is ILayoutController lc and not LayoutGroup && c.IsActiveAndEnabled) AddController(batch, lc);
        foreach (var c in components)
            if (c is LayoutGroup lg && c.IsActiveAndEnabled) AddController(batch, lg);
        foreach (var c in components)
            if (c is ILayoutElement or ILayoutController && !IsToolkit(c)) batch.LaysOutEveryFrame = true;
        foreach (var c in components)
            if (c is IAfterLayout al && c.IsActiveAndEnabled) afterLayout.Add(al);
        foreach (var c in components)
            if (c is Graphic gr && gr.IsActiveAndEnabled)
            {
                batch.Entries.Add(new Entry(EntryKind.Graphic, gr, null, group, clip));
                if (!gr.ChangesAreReported) batch.HasUnreportedGraphics = true;
            }
        RectMask? mask = null;
        foreach (var c in components)
            if (c is RectMask m && m.IsActiveAndEnabled) { mask = m; break; }
        if (mask is not null)
        {
            batch.Entries.Add(new Entry(EntryKind.PushClip, null, mask, group, clip));
            clip = batch.Entries.Count - 1;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(batch, children[i], group, clip, isRoot: false);
        if (mask is not null) batch.Entries.Add(new Entry(EntryKind.PopClip, null, mask, group, clip));
    }

    void AddController(Batch batch, ILayoutController controller)
    {
        controllers.Add(controller);
        controllerBatches.Add(batch);
    }

    static bool IsToolkit(Component c) => c.GetType().Assembly == typeof(UiTree).Assembly;

    /// <summary>Marks the batches whose layout must run this frame (and takes their versions as laid out); true for any.</summary>
    public bool TakeLayoutWork(int global)
    {
        var any = false;
        foreach (var batch in batches)
        {
            var version = batch.Canvas.RootCanvas.LayoutVersion;
            batch.NeedsLayout = batch.LaysOutEveryFrame || !batch.LaidOut || batch.LaidOutVersion != version || batch.LaidOutGlobal != global;
            if (!batch.NeedsLayout) continue;
            // Taken before the layout runs: a layout that moves something runs once more next frame, until nothing moves.
            batch.LaidOut = true;
            batch.LaidOutVersion = version;
            batch.LaidOutGlobal = global;
            any = true;
        }
        return any;
    }

    List<CanvasGroup> GroupsUpTo(Batch batch, int group)
    {
        var list = new List<CanvasGroup>();
        for (var i = group; i >= 0; i = batch.Groups[i].Parent) list.Add(batch.Groups[i].Group);
        list.Reverse();
        return list;
    }

    // ----- drawing -----

    public void Draw(DrawList list, double unscaledTime, int global, UiSystem? ui = null, World? world = null)
    {
        DrawnGraphics = 0;
        drawnCameras.Clear();
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (ui is null || world is null || PostProcessedCamera(batch) is not { } camera)
            {
                DrawBatch(batch, list, unscaledTime, global);
                continue;
            }
            // A post-processed camera draws all its canvases at the place of its lowest one; while none
            // of its effects is on they are drawn to the screen as they are, saving two full-screen passes.
            if (drawnCameras.Contains(camera)) continue;
            var picture = ui.PictureOf(camera);
            if (ui.Pipeline is not { } pipeline || !pipeline.HasPasses(world, picture))
            {
                DrawBatch(batch, list, unscaledTime, global);
                continue;
            }
            drawnCameras.Add(camera);
            list.PushTarget(picture.ColorTarget);
            list.Clear(camera.BackgroundColor);
            for (var j = i; j < batches.Count; j++)
                if (PostProcessedCamera(batches[j]) == camera) DrawBatch(batches[j], list, unscaledTime, global);
            list.PopTarget();
            pipeline.RenderCamera(world, list, picture);
            list.AddTexture(picture.ColorTarget, new Rect(0, 0, picture.ColorTarget.Width, picture.ColorTarget.Height), new Rect(0, 0, 1, 1), Color.White);
        }
    }

    readonly List<Camera> drawnCameras = [];

    static Camera? PostProcessedCamera(Batch batch)
    {
        var canvas = batch.Canvas;
        if (!canvas.IsActiveAndEnabled) return null;
        var root = canvas.RootCanvas;
        return root.TargetTexture is null && root.RenderMode == CanvasRenderMode.ScreenCamera
            && root.WorldCamera is { PostProcessing: true, IsActiveAndEnabled: true } camera ? camera : null;
    }

    void DrawBatch(Batch batch, DrawList list, double unscaledTime, int global)
    {
        var canvas = batch.Canvas;
        if (!canvas.IsActiveAndEnabled) return;
        // A canvas inside another draws to the same target through the same mapping.
        var root = canvas.RootCanvas;
        var texture = root.TargetTexture;
        if (texture is { IsDestroyed: true }) return;
        var version = root.ContentVersion;
        var unchanged = batch.HasDrawn && batch.DrawnVersion == version && batch.DrawnGlobal == global;
        if (batch.Kept && unchanged && !batch.DrawsEveryFrame && !batch.HasUnreportedGraphics && list.Append(batch.Drawn!))
        {
            DrawnGraphics += batch.DrawnGraphics;
            return;
        }
        var mark = list.Mark();
        var drawnBefore = DrawnGraphics;
        var fading = false;
        var target = root.TargetSize;
        var toTarget = root.WorldToTarget * new Matrix3x2(1, 0, 0, -1, 0, target.Y);
        batch.ComputeGroups();
        if (texture is not null)
        {
            list.PushTarget(texture);
            list.Clear(Color.Clear);
        }
        clipStack.Clear();
        pushedStack.Clear();
        Span<Vector2> corners = stackalloc Vector2[4];
        Rect? clipRect = null;
        foreach (var e in batch.Entries)
        {
            switch (e.Kind)
            {
                case EntryKind.PushClip:
                {
                    var pushed = e.Mask!.IsActiveAndEnabled;
                    pushedStack.Add(pushed);
                    clipStack.Add(clipRect);
                    if (!pushed) break;
                    var r = Bounds(e.Mask.Rect, toTarget, corners);
                    list.PushClip(r);
                    clipRect = list.CurrentClip;
                    break;
                }
                case EntryKind.PopClip:
                {
                    if (pushedStack.Count == 0) break;
                    if (pushedStack[^1]) list.PopClip();
                    clipRect = clipStack[^1];
                    pushedStack.RemoveAt(pushedStack.Count - 1);
                    clipStack.RemoveAt(clipStack.Count - 1);
                    break;
                }
                default:
                {
                    var g = e.Graphic!;
                    if (!g.IsActiveAndEnabled) break;
                    fading |= g.IsFading;
                    // Nothing drawn at alpha 0 shows, so it adds nothing to the list.
                    var alpha = batch.AlphaOf(e.Group);
                    if (alpha <= 0f || g.OwnAlpha(unscaledTime) <= 0f) break;
                    var rect = g.Rect;
                    var m = rect.LocalToWorld * toTarget;
                    if (clipRect is { } clipBox && !Bounds(rect, m, corners, local: true).Overlaps(clipBox)) break;
                    try { g.Draw(new UiDrawContext(list, m, alpha, unscaledTime)); }
                    catch (Exception ex) { Log.Error($"Drawing {g.GetType().Name} failed: {ex}", g); }
                    DrawnGraphics++;
                    break;
                }
            }
        }
        // A mask popped by a removed object must not leave its clip behind.
        for (var i = pushedStack.Count - 1; i >= 0; i--)
            if (pushedStack[i]) list.PopClip();
        if (texture is not null) list.PopTarget();
        // Kept for the next frames when it may be used: not while the canvas changes every frame (the
        // first frame it stays the same keeps it), nor for a canvas that must draw every frame anyway.
        batch.Kept = !fading && !batch.HasUnreportedGraphics && (unchanged || !batch.HasDrawn);
        if (batch.Kept)
        {
            batch.Drawn ??= new DrawListSegment();
            list.CopySince(mark, batch.Drawn);
        }
        batch.HasDrawn = true;
        batch.DrawnVersion = version;
        batch.DrawnGlobal = global;
        batch.DrawnGraphics = DrawnGraphics - drawnBefore;
        batch.DrawsEveryFrame = fading;
    }

    static Rect Bounds(UiRect rect, Matrix3x2 m, Span<Vector2> corners, bool local = false)
    {
        if (local) rect.GetLocalCorners(corners);
        else
        {
            rect.GetLocalCorners(corners);
            m = rect.LocalToWorld * m;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    // ----- pointer hits -----

    /// <summary>Hits under a screen point (pixels, origin bottom-left), topmost first; only the first unless <paramref name="all"/>.</summary>
    public void Raycast(Vector2 screenPoint, List<UiRaycastHit> hits, bool all)
    {
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            var batch = batches[b];
            var canvas = batch.Canvas;
            var root = canvas.RootCanvas;
            if (!canvas.IsActiveAndEnabled || root.TargetTexture is not null) continue;
            if (root.EventCamera is not null && !root.PixelRect.Contains(screenPoint)) continue;
            var world = Vector2.Transform(screenPoint, root.PixelToWorld);
            batch.ComputeGroups();
            var entries = batch.Entries;
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Kind != EntryKind.Graphic) continue;
                var g = e.Graphic!;
                if (!g.PointerTarget || !g.IsActiveAndEnabled || !batch.BlocksOf(e.Group)) continue;
                var local = g.Rect.InverseTransformPoint(world);
                if (!g.HitTest(local) || !InsideClips(entries, e.Clip, world)) continue;
                hits.Add(new UiRaycastHit(g.Owner, g, canvas, screenPoint, hits.Count));
                if (!all) return;
            }
        }
    }

    static bool InsideClips(List<Entry> entries, int clip, Vector2 world)
    {
        for (var c = clip; c >= 0; c = entries[c].Clip)
        {
            var mask = entries[c].Mask!;
            if (!mask.IsActiveAndEnabled) continue;
            var rect = mask.Rect;
            if (!rect.Rect.Contains(rect.InverseTransformPoint(world))) return false;
        }
        return true;
    }
}

/// <summary>A graphic under the pointer: its object, the graphic, its canvas, the screen point and its place from the top (0 is topmost).</summary>
public readonly record struct UiRaycastHit(SceneObject Object, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Depth)
{
    /// <summary>The camera screen points went through (null for an overlay canvas).</summary>
    public Rendering.Camera? Camera => Canvas.RootCanvas.EventCamera;
}

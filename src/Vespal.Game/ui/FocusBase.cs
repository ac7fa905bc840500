using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace VESPAL;

/// <summary>A control measured on screen, for neighbour searches by position.</summary>
public class FocusBase : Component
{
    public bool hasPreferredFocus;
    protected Rect screenRect;
    protected Canvas? canvas;

    /// <summary>Where the control lies on screen: lower-left corner, width and height, in pixels.</summary>
    public Rect ScreenRect => screenRect;

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        canvas = CanvasUtility.GetCanvasFromRect(rect);
        if (canvas is not null) UpdateFocusPosition();
    }

    public void UpdateFocusPosition()
    {
        if (canvas is not null && GetComponent<UiRect>() is { } rect) screenRect = CanvasUtility.WorldToScreenPositionCenter(canvas, rect);
    }
}

/// <summary>One control of a focus group.</summary>
public sealed class FocusHandle : FocusBase
{
    public Selectable? selectable;

    public Selectable? SelectableTarget => selectable ??= GetComponent<Selectable>();

    public void SetFocusHandle(Selectable? up, Selectable? down, Selectable? left, Selectable? right)
    {
        if (SelectableTarget is { } s) s.Navigation = Navigation.Explicit(up, down, left, right);
    }
}

/// <summary>The handles below it (not those inside nested groups) and the nested groups; selects its first handle at start.</summary>
public sealed class FocusHandleGroup : FocusBase
{
    public FocusBase? leftFocus, rightFocus, upFocus, downFocus;
    List<FocusHandle> handles = [];
    List<FocusHandleGroup> groupHandles = [];
    readonly List<FocusBase> focusBases = [];

    public IReadOnlyList<FocusHandle> Handles => handles;
    public IReadOnlyList<FocusHandleGroup> GroupHandles => groupHandles;
    public IReadOnlyList<FocusBase> FocusBases => focusBases;

    protected override void OnStart() => UpdateChildren();

    public void UpdateChildren()
    {
        handles = ComponentUtility.GetComponentsInChildrenExcluding<FocusHandle, FocusHandleGroup>(Owner, false);
        groupHandles = ComponentUtility.GetComponentInChildrenOnce<FocusHandleGroup>(Owner, false);
        focusBases.Clear();
        focusBases.AddRange(handles);
        focusBases.AddRange(groupHandles);
        if (handles.Count > 0) EventSystem.Current(World)?.SetSelected(handles[0].Owner);
    }

    /// <summary>Of the bases whose right edge lies right of the target's, the one whose right edge is nearest.</summary>
    public FocusBase? GetRightHandle(FocusBase target)
    {
        var edge = target.ScreenRect.XMax;
        FocusBase? best = null;
        foreach (var b in focusBases)
            if (b.ScreenRect.XMax > edge && (best is null || b.ScreenRect.XMax < best.ScreenRect.XMax)) best = b;
        return best;
    }

    /// <summary>Of the handles whose left edge lies right of the target's, the one whose left edge is nearest.</summary>
    public FocusBase? GetLeftHandle(FocusBase target)
    {
        var edge = target.ScreenRect.XMin;
        FocusBase? best = null;
        foreach (var h in handles)
            if (h.ScreenRect.XMin > edge && (best is null || h.ScreenRect.XMin < best.ScreenRect.XMin)) best = h;
        return best;
    }
}

public static class CanvasUtility
{
    /// <summary>The first canvas from the rectangle's object upwards, or null.</summary>
    public static Canvas? GetCanvasFromRect(UiRect rect)
    {
        for (var o = rect.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>A rectangle's corners in screen pixels: (lower-left x, lower-left y, width, height).</summary>
    public static Rect WorldToScreenPositionCenter(Canvas canvas, UiRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var toScreen = canvas.WorldToTarget;
        var a = Vector2.Transform(corners[0], toScreen);
        var b = Vector2.Transform(corners[2], toScreen);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}

public static class ComponentUtility
{
    /// <summary>Every T below the root, depth first, skipping inactive subtrees (unless asked) and whole subtrees under a TExclude.</summary>
    public static List<T> GetComponentsInChildrenExcluding<T, TExclude>(SceneObject root, bool includeInactive) where T : class where TExclude : class
    {
        var found = new List<T>();
        foreach (var child in root.Children) Search(child);
        return found;

        void Search(SceneObject o)
        {
            if ((!includeInactive && !o.ActiveInHierarchy) || o.GetComponent<TExclude>() is not null) return;
            if (o.GetComponent<T>() is { } t) found.Add(t);
            foreach (var c in o.Children) Search(c);
        }
    }

    /// <summary>
    /// The first T down each branch: a child carrying one is taken and not descended. Once anything is
    /// found, a later branch is followed only into its first child at each level.
    /// </summary>
    public static List<T> GetComponentInChildrenOnce<T>(SceneObject root, bool includeInactive) where T : class
    {
        var found = new List<T>();
        foreach (var child in root.Children) Search(child);
        return found;

        void Search(SceneObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            if (o.GetComponent<T>() is { } t)
            {
                found.Add(t);
                return;
            }
            foreach (var c in o.Children)
            {
                Search(c);
                if (found.Count > 0) break;
            }
        }
    }
}

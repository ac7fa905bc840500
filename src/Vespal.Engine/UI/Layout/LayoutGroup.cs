using System.Numerics;

namespace Vespal.Engine.UI;

/// <summary>Where content sits inside a larger rectangle.</summary>
public enum UiAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Space kept free inside a rectangle's edges.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom)
{
    public static RectPadding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    /// <summary>Along an axis (0: x, 1: y from the top): the padding before the content and the whole padding.</summary>
    public float Start(int axis) => axis == 0 ? Left : Top;
    public float Total(int axis) => axis == 0 ? Horizontal : Vertical;
}

/// <summary>
/// Places the active children of its object (in sibling order; children whose <see cref="LayoutElement"/>
/// ignores layout are left alone) in the layout pass, and tells a parent layout how much room that takes.
/// Children are anchored to the top-left corner as they are placed.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    readonly List<UiRect> children = [];
    UiRect? rect;
    UiSystem? ui;
    int childrenHierarchy = -1, childrenStructure = -1;

    public RectPadding Padding { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    public UiAlignment ChildAlignment { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = UiAlignment.UpperLeft;

    protected UiRect Rect => rect is { IsAlive: true } ? rect : rect = Owner.GetOrAddComponent<UiRect>();

    public abstract void ApplyLayout();

    public abstract float MinWidth { get; }
    public abstract float PreferredWidth { get; }
    public abstract float MinHeight { get; }
    public abstract float PreferredHeight { get; }

    protected override void OnCreate() => _ = Rect;

    protected override void OnEnable() => UiSystem.StructureChanged(this);

    protected override void OnDisable() => UiSystem.StructureChanged(this);

    /// <summary>
    /// The children that take part, in sibling order: a list kept until a child comes, goes, moves, is
    /// turned on or off, or changes whether it takes part.
    /// </summary>
    protected List<UiRect> LayoutChildren()
    {
        var world = Owner.World;
        var system = ui ??= world.GetSystem<UiSystem>();
        if (system is not null && childrenHierarchy == world.HierarchyVersion && childrenStructure == system.StructureVersion)
            return children;
        childrenHierarchy = system is null ? -1 : world.HierarchyVersion;
        childrenStructure = system?.StructureVersion ?? -1;
        children.Clear();
        foreach (var child in Owner.ChildList)
        {
            if (!child.IsAlive || !child.ActiveInHierarchy) continue;
            if (child.GetComponent<UiRect>() is { } r && LayoutSizes.TakesPart(r)) children.Add(r);
        }
        return children;
    }

    /// <summary>How far along the free space content sits on an axis: 0 at the left or top, 1 at the right or bottom.</summary>
    protected float AlignmentOn(int axis)
    {
        var i = (int)ChildAlignment;
        return axis == 0 ? (i % 3) * 0.5f : (i / 3) * 0.5f;
    }

    /// <summary>Places a child on one axis: <paramref name="position"/> from the left (axis 0) or the top (axis 1) edge of this rectangle.</summary>
    protected void Place(UiRect child, int axis, float position, float size)
    {
        // Positions are measured from the top-left corner the child is anchored to.
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var anchored = child.AnchoredPosition;
        var delta = child.SizeDelta;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            delta.X = size;
            anchored.X = position + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            delta.Y = size;
            anchored.Y = -(position + size * (1f - pivot.Y));
        }
        child.SetAnchors(anchorMin, anchorMax);
        child.SizeDelta = delta;
        child.AnchoredPosition = anchored;
    }

    protected static float Size(UiRect child, int axis) => child.Rect.Size[axis];

    protected Vector2 InnerSize()
    {
        var size = Rect.Rect.Size;
        return new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
    }
}

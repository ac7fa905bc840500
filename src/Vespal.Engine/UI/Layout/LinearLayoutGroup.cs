namespace Vespal.Engine.UI;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. Where it controls a size it
/// gives each child its preferred size (shrinking towards the minimum sizes when space is short); where it
/// forces expansion the children share the space left over. Sizes it does not control stay the children's own.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    readonly List<float> sizes = [];

    protected LinearLayoutGroup(bool vertical) => Vertical = vertical;

    bool Vertical { get; }

    public float Spacing { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    public bool ControlChildWidth { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }
    public bool ControlChildHeight { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }
    public bool ForceExpandWidth { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }
    public bool ForceExpandHeight { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    int Primary => Vertical ? 1 : 0;

    public override float MinWidth => Total(0, preferred: false);
    public override float PreferredWidth => Total(0, preferred: true);
    public override float MinHeight => Total(1, preferred: false);
    public override float PreferredHeight => Total(1, preferred: true);

    public override void ApplyLayout()
    {
        if (!IsActiveAndEnabled) return;
        // Widths first: a wrapping label's preferred height depends on the width it was given.
        LayOut(0);
        LayOut(1);
    }

    bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    bool Expands(int axis) => axis == 0 ? ForceExpandWidth : ForceExpandHeight;

    float ChildSize(UiRect child, int axis, bool preferred)
    {
        if (!Controls(axis)) return Size(child, axis);
        return preferred ? LayoutSizes.GetPreferredSize(child, axis) : LayoutSizes.GetMinSize(child, axis);
    }

    float Total(int axis, bool preferred)
    {
        var kids = LayoutChildren();
        var pad = Padding.Total(axis);
        if (kids.Count == 0) return pad;
        if (axis == Primary)
        {
            var sum = 0f;
            foreach (var k in kids) sum += ChildSize(k, axis, preferred);
            return pad + sum + Spacing * (kids.Count - 1);
        }
        var max = 0f;
        foreach (var k in kids) max = MathF.Max(max, ChildSize(k, axis, preferred));
        return pad + max;
    }

    void LayOut(int axis)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var inner = InnerSize()[axis];
        var start = Padding.Start(axis);
        var align = AlignmentOn(axis);
        var control = Controls(axis);
        var expand = Expands(axis);

        if (axis != Primary)
        {
            foreach (var k in kids)
            {
                var size = control
                    ? Math.Clamp(inner, LayoutSizes.GetMinSize(k, axis), expand ? MathF.Max(inner, LayoutSizes.GetMinSize(k, axis)) : LayoutSizes.GetPreferredSize(k, axis))
                    : Size(k, axis);
                Place(k, axis, start + (inner - size) * align, size);
            }
            return;
        }

        sizes.Clear();
        float totalMin = 0, totalPreferred = 0;
        foreach (var k in kids)
        {
            var min = ChildSize(k, axis, preferred: false);
            var preferred = MathF.Max(min, ChildSize(k, axis, preferred: true));
            totalMin += min;
            totalPreferred += preferred;
            sizes.Add(preferred);
        }
        var gaps = Spacing * (kids.Count - 1);
        var room = inner - gaps;
        if (control && room < totalPreferred)
        {
            // Shrink every child the same fraction of the way from its preferred towards its minimum size.
            var t = totalPreferred > totalMin ? Math.Clamp((room - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
            for (var i = 0; i < kids.Count; i++)
            {
                var min = ChildSize(kids[i], axis, preferred: false);
                sizes[i] = min + (sizes[i] - min) * t;
            }
        }
        var used = 0f;
        foreach (var s in sizes) used += s;
        var free = MathF.Max(0f, room - used);
        var share = expand ? free / kids.Count : 0f;
        var position = start + (expand ? 0f : free * align);
        for (var i = 0; i < kids.Count; i++)
        {
            var slot = sizes[i] + share;
            var size = control ? slot : sizes[i];
            Place(kids[i], axis, position + (slot - size) * align, size);
            position += slot + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup() : LinearLayoutGroup(vertical: false);

/// <summary>Children one below another, top to bottom.</summary>
public sealed class VerticalLayoutGroup() : LinearLayoutGroup(vertical: true);

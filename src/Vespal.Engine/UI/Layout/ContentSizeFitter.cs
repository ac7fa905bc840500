/*
 * Sizes the object's own rectangle in the layout pass, one axis at a time, to the minimum or
 * preferred size that LayoutSizes gathers from the active layout elements on that same object.
 */
namespace Vespal.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its layout elements want: a list's content that grows with its items.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }
    public FitMode VerticalFit { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } }

    public void ApplyLayout()
    {
        if (!IsActiveAndEnabled) return;
        var rect = Owner.GetOrAddComponent<UiRect>();
        // Width goes first because a flexible grid on this object works out its preferred height
        // from the width just set.
        Fit(rect, 0, HorizontalFit);
        Fit(rect, 1, VerticalFit);
    }

    protected override void OnEnable() => UiSystem.StructureChanged(this);

    protected override void OnDisable() => UiSystem.StructureChanged(this);

    static void Fit(UiRect rect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        rect.SetSize(axis, mode == FitMode.MinSize ? LayoutSizes.GetMinSize(rect, axis) : LayoutSizes.GetPreferredSize(rect, axis));
    }
}

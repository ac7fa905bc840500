namespace Vespal.Engine.UI;

/// <summary>The minimum and preferred sizes of an object, from its layout elements.</summary>
public static class LayoutSizes
{
    /// <summary>Axis 0 is the width, 1 the height.</summary>
    public static float GetMinSize(UiRect rect, int axis) => Get(rect, axis, preferred: false);

    /// <summary>At least the minimum size.</summary>
    public static float GetPreferredSize(UiRect rect, int axis) =>
        MathF.Max(Get(rect, axis, preferred: false), Get(rect, axis, preferred: true));

    /// <summary>True when a layout group should place this object.</summary>
    public static bool TakesPart(UiRect rect) =>
        rect.Owner.ActiveInHierarchy && rect.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    static float Get(UiRect rect, int axis, bool preferred)
    {
        var best = 0f;
        var explicitValue = -1f;
        foreach (var c in rect.Owner.ComponentList)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var v = (axis, preferred) switch
            {
                (0, false) => e.MinWidth,
                (0, true) => e.PreferredWidth,
                (_, false) => e.MinHeight,
                _ => e.PreferredHeight,
            };
            if (c is LayoutElement)
            {
                if (v >= 0) explicitValue = v;
            }
            else if (v > best) best = v;
        }
        return explicitValue >= 0 ? explicitValue : best;
    }
}

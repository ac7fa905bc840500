namespace Vespal.Engine.UI;

/// <summary>
/// A component that has an opinion about its object's size in a layout group. A negative value means
/// "no opinion". Several on one object: a <see cref="LayoutElement"/>'s set values win, otherwise the
/// largest value counts.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
}

/// <summary>Something that places rectangles (its own or its children's) in the layout pass, parents before children.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Called after every layout controller of the pass ran, for components that follow the sizes it set.</summary>
internal interface IAfterLayout
{
    void AfterLayout();
}

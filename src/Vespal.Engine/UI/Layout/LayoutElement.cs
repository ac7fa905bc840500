namespace Vespal.Engine.UI;

/// <summary>Sets the minimum and preferred sizes a layout group gives this object, or keeps it out of layouts.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>Negative: not set (the other layout elements of the object decide).</summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Layout groups skip this object: it keeps its own rectangle.</summary>
    public bool IgnoreLayout { get; set; }
}

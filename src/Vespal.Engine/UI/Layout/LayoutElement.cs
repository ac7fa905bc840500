namespace Vespal.Engine.UI;

/// <summary>Sets the minimum and preferred sizes a layout group gives this object, or keeps it out of layouts.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>Negative: not set (the other layout elements of the object decide).</summary>
    public float MinWidth { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = -1;
    public float MinHeight { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = -1;
    public float PreferredWidth { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = -1;
    public float PreferredHeight { get; set { if (field != value) { field = value; UiSystem.ContentChanged(this); } } } = -1;

    /// <summary>Layout groups skip this object: it keeps its own rectangle.</summary>
    public bool IgnoreLayout { get; set { if (field != value) { field = value; UiSystem.StructureChanged(this); } } }

    // Whether the object takes part in its parent's layout can change with this component.
    protected override void OnEnable() => UiSystem.StructureChanged(this);

    protected override void OnDisable() => UiSystem.StructureChanged(this);
}

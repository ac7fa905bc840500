namespace Vespal.Engine.UI;

/// <summary>
/// Clips what is drawn below this object to its rectangle (its bounding box on screen, when turned),
/// and keeps the pointer from hitting anything below it outside the rectangle: the viewport of a scroll view.
/// </summary>
public sealed class RectMask : Component
{
    UiSystem? ui;
    UiRect? rect;

    public UiRect Rect => rect is { IsAlive: true } ? rect : rect = Owner.GetOrAddComponent<UiRect>();

    protected override void OnCreate() => _ = Rect;

    protected override void OnEnable() => Ui?.StructureChanged();

    protected override void OnDisable() => Ui?.StructureChanged();

    UiSystem? Ui => ui ??= World.GetSystem<UiSystem>();
}

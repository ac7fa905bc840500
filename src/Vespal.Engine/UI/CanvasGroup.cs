namespace Vespal.Engine.UI;

/// <summary>
/// Fades and gates a subtree: <see cref="Alpha"/> multiplies down the tree with the alpha of every group
/// above; <see cref="Interactable"/> and <see cref="BlocksPointer"/> hold only when they hold for every
/// group above too. A group with alpha 0 that blocks the pointer still blocks it. Only groups that are
/// enabled on active objects count. Reading the values never changes anything.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    bool interactable = true;
    bool blocksPointer = true;
    UiSystem? ui;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (alpha == v) return;
            alpha = v;
            Ui?.ContentChanged(OwnerOrNull);
        }
    }

    /// <summary>Whether the selectables below may be used.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            RefreshSelectables();
        }
    }

    /// <summary>Whether the graphics below can be hit by the pointer.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>The alpha an object is drawn with: the product of every counting group on it and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var a = 1f;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g) a *= g.alpha;
        return a;
    }

    /// <summary>False when any counting group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, interactable: false }) return false;
        return true;
    }

    /// <summary>False when any counting group on the object or above it does not block the pointer.</summary>
    public static bool AllowsPointer(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, blocksPointer: false }) return false;
        return true;
    }

    protected override void OnEnable()
    {
        Ui?.StructureChanged();
        RefreshSelectables();
    }

    protected override void OnDisable()
    {
        Ui?.StructureChanged();
        RefreshSelectables();
    }

    UiSystem? Ui => ui ??= World.GetSystem<UiSystem>();

    // Selectables show the disabled look as soon as a group above stops them.
    void RefreshSelectables()
    {
        if (OwnerOrNull is not { IsAlive: true } owner) return;
        foreach (var s in owner.GetComponentsInChildren<Selectable>()) s.RefreshState();
    }
}

using System.Numerics;

namespace Vespal.Engine.UI;

public enum AspectMode
{
    /// <summary>The rectangle is left alone.</summary>
    None,

    /// <summary>The largest rectangle of the ratio that fits inside the parent, centred on it.</summary>
    FitInParent,
}

/// <summary>Keeps a rectangle at a width-to-height ratio: a 16:9 movie inside any window.</summary>
public sealed class AspectFitter : Component, ILayoutController
{
    AspectMode mode;
    float aspectRatio = 16f / 9f;

    public AspectMode Mode { get => mode; set { if (mode != value) { mode = value; UiSystem.ContentChanged(this); } ApplyLayout(); } }

    /// <summary>Width divided by height; must be above zero.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Aspect ratio {value} is not positive; kept {aspectRatio}", this);
                return;
            }
            aspectRatio = value;
            ApplyLayout();
        }
    }

    protected override void OnEnable()
    {
        UiSystem.StructureChanged(this);
        ApplyLayout();
    }

    protected override void OnDisable() => UiSystem.StructureChanged(this);

    public void ApplyLayout()
    {
        if (mode != AspectMode.FitInParent || OwnerOrNull is null || !IsAlive) return;
        var rect = Owner.GetOrAddComponent<UiRect>();
        var parent = rect.Parent?.Rect.Size ?? Vector2.Zero;
        Vector2 size;
        if (parent.Y <= 0 || parent.X <= 0) size = Vector2.Zero;
        else if (parent.X / parent.Y > aspectRatio) size = new Vector2(parent.Y * aspectRatio, parent.Y);
        else size = new Vector2(parent.X, parent.X / aspectRatio);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size - parent;
    }
}

namespace Vespal.Engine.Rendering;

/// <summary>
/// A scene component that applies a volume profile everywhere (volumes are global here). Volumes blend
/// in priority order, lowest first, each by its weight; only enabled volumes on active objects count.
/// </summary>
public sealed class Volume : Component
{
    float weight = 1f;

    public VolumeProfile? Profile { get; set; }

    /// <summary>0..1; how strongly the profile's overrides apply.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Higher priorities blend later, over lower ones.</summary>
    public float Priority { get; set; }
}

namespace Vespal.Engine.Audio;

/// <summary>
/// A volume group (master, music, voice...). A source's loudness is its own volume times its
/// group's volume times every parent's; changes are heard at once by sources already playing.
/// </summary>
public sealed class AudioGroup : INamed
{
    float volume = 1f;

    internal AudioGroup(string name, AudioGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group this one sits under; null for the master group.</summary>
    public AudioGroup? Parent { get; }

    /// <summary>The group's own volume, 0..1 (values outside are clamped, NaN counts as 0).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>This volume times the parents' volumes.</summary>
    public float EffectiveVolume => Parent is null ? volume : volume * Parent.EffectiveVolume;

    public override string ToString() => $"{Name} ({volume:0.##})";
}

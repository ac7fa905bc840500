namespace Vespal.Engine.Rendering;

/// <summary>
/// The blended settings in force: one component of each type, reset to its defaults every
/// <see cref="Update"/> and then overlaid by every live volume in priority order. Read it with
/// <see cref="GetComponent{T}"/>.
/// </summary>
public sealed class VolumeStack
{
    readonly Dictionary<Type, (VolumeComponent Blended, VolumeComponent Defaults)> components = [];
    readonly List<Volume> scratch = [];

    /// <summary>The blended component of <typeparamref name="T"/>; at its defaults when no volume sets it.</summary>
    public T GetComponent<T>() where T : VolumeComponent, new() => (T)Slot(typeof(T), static () => new T()).Blended;

    /// <summary>Blends the volumes of the world's loaded scenes.</summary>
    public void Update(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        scratch.Clear();
        world.FindAll(results: scratch);
        Update(scratch.Where(v => v.IsActiveAndEnabled));
    }

    /// <summary>Blends these volumes (the caller decides which are live).</summary>
    public void Update(IEnumerable<Volume> volumes)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        foreach (var (blended, defaults) in components.Values) Reset(blended, defaults);

        // A stable sort: equal priorities blend in scene order.
        foreach (var volume in volumes.Select((v, i) => (v, i)).OrderBy(p => p.v.Priority).ThenBy(p => p.i).Select(p => p.v))
        {
            if (volume.Profile is not { } profile || volume.Weight <= 0f) continue;
            foreach (var component in profile.Components)
            {
                if (!component.Active) continue;
                var type = component.GetType();
                var (blended, _) = Slot(type, () => (VolumeComponent)Activator.CreateInstance(type)!);
                var from = component.Parameters;
                var to = blended.Parameters;
                for (var i = 0; i < from.Count; i++)
                    if (from[i].OverrideState) to[i].BlendTowards(from[i], volume.Weight);
            }
        }
    }

    (VolumeComponent Blended, VolumeComponent Defaults) Slot(Type type, Func<VolumeComponent> make)
    {
        if (components.TryGetValue(type, out var slot)) return slot;
        slot = (make(), make());
        components[type] = slot;
        return slot;
    }

    static void Reset(VolumeComponent blended, VolumeComponent defaults)
    {
        blended.Active = true;
        var to = blended.Parameters;
        var from = defaults.Parameters;
        for (var i = 0; i < to.Count; i++) to[i].ResetTo(from[i]);
    }
}

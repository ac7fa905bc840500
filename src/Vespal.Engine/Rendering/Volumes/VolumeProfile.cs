namespace Vespal.Engine.Rendering;

/// <summary>A set of volume components, at most one of each type; volumes share profiles.</summary>
public sealed class VolumeProfile
{
    readonly List<VolumeComponent> components = [];

    public IReadOnlyList<VolumeComponent> Components => components;

    /// <summary>Adds a component of <typeparamref name="T"/> with its defaults, or returns the one there; with <paramref name="overrideAll"/> every parameter is overridden.</summary>
    public T Add<T>(bool overrideAll = false) where T : VolumeComponent, new()
    {
        if (!TryGet<T>(out var component))
        {
            component = new T();
            components.Add(component);
        }
        if (overrideAll)
            foreach (var p in component.Parameters) p.OverrideState = true;
        return component;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c.GetType() == typeof(T))
            {
                component = (T)c;
                return true;
            }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    public bool Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c.GetType() == typeof(T)) > 0;
}

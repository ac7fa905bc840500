using System.Collections.Concurrent;
using System.Reflection;

namespace Vespal.Engine.Rendering;

/// <summary>
/// A group of post-effect settings (one effect's parameters). Its parameters are its fields of a
/// <see cref="VolumeParameter"/> type, in declaration order. Derive one per effect; the stack keeps a
/// blended copy of each type.
/// </summary>
public abstract class VolumeComponent
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> ParameterFields = new();

    VolumeParameter[]? parameters;

    /// <summary>Whether this component takes part at all (in a profile) / whether any volume set it (on the stack).</summary>
    public bool Active { get; set; } = true;

    public IReadOnlyList<VolumeParameter> Parameters => parameters ??= ReadParameters();

    /// <summary>Whether the effect should run; effects override it (for example "intensity above 0").</summary>
    public virtual bool IsActive() => Active;

    VolumeParameter[] ReadParameters()
    {
        var fields = ParameterFields.GetOrAdd(GetType(), static type =>
        {
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(VolumeComponent); t = t.BaseType) chain.Insert(0, t);
            return chain
                .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType))
                    .OrderBy(f => f.MetadataToken))
                .ToArray();
        });
        var found = new VolumeParameter[fields.Length];
        for (var i = 0; i < fields.Length; i++)
            found[i] = fields[i].GetValue(this) as VolumeParameter
                ?? throw new InvalidOperationException($"{GetType().Name}.{fields[i].Name} is null; give every volume parameter a value.");
        return found;
    }

    public override string ToString() => GetType().Name;
}

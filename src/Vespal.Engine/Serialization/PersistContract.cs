using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vespal.Engine.Serialization;

/// <summary>What the serialiser knows about one persistable type: its marked fields and how to make one.</summary>
sealed class PersistContract
{
    readonly ConstructorInfo? constructor;

    PersistContract(Type type, FieldInfo[] fields)
    {
        Type = type;
        Fields = fields;
        constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public Type Type { get; }

    /// <summary>Marked fields, base class first, each class's in declaration order.</summary>
    public FieldInfo[] Fields { get; }

    /// <summary>
    /// A fresh instance whose marked fields are then overwritten: through the parameterless constructor
    /// when there is one (so transient fields get their usual start values), else zeroed.
    /// </summary>
    public object Create()
    {
        if (constructor is not null) return constructor.Invoke(null);
        return Type.IsValueType ? Activator.CreateInstance(Type)! : RuntimeHelpers.GetUninitializedObject(Type);
    }

    /// <summary>
    /// Builds the contracts of <paramref name="root"/> and of every persistable type its fields reach,
    /// so an unfit field type is reported before anything is written or read.
    /// </summary>
    public static void Build(Type root, IReadOnlyDictionary<Type, PersistContract> known, Dictionary<Type, PersistContract> built)
    {
        Require(root, known, built, owner: null);
    }

    static void Require(Type type, IReadOnlyDictionary<Type, PersistContract> known, Dictionary<Type, PersistContract> built, string? owner)
    {
        if (known.ContainsKey(type) || built.ContainsKey(type)) return;
        var where = owner is null ? "" : $"{owner}: ";
        if (!type.IsDefined(typeof(PersistableAttribute), inherit: false))
            throw new NotSupportedException($"{where}type {TypeNames.Of(type)} is not marked [Persistable]");
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new NotSupportedException($"{where}type {TypeNames.Of(type)} cannot be created when loading; store a concrete type");

        var fields = CollectFields(type);
        built[type] = new PersistContract(type, fields); // before the fields, so recursive types end
        foreach (var field in fields)
            RequireValue(field.FieldType, known, built, $"{TypeNames.Of(type)}.{field.Name}");
    }

    static void RequireValue(Type type, IReadOnlyDictionary<Type, PersistContract> known, Dictionary<Type, PersistContract> built, string owner)
    {
        if (ValueKinds.IsScalar(type) || type.IsEnum) return;
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            RequireValue(inner, known, built, owner);
            return;
        }
        if (type.IsArray)
        {
            if (!type.IsSZArray) throw new NotSupportedException($"{owner}: only one-dimensional, zero-based arrays can be stored, not {TypeNames.Of(type)}");
            RequireValue(type.GetElementType()!, known, built, owner);
            return;
        }
        if (type.IsDefined(typeof(PersistableAttribute), inherit: false))
        {
            Require(type, known, built, owner);
            return;
        }
        throw new NotSupportedException($"{owner}: type {TypeNames.Of(type)} cannot be stored; mark it [Persistable] or use a supported type");
    }

    static FieldInfo[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(flags))
            {
                if (!field.IsDefined(typeof(PersistFieldAttribute), inherit: false)) continue;
                if (!names.Add(field.Name))
                    throw new NotSupportedException($"{TypeNames.Of(type)}: two marked fields are named '{field.Name}'; stored fields need distinct names");
                fields.Add(field);
            }
        }
        return fields.ToArray();
    }
}

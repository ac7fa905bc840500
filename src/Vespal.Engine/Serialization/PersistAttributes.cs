namespace Vespal.Engine.Serialization;

/// <summary>
/// Marks a class or struct that <see cref="FieldSerializer"/> may store. The mark is not inherited:
/// each concrete type that is saved carries its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class PersistableAttribute : Attribute;

/// <summary>
/// Marks an instance field, of any visibility and on any class of the hierarchy, that
/// <see cref="FieldSerializer"/> stores under its own name. Unmarked fields are transient.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PersistFieldAttribute : Attribute;

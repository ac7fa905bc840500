/*
 * Names types for messages by recursing through array elements and generic arguments.
 */
namespace Vespal.Engine.Serialization;

/// <summary>Short, readable type names for messages: "Box&lt;String&gt;" rather than "Box`1".</summary>
static class TypeNames
{
    public static string Of(Type type)
    {
        // A rank of 3 gives two commas, so int[,,] reads "Int32[,,]".
        if (type.IsArray) return $"{Of(type.GetElementType()!)}[{new string(',', type.GetArrayRank() - 1)}]";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}

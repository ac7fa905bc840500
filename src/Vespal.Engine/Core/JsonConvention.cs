using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vespal.Engine;

/// <summary>
/// The one JSON convention of the game's files and data assets:
/// <list type="bullet">
/// <item>a type's public fields are its members, base class first, in declaration order (a type
/// without public fields, such as a positional record, uses its public settable properties);</item>
/// <item>enums are written as integers; output is indented by 4 spaces with "\n" line ends and
/// non-ASCII text kept readable;</item>
/// <item>reading is tolerant: any whitespace, comments and trailing commas, names in any case,
/// numbers in strings; a missing member keeps its default, a null member keeps its default, and
/// a collection member is never left null;</item>
/// <item><see cref="ISerializationCallbackReceiver"/> is called around writing and reading.</item>
/// </list>
/// </summary>
public static class JsonConvention
{
    /// <summary>The shared, read-only options; pass them to System.Text.Json directly when needed.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] SerializeToUtf8Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Reads <typeparamref name="T"/>; a JSON null gives a default instance. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T Deserialize<T>(string json) =>
        OrDefault(JsonSerializer.Deserialize<T>(json.Length > 0 && json[0] == '\uFEFF' ? json.AsSpan(1) : json.AsSpan(), Options));

    /// <summary>Reads UTF-8 JSON, with or without a byte order mark.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8Json) =>
        OrDefault(JsonSerializer.Deserialize<T>(utf8Json.StartsWith("\uFEFF"u8) ? utf8Json[3..] : utf8Json, Options));

    /// <summary>Reads <typeparamref name="T"/> without throwing; <paramref name="error"/> says what was wrong.</summary>
    public static bool TryDeserialize<T>(string json, [MaybeNullWhen(false)] out T value, [NotNullWhen(false)] out string? error)
    {
        try
        {
            value = Deserialize<T>(json);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Writes <paramref name="value"/> to <paramref name="path"/> atomically.</summary>
    public static void WriteFile<T>(string path, T value) => AtomicFile.WriteAllBytes(path, SerializeToUtf8Bytes(value));

    /// <summary>Reads a file; missing, unreadable or malformed files give false and an error text, never an exception.</summary>
    public static bool TryReadFile<T>(string path, [MaybeNullWhen(false)] out T value, [NotNullWhen(false)] out string? error)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            value = Deserialize<T>(bytes);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException
                                       or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    static T OrDefault<T>(T? value)
    {
        if (value is not null) return value;
        if (typeof(T).IsValueType) return default!;
        if (typeof(T).IsArray) return (T)(object)Array.CreateInstance(typeof(T).GetElementType()!, 0);
        return typeof(T).GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance<T>()
            : throw new JsonException($"The JSON is null and {typeof(T).Name} has no default to fall back on.");
    }

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            IndentCharacter = ' ',
            IndentSize = 4,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ApplyConvention } },
        };
        options.MakeReadOnly();
        return options;
    }

    static void ApplyConvention(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var properties = info.Properties;

        // Fields are the members; properties only stand in for types that have no public fields.
        var hasFields = properties.Any(p => p.AttributeProvider is FieldInfo);
        for (var i = properties.Count - 1; i >= 0; i--)
        {
            var p = properties[i];
            if (p.AttributeProvider is not PropertyInfo pi || IsExplicit(pi)) continue;
            if (hasFields || p.Set is null) properties.RemoveAt(i);
        }

        // Declaration order, base class first.
        var ordered = properties.OrderBy(p => Depth((p.AttributeProvider as MemberInfo)?.DeclaringType))
            .ThenBy(p => (p.AttributeProvider as MemberInfo)?.MetadataToken ?? int.MaxValue).ToList();
        for (var i = 0; i < ordered.Count; i++)
            if (ordered[i].Order == 0) ordered[i].Order = i;

        // A null in the file never replaces the default.
        foreach (var p in properties)
        {
            if (p.Set is not { } set || (p.PropertyType.IsValueType && Nullable.GetUnderlyingType(p.PropertyType) is null)) continue;
            p.Set = (target, value) => { if (value is not null) set(target, value); };
        }

        if (!info.Type.IsValueType)
        {
            var collections = properties.Where(p => p.Get is not null && p.Set is not null && EmptyCollectionFactory(p.PropertyType) is not null)
                .Select(p => (p.Get!, p.Set!, EmptyCollectionFactory(p.PropertyType)!)).ToArray();
            var receiver = typeof(ISerializationCallbackReceiver).IsAssignableFrom(info.Type);
            if (collections.Length > 0 || receiver)
            {
                info.OnDeserialized = target =>
                {
                    foreach (var (get, set, make) in collections)
                        if (get(target) is null) set(target, make());
                    if (target is ISerializationCallbackReceiver r) r.OnAfterDeserialize();
                };
            }
            if (receiver) info.OnSerializing = target => ((ISerializationCallbackReceiver)target).OnBeforeSerialize();
        }
    }

    static bool IsExplicit(PropertyInfo p) =>
        p.IsDefined(typeof(JsonIncludeAttribute)) || p.IsDefined(typeof(JsonPropertyNameAttribute));

    static int Depth(Type? t)
    {
        var depth = 0;
        for (; t?.BaseType is not null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>How to make an empty value for a collection-typed member, or null when it is not a collection.</summary>
    static Func<object>? EmptyCollectionFactory(Type type)
    {
        if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type)) return null;
        if (type.IsArray) { var element = type.GetElementType()!; return () => Array.CreateInstance(element, 0); }
        if (!type.IsInterface && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null) return () => Activator.CreateInstance(type)!;
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (args.Length == 1 && (def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
                                     || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)))
            {
                var list = typeof(List<>).MakeGenericType(args);
                return () => Activator.CreateInstance(list)!;
            }
            if (args.Length == 2 && (def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)))
            {
                var dict = typeof(Dictionary<,>).MakeGenericType(args);
                return () => Activator.CreateInstance(dict)!;
            }
        }
        return null;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Vespal.Engine.Serialization;

/// <summary>
/// Stores and restores the [PersistField] fields of [Persistable] objects exactly as they are:
/// no hook runs before saving or after loading, and nothing is recomputed.
/// </summary>
/// <remarks>
/// Format (JSON):
/// <list type="bullet">
/// <item>A persistable class or struct is an object whose members are its marked fields under their field
/// names, base class first. Unmarked fields are not stored; after loading they hold what the parameterless
/// constructor gives them (zero when the type has none).</item>
/// <item>bool is true/false; integers, enums (their underlying value) and char (its UTF-16 code unit) are
/// numbers; float and double are numbers, or the strings "NaN", "Infinity" and "-Infinity"; decimal is a number.</item>
/// <item>A string is a JSON string; one with an unpaired surrogate, which JSON text cannot carry, is an array
/// of its UTF-16 code units.</item>
/// <item>An array is a JSON array with one item per element, so its length is stored with it.</item>
/// <item>An absent reference (string, array, class) and an empty nullable are null; an empty array stays empty.</item>
/// </list>
/// Only the declared type of a field is stored, never a type name, so a field holds an object of exactly its
/// declared type. A member that is missing when loading keeps the constructor's value; unknown members are
/// ignored. References are stored as trees: a cycle is refused, and an object reached twice loads as two copies.
/// </remarks>
public sealed partial class FieldSerializer
{
    /// <summary>Deepest nesting written or read; the same bound both ways, so whatever is saved can be loaded.</summary>
    public const int MaxDepth = 256;

    readonly ConcurrentDictionary<Type, PersistContract> contracts = new();
    readonly bool indented;

    /// <param name="indented">Write one member per line (with "\n" on every platform, so the text is the same everywhere).</param>
    public FieldSerializer(bool indented = false)
    {
        this.indented = indented;
    }

    /// <summary>The JSON text of <paramref name="value"/>, which must be of a [Persistable] type.</summary>
    public string Save(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, NewLine = "\n", MaxDepth = MaxDepth }))
            Write(writer, value);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes <paramref name="value"/> as one JSON object, e.g. inside a larger document.</summary>
    public void Write(Utf8JsonWriter writer, object value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        var contract = Contract(value.GetType());
        WriteObject(writer, contract, value, new HashSet<object>(ReferenceEqualityComparer.Instance));
    }

    /// <summary>Loads an object saved by <see cref="Save"/>; damaged text raises <see cref="PersistFormatException"/>.</summary>
    public T Load<T>(string json) where T : notnull => (T)Load(typeof(T), json);

    public object Load(Type type, string json)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(json);
        var contract = Contract(type);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new PersistFormatException($"{TypeNames.Of(type)}: the stored text is not valid JSON ({e.Message})", e);
        }
        using (document) return ReadObject(document.RootElement, contract, TypeNames.Of(type));
    }

    /// <summary>Reads one object written by <see cref="Write"/> out of a larger document.</summary>
    public object Read(JsonElement element, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return ReadObject(element, Contract(type), TypeNames.Of(type));
    }

    /// <summary>
    /// Loads like <see cref="Load{T}"/>, but damaged text is logged as an error naming
    /// <paramref name="source"/> and gives false, so the caller can fall back to a fresh object.
    /// </summary>
    public bool TryLoad<T>(string json, [NotNullWhen(true)] out T? value, string? source = null) where T : notnull
    {
        try
        {
            value = Load<T>(json);
            return true;
        }
        catch (PersistFormatException e)
        {
            Log.Error($"Could not load {source ?? TypeNames.Of(typeof(T))}: {e.Message}");
            value = default;
            return false;
        }
    }

    PersistContract Contract(Type type)
    {
        if (contracts.TryGetValue(type, out var contract)) return contract;
        var built = new Dictionary<Type, PersistContract>();
        PersistContract.Build(type, contracts, built);
        foreach (var (t, c) in built) contracts.TryAdd(t, c);
        return contracts[type];
    }
}

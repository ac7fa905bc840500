using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vespal.Game;

/// <summary>
/// The JSON of the saved blocks: members in declaration order, enumerations as integers, indented by
/// four spaces with "\n" line ends (so the bytes are the same on every machine), non-ASCII text kept
/// readable. Reading accepts any whitespace and ignores members it does not know.
/// </summary>
static class SaveJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IndentSize = 4,
        NewLine = "\n",
        // The text goes into a save file, never into a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = SaveJsonContext.Default,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, TypeInfo<T>());

    /// <summary>The object in the text; null for the literal null. Throws <see cref="JsonException"/> on damage.</summary>
    public static T? Read<T>(string json) where T : class => JsonSerializer.Deserialize(json, TypeInfo<T>());

    static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
}

[JsonSerializable(typeof(GameStatusSave.Param), TypeInfoPropertyName = "GameStatusParam")]
[JsonSerializable(typeof(GameSystemStatusSave.Param), TypeInfoPropertyName = "GameSystemStatusParam")]
[JsonSerializable(typeof(LocalizeSaveText.Param), TypeInfoPropertyName = "LocalizeSaveTextParam")]
partial class SaveJsonContext : JsonSerializerContext;

using System.Buffers;
using System.Text;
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

    /// <summary>
    /// Writes the JSON as <see cref="BinaryWriter.Write(string)"/> writes <see cref="Write{T}"/>'s text
    /// (its UTF-8 length, then the bytes), without making the text: a save point writes the status every page.
    /// </summary>
    public static void WriteTo<T>(BinaryWriter writer, T value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var (buffer, json) = scratch ?? (new ArrayBufferWriter<byte>(1024), new Utf8JsonWriter(Stream.Null, WriterOptions));
        scratch = null;
        try
        {
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            JsonSerializer.Serialize(json, value, TypeInfo<T>());
            json.Flush();
            writer.Write7BitEncodedInt(buffer.WrittenCount);
            writer.Write(buffer.WrittenSpan);
        }
        finally
        {
            json.Reset(Stream.Null);
            if (buffer.Capacity <= 1 << 20) scratch = (buffer, json);
        }
    }

    [ThreadStatic] static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Json)? scratch;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = Options.WriteIndented,
        IndentSize = Options.IndentSize,
        NewLine = Options.NewLine,
        Encoder = Options.Encoder,
    };

    /// <summary>
    /// The object in the text; null for the literal null. A member that is null keeps its start value
    /// (as a missing one does), and a null in a number array reads as 0. Throws <see cref="JsonException"/> on damage.
    /// </summary>
    public static T? Read<T>(string json) where T : class
    {
        var info = TypeInfo<T>();
        return JsonSerializer.Deserialize(WithoutNulls(json, info), info);
    }

    /// <summary>The text with the object's null members left out; any other text as it is, for the serializer to judge.</summary>
    static string WithoutNulls(string json, JsonTypeInfo info)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return json;
        if (!HasNulls(root, info)) return json;

        var buffer = new ArrayBufferWriter<byte>(json.Length);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null) continue;
                writer.WritePropertyName(member.Name);
                if (member.Value.ValueKind == JsonValueKind.Array && IsNumberArray(info, member.Name))
                {
                    writer.WriteStartArray();
                    foreach (var item in member.Value.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.Null) writer.WriteNumberValue(0);
                        else item.WriteTo(writer);
                    }
                    writer.WriteEndArray();
                }
                else
                {
                    member.Value.WriteTo(writer);
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static bool HasNulls(JsonElement root, JsonTypeInfo info)
    {
        foreach (var member in root.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Null) return true;
            if (member.Value.ValueKind == JsonValueKind.Array && IsNumberArray(info, member.Name))
                foreach (var item in member.Value.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.Null) return true;
        }
        return false;
    }

    static bool IsNumberArray(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
            if (property.Name == name) return property.PropertyType == typeof(int[]);
        return false;
    }

    static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
}

[JsonSerializable(typeof(GameStatusSave.Param), TypeInfoPropertyName = "GameStatusParam")]
[JsonSerializable(typeof(GameSystemStatusSave.Param), TypeInfoPropertyName = "GameSystemStatusParam")]
[JsonSerializable(typeof(LocalizeSaveText.Param), TypeInfoPropertyName = "LocalizeSaveTextParam")]
partial class SaveJsonContext : JsonSerializerContext;

using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// Binding overrides held as their JSON text, for when no input asset is attached (tests, tools):
/// what the system file held is written back unchanged, so no player's bindings are lost.
/// </summary>
/// <remarks>
/// Without the asset the binding groups are unknown, so <see cref="RemoveOverrides"/> goes by the
/// override path alone.
/// </remarks>
public sealed class StoredBindingOverrides : IBindingOverrides
{
    /// <summary>The overrides text of an asset without overrides.</summary>
    public const string Empty = "{\"bindings\":[]}";

    static readonly JsonWriterOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    string json = Empty;

    public string SaveOverridesAsJson() => json;

    /// <summary>
    /// Takes the text when it is overrides text: an object with a "bindings" array of objects, no
    /// member twice, text members as strings, every text valid. Anything else is logged and the
    /// overrides stay as they were, so no later operation meets text it cannot handle.
    /// </summary>
    public void LoadOverridesFromJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Trim().Length == 0)
        {
            json = Empty;
            return;
        }
        if (Problem(text) is { } problem)
        {
            Log.Error($"Binding overrides are not readable and were not applied: {problem}.");
            return;
        }
        json = text;
    }

    public void RemoveOverrides(string bindingGroup, string devicePath)
    {
        using var document = JsonDocument.Parse(json);
        var removed = false;
        var buffer = new ArrayBufferWriter<byte>(json.Length);
        using (var writer = new Utf8JsonWriter(buffer, CompactOptions))
        {
            writer.WriteStartObject();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Name != "bindings")
                {
                    member.WriteTo(writer);
                    continue;
                }
                writer.WriteStartArray(member.Name);
                foreach (var entry in member.Value.EnumerateArray())
                {
                    var path = entry.TryGetProperty("path", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
                    if (path.Contains(devicePath, StringComparison.Ordinal)) removed = true;
                    else entry.WriteTo(writer);
                }
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        if (removed) json = Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static readonly string[] TextMembers = ["action", "id", "path", "interactions", "processors"];

    /// <summary>Why the text is no overrides text; null when it is.</summary>
    static string? Problem(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the text is not a JSON object";
            if (!IsValidText(root)) return "it holds text that is not valid (a lone surrogate escape)";
            if (RepeatedMember(root) is { } repeated) return $"\"{repeated}\" appears twice";
            if (!root.TryGetProperty("bindings", out var bindings) || bindings.ValueKind != JsonValueKind.Array) return "\"bindings\" is not an array";
            var i = 0;
            foreach (var entry in bindings.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) return $"bindings[{i}] is not an object";
                if (RepeatedMember(entry) is { } twice) return $"bindings[{i}].{twice} appears twice";
                foreach (var name in TextMembers)
                    if (entry.TryGetProperty(name, out var value) && value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                        return $"bindings[{i}].{name} is not a string";
                i++;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    static string? RepeatedMember(JsonElement element)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
            if (!names.Add(member.Name)) return member.Name;
        return null;
    }

    /// <summary>Every member name and string can be read as text (JSON allows escapes of lone surrogates).</summary>
    static bool IsValidText(JsonElement root)
    {
        var pending = new Stack<JsonElement>();
        pending.Push(root);
        try
        {
            while (pending.Count > 0)
            {
                var element = pending.Pop();
                switch (element.ValueKind)
                {
                    case JsonValueKind.Object:
                        foreach (var member in element.EnumerateObject())
                        {
                            _ = member.Name;
                            pending.Push(member.Value);
                        }
                        break;
                    case JsonValueKind.Array:
                        foreach (var item in element.EnumerateArray()) pending.Push(item);
                        break;
                    case JsonValueKind.String:
                        _ = element.GetString();
                        break;
                }
            }
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}

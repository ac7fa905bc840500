using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    static readonly JsonSerializerOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    string json = Empty;

    public string SaveOverridesAsJson() => json;

    public void LoadOverridesFromJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Trim().Length == 0)
        {
            json = Empty;
            return;
        }
        if (ParseBindings(text) is null)
        {
            Log.Error("Binding overrides are not readable and were not applied.");
            return;
        }
        json = text;
    }

    public void RemoveOverrides(string bindingGroup, string devicePath)
    {
        if (ParseBindings(json) is not { } parsed) return;
        var (root, bindings) = parsed;
        var kept = new JsonArray();
        foreach (var entry in bindings)
        {
            var path = entry?["path"]?.GetValueKind() == JsonValueKind.String ? entry["path"]!.GetValue<string>() : "";
            if (!path.Contains(devicePath, StringComparison.Ordinal)) kept.Add(entry?.DeepClone());
        }
        if (kept.Count == bindings.Count) return;
        root["bindings"] = kept;
        json = root.ToJsonString(CompactOptions);
    }

    static (JsonObject Root, JsonArray Bindings)? ParseBindings(string text)
    {
        try
        {
            return JsonNode.Parse(text) is JsonObject root && root["bindings"] is JsonArray bindings ? (root, bindings) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

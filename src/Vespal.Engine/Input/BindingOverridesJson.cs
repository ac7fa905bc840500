/*
 * Turns an asset's binding overrides into JSON text and applies such text back to the asset. Save
 * walks the actions and writes the bindings that carry an override. Load works in two stages:
 * Parse turns the whole text into Entry records without touching the asset, then the old overrides
 * are cleared and the entries applied through the action that owns the binding. A malformed text
 * is therefore rejected as a whole, while an entry that merely fits no binding or control is
 * skipped with a warning.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vespal.Engine.Input;

/// <summary>
/// The overrides text of a whole asset:
/// <c>{"bindings":[{"action":"UI/Cross","id":"&lt;id&gt;","path":"&lt;Keyboard&gt;/x","interactions":"","processors":""}]}</c>,
/// one entry per overridden binding in map, action and binding order, written compactly.
/// </summary>
internal static class BindingOverridesJson
{
    // Paths hold '<', '>' and '&'; the text goes into a save file, not a web page, so keep them readable.
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Save(InputActionAsset asset)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var action in asset.Actions)
                foreach (var b in action.Bindings)
                {
                    if (!b.HasOverride) continue;
                    w.WriteStartObject();
                    // Load never reads this member; it finds the binding by id alone, so renaming
                    // an action does not orphan its saved overrides.
                    w.WriteString("action", action.FullName);
                    w.WriteString("id", b.Id);
                    w.WriteString("path", b.OverridePath);
                    w.WriteString("interactions", b.OverrideInteractions ?? "");
                    w.WriteString("processors", b.OverrideProcessors ?? "");
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The inner using block has disposed the writer by now, which flushes its last bytes into
        // the stream. GetBuffer returns the whole backing array, spare capacity included, so the
        // length must limit what is decoded.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    readonly record struct Entry(string Id, string Path, string Interactions, string Processors);

    public static void Load(InputActionAsset asset, string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            asset.RemoveAllBindingOverrides();
            return;
        }
        // Read everything first: a text that turns out broken halfway must leave the bindings alone.
        List<Entry> entries;
        try { entries = Parse(json); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Binding overrides are not readable and were not applied: {e.Message}", asset);
            return;
        }

        // Clearing first makes the text a full replacement: a binding it does not mention, or
        // whose entry is skipped below, ends up without an override.
        asset.RemoveAllBindingOverrides();
        foreach (var entry in entries)
        {
            if (asset.FindBinding(entry.Id) is not { } binding)
            {
                Log.Warning($"Binding override for unknown binding id \"{entry.Id}\" ignored.", asset);
                continue;
            }
            // An empty path skips the lookup and is applied as an override in its own right; only
            // a null path would make ApplyBindingOverride remove one.
            if (entry.Path.Length > 0 && !InputControlPaths.IsKnown(entry.Path))
            {
                Log.Warning($"Binding override of {binding.Action.FullName} to \"{entry.Path}\" names no control; the binding keeps {binding.Path}.", asset);
                continue;
            }
            binding.Action.ApplyBindingOverride(binding.Index, entry.Path, entry.Interactions, entry.Processors);
        }
    }

    static List<Entry> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the text is not a JSON object");
        var entries = new List<Entry>();
        // A missing or null list counts as no overrides, so loading {} clears them all rather than
        // failing.
        if (!root.TryGetProperty("bindings", out var list) || list.ValueKind == JsonValueKind.Null) return entries;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"bindings\" is not an array");
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"bindings[{i}] is not an object");
            var id = Text(e, "id", i);
            var path = Text(e, "path", i);
            // An absent id or path costs only this entry, whereas a member of the wrong type
            // throws in Text and rejects the whole document.
            if (id is null || path is null)
            {
                Log.Warning($"Binding override bindings[{i}] has no {(id is null ? "id" : "path")} and was ignored.");
            }
            else
            {
                entries.Add(new Entry(id, path, Text(e, "interactions", i) ?? "", Text(e, "processors", i) ?? ""));
            }
            // Skipped entries are counted too, so the index in a message matches the position in
            // the array.
            i++;
        }
        return entries;
    }

    static string? Text(JsonElement e, string member, int index)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"bindings[{index}].{member} is not a string");
        return v.GetString();
    }
}

/*
 * Holds typed preferences in a dictionary that the constructor fills from one JSON file. Getters,
 * setters and deletes touch memory only, under one lock; Save takes a snapshot under that lock
 * with Serialize and hands it to AtomicFile after releasing it. The changed flag ties these
 * together: edits raise it, Save lowers it and raises it again when the write fails, and
 * SaveIfChanged consults it. On the way in, Load reads through BoundedFile and Parse fills the
 * dictionary, while MoveAside renames a damaged or oversized file so that the next Save doesn't
 * replace it.
 */
using System.Globalization;
using System.Text.Json;

namespace Vespal.Engine;

/// <summary>
/// Persistent key-value preferences of strings, ints and floats in one JSON file. A key holds
/// one value of one type; setting it with another type replaces it. Reading with the wrong
/// type gives the default. Changes reach the disk on <see cref="Save"/> (and at quit).
/// A damaged file is logged, kept aside as <c>&lt;name&gt;.bad</c>, and the store starts empty.
/// </summary>
public sealed class EnginePrefs
{
    public const string DefaultFileName = "prefs.json";
    public const string BadSuffix = ".bad";

    enum Kind { String, Int, Float }
    /// <summary>
    /// Only the field that matches Kind carries the value; the others hold "" or 0. Int is a long,
    /// but SetInt and Parse store nothing wider than an int, so the cast in GetInt loses nothing.
    /// </summary>
    readonly record struct Entry(Kind Kind, string Text, long Int, float Float);

    /// <summary>
    /// Guards entries and changed. Load and Parse go without it because they run only from the
    /// constructor.
    /// </summary>
    readonly object gate = new();
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and independent of culture: "Volume" and
    /// "volume" are two entries.
    /// </summary>
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    bool changed;

    public EnginePrefs(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges { get { lock (gate) return changed; } }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        // Kinds aren't converted: a key stored with SetInt gives defaultValue here, even though
        // its number would fit a float.
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    /// <summary>
    /// A null is stored as "", so GetString then returns "" and not its default, and HasKey is
    /// true.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // The |= keeps an earlier unsaved change flagged when this key turns out to be absent.
        lock (gate) changed |= entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            // Has to be read before Clear, which would leave the count at 0.
            changed |= entries.Count > 0;
            entries.Clear();
        }
    }

    /// <summary>Writes the file atomically. On failure the error is logged, the values stay in memory and false is returned.</summary>
    public bool Save()
    {
        byte[] bytes;
        lock (gate)
        {
            // Snapshot and flag change under one lock: a Set that arrives during the disk write
            // raises changed again and so isn't taken for saved.
            bytes = Serialize();
            changed = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to {FilePath}: {ex.Message}");
            // The snapshot never reached the disk, so the flag goes back up and a later
            // SaveIfChanged tries again.
            lock (gate) changed = true;
            return false;
        }
    }

    internal void SaveIfChanged()
    {
        if (HasUnsavedChanges) Save();
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Replaces an entry of whatever kind, which keeps one type per key. Storing an equal
            // value counts as a change too.
            entries[key] = entry;
            changed = true;
        }
    }

    // File shape: { "strings": { k: "v" }, "ints": { k: 1 }, "floats": { k: 0.5 } }, keys sorted.
    byte[] Serialize()
    {
        // The caller must hold the gate, since entries is enumerated here. The writer is disposed
        // before ToArray because it buffers its output and would otherwise leave the end of the
        // JSON out.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 4, NewLine = "\n",
                   Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // All three sections are written even when empty, and the ordinal sort makes equal
            // contents give equal bytes.
            foreach (var (name, kind) in (ReadOnlySpan<(string, Kind)>)[("strings", Kind.String), ("ints", Kind.Int), ("floats", Kind.Float)])
            {
                w.WriteStartObject(name);
                foreach (var (key, e) in entries.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    switch (kind)
                    {
                        case Kind.String: w.WriteString(key, e.Text); break;
                        case Kind.Int: w.WriteNumber(key, e.Int); break;
                        default:
                            // JSON has no number for NaN or the infinities and WriteNumber throws
                            // on them, so they're written as strings such as "NaN", which Parse
                            // accepts among the floats.
                            if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                            else w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                            break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            // No file, as on a first start, is a normal case: the store stays empty and nothing is
            // logged.
            if (!File.Exists(FilePath)) return;
            if (BoundedFile.ReadAllBytes(FilePath, BoundedFile.MaxSavedFileBytes, out var length) is not { } read)
            {
                Log.Error($"Preferences file {FilePath}: {BoundedFile.TooLarge(length, BoundedFile.MaxSavedFileBytes)}; kept as {Path.GetFileName(FilePath + BadSuffix)}, starting empty.");
                MoveAside();
                return;
            }
            bytes = read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read preferences {FilePath}: {ex.Message}; starting empty.");
            return;
        }
        try
        {
            // Besides broken syntax, a value of the wrong JSON type or an int such as 1.5 or
            // 3000000000 throws here and condemns the whole file.
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            // Parse writes straight into entries, so a failure in "floats" could leave strings and
            // ints behind; clearing makes loading all or nothing.
            entries.Clear();
            Log.Error($"Preferences file {FilePath} is damaged ({ex.Message}); kept as {Path.GetFileName(FilePath + BadSuffix)}, starting empty.");
            MoveAside();
        }
    }

    void MoveAside()
    {
        // An earlier .bad file is overwritten, so just the latest one is kept. A failed move is
        // logged and start-up goes on.
        try { File.Move(FilePath, FilePath + BadSuffix, overwrite: true); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the damaged preferences aside: {moveError.Message}");
        }
    }

    void Parse(byte[] bytes)
    {
        var json = bytes.AsMemory();
        // JsonDocument rejects a byte order mark, which takes three bytes in UTF-8.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                "strings" => Kind.String,
                "ints" => Kind.Int,
                "floats" => Kind.Float,
                _ => (Kind?)null,
            };
            if (kind is null) continue; // a later version's section: ignore
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
            foreach (var p in section.Value.EnumerateObject())
            {
                // The last occurrence wins, also across sections: a key under "strings" and later
                // under "floats" ends as a float. Storing directly and not through Set leaves
                // changed false after loading.
                entries[p.Name] = kind switch
                {
                    Kind.String => new Entry(Kind.String, p.Value.GetString() ?? "", 0, 0),
                    Kind.Int => new Entry(Kind.Int, "", p.Value.GetInt32(), 0),
                    _ => new Entry(Kind.Float, "", 0, p.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture)
                        : p.Value.GetSingle()),
                };
            }
        }
    }
}

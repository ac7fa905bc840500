/*
 * Holds typed preferences in memory and moves them to and from a checksummed file. Loading checks
 * the image, parses it into a separate model and takes over that model's pools only when all of it
 * succeeded; otherwise the Base64 copy in the engine preferences is tried. Saving serializes the
 * pools, compares the CRC with the last written one, then stores the backup and the file. The
 * change flag links the two halves: edits and loads raise it, and Save does nothing without it.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>
/// The preferences store in memory: six case-insensitive pools, and the file image that holds them
/// ("SAVE", "DATA", CRC-32, length, compact JSON), with a Base64 copy in the engine preferences.
/// </summary>
public sealed class XPlayerPrefsSaveModel
{
    public const string BK_SUFFIX = "_bkdata";
    /// <summary>
    /// Used when no backup is stored. Its eight Base64 characters give only six bytes, fewer than
    /// the header needs, so TryReadImage returns null and the store stays as it is.
    /// </summary>
    const string DefaultBackup = "JTdCJTdE";
    /// <summary>
    /// Four fields of four bytes: the first magic at 0, the second at 4, the CRC at 8 and the
    /// payload length at 12. The payload starts at 16.
    /// </summary>
    const int HeaderSize = 16;
    static readonly byte[] Magic1 = "SAVE"u8.ToArray(), Magic2 = "DATA"u8.ToArray();
    /// <summary>
    /// The relaxed encoder leaves characters such as '&lt;', '&amp;' and most non-ASCII letters
    /// unescaped, which suits a payload that is not embedded in HTML.
    /// </summary>
    static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public sealed class UString(string key, string value) { public string Key = key; public string Value = value; }
    public sealed class UFloat(string key, float value) { public string Key = key; public float Value = value; }
    public sealed class UInteger(string key, int value) { public string Key = key; public int Value = value; }
    public sealed class UBoolean(string key, bool value) { public string Key = key; public bool Value = value; }

    public sealed class UVector2(string key, float x, float y)
    {
        public string Key = key;
        public float ValueX = x, ValueY = y;
        public Vector2 ToVector2() => new(ValueX, ValueY);
    }

    public sealed class UVector3(string key, float x, float y, float z)
    {
        public string Key = key;
        public float ValueX = x, ValueY = y, ValueZ = z;
        public Vector3 ToVector3() => new(ValueX, ValueY, ValueZ);
        public Vector2 ToVector2() => new(ValueX, ValueY);
    }

    bool isLoaded;
    /// <summary>
    /// Raised by each edit, even one that stores the same value again; the CRC check in Save then
    /// filters out content that did not really change.
    /// </summary>
    internal bool isChanged;
    Dictionary<string, UString> strPool = NewPool<UString>();
    Dictionary<string, UFloat> floatPool = NewPool<UFloat>();
    Dictionary<string, UInteger> intPool = NewPool<UInteger>();
    Dictionary<string, UBoolean> boolPool = NewPool<UBoolean>();
    Dictionary<string, UVector2> vector2Pool = NewPool<UVector2>();
    Dictionary<string, UVector3> vector3Pool = NewPool<UVector3>();
    string savePath = "", saveName = "";
    /// <summary>
    /// CRC of the last image this model wrote, as a signed number. Loading does not set it, so the
    /// first save after a load normally writes the file even if no value was edited.
    /// </summary>
    int lastCrc = -255;
    /// <summary>
    /// True while Save is working, so a nested call returns at once instead of starting a second
    /// write.
    /// </summary>
    bool inFSWrite;
    byte[]? chunkdata;

    /// <summary>Set when a load fell back on the backup or failed.</summary>
    public bool IsLoaded => isLoaded;

    /// <summary>
    /// All pools must come from here: the comparer makes "Gold" and "gold" the same key. Each pool
    /// is separate, so one key may hold an int and a string side by side.
    /// </summary>
    static Dictionary<string, T> NewPool<T>() => new(StringComparer.OrdinalIgnoreCase);

    static EnginePrefs EnginePrefs => SdkEnvironment.CurrentWorld.Prefs;

    // ----- values -----

    public void SetString(string key, string value)
    {
        isChanged = true;
        if (strPool.TryGetValue(key, out var e)) e.Value = value;
        else strPool.Add(key, new UString(key, value));
    }

    public void SetFloat(string key, float value)
    {
        isChanged = true;
        if (floatPool.TryGetValue(key, out var e)) e.Value = value;
        else floatPool.Add(key, new UFloat(key, value));
    }

    /// <summary>
    /// An existing entry keeps its first spelling: SetInt("Gold", 1) followed by SetInt("gold", 2)
    /// leaves one entry with Key "Gold" and Value 2. The string, float and bool setters do the
    /// same.
    /// </summary>
    public void SetInt(string key, int value)
    {
        isChanged = true;
        if (intPool.TryGetValue(key, out var e)) e.Value = value;
        else intPool.Add(key, new UInteger(key, value));
    }

    public void SetBool(string key, bool value)
    {
        isChanged = true;
        if (boolPool.TryGetValue(key, out var e)) e.Value = value;
        else boolPool.Add(key, new UBoolean(key, value));
    }

    public void SetVector2(string key, Vector2 value)
    {
        isChanged = true;
        // Here the entry's Key takes the newest spelling, while the dictionary key, which becomes
        // the JSON member name, keeps the first one. Lookups ignore case, so both spellings still
        // find the entry.
        if (vector2Pool.TryGetValue(key, out var e)) { e.Key = key; e.ValueX = value.X; e.ValueY = value.Y; }
        else vector2Pool.Add(key, new UVector2(key, value.X, value.Y));
    }

    public void SetVector3(string key, Vector3 value)
    {
        isChanged = true;
        if (vector3Pool.TryGetValue(key, out var e)) { e.Key = key; e.ValueX = value.X; e.ValueY = value.Y; e.ValueZ = value.Z; }
        else vector3Pool.Add(key, new UVector3(key, value.X, value.Y, value.Z));
    }

    /// <summary>
    /// Each getter looks only in the pool of its own type, so a key stored as an int gives the
    /// default when read as a string.
    /// </summary>
    public string GetString(string key, string defaultValue) => strPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public float GetFloat(string key, float defaultValue) => floatPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public int GetInt(string key, int defaultValue) => intPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public bool GetBool(string key, bool defaultValue) => boolPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public Vector2 GetVector2(string key, Vector2 defaultValue) => vector2Pool.TryGetValue(key, out var e) ? e.ToVector2() : defaultValue;
    public Vector3 GetVector3(string key, Vector3 defaultValue) => vector3Pool.TryGetValue(key, out var e) ? e.ToVector3() : defaultValue;

    public bool HasKey(string key) =>
        boolPool.ContainsKey(key) || strPool.ContainsKey(key) || intPool.ContainsKey(key)
        || floatPool.ContainsKey(key) || vector2Pool.ContainsKey(key) || vector3Pool.ContainsKey(key);

    /// <summary>
    /// Removes the key from all six pools, since HasKey would still report it if any one of them
    /// kept it.
    /// </summary>
    public void RemoveKey(string key)
    {
        boolPool.Remove(key);
        strPool.Remove(key);
        intPool.Remove(key);
        floatPool.Remove(key);
        vector2Pool.Remove(key);
        vector3Pool.Remove(key);
        isChanged = true;
    }

    public void DeleteAll()
    {
        boolPool.Clear();
        strPool.Clear();
        intPool.Clear();
        floatPool.Clear();
        vector2Pool.Clear();
        vector3Pool.Clear();
        isChanged = true;
    }

    // ----- loading -----

    /// <summary>
    /// Loads the file; a short, damaged or unreadable one is replaced by the backup copy, so a good
    /// backup is never overwritten by an empty store at the next save. No file: the store starts empty.
    /// </summary>
    public void LoadFromData(string path, string name)
    {
        // Marks the store as changed before anything is read, so the next Save writes a file even
        // when none existed or when the values came from the backup.
        isChanged = true;
        var file = Path.Combine(path, name);
        if (!File.Exists(file)) return;
        try
        {
            if (TryReadImage(File.ReadAllBytes(file)) is { } model)
            {
                TakePools(model);
                return;
            }
        }
        catch (Exception ex)
        {
            // Read errors and payloads that do not parse end up here, then continue to the backup
            // just like an image that was rejected with null.
            Log.Error(ex.Message);
        }
        isLoaded = true;
        LoadFromBackup(path, name);
    }

    /// <summary>
    /// Entries are replaced only by a complete, valid backup. The finally block sets isLoaded on
    /// each way out, including the early return for an empty text.
    /// </summary>
    public void LoadFromBackup(string path, string name)
    {
        isChanged = true;
        try
        {
            var text = EnginePrefs.GetString(name + BK_SUFFIX, DefaultBackup);
            if (text.Length == 0) return;
            if (TryReadImage(Convert.FromBase64String(text)) is { } model) TakePools(model);
        }
        catch (Exception) { /* an unusable backup leaves the store as it is */ }
        finally { isLoaded = true; }
    }

    /// <summary>
    /// The model in a file image, or null when the image is short, its magics are wrong, its length
    /// does not fit or its CRC does not match. A payload that does not parse throws.
    /// </summary>
    static XPlayerPrefsSaveModel? TryReadImage(byte[] image)
    {
        // Guarantees that the header reads at offsets 8 and 12 stay inside the array.
        if (image.Length < HeaderSize) return null;
        var span = image.AsSpan();
        if (!span[..4].SequenceEqual(Magic1) || !span[4..8].SequenceEqual(Magic2)) return null;
        var crc = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        // Subtracting the header size, rather than adding it to length, avoids overflow with a
        // huge stored value. Extra bytes after the payload are accepted: a 30-byte image with
        // length 10 passes because 10 is at most 14.
        if (length < 0 || length > image.Length - HeaderSize) return null;
        var payload = image.AsSpan(HeaderSize, length).ToArray();
        // The cast keeps the bits and changes only the sign, so it matches the signed value that
        // Save wrote.
        if (unchecked((int)CRC32.GetCrc32(payload)) != crc) return null;
        return Parse(payload);
    }

    /// <summary>
    /// Takes the dictionaries themselves, not copies. The source model must not be used afterwards;
    /// both callers drop it. Its isLoaded value is left behind.
    /// </summary>
    void TakePools(XPlayerPrefsSaveModel from)
    {
        strPool = from.strPool;
        floatPool = from.floatPool;
        intPool = from.intPool;
        boolPool = from.boolPool;
        vector2Pool = from.vector2Pool;
        vector3Pool = from.vector3Pool;
    }

    // ----- saving -----

    /// <summary>
    /// Writes the file and its backup when something changed and the content's CRC differs from the
    /// last successful write. A failed write is logged and left marked, so the next save tries again.
    /// </summary>
    public void Save(string path, string name, Action? onComplete)
    {
        if (!isChanged || inFSWrite) return;
        // Lowered before the work starts; the catch block raises it again, so a failure at any
        // step leaves the store due for another save.
        isChanged = false;
        savePath = path;
        saveName = name;
        inFSWrite = true;
        try
        {
            var payload = Serialize();
            var crc = unchecked((int)CRC32.GetCrc32(payload));
            // Changing a value from 1 to 2 and back to 1 gives the same payload as the last write,
            // so the file is left alone and the save still counts as complete.
            if (crc == lastCrc)
            {
                inFSWrite = false;
                onComplete?.Invoke();
                return;
            }
            chunkdata = BuildImage(payload, crc);
            if (!Directory.Exists(savePath)) Directory.CreateDirectory(savePath);
            var prefs = EnginePrefs;
            // The backup is stored before the file, so if the file write throws, the engine
            // preferences already hold the new image.
            prefs.SetString(saveName + BK_SUFFIX, Convert.ToBase64String(chunkdata));
            prefs.Save();
            AtomicFile.WriteAllBytes(Path.Combine(savePath, saveName), chunkdata);
            lastCrc = crc; // only once the file is on disk, so a failed write is retried
            // Lowered before the callback, so a callback that edits the store and calls Save again
            // is not turned away.
            inFSWrite = false;
            onComplete?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            inFSWrite = false;
            isChanged = true;
        }
    }

    /// <summary>
    /// Must mirror TryReadImage field by field. A 10-byte payload gives a 26-byte image whose
    /// length field holds 10, since the header is not counted.
    /// </summary>
    internal static byte[] BuildImage(byte[] payload, int crc)
    {
        var image = new byte[HeaderSize + payload.Length];
        Magic1.CopyTo(image, 0);
        Magic2.CopyTo(image, 4);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(8), crc);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(12), payload.Length);
        payload.CopyTo(image, HeaderSize);
        return image;
    }

    /// <summary>The compact JSON payload: the six pools in order, then "IsLoaded".</summary>
    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner using disposes the writer, which flushes its last bytes into the buffer;
        // ToArray before that could return a cut-off payload.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            WritePool(w, "strPool", strPool, (w, e) => { w.WriteString("Key", e.Key); w.WriteString("Value", e.Value); });
            WritePool(w, "floatPool", floatPool, (w, e) => { w.WriteString("Key", e.Key); w.WriteNumber("Value", e.Value); });
            WritePool(w, "intPool", intPool, (w, e) => { w.WriteString("Key", e.Key); w.WriteNumber("Value", e.Value); });
            WritePool(w, "boolPool", boolPool, (w, e) => { w.WriteString("Key", e.Key); w.WriteBoolean("Value", e.Value); });
            WritePool(w, "vector2Pool", vector2Pool, (w, e) =>
            {
                w.WriteString("Key", e.Key);
                w.WriteNumber("ValueX", e.ValueX);
                w.WriteNumber("ValueY", e.ValueY);
            });
            WritePool(w, "vector3Pool", vector3Pool, (w, e) =>
            {
                w.WriteString("Key", e.Key);
                w.WriteNumber("ValueX", e.ValueX);
                w.WriteNumber("ValueY", e.ValueY);
                w.WriteNumber("ValueZ", e.ValueZ);
            });
            // Part of the payload and therefore of the CRC, but Parse does not read it back.
            w.WriteBoolean("IsLoaded", isLoaded);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes a pool as an object of objects, with the dictionary key as member name. Entries
    /// follow the dictionary's enumeration order, so a different order gives a different CRC even
    /// for equal values.
    /// </summary>
    static void WritePool<T>(Utf8JsonWriter w, string name, Dictionary<string, T> pool, Action<Utf8JsonWriter, T> fields)
    {
        w.WriteStartObject(name);
        foreach (var (key, entry) in pool)
        {
            w.WriteStartObject(key);
            fields(w, entry);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Fills a new model, so an exception halfway leaves the live store untouched. Strings and
    /// numbers are copied out of the document before it is disposed.
    /// </summary>
    static XPlayerPrefsSaveModel Parse(byte[] payload)
    {
        using var doc = JsonDocument.Parse(payload);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The preferences payload is not a JSON object.");
        var model = new XPlayerPrefsSaveModel();
        // A missing or null string value becomes "". A Value of another JSON type throws, as in
        // the other pools, and one such entry rejects the whole image.
        ReadPool(root, "strPool", model.strPool, (k, e) => new UString(k, e.TryGetProperty("Value", out var v) ? v.GetString() ?? "" : ""));
        ReadPool(root, "floatPool", model.floatPool, (k, e) => new UFloat(k, Number(e, "Value")));
        ReadPool(root, "intPool", model.intPool, (k, e) => new UInteger(k, e.TryGetProperty("Value", out var v) ? v.GetInt32() : 0));
        ReadPool(root, "boolPool", model.boolPool, (k, e) => new UBoolean(k, e.TryGetProperty("Value", out var v) && v.GetBoolean()));
        ReadPool(root, "vector2Pool", model.vector2Pool, (k, e) => new UVector2(k, Number(e, "ValueX"), Number(e, "ValueY")));
        ReadPool(root, "vector3Pool", model.vector3Pool, (k, e) => new UVector3(k, Number(e, "ValueX"), Number(e, "ValueY"), Number(e, "ValueZ")));
        return model;
    }

    /// <summary>
    /// A missing field counts as 0, so a vector entry without ValueY loads with Y = 0; a field that
    /// is not a number throws.
    /// </summary>
    static float Number(JsonElement entry, string field) => entry.TryGetProperty(field, out var v) ? (float)v.GetDouble() : 0f;

    static void ReadPool<T>(JsonElement root, string name, Dictionary<string, T> pool, Func<string, JsonElement, T> read)
    {
        // A missing or null pool is left empty, so an image without that pool still loads. Any
        // other type than an object throws, which makes LoadFromData turn to the backup.
        if (!root.TryGetProperty(name, out var members) || members.ValueKind == JsonValueKind.Null) return;
        if (members.ValueKind != JsonValueKind.Object) throw new FormatException($"The preferences pool {name} is not an object.");
        foreach (var member in members.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"An entry of {name} is not an object.");
            // The entry's own Key supplies the spelling, with the member name as fallback when it
            // is missing or not a string. The pool is still indexed by the member name.
            var key = member.Value.TryGetProperty("Key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : member.Name;
            pool[member.Name] = read(key, member.Value); // names that differ only in case: the last wins
        }
    }
}

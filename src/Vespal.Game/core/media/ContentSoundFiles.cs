/*
 * Turns sound addresses into decoded clips, with one shared decode per address for as long as
 * someone holds it. Load finds or creates the entry, counts the caller as a holder and returns at
 * once with a SoundFile that is completed later from a pool thread. Releasing that SoundFile comes
 * back through Release, which drops the entry with its last holder. The gate lock guards the entry
 * table and the holder counts.
 */
using System.Text.Json;
using Vespal.Engine;
using Vespal.Engine.Audio;

namespace Vespal.Game;

/// <summary>
/// Sound files by address from content/assets, decoded off the main thread. The address is the
/// path below the folder; catalog.json may serve it from a file of another name
/// (<c>{"addresses": {address: file}}</c>). Decoded clips are shared while anyone holds them.
/// </summary>
public sealed class ContentSoundFiles : ISoundFiles
{
    public const string CatalogFileName = "catalog.json";

    readonly string root;
    /// <summary>
    /// Read once in the constructor, so later edits to the catalog file have no effect on this
    /// instance.
    /// </summary>
    readonly Dictionary<string, string> catalog;
    readonly Dictionary<string, Entry> loaded = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <param name="assetsRoot">The content/assets folder.</param>
    public ContentSoundFiles(string assetsRoot)
    {
        root = Path.GetFullPath(assetsRoot);
        catalog = ReadCatalog(Path.Combine(root, CatalogFileName));
    }

    /// <summary>Files currently held by someone.</summary>
    public int HeldCount { get { lock (gate) return loaded.Count; } }

    public SoundFile Load(string address, object user)
    {
        ArgumentNullException.ThrowIfNull(address);
        Entry entry;
        lock (gate)
        {
            // A failed decode is shared like a good one: while anyone holds the address, further
            // loads get the same error without a new attempt. A load after the last release tries
            // again.
            if (!loaded.TryGetValue(address, out entry!))
            {
                // Decode resolves the address here but leaves reading and decoding to a pool
                // thread, so the lock is not held during file work.
                entry = new Entry(Decode(address));
                loaded.Add(address, entry);
            }
            entry.Holders++;
        }
        var file = new SoundFile(address, Release);
        // Each caller gets its own SoundFile fed from the shared task. The continuation runs on
        // the pool even if the task has already finished, so the file may complete off the main
        // thread.
        entry.Clip.ContinueWith(t =>
        {
            if (t.Result.Clip is { } clip) file.Complete(clip);
            else file.Fail(t.Result.Error!);
        }, TaskScheduler.Default);
        return file;
    }

    /// <summary>
    /// SoundFile passes on only its first release, so one file lowers the count once. Releasing
    /// before the decode ends is allowed: the entry goes, and the file is still completed.
    /// </summary>
    void Release(SoundFile file)
    {
        lock (gate)
        {
            if (!loaded.TryGetValue(file.Address, out var entry)) return;
            if (--entry.Holders <= 0) loaded.Remove(file.Address);
        }
    }

    /// <summary>
    /// Yields either a clip or an error text, with the other null; Load relies on this to choose
    /// between Complete and Fail.
    /// </summary>
    Task<(AudioClip? Clip, string? Error)> Decode(string address)
    {
        if (!TryResolve(address, out var path, out var why))
        {
            Log.Error($"The sound \"{address}\" cannot be loaded: {why}.");
            return Task.FromResult<(AudioClip?, string?)>((null, why));
        }
        return Task.Run(() =>
        {
            try
            {
                if (!File.Exists(path)) return Fail($"there is no file {path}");
                var clip = AudioDecoder.Decode(address, File.ReadAllBytes(path));
                return clip is null ? Fail($"{path} is not a sound the game can play") : (clip, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"{path} cannot be read: {e.Message}");
            }
        });

        (AudioClip?, string?) Fail(string why)
        {
            Log.Error($"The sound \"{address}\" cannot be loaded: {why}.");
            return (null, why);
        }
    }

    /// <summary>Maps an address to a file inside the assets folder; nothing outside it is ever opened.</summary>
    bool TryResolve(string address, out string path, out string why)
    {
        path = "";
        var relative = catalog.TryGetValue(address, out var mapped) ? mapped : address;
        if (relative.Length == 0 || Path.IsPathRooted(relative))
        {
            why = "it is not a path below the assets folder";
            return false;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The separator matters: with the root /game/assets, the address "../assets2/a" resolves
        // to /game/assets2/a, which begins with the bare root but not with "/game/assets/".
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            why = "it leads outside the assets folder";
            return false;
        }
        path = full;
        why = "";
        return true;
    }

    static Dictionary<string, string> ReadCatalog(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // The catalog is optional, so its absence is not logged and addresses serve as paths.
        if (!File.Exists(path)) return map;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("addresses", out var addresses)
                && addresses.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in addresses.EnumerateObject())
                    if (entry.Value.ValueKind == JsonValueKind.String) map[entry.Name] = entry.Value.GetString()!;
            }
            else Log.Error($"{path}: expected {{\"addresses\": {{address: file}}}}; sounds are looked up by their own paths.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be read ({e.Message}); sounds are looked up by their own paths.");
        }
        return map;
    }

    sealed class Entry(Task<(AudioClip? Clip, string? Error)> clip)
    {
        public Task<(AudioClip? Clip, string? Error)> Clip { get; } = clip;
        /// <summary>
        /// Read and changed only under the gate lock.
        /// </summary>
        public int Holders;
    }
}

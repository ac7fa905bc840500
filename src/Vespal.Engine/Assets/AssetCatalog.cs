using System.Text.Json;

namespace Vespal.Engine.Assets;

/// <summary>
/// The address map of <c>content/assets/catalog.json</c>: <c>{"addresses": {address: file}}</c>, where
/// the file is a path below the assets folder. An address without an entry is its own file path.
/// An optional <c>"built": [address, ...]</c> lists the addresses that code builds instead of a file
/// (scenes and templates registered with the loader), so the catalog names every address there is.
/// </summary>
public sealed class AssetCatalog
{
    public const string FileName = "catalog.json";

    readonly Dictionary<string, string> files;
    readonly HashSet<string> built;

    AssetCatalog(Dictionary<string, string> files, HashSet<string>? built = null)
    {
        this.files = files;
        this.built = built ?? new HashSet<string>(StringComparer.Ordinal);
    }

    public static AssetCatalog Empty { get; } = new(new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>The addresses served by code, as the catalog lists them.</summary>
    public IReadOnlyCollection<string> BuiltAddresses => built;

    public bool IsBuilt(string address) => built.Contains(address ?? "");

    public int Count => files.Count;

    /// <summary>The file path (relative to the assets folder) that serves <paramref name="address"/>.</summary>
    public string FileFor(string address) => files.TryGetValue(address, out var file) ? file : address;

    public bool HasEntry(string address) => files.ContainsKey(address);

    /// <summary>Reads the catalog in <paramref name="assetsRoot"/>. No file means no entries; a damaged one is logged and gives none.</summary>
    public static AssetCatalog Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, FileName);
        if (!File.Exists(path)) return Empty;
        try
        {
            return Parse(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The asset catalog {path} cannot be read ({e.Message}); addresses are used as file paths.");
            return Empty;
        }
    }

    /// <summary>Reads catalog JSON; <paramref name="source"/> names it in log lines.</summary>
    public static AssetCatalog Parse(ReadOnlySpan<byte> json, string source)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var built = new HashSet<string>(StringComparer.Ordinal);
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("addresses", out var addresses) || addresses.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The asset catalog {source} has no \"addresses\" object; addresses are used as file paths.");
                return Empty;
            }
            foreach (var entry in addresses.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String || entry.Value.GetString() is not { Length: > 0 } file)
                {
                    Log.Error($"The asset catalog {source}: the entry for \"{entry.Name}\" is not a file name; skipped.");
                    continue;
                }
                if (!ContentPath.TryResolve("/", file, out _, out var why))
                {
                    Log.Error($"The asset catalog {source}: the file \"{file}\" for \"{entry.Name}\" is refused because {why}; skipped.");
                    continue;
                }
                map[entry.Name] = file;
            }
            if (doc.RootElement.TryGetProperty("built", out var builtList))
            {
                if (builtList.ValueKind != JsonValueKind.Array)
                    Log.Error($"The asset catalog {source}: \"built\" is not a list of addresses; ignored.");
                else
                    foreach (var item in builtList.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } address) built.Add(address);
                        else Log.Error($"The asset catalog {source}: a \"built\" entry is not an address; skipped.");
                    }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"The asset catalog {source} is not valid JSON ({e.Message}); addresses are used as file paths.");
            return Empty;
        }
        return new AssetCatalog(map, built);
    }
}

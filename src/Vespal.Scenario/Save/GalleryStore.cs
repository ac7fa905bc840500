using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The gallery items (pictures, scenes, music) the player has unlocked; kept in the system file.
/// Layout: int32 version 1; int32 count; the item ids as strings in unlock order.
/// </summary>
public sealed class GalleryStore : ISaveBlock
{
    public const string Key = "ScenarioGallery";
    const int Version = 1;

    List<string> items = [];
    HashSet<string> index = new(StringComparer.Ordinal);

    public string SaveKey => Key;

    /// <summary>Unlocks an item; true when it was locked before.</summary>
    public bool Unlock(string itemId)
    {
        ArgumentNullException.ThrowIfNull(itemId);
        if (!index.Add(itemId)) return false;
        items.Add(itemId);
        return true;
    }

    public bool IsUnlocked(string itemId) => index.Contains(itemId);

    /// <summary>The unlocked items in the order they were unlocked.</summary>
    public IReadOnlyList<string> Items => items;

    public void Clear()
    {
        items.Clear();
        index.Clear();
    }

    public void OnWrite(BinaryWriter writer)
    {
        writer.Write(Version);
        writer.Write(items.Count);
        foreach (var item in items) writer.Write(item);
    }

    public void OnRead(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version != Version)
        {
            Log.Error($"{Key}: {EngineTexts.UnsupportedVersion(version)}");
            return;
        }
        var count = reader.ReadCheckedCount(minBytesEach: 1);
        var readItems = new List<string>(count);
        var readIndex = new HashSet<string>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var item = reader.ReadCheckedString();
            if (readIndex.Add(item)) readItems.Add(item);
        }
        items = readItems;
        index = readIndex;
    }
}

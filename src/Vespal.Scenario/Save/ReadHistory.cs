using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Which text pages the player has read, by scenario label and page number; kept in the system file.
/// Layout: int32 version 1; int32 label count; per label: string label, int32 page count, the
/// page numbers as int32 in rising order.
/// </summary>
public sealed class ReadHistory : ISaveBlock
{
    public const string Key = "ScenarioReadHistory";
    const int Version = 1;

    Dictionary<string, SortedSet<int>> pages = new(StringComparer.Ordinal);

    public string SaveKey => Key;

    /// <summary>Marks a page read; true when it was not read before.</summary>
    public bool MarkRead(string label, int page)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (page < 0) throw new ArgumentOutOfRangeException(nameof(page), page, "page numbers start at 0");
        if (!pages.TryGetValue(label, out var set)) pages.Add(label, set = []);
        return set.Add(page);
    }

    public bool IsRead(string label, int page) => pages.TryGetValue(label, out var set) && set.Contains(page);

    /// <summary>The number of pages read, over all labels.</summary>
    public int Count => pages.Values.Sum(s => s.Count);

    public void Clear() => pages.Clear();

    public void OnWrite(BinaryWriter writer)
    {
        writer.Write(Version);
        writer.Write(pages.Count);
        foreach (var (label, set) in pages)
        {
            writer.Write(label);
            writer.Write(set.Count);
            foreach (var page in set) writer.Write(page);
        }
    }

    public void OnRead(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version != Version)
        {
            Log.Error($"{Key}: {EngineTexts.UnsupportedVersion(version)}");
            return;
        }
        var labelCount = reader.ReadCheckedCount(minBytesEach: 5);
        var read = new Dictionary<string, SortedSet<int>>(labelCount, StringComparer.Ordinal);
        for (var i = 0; i < labelCount; i++)
        {
            var label = reader.ReadCheckedString();
            var count = reader.ReadCheckedCount(minBytesEach: 4);
            if (!read.TryGetValue(label, out var set)) read.Add(label, set = []);
            for (var p = 0; p < count; p++)
            {
                var page = reader.ReadInt32();
                if (page >= 0) set.Add(page);
            }
        }
        pages = read;
    }
}

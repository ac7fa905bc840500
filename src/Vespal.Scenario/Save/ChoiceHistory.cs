using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Which options the player has picked at each choice, over all play-throughs; kept in the system file.
/// Choices and options are named by ids the player gives (for example the choice's label and line,
/// and the option's target).
/// Layout: int32 version 1; int32 choice count; per choice: string choice id, int32 option count,
/// the option ids as strings in the order they were first picked.
/// </summary>
public sealed class ChoiceHistory : ISaveBlock
{
    public const string Key = "ScenarioChoiceHistory";
    const int Version = 1;

    Dictionary<string, List<string>> choices = new(StringComparer.Ordinal);

    public string SaveKey => Key;

    /// <summary>Records a pick; true when this option had not been picked at this choice before.</summary>
    public bool Record(string choiceId, string optionId)
    {
        ArgumentNullException.ThrowIfNull(choiceId);
        ArgumentNullException.ThrowIfNull(optionId);
        if (!choices.TryGetValue(choiceId, out var picked)) choices.Add(choiceId, picked = []);
        if (picked.Contains(optionId, StringComparer.Ordinal)) return false;
        picked.Add(optionId);
        return true;
    }

    public bool WasChosen(string choiceId, string optionId)
        => choices.TryGetValue(choiceId, out var picked) && picked.Contains(optionId, StringComparer.Ordinal);

    /// <summary>True when any option of the choice has been picked.</summary>
    public bool HasChosen(string choiceId) => choices.ContainsKey(choiceId);

    public IReadOnlyList<string> ChosenOptions(string choiceId)
        => choices.TryGetValue(choiceId, out var picked) ? picked : [];

    public int Count => choices.Count;

    public void Clear() => choices.Clear();

    public void OnWrite(BinaryWriter writer)
    {
        writer.Write(Version);
        writer.Write(choices.Count);
        foreach (var (choiceId, picked) in choices)
        {
            writer.Write(choiceId);
            writer.Write(picked.Count);
            foreach (var option in picked) writer.Write(option);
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
        var count = reader.ReadCheckedCount(minBytesEach: 5);
        var read = new Dictionary<string, List<string>>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var choiceId = reader.ReadCheckedString();
            var optionCount = reader.ReadCheckedCount(minBytesEach: 1);
            if (!read.TryGetValue(choiceId, out var picked)) read.Add(choiceId, picked = new List<string>(optionCount));
            for (var o = 0; o < optionCount; o++)
            {
                var option = reader.ReadCheckedString();
                if (!picked.Contains(option, StringComparer.Ordinal)) picked.Add(option);
            }
        }
        choices = read;
    }
}

namespace Vespal.Scenario;

/// <summary>One text page in the backlog.</summary>
public sealed record ScenarioBacklogEntry(ScenarioSpeaker? Speaker, ScriptText Text, string? VoiceFile, string Label, int Page)
{
    /// <summary>The speaker's id, the voice player's speaker label; empty for narration.</summary>
    public string SpeakerId => Speaker?.Id ?? "";

    public bool HasVoice => VoiceFile is not null;

    public string NameIn(string? language) => Speaker?.DisplayName.Get(language) ?? "";

    public string TextIn(string? language) => Text.Get(language);
}

/// <summary>The pages shown in this scenario, oldest first, up to <see cref="MaxEntries"/>.</summary>
public sealed class ScenarioBacklog
{
    readonly List<ScenarioBacklogEntry> entries = [];
    int maxEntries = 200;

    public int MaxEntries
    {
        get => maxEntries;
        set
        {
            maxEntries = Math.Max(1, value);
            Trim();
        }
    }

    public int Count => entries.Count;

    /// <summary>Oldest first.</summary>
    public ScenarioBacklogEntry this[int index] => entries[index];

    /// <summary>Newest first: 0 is the page shown last.</summary>
    public ScenarioBacklogEntry NewestFirst(int index) => entries[entries.Count - 1 - index];

    public IReadOnlyList<ScenarioBacklogEntry> Entries => entries;

    public void Add(ScenarioBacklogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entries.Add(entry);
        Trim();
    }

    public void Clear() => entries.Clear();

    void Trim()
    {
        if (entries.Count > maxEntries) entries.RemoveRange(0, entries.Count - maxEntries);
    }
}

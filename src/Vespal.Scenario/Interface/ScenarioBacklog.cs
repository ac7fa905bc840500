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

/// <summary>The pages shown in this scenario, oldest first, up to <see cref="MaxEntries"/>: a full backlog drops its oldest page as it takes a new one.</summary>
public sealed class ScenarioBacklog
{
    // A ring: the oldest entry at `head`, `count` entries after it.
    ScenarioBacklogEntry[] ring = new ScenarioBacklogEntry[16];
    int head;
    int count;
    int maxEntries = 200;
    readonly EntryView view;

    public ScenarioBacklog() => view = new EntryView(this);

    public int MaxEntries
    {
        get => maxEntries;
        set
        {
            maxEntries = Math.Max(1, value);
            Trim();
        }
    }

    public int Count => count;

    /// <summary>Oldest first.</summary>
    public ScenarioBacklogEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the backlog holds {count} entries");
            return ring[(head + index) % ring.Length];
        }
    }

    /// <summary>Newest first: 0 is the page shown last.</summary>
    public ScenarioBacklogEntry NewestFirst(int index) => this[count - 1 - index];

    public IReadOnlyList<ScenarioBacklogEntry> Entries => view;

    public void Add(ScenarioBacklogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (count == maxEntries)
        {
            // Full: the oldest page goes and the new one comes after the newest.
            var tail = (head + count) % ring.Length;
            if (tail != head) ring[head] = null!;
            ring[tail] = entry;
            head = (head + 1) % ring.Length;
            return;
        }
        if (count == ring.Length) Grow(Math.Min(Math.Max(ring.Length * 2, 16), Math.Max(maxEntries, ring.Length + 1)));
        ring[(head + count) % ring.Length] = entry;
        count++;
    }

    public void Clear()
    {
        Array.Clear(ring);
        head = 0;
        count = 0;
    }

    void Trim()
    {
        if (count <= maxEntries) return;
        var keep = new ScenarioBacklogEntry[Math.Max(maxEntries, 16)];
        for (var i = 0; i < maxEntries; i++) keep[i] = this[count - maxEntries + i];
        ring = keep;
        head = 0;
        count = maxEntries;
    }

    void Grow(int size)
    {
        var bigger = new ScenarioBacklogEntry[size];
        for (var i = 0; i < count; i++) bigger[i] = this[i];
        ring = bigger;
        head = 0;
    }

    sealed class EntryView(ScenarioBacklog backlog) : IReadOnlyList<ScenarioBacklogEntry>
    {
        public int Count => backlog.count;
        public ScenarioBacklogEntry this[int index] => backlog[index];

        public IEnumerator<ScenarioBacklogEntry> GetEnumerator()
        {
            for (var i = 0; i < backlog.count; i++) yield return backlog[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

namespace Vespal.Scenario;

/// <summary>A label of a compiled chapter: its commands and its text pages.</summary>
public sealed class ScenarioLabel
{
    internal ScenarioLabel(string name, CompiledChapter chapter, ScriptRow row, int start)
    {
        Name = name;
        Chapter = chapter;
        Row = row;
        Start = start;
        End = start;
    }

    public string Name { get; }
    public CompiledChapter Chapter { get; }

    /// <summary>The label's own line.</summary>
    public ScriptRow Row { get; }

    /// <summary>Index of the label's first command in the chapter.</summary>
    internal int Start { get; }

    /// <summary>Index after the label's last command: reaching it falls off the label.</summary>
    internal int End { get; set; }

    internal List<int> PageCommands { get; } = [];

    /// <summary>The number of text pages of the label.</summary>
    public int PageCount => PageCommands.Count;

    public override string ToString() => $"*{Name} ({Chapter.Name}, {PageCount} pages)";
}

/// <summary>A chapter compiled into commands.</summary>
public sealed class CompiledChapter
{
    readonly Dictionary<string, ScenarioLabel> labels;

    internal CompiledChapter(ChapterData data)
    {
        Data = data;
        // At most one command per row and one entry per label: sized once instead of grown by copies.
        labels = new(data.Labels.Count, StringComparer.Ordinal);
        Commands = new(data.Rows.Count);
    }

    public ChapterData Data { get; }
    public string Name => Data.Name;

    internal List<ScenarioCommand> Commands { get; }

    public IReadOnlyCollection<ScenarioLabel> Labels => labels.Values;

    public int CommandCount => Commands.Count;

    internal void AddLabel(ScenarioLabel label) => labels.Add(label.Name, label);

    public bool TryGetLabel(string name, out ScenarioLabel label) => labels.TryGetValue(name, out label!);
}

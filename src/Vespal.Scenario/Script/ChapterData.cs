namespace Vespal.Scenario;

/// <summary>
/// One chapter file as parsed: its rows in order and its labels. Commands are compiled from it at
/// boot, after the custom-command hooks are in place.
/// </summary>
public sealed class ChapterData
{
    readonly Dictionary<string, int> labelRows;

    internal ChapterData(string name, string fileName, IReadOnlyList<ScriptRow> rows, Dictionary<string, int> labelRows, IReadOnlyList<string> labels)
    {
        Name = name;
        FileName = fileName;
        Rows = rows;
        this.labelRows = labelRows;
        Labels = labels;
    }

    /// <summary>The chapter's key (the address it was loaded by, or the name it was given).</summary>
    public string Name { get; }

    /// <summary>The file name that errors and log lines show.</summary>
    public string FileName { get; }

    /// <summary>Every label and command line, blank and comment lines left out.</summary>
    public IReadOnlyList<ScriptRow> Rows { get; }

    /// <summary>Label names in file order.</summary>
    public IReadOnlyList<string> Labels { get; }

    public bool ContainsLabel(string label) => labelRows.ContainsKey(label);

    /// <summary>Index in <see cref="Rows"/> of the label's line.</summary>
    public bool TryGetLabelRow(string label, out int rowIndex) => labelRows.TryGetValue(label, out rowIndex);

    public override string ToString() => $"chapter {Name} ({Rows.Count} rows, {Labels.Count} labels)";
}

using System.Diagnostics.CodeAnalysis;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>Parses chapter files of the script format (docs/scenario-format.md). Pure code: no engine needed.</summary>
public static class ScenarioParser
{
    /// <summary>The file extension of chapter files.</summary>
    public const string ChapterExtension = ".scenario";

    /// <summary>
    /// Parses a chapter. False, with every fault found, when the chapter has any: such a chapter is
    /// refused as a whole.
    /// </summary>
    /// <param name="source">The file's text.</param>
    /// <param name="name">The chapter's key.</param>
    /// <param name="fileName">The name errors show; <paramref name="name"/> when null.</param>
    public static bool TryParse(string source, string name, [NotNullWhen(true)] out ChapterData? chapter, out IReadOnlyList<ScriptError> errors, string? fileName = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentException.ThrowIfNullOrEmpty(name);
        fileName ??= name;
        var found = new List<ScriptError>();
        // One row per line at most: sized once instead of grown by copies.
        var rows = new List<ScriptRow>(source.AsSpan().Count('\n') + 1);
        var labelRows = new Dictionary<string, int>(StringComparer.Ordinal);
        var labels = new List<string>();

        var scratch = ScriptLineParser.BeginChapter();
        var file = new ScriptFile(fileName, source);
        var lineNumber = 0;
        var start = 0;
        while (start <= source.Length)
        {
            var end = source.IndexOf('\n', start);
            if (end < 0) end = source.Length;
            lineNumber++;
            var from = start;
            var to = end;
            start = end + 1;
            if (to > from && source[to - 1] == '\r') to--;
            if (lineNumber == 1 && to > from && source[from] == '\uFEFF') from++;
            // Blank and comment lines are skipped before they cost a string.
            if (ScriptLineParser.IsBlankOrComment(source.AsSpan(from, to - from))) continue;
            var row = ScriptLineParser.Parse(scratch, file, lineNumber, from, to - from, found);
            if (row is null) continue;
            if (row.Label is { } label)
            {
                if (labelRows.ContainsKey(label))
                {
                    found.Add(row.ErrorAt(2, $"the label \"{label}\" is defined twice in this chapter"));
                    continue;
                }
                labelRows.Add(label, rows.Count);
                labels.Add(label);
            }
            rows.Add(row);
        }

        errors = found;
        chapter = found.Count == 0 ? new ChapterData(name, fileName, rows, labelRows, labels) : null;
        return chapter is not null;
    }

    /// <summary>Parses a chapter and logs each fault as an error; null when the chapter is refused.</summary>
    public static ChapterData? ParseOrLog(string source, string name, string? fileName = null)
    {
        if (TryParse(source, name, out var chapter, out var errors, fileName)) return chapter;
        LogRefusal(fileName ?? name, errors);
        return null;
    }

    internal static void LogRefusal(string fileName, IReadOnlyList<ScriptError> errors)
    {
        foreach (var error in errors) Log.Error(error.ToString());
        Log.Error($"The chapter {fileName} is refused: {errors.Count} error(s).");
    }
}

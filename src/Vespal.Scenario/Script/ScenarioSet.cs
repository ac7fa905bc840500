using System.Diagnostics.CodeAnalysis;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The chapters the engine boots from, in the order they were added. Labels are unique across
/// the chapters of a set: a chapter that repeats a label of another is refused.
/// </summary>
public sealed class ScenarioSet
{
    readonly List<ChapterData> chapters = [];
    readonly Dictionary<string, ChapterData> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, ChapterData> byLabel = new(StringComparer.Ordinal);

    public IReadOnlyList<ChapterData> Chapters => chapters;

    public int Count => chapters.Count;

    /// <summary>
    /// Adds a chapter. Refused (false, logged with file, line and column) when a chapter of the same
    /// name is in the set, or when one of its labels is already defined by another chapter.
    /// </summary>
    public bool AddChapter(ChapterData chapter)
    {
        ArgumentNullException.ThrowIfNull(chapter);
        if (byName.ContainsKey(chapter.Name))
        {
            Log.Error($"The chapter {chapter.Name} is in the scenario set already; the second one is refused.");
            return false;
        }
        var clashes = new List<ScriptError>();
        foreach (var label in chapter.Labels)
        {
            if (!byLabel.TryGetValue(label, out var other)) continue;
            chapter.TryGetLabelRow(label, out var rowIndex);
            clashes.Add(chapter.Rows[rowIndex].ErrorAt(2, $"the label \"{label}\" is defined in {other.FileName} already (labels are unique across chapters)"));
        }
        if (clashes.Count > 0)
        {
            ScenarioParser.LogRefusal(chapter.FileName, clashes);
            return false;
        }
        chapters.Add(chapter);
        byName.Add(chapter.Name, chapter);
        foreach (var label in chapter.Labels) byLabel.Add(label, chapter);
        return true;
    }

    public bool HasChapter(string name) => byName.ContainsKey(name);

    public bool TryGetChapter(string name, [MaybeNullWhen(false)] out ChapterData chapter) => byName.TryGetValue(name, out chapter);

    /// <summary>The chapter that defines the label.</summary>
    public bool TryFindLabel(string label, [MaybeNullWhen(false)] out ChapterData chapter) => byLabel.TryGetValue(label, out chapter);

    /// <summary>Takes a chapter out (the engine does so when it refuses one at compile time).</summary>
    internal bool Remove(ChapterData chapter)
    {
        if (!byName.Remove(chapter.Name)) return false;
        chapters.Remove(chapter);
        foreach (var label in chapter.Labels) byLabel.Remove(label);
        return true;
    }
}

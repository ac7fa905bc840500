using System.Text;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// One text sheet: key to text per text language, parsed from UTF-8 TSV
/// (docs/text-sheets.md): key, Japanese, Chinese, ChineseTraditional.
/// </summary>
public sealed class LocalizationSheet
{
    readonly Dictionary<string, string[]> rows;

    LocalizationSheet(string name, Dictionary<string, string[]> rows)
    {
        Name = name;
        this.rows = rows;
    }

    public string Name { get; }
    public int Count => rows.Count;
    public IEnumerable<string> Keys => rows.Keys;

    public bool ContainsKey(string key) => rows.ContainsKey(key);

    /// <summary>
    /// The key's text in the language; a missing or empty translation falls back to Japanese.
    /// False when the key is absent or has no text in either.
    /// </summary>
    public bool TryGet(string key, string language, out string text)
    {
        text = "";
        if (!rows.TryGetValue(key, out var cells)) return false;
        var column = Column(language);
        if (column > 0 && cells[column].Length > 0)
        {
            text = cells[column];
            return true;
        }
        text = cells[0];
        return text.Length > 0;
    }

    /// <summary>
    /// Parses a sheet. Blank lines and lines starting with '#' are skipped, and a first row whose key
    /// is "Key" is taken as the header. A damaged row (no text column, more than four columns, an
    /// empty key, a key seen before) is logged with <paramref name="source"/> and its line and skipped.
    /// </summary>
    public static LocalizationSheet Parse(string name, string text, string source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(text);
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var lineNumber = 0;
        var seenContent = false;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (lineNumber == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;

            var cells = line.Split('\t');
            var key = cells[0].Trim();
            var firstRow = !seenContent;
            seenContent = true;
            if (firstRow && key.Equals("Key", StringComparison.OrdinalIgnoreCase)) continue;

            string? problem =
                key.Length == 0 ? "the key is empty" :
                cells.Length < 2 ? "it has no text after the key (columns are separated by tabs)" :
                cells.Length > 1 + LanguageNames.TextLanguages.Count ? $"it has {cells.Length} columns, at most {1 + LanguageNames.TextLanguages.Count} are allowed" :
                rows.ContainsKey(key) ? $"the key \"{key}\" appeared on an earlier line" :
                null;
            if (problem is not null)
            {
                Log.Error($"{source}:{lineNumber}: row skipped: {problem}.");
                continue;
            }

            var texts = new string[LanguageNames.TextLanguages.Count];
            for (var i = 0; i < texts.Length; i++) texts[i] = i + 1 < cells.Length ? Unescape(cells[i + 1]) : "";
            rows.Add(key, texts);
        }
        return new LocalizationSheet(name, rows);
    }

    /// <summary>Reads and parses a sheet file named after its sheet (for example ProjectSystemText.tsv); null (logged) when it cannot be read.</summary>
    public static LocalizationSheet? Load(string path)
    {
        try
        {
            return Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path, Encoding.UTF8), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the text sheet {path}: {e.Message}");
            return null;
        }
    }

    static int Column(string language) => language switch
    {
        LanguageNames.Japanese => 0,
        LanguageNames.Chinese => 1,
        LanguageNames.ChineseTraditional => 2,
        _ => -1,
    };

    /// <summary>\n is a line break, \t a tab, \\ a backslash; any other backslash stays as it is.</summary>
    static string Unescape(string cell)
    {
        if (!cell.Contains('\\')) return cell;
        var result = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            var c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                var next = cell[i + 1];
                var replacement = next switch { 'n' => '\n', 't' => '\t', '\\' => '\\', _ => '\0' };
                if (replacement != '\0')
                {
                    result.Append(replacement);
                    i++;
                    continue;
                }
            }
            result.Append(c);
        }
        return result.ToString();
    }
}

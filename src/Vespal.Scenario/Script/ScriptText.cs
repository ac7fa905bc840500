namespace Vespal.Scenario;

/// <summary>
/// A text written in the script in the three text languages side by side. A language the writer
/// left empty falls back to Japanese.
/// </summary>
public sealed class ScriptText : IEquatable<ScriptText>
{
    // A text read from a chapter keeps where it stands in the file's text and cuts its three
    // strings the first time one is read: most pages of a long chapter are never shown in a session.
    string? japanese, chinese, chineseTraditional;
    readonly string? file;
    readonly int start, end;

    public ScriptText(string japanese, string? chinese = null, string? chineseTraditional = null)
    {
        ArgumentNullException.ThrowIfNull(japanese);
        this.japanese = japanese;
        this.chinese = chinese ?? "";
        this.chineseTraditional = chineseTraditional ?? "";
    }

    /// <summary>The checked texts between <paramref name="start"/> and <paramref name="end"/> of a file's text (after a line's first bar).</summary>
    internal ScriptText(string file, int start, int end)
    {
        this.file = file;
        this.start = start;
        this.end = end;
    }

    public string Japanese => japanese ?? Cut().japanese!;

    /// <summary>As written; empty when the writer left it to the fallback.</summary>
    public string Chinese => chinese ?? Cut().chinese!;

    /// <summary>As written; empty when the writer left it to the fallback.</summary>
    public string ChineseTraditional => chineseTraditional ?? Cut().chineseTraditional!;

    ScriptText Cut()
    {
        ScriptLineParser.CutTexts(file.AsSpan(start, end - start), out var ja, out var zh, out var tw);
        chinese = zh;
        chineseTraditional = tw;
        japanese = ja;
        return this;
    }

    /// <summary>The text in a text language; Japanese for an empty column or any other language.</summary>
    public string Get(string? language)
    {
        var text = language switch
        {
            LanguageNames.Chinese => Chinese,
            LanguageNames.ChineseTraditional => ChineseTraditional,
            _ => Japanese,
        };
        return text.Length > 0 ? text : Japanese;
    }

    /// <summary>Language name to text for every text language, fallbacks applied (save captions).</summary>
    public Dictionary<string, string> ToMap()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var language in LanguageNames.TextLanguages) map[language] = Get(language);
        return map;
    }

    public bool Equals(ScriptText? other) => other is not null
        && Japanese == other.Japanese && Chinese == other.Chinese && ChineseTraditional == other.ChineseTraditional;

    public override bool Equals(object? obj) => Equals(obj as ScriptText);
    public override int GetHashCode() => HashCode.Combine(Japanese, Chinese, ChineseTraditional);
    public override string ToString() => Japanese;
}

namespace Vespal.Scenario;

/// <summary>
/// A text written in the script in the three text languages side by side. A language the writer
/// left empty falls back to Japanese.
/// </summary>
public sealed class ScriptText : IEquatable<ScriptText>
{
    public ScriptText(string japanese, string? chinese = null, string? chineseTraditional = null)
    {
        ArgumentNullException.ThrowIfNull(japanese);
        Japanese = japanese;
        Chinese = chinese ?? "";
        ChineseTraditional = chineseTraditional ?? "";
    }

    public string Japanese { get; }

    /// <summary>As written; empty when the writer left it to the fallback.</summary>
    public string Chinese { get; }

    /// <summary>As written; empty when the writer left it to the fallback.</summary>
    public string ChineseTraditional { get; }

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

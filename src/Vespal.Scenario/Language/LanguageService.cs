using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Current text and voice languages and lookups in text sheets. A translation missing from a
/// sheet falls back to Japanese; a key missing altogether gives the key back.
/// </summary>
public sealed class LanguageService : ILanguageService
{
    readonly Dictionary<string, LocalizationSheet> sheets = new(StringComparer.Ordinal);
    readonly HashSet<(string, string)> reportedMissing = [];
    string currentLanguage = LanguageNames.Japanese;
    string voiceLanguage = LanguageNames.Japanese;
    bool ignoreUiLocalize;

    public LanguageService(IEnumerable<LocalizationSheet>? sheets = null)
    {
        if (sheets is null) return;
        foreach (var sheet in sheets) AddSheet(sheet);
    }

    public event Action? LanguageChanged;

    public string CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            if (!LanguageNames.IsTextLanguage(value))
            {
                Log.Warning($"Unknown text language \"{value}\"; the language stays {currentLanguage}.");
                return;
            }
            if (value == currentLanguage) return;
            currentLanguage = value;
            LanguageChanged?.Invoke();
        }
    }

    public string VoiceLanguage
    {
        get => voiceLanguage;
        set
        {
            if (!LanguageNames.IsVoiceLanguage(value))
            {
                Log.Warning($"Unknown voice language \"{value}\"; the voice language stays {voiceLanguage}.");
                return;
            }
            voiceLanguage = value;
        }
    }

    public IReadOnlyList<string> Languages => LanguageNames.TextLanguages;

    public bool IgnoreUiLocalize
    {
        get => ignoreUiLocalize;
        set
        {
            if (value == ignoreUiLocalize) return;
            ignoreUiLocalize = value;
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>Adds a sheet, replacing one of the same name.</summary>
    public void AddSheet(LocalizationSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        sheets[sheet.Name] = sheet;
    }

    public bool HasSheet(string name) => sheets.ContainsKey(name);

    public bool TryLocalize(string sheet, string key, out string text)
    {
        if (sheets.TryGetValue(sheet, out var found) && found.TryGet(key, currentLanguage, out text)) return true;
        text = key;
        return false;
    }

    /// <summary>The key's text; for a missing key the key itself, with one warning per sheet and key.</summary>
    public string Localize(string sheet, string key)
    {
        if (TryLocalize(sheet, key, out var text)) return text;
        if (reportedMissing.Add((sheet, key)))
            Log.Warning(sheets.ContainsKey(sheet)
                ? $"Text sheet \"{sheet}\" has no text for \"{key}\"."
                : $"There is no text sheet \"{sheet}\" (asked for \"{key}\").");
        return key;
    }

    public string UnsupportedVersionText(int version) => EngineTexts.UnsupportedVersion(version, currentLanguage);
}

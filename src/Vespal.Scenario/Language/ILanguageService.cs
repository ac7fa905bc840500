namespace Vespal.Scenario;

/// <summary>The engine's language service as the game and the localised texts see it.</summary>
public interface ILanguageService
{
    /// <summary>The text language: "Japanese", "Chinese" or "ChineseTraditional".</summary>
    string CurrentLanguage { get; set; }

    /// <summary>The voice language: "Japanese" or "Chinese".</summary>
    string VoiceLanguage { get; set; }

    /// <summary>The text languages, in the order a language list shows them.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>When set, interface texts keep the text they were made with.</summary>
    bool IgnoreUiLocalize { get; set; }

    /// <summary>Raised when the text language or <see cref="IgnoreUiLocalize"/> changed.</summary>
    event Action? LanguageChanged;

    /// <summary>The text of the key on the sheet in the current language; the key itself when there is none.</summary>
    string Localize(string sheet, string key);

    /// <summary>The text of the key on the sheet; false (and the key as text) when there is none.</summary>
    bool TryLocalize(string sheet, string key, out string text);

    /// <summary>"Unsupported version {0}" in the current language.</summary>
    string UnsupportedVersionText(int version);
}

namespace Vespal.Scenario;

/// <summary>The language names the engine and the save files use.</summary>
public static class LanguageNames
{
    public const string Japanese = "Japanese";
    public const string Chinese = "Chinese";
    public const string ChineseTraditional = "ChineseTraditional";

    /// <summary>The text languages, in sheet column order. Japanese is the fallback.</summary>
    public static IReadOnlyList<string> TextLanguages { get; } = [Japanese, Chinese, ChineseTraditional];

    /// <summary>The voice languages.</summary>
    public static IReadOnlyList<string> VoiceLanguages { get; } = [Japanese, Chinese];

    public static bool IsTextLanguage(string? name) => name is Japanese or Chinese or ChineseTraditional;
    public static bool IsVoiceLanguage(string? name) => name is Japanese or Chinese;
}

using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Interface texts of the sheet "ProjectSystemText" in the current text language, by key.</summary>
public static class LanguageProjectSystemText
{
    public const string LanguageDataName = "ProjectSystemText";

    /// <summary>The names of every <see cref="ProjectSystemText"/> value, in value order.</summary>
    public static readonly string[] Keys = Enum.GetNames<ProjectSystemText>();

    /// <summary>The scenario engine's language service of the current world, or null.</summary>
    public static ILanguageService? LanguageManager => World.Current?.FindFirst<ScenarioEngine>(includeInactive: true)?.Language;

    /// <summary>The current text language; empty without a language service.</summary>
    public static string CurrentLanguage => LanguageManager?.CurrentLanguage ?? "";

    public static string LocalizeText(ProjectSystemText type) => LocalizeText(type.ToString());

    /// <summary>The key's text; without a language service the key itself, with a warning.</summary>
    public static string LocalizeText(string key)
    {
        if (LanguageManager is { } language) return language.Localize(LanguageDataName, key);
        Log.Warning("LanguageManager is NULL");
        return key;
    }

    public static bool TryGetLocalizeText(ProjectSystemText type, out string text) => TryGetLocalizeText(type.ToString(), out text);

    /// <summary>The key's text and whether the sheet has it; without a language service the key and false.</summary>
    public static bool TryGetLocalizeText(string key, out string text)
    {
        if (LanguageManager is { } language) return language.TryLocalize(LanguageDataName, key, out text);
        text = key;
        return false;
    }
}

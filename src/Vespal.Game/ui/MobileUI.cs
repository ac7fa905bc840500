using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>The mobile layout: always on in this build, with the helper for texts written inline in three languages.</summary>
public static class MobileUI
{
    /// <summary>The mobile layout is on: no control quits the game and the window settings are not applied at boot.</summary>
    public static bool Enabled => true;

    /// <summary>The text for the current text language; Japanese when there is no language service.</summary>
    public static string Localize(string japanese, string chinese, string traditional) =>
        LanguageProjectSystemText.CurrentLanguage switch
        {
            LanguageNames.Chinese => chinese,
            LanguageNames.ChineseTraditional => traditional,
            _ => japanese,
        };
}

using System.Globalization;

namespace Vespal.Scenario;

/// <summary>The engine's own texts, built in so they work without any sheet or language service.</summary>
public static class EngineTexts
{
    /// <summary>
    /// "Unsupported version {0}" in the given text language; English for no language or an
    /// unknown one (log lines use that form).
    /// </summary>
    public static string UnsupportedVersion(int version, string? language = null)
    {
        var format = language switch
        {
            LanguageNames.Japanese => "未対応のバージョンです：{0}",
            LanguageNames.Chinese => "不支持的版本：{0}",
            LanguageNames.ChineseTraditional => "不支援的版本：{0}",
            _ => "Unsupported version {0}",
        };
        return string.Format(CultureInfo.InvariantCulture, format, version);
    }
}

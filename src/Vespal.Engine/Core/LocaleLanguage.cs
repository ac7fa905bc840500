using System.Globalization;

namespace Vespal.Engine;

/// <summary>The device-language names <see cref="AppInfo.SystemLanguage"/> can hold besides a plain language name.</summary>
public static class SystemLanguages
{
    public const string Japanese = "Japanese";
    public const string ChineseSimplified = "ChineseSimplified";
    public const string ChineseTraditional = "ChineseTraditional";
    public const string Unknown = "Unknown";

    /// <summary>
    /// Classifies a POSIX or BCP-47 locale ("ja_JP.UTF-8", "zh-Hant-TW", "zh_CN", "fr_FR"):
    /// Japanese; Traditional Chinese for Taiwan, Hong Kong, Macau and Hant scripts; Simplified for
    /// other Chinese; else the English name of the language ("English", "French");
    /// <see cref="Unknown"/> for "C", "POSIX" and unreadable names.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Unknown;
        // Drop the encoding and modifier: "zh_TW.UTF-8@stroke" -> "zh_TW".
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX" or "") return Unknown;

        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language == "ja") return Japanese;
        if (language == "zh")
        {
            foreach (var p in parts.Skip(1))
            {
                var q = p.ToUpperInvariant();
                if (q is "TW" or "HK" or "MO" or "HANT") return ChineseTraditional;
            }
            return ChineseSimplified;
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            var english = culture.EnglishName;
            // Unknown codes come back as made-up cultures named after the code itself.
            if (culture.Equals(CultureInfo.InvariantCulture) || english.Equals(language, StringComparison.OrdinalIgnoreCase)) return Unknown;
            var paren = english.IndexOf(" (", StringComparison.Ordinal);
            return paren > 0 ? english[..paren] : english;
        }
        catch (CultureNotFoundException)
        {
            return Unknown;
        }
    }
}

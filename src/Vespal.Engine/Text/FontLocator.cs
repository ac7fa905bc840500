namespace Vespal.Engine.Text;

/// <summary>Where the locator looks first: a path from the game's settings or command line, and the content font folder.</summary>
public sealed record FontLocatorOptions
{
    /// <summary>A font chosen by the player or a command-line option, "path" or "path:index"; used for every language.</summary>
    public string? Setting { get; init; }

    /// <summary>The folder of fonts a player adds (content/fonts).</summary>
    public string? ContentFontsDirectory { get; init; }
}

/// <summary>
/// Finds a face for each text language, in this order: the setting, the <c>VESPAL_FONT</c> variable,
/// the content font folder, fontconfig (<c>fc-match 'sans:lang=ja'</c>, <c>zh-cn</c>, <c>zh-tw</c>),
/// then well-known system paths. A face found by searching must have the language's characters (fc-match
/// answers with some Latin font when no CJK font is installed). With none it logs an error that names
/// the Debian package to install; text then shows as boxes.
/// </summary>
public sealed class FontLocator(FontLocatorOptions options, IFontEnvironment environment)
{
    public const string EnvironmentVariable = "VESPAL_FONT";
    public const string DebianPackage = "fonts-noto-cjk";

    static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];

    /// <summary>Known places of CJK fonts on Linux distributions: (regular, bold, face index per language).</summary>
    static readonly (string Regular, string? Bold, int Ja, int Sc, int Tc)[] WellKnown =
    [
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 0, 2, 3),
        ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc", 0, 2, 3),
        ("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Bold.ttc", 0, 2, 3),
        ("/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc", "/usr/share/fonts/opentype/noto/NotoSerifCJK-Bold.ttc", 0, 2, 3),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", null, 0, 0, 0),
        ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", null, 0, 0, 0),
        ("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", null, 0, 0, 0),
    ];

    /// <summary>A character every face for the language must have.</summary>
    public static int ProbeCharacter(FontLanguage language) => language switch
    {
        FontLanguage.Japanese => 'あ',
        FontLanguage.ChineseSimplified => '简',
        _ => '體',
    };

    static string FontconfigLanguage(FontLanguage language) => language switch
    {
        FontLanguage.Japanese => "ja",
        FontLanguage.ChineseSimplified => "zh-cn",
        _ => "zh-tw",
    };

    /// <summary>Words in file and family names that mark a font for a language.</summary>
    static string[] LanguageTags(FontLanguage language) => language switch
    {
        FontLanguage.Japanese => ["jp", "ja", "japanese"],
        FontLanguage.ChineseSimplified => ["sc", "cn", "hans", "zh-cn", "simplified", "gb"],
        _ => ["tc", "tw", "hant", "zh-tw", "traditional", "hk"],
    };

    public static string Describe(FontLanguage language) => language switch
    {
        FontLanguage.Japanese => "Japanese",
        FontLanguage.ChineseSimplified => "Simplified Chinese",
        _ => "Traditional Chinese",
    };

    /// <summary>The regular face for a language, or null (after an error line) when there is none.</summary>
    public FontLocation? Locate(FontLanguage language)
    {
        var found = Find(language, bold: false, out var source);
        if (found is { } location)
        {
            Log.Info($"Font for {Describe(language)} text: {location} ({source})");
            return location;
        }
        Log.Error($"No font with {Describe(language)} characters was found (looked at the font setting, {EnvironmentVariable}, " +
                  $"{options.ContentFontsDirectory ?? "content/fonts"}, fontconfig and the usual system folders). " +
                  $"Install the Debian package {DebianPackage} (apt-get install {DebianPackage}) or set {EnvironmentVariable} " +
                  "to a .ttf, .otf or .ttc file. Until then such text shows as boxes.");
        return null;
    }

    /// <summary>
    /// A bold face for a language, or null when none is installed (bold is then thickened from the regular
    /// face). The setting and the variable name one face only, so they give no bold face.
    /// </summary>
    public FontLocation? LocateBold(FontLanguage language, FontLocation regular)
    {
        var found = Find(language, bold: true, out var source);
        if (found is not { } location || location == regular) return null;
        Log.Info($"Bold font for {Describe(language)} text: {location} ({source})");
        return location;
    }

    FontLocation? Find(FontLanguage language, bool bold, out string source)
    {
        var probe = ProbeCharacter(language);
        if (!bold)
        {
            source = "font setting";
            if (Chosen(options.Setting, "the font setting", probe) is { } fromSetting) return fromSetting;
            source = EnvironmentVariable;
            if (Chosen(environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable, probe) is { } fromEnv) return fromEnv;
        }
        source = "content font folder";
        if (FromContentFolder(language, bold, probe) is { } fromContent) return fromContent;
        source = "fontconfig";
        if (FromFontconfig(language, bold, probe) is { } fromFc) return fromFc;
        source = "system font folder";
        foreach (var known in WellKnown)
        {
            var path = bold ? known.Bold : known.Regular;
            if (path is null || !environment.FileExists(path)) continue;
            var index = language switch { FontLanguage.Japanese => known.Ja, FontLanguage.ChineseSimplified => known.Sc, _ => known.Tc };
            var location = new FontLocation(path, index);
            if (Covers(location, probe)) return location;
        }
        source = "";
        return null;
    }

    FontLocation? Chosen(string? text, string what, int probe)
    {
        if (!FontLocation.TryParse(text, out var location)) return null;
        if (!environment.FileExists(location.Path))
        {
            Log.Warning($"The font named by {what} ('{text}') does not exist; looking elsewhere");
            return null;
        }
        var info = environment.Inspect(location);
        if (info is null)
        {
            Log.Warning($"The font named by {what} ('{text}') cannot be read; looking elsewhere");
            return null;
        }
        if (!info.HasGlyph(probe))
            Log.Warning($"The font named by {what} ('{text}') lacks some characters; missing ones show as boxes");
        return location;
    }

    FontLocation? FromContentFolder(FontLanguage language, bool bold, int probe)
    {
        if (string.IsNullOrEmpty(options.ContentFontsDirectory)) return null;
        var tags = LanguageTags(language);
        var files = environment.GetFiles(options.ContentFontsDirectory)
            .Where(f => FontExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Where(f => IsBoldName(Path.GetFileNameWithoutExtension(f)) == bold)
            .OrderBy(f => HasTag(Path.GetFileNameWithoutExtension(f), tags) ? 0 : 1)
            .ThenBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var first = environment.Inspect(new FontLocation(file, 0));
            if (first is null) continue;
            // In a collection, prefer the face named for the language (a pan-CJK collection covers every
            // language in every face, but only the right one has the regional glyph forms).
            var candidates = Enumerable.Range(0, first.FaceCount)
                .Select(i => (Index: i, Info: i == 0 ? first : environment.Inspect(new FontLocation(file, i))))
                .Where(c => c.Info is not null && c.Info.HasGlyph(probe))
                .OrderBy(c => HasTag(c.Info!.FamilyName, tags) ? 0 : 1)
                .ThenBy(c => c.Index);
            foreach (var (index, _) in candidates) return new FontLocation(file, index);
        }
        return null;
    }

    FontLocation? FromFontconfig(FontLanguage language, bool bold, int probe)
    {
        var pattern = $"sans:lang={FontconfigLanguage(language)}" + (bold ? ":weight=bold" : "");
        var answer = environment.MatchFontconfig(pattern);
        if (!FontLocation.TryParse(answer, out var location) || !environment.FileExists(location.Path)) return null;
        if (bold && !IsBoldName(Path.GetFileNameWithoutExtension(location.Path))) return null;
        return Covers(location, probe) ? location : null;
    }

    bool Covers(FontLocation location, int probe) => environment.Inspect(location) is { } info && info.HasGlyph(probe);

    static bool IsBoldName(string name) =>
        name.Contains("bold", StringComparison.OrdinalIgnoreCase) || name.Contains("heavy", StringComparison.OrdinalIgnoreCase)
        || name.Contains("black", StringComparison.OrdinalIgnoreCase);

    static bool HasTag(string name, string[] tags)
    {
        var words = name.ToLowerInvariant().Split([' ', '-', '_', '.', '(', ')'], StringSplitOptions.RemoveEmptyEntries);
        foreach (var tag in tags)
        {
            if (words.Contains(tag)) return true;
            if (tag.Contains('-') && name.Contains(tag, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}

namespace Vespal.Engine.Text;

/// <summary>
/// Builds the font of each text language from located faces: the language's own face first, then the
/// other languages' faces as fallbacks (a Japanese face may lack a Traditional character). Each font is
/// made once. With nothing located, the font has no face and draws boxes. Safe to use from several
/// threads, so the fonts can be found and opened off the main thread before the first text needs them.
/// </summary>
public sealed class FontProvider(FontLocator locator, FontLoader loader)
{
    readonly Dictionary<FontLanguage, Font> fonts = [];
    readonly Dictionary<FontLanguage, (FontFace? Regular, FontFace? Bold)> faces = [];
    readonly Lock gate = new();

    static readonly Dictionary<FontLanguage, FontLanguage[]> FallbackOrder = new()
    {
        [FontLanguage.Japanese] = [FontLanguage.Japanese, FontLanguage.ChineseTraditional, FontLanguage.ChineseSimplified],
        [FontLanguage.ChineseSimplified] = [FontLanguage.ChineseSimplified, FontLanguage.ChineseTraditional, FontLanguage.Japanese],
        [FontLanguage.ChineseTraditional] = [FontLanguage.ChineseTraditional, FontLanguage.ChineseSimplified, FontLanguage.Japanese],
    };

    /// <summary>
    /// The machine's fonts, as a player's game finds them: a face the player put in
    /// <c>content/fonts</c> under <paramref name="contentRoot"/> first, then the system's.
    /// </summary>
    public static FontProvider ForSystem(string? contentRoot)
    {
        var loader = new FontLoader();
        var contentFonts = string.IsNullOrEmpty(contentRoot) ? null : Path.Combine(contentRoot, "fonts");
        var locator = new FontLocator(new FontLocatorOptions { ContentFontsDirectory = contentFonts }, new SystemFontEnvironment(loader));
        return new FontProvider(locator, loader);
    }

    /// <summary>
    /// Finds and opens every language's font on a worker thread: asking the system's font list and
    /// mapping the files takes a good part of a second, which the first text would otherwise wait for
    /// in its frame. A font asked for meanwhile waits only for what is left of its own.
    /// </summary>
    public Task PreloadAsync() => Task.Run(() =>
    {
        try
        {
            foreach (var language in Enum.GetValues<FontLanguage>()) GetFont(language);
        }
        catch (Exception e)
        {
            // The first text asks again, on the main thread, and reports what it finds there.
            Log.Warning($"Preloading the fonts failed: {e.Message}");
        }
    });

    public Font GetFont(FontLanguage language)
    {
        lock (gate) return GetFontLocked(language);
    }

    Font GetFontLocked(FontLanguage language)
    {
        if (fonts.TryGetValue(language, out var font)) return font;
        var regular = new List<FontFace>();
        var bold = new List<FontFace>();
        foreach (var lang in FallbackOrder[language])
        {
            var (r, b) = FacesFor(lang);
            if (r is not null && !regular.Contains(r)) regular.Add(r);
            if (b is not null && !bold.Contains(b)) bold.Add(b);
        }
        font = new Font(FontLocator.Describe(language), regular, bold);
        fonts[language] = font;
        return font;
    }

    (FontFace? Regular, FontFace? Bold) FacesFor(FontLanguage language)
    {
        if (faces.TryGetValue(language, out var found)) return found;
        FontFace? regular = null, bold = null;
        if (locator.Locate(language) is { } location)
        {
            regular = loader.Load(location);
            if (regular is not null && locator.LocateBold(language, location) is { } boldLocation)
                bold = loader.Load(boldLocation);
        }
        found = (regular, bold);
        faces[language] = found;
        return found;
    }
}

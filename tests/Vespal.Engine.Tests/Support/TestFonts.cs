using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Support;

/// <summary>Fonts for tests: tiny built ones, and the machine's CJK faces when installed.</summary>
internal static class TestFonts
{
    public static FontFace Face(TinyFont.Spec spec) =>
        FontFile.FromBytes(TinyFont.Build(spec), spec.Family)?.GetFace(0) ?? throw new InvalidOperationException("tiny font did not load");

    /// <summary>A font of the standard tiny face: Latin half an em wide, CJK a full em.</summary>
    public static Font Standard() => new("tiny", [Face(TinyFont.Standard())]);

    static readonly Lazy<(FontLocation Ja, FontLocation Sc, FontLocation Tc)?> Cjk = new(LocateCjk);

    /// <summary>The installed CJK faces for the three languages, or null when none is installed.</summary>
    public static (FontLocation Ja, FontLocation Sc, FontLocation Tc)? CjkLocations => Cjk.Value;

    public const string MissingCjkMessage = "no CJK font installed (apt-get install fonts-noto-cjk); CI installs it";

    static (FontLocation, FontLocation, FontLocation)? LocateCjk()
    {
        using var quiet = Log.Capture();
        var locator = new FontLocator(new FontLocatorOptions(), new SystemFontEnvironment(new FontLoader()));
        var ja = locator.Locate(FontLanguage.Japanese);
        var sc = locator.Locate(FontLanguage.ChineseSimplified);
        var tc = locator.Locate(FontLanguage.ChineseTraditional);
        return ja is { } j && sc is { } s && tc is { } t ? (j, s, t) : null;
    }
}

/// <summary>A test that needs the machine's CJK fonts; skipped, with the reason, where they are missing.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (TestFonts.CjkLocations is null) Skip = TestFonts.MissingCjkMessage;
    }
}

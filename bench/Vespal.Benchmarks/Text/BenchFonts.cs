using Vespal.Engine;
using Vespal.Engine.Text;

namespace Vespal.Benchmarks.Text;

/// <summary>The machine's fonts for the three languages; benchmarks need a real CJK font.</summary>
internal static class BenchFonts
{
    public static FontProvider Provider()
    {
        Log.Enabled = false; // the locator's info lines would land in the measurements' output
        var loader = new FontLoader();
        var provider = new FontProvider(new FontLocator(new FontLocatorOptions(), new SystemFontEnvironment(loader)), loader);
        if (provider.GetFont(FontLanguage.Japanese).Primary is null)
            throw new InvalidOperationException("no CJK font installed: apt-get install fonts-noto-cjk");
        return provider;
    }
}

using System.Text;
using Vespal.Engine.Assets;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Teaches the asset loader to import chapter files (<c>.scenario</c>) as the scenario engine's chapter data.</summary>
public static class ChapterAssetImporter
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterFactory(Import);
    }

    /// <summary>The chapter in the bytes, keyed by its address; null (with the faults logged) when it is refused.</summary>
    public static ChapterData? Import(string address, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (string.IsNullOrEmpty(address)) return null;
        string source;
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            source = StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            Vespal.Engine.Log.Error($"The chapter {address} is not valid UTF-8 and is refused.");
            return null;
        }
        return ScenarioParser.ParseOrLog(source, address);
    }
}

using System.Globalization;

namespace Vespal.Engine.Text;

/// <summary>The three text languages the game sets, each wanting its own regional glyph forms.</summary>
public enum FontLanguage { Japanese, ChineseSimplified, ChineseTraditional }

/// <summary>A face in a font file: the path and, for a collection, the face's index.</summary>
public readonly record struct FontLocation(string Path, int FaceIndex = 0)
{
    /// <summary>Reads "path" or "path:index" (the form fontconfig prints and <c>VESPAL_FONT</c> takes).</summary>
    public static bool TryParse(string? text, out FontLocation location)
    {
        location = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        var colon = text.LastIndexOf(':');
        if (colon > 0 && colon < text.Length - 1
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            location = new FontLocation(text[..colon], index);
            return true;
        }
        location = new FontLocation(text, 0);
        return true;
    }

    public override string ToString() => FaceIndex == 0 ? Path : $"{Path}:{FaceIndex}";
}

/// <summary>What a locator learns about a face without keeping it: the file's face count, the family name and its coverage.</summary>
public sealed record FontFaceInfo(int FaceCount, string FamilyName, Func<int, bool> HasGlyph);

/// <summary>What the font locator asks of the machine; tests give a scripted one.</summary>
public interface IFontEnvironment
{
    string? GetEnvironmentVariable(string name);
    bool FileExists(string path);

    /// <summary>The files of a directory (full paths), or none when it does not exist.</summary>
    IReadOnlyList<string> GetFiles(string directory);

    /// <summary>fontconfig's answer, as "file:index", for a pattern; null when fc-match is missing or fails.</summary>
    string? MatchFontconfig(string pattern);

    /// <summary>Opens a face to look at it; null when it cannot be read.</summary>
    FontFaceInfo? Inspect(FontLocation location);
}

namespace Vespal.Engine.Text;

/// <summary>Loads faces by location, reading each file once so the faces of a collection share its bytes.</summary>
public sealed class FontLoader
{
    readonly Dictionary<string, FontFile?> files = new(StringComparer.Ordinal);

    public FontFile? LoadFile(string path)
    {
        string key;
        try { key = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Font path '{path}' is not a valid path: {e.Message}");
            return null;
        }
        if (files.TryGetValue(key, out var file)) return file;
        file = FontFile.Load(key);
        files[key] = file;
        return file;
    }

    public FontFace? Load(FontLocation location) => LoadFile(location.Path)?.GetFace(location.FaceIndex);
}

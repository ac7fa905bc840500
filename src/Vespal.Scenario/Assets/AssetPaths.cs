namespace Vespal.Scenario;

/// <summary>
/// File names that come from content (scripts, save data) are paths below a root, written with
/// '/'. Anything that could leave the root or name a device is refused.
/// </summary>
public static class AssetPaths
{
    /// <summary>True for a relative path of non-empty parts, none of them "." or "..", without '\\', ':' or control characters.</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path[^1] == '/') return false;
        foreach (var c in path)
            if (c is '\\' or ':' || char.IsControl(c)) return false;
        // Part by part without splitting: chapter compiles check every voice and picture name.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            if (part.Length == 0 || part is "." or "..") return false;
        }
        return true;
    }

    /// <summary>Joins path parts with '/', skipping empty ones and trimming the separators between them.</summary>
    public static string Combine(params string?[] parts)
    {
        var pieces = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            var trimmed = part?.Trim('/');
            if (!string.IsNullOrEmpty(trimmed)) pieces.Add(trimmed);
        }
        return string.Join('/', pieces);
    }
}

namespace Vespal.Engine.Assets;

/// <summary>
/// Turns a relative name (an address or a resource path) into a file path inside one folder. Names
/// come from content and save data, so a name that is rooted, climbs with "..", or lands outside
/// the folder by any other route is refused.
/// </summary>
internal static class ContentPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>; false with the reason when refused.</summary>
    public static bool TryResolve(string root, string relative, out string fullPath, out string why)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relative))
        {
            why = "it is empty";
            return false;
        }
        if (relative.Contains('\0'))
        {
            why = "it holds a NUL character";
            return false;
        }
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\'))
        {
            why = "it is an absolute path";
            return false;
        }
        foreach (var segment in relative.Split('/', '\\'))
            if (segment == "..")
            {
                why = "it climbs out with \"..\"";
                return false;
            }
        try
        {
            var rootFull = Path.GetFullPath(root);
            var candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
            var prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
            if (!candidate.StartsWith(prefix, StringComparison.Ordinal))
            {
                why = "it points outside the content folder";
                return false;
            }
            fullPath = candidate;
            why = "";
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = $"it is not a valid path ({e.Message})";
            return false;
        }
    }
}

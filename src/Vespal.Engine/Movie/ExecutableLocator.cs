namespace Vespal.Engine.Movie;

/// <summary>Finds a program on PATH the way a shell would (absolute entries only), without running a shell.</summary>
public static class ExecutableLocator
{
    /// <summary>The full path of the first executable file called <paramref name="name"/> on PATH, or null.</summary>
    public static string? Find(string name, string? searchPath = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        string[] names = OperatingSystem.IsWindows() ? [name + ".exe", name] : [name];
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry (such as ".") would run whatever program the current folder holds.
            if (!Path.IsPathFullyQualified(dir)) continue;
            foreach (var n in names)
            {
                string candidate;
                try { candidate = Path.GetFullPath(Path.Combine(dir, n)); }
                catch (ArgumentException) { continue; }
                if (IsExecutable(candidate)) return candidate;
            }
        }
        return null;
    }

    static bool IsExecutable(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }
}

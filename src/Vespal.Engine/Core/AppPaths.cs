namespace Vespal.Engine;

/// <summary>
/// Where the game keeps its files on a desktop. Every lookup takes the environment as a
/// function so tests can pass their own.
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "vespal";

    /// <summary>Overrides the persistent-data directory (the executable's <c>--data-dir</c> wins over it).</summary>
    public const string DataDirVariable = "VESPAL_DATA_DIR";

    /// <summary>Overrides the content root.</summary>
    public const string ContentDirVariable = "VESPAL_CONTENT_DIR";

    public const string LogFileName = "vespal.log";

    /// <summary>Persistent data: <c>--data-dir</c>, else <c>$VESPAL_DATA_DIR</c>, else <c>$XDG_DATA_HOME/vespal</c>, else <c>~/.local/share/vespal</c>.</summary>
    public static string DataDirectory(string? overrideDir = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (env(DataDirVariable) is { Length: > 0 } fromVar) return Path.GetFullPath(fromVar);
        return XdgDirectory("XDG_DATA_HOME", Path.Combine(".local", "share"), env);
    }

    /// <summary>State (the log file): <c>$XDG_STATE_HOME/vespal</c>, else <c>~/.local/state/vespal</c>.</summary>
    public static string StateDirectory(Func<string, string?>? env = null) =>
        XdgDirectory("XDG_STATE_HOME", Path.Combine(".local", "state"), env ?? Environment.GetEnvironmentVariable);

    /// <summary>The log file inside <see cref="StateDirectory"/>.</summary>
    public static string LogFilePath(Func<string, string?>? env = null) => Path.Combine(StateDirectory(env), LogFileName);

    /// <summary>
    /// The content root: <c>$VESPAL_CONTENT_DIR</c>; else <c>content/</c> beside the binaries (where
    /// the build copies it); else the <c>content/</c> folder of the repository found by walking up
    /// from <paramref name="baseDirectory"/> to the folder holding <c>Vespal.slnx</c>. When none
    /// exists, a warning is logged and the path beside the binaries is returned.
    /// </summary>
    public static string ContentRoot(string? baseDirectory = null, Func<string, string?>? env = null)
    {
        if (FindContentRoot(baseDirectory, env) is { } found) return found;
        var beside = Path.Combine(Path.GetFullPath(baseDirectory ?? AppContext.BaseDirectory), "content");
        Log.Warning($"No content folder beside the binaries or in the repository above them; set {ContentDirVariable}. Using {beside}.");
        return beside;
    }

    /// <summary>Like <see cref="ContentRoot"/>, but null (and silent) when no content folder exists.</summary>
    public static string? FindContentRoot(string? baseDirectory = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (env(ContentDirVariable) is { Length: > 0 } fromVar) return Path.GetFullPath(fromVar);

        baseDirectory = Path.GetFullPath(baseDirectory ?? AppContext.BaseDirectory);
        var beside = Path.Combine(baseDirectory, "content");
        if (Directory.Exists(beside)) return beside;

        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Vespal.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    static string XdgDirectory(string variable, string homeRelative, Func<string, string?> env)
    {
        // The XDG rules ignore relative values.
        if (env(variable) is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative, AppFolderName);
    }
}

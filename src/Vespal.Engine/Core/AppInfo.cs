using System.Net.NetworkInformation;

namespace Vespal.Engine;

public enum AppPlatform { Linux, Windows, MacOS, Android, IPhone, Other }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// Facts about the running application and the device. Build it with
/// <see cref="FromEnvironment"/> on a desktop, or with an object initialiser in tests.
/// </summary>
public sealed class AppInfo
{
    volatile bool quitRequested;

    public AppPlatform Platform { get; init; } = CurrentPlatform();

    public bool IsMobilePlatform => Platform is AppPlatform.Android or AppPlatform.IPhone;

    /// <summary>Always false: there is no editor.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The device locale as read ("ja_JP.UTF-8"), or empty.</summary>
    public string Locale { get; init; } = "";

    /// <summary>
    /// The device language: <see cref="SystemLanguages.Japanese"/>, <see cref="SystemLanguages.ChineseTraditional"/>,
    /// <see cref="SystemLanguages.ChineseSimplified"/>, else the language's English name ("English").
    /// Defaults to the classification of <see cref="Locale"/>.
    /// </summary>
    public string SystemLanguage
    {
        get => systemLanguage ?? SystemLanguages.FromLocale(Locale);
        init => systemLanguage = value;
    }
    readonly string? systemLanguage;

    /// <summary>Where saves and preferences live.</summary>
    public string PersistentDataPath { get; init; } = "";

    /// <summary>The content root (content/ of the repository, copied beside the binaries).</summary>
    public string ContentRoot { get; init; } = "";

    /// <summary>Streaming assets (movies), read as plain files: content/streaming.</summary>
    public string StreamingAssetsPath
    {
        get => streamingAssetsPath ?? Path.Combine(ContentRoot, "streaming");
        init => streamingAssetsPath = value;
    }
    readonly string? streamingAssetsPath;

    public string Identifier { get; init; } = "com.vespal.game";

    public string ProductName { get; init; } = "Vespal";

    /// <summary>Settable so tests can take the network away.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Set by <see cref="Quit"/>; the host shuts the world down after the current frame.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Asks the host to quit after this frame (quit calls, then everything destroyed).</summary>
    public void Quit() => quitRequested = true;

    /// <summary>The desktop's view: locale from LC_ALL / LC_MESSAGES / LANG, XDG paths, the content root.</summary>
    public static AppInfo FromEnvironment(string? dataDirOverride = null, Func<string, string?>? env = null, string? baseDirectory = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        return new AppInfo
        {
            Locale = ReadLocale(env),
            PersistentDataPath = AppPaths.DataDirectory(dataDirOverride, env),
            ContentRoot = AppPaths.ContentRoot(baseDirectory, env),
            Reachability = IsNetworkUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
        };
    }

    /// <summary>The locale that decides message language, in POSIX precedence; the UI culture where none is set.</summary>
    public static string ReadLocale(Func<string, string?> env)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (env(name) is { Length: > 0 } value) return value;
        return System.Globalization.CultureInfo.CurrentUICulture.Name;
    }

    static bool IsNetworkUp()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (Exception) { return true; }
    }

    static AppPlatform CurrentPlatform() =>
        OperatingSystem.IsLinux() ? AppPlatform.Linux
        : OperatingSystem.IsWindows() ? AppPlatform.Windows
        : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
        : AppPlatform.Other;
}

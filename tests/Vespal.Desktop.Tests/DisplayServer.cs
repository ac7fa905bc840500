using System.Diagnostics;

namespace Vespal.Desktop.Tests;

/// <summary>
/// The X display the game's window opens on: the one in DISPLAY when it is set, else a private
/// Xvfb started for these tests (it picks a free display number itself) and stopped after them.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    readonly Process? xvfb;

    public DisplayServer()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            Display = display;
            return;
        }
        if (FindOnPath("Xvfb") is not { } xvfbPath)
        {
            Problem = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
            return;
        }

        var start = new ProcessStartInfo(xvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: Xvfb chooses a free display and writes its number once it accepts clients.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
        {
            Problem = $"Xvfb did not report a display within {StartTimeout.TotalSeconds:0} s.";
            Stop();
            return;
        }
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value for the game; null when there is none (see <see cref="Problem"/>).</summary>
    public string? Display { get; }

    public string? Problem { get; }

    /// <summary>True when a display can be had at all: DISPLAY is set or Xvfb is installed.</summary>
    public static bool CanProvide =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindOnPath("Xvfb") is not null;

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    void Stop()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }

    public void Dispose() => Stop();
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "display";
}

/// <summary>
/// A test that needs a display. Without DISPLAY and without Xvfb it is skipped with a message on a
/// developer's machine, and runs (and fails, saying why) on CI, where xvfb must be installed.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var onCi = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!onCi && !DisplayServer.CanProvide)
            Skip = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
    }
}

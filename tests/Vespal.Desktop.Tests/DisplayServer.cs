using System.Diagnostics;

namespace Vespal.Desktop.Tests;

/// <summary>
/// The X display the game's window opens on: the one in DISPLAY when it is set, else a private
/// Xvfb started for these tests (it picks a free display number itself) and stopped after them.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    Process? xvfb;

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

        // A display number of its own, away from :0 and the numbers xvfb-run takes (99 and up from it),
        // so another X server starting or stopping on this machine never takes our socket away.
        var first = 200 + Environment.ProcessId % 700;
        for (var attempt = 0; attempt < 20 && Display is null; attempt++)
        {
            var number = first + attempt;
            // Xvfb itself refuses a number in use and clears a lock left by a dead server.
            var started = TryStart(xvfbPath, number);
            if (started is null) continue;
            xvfb = started;
            Display = ":" + number;
        }
        if (Display is null) Problem = "Xvfb could not be started on a free display (tried 20 numbers from " + first + ").";
    }

    static Process? TryStart(string xvfbPath, int number)
    {
        var start = new ProcessStartInfo(xvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ":" + number, "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start);
        if (process is null) return null;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Ready once its socket is there; a server that exits (the number was taken after all) is not.
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited) break;
            if (File.Exists(socket))
            {
                Thread.Sleep(100);
                if (!process.HasExited) return process;
                break;
            }
            Thread.Sleep(20);
        }
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
        return null;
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
                // Asked politely, Xvfb removes its lock file and socket; killed, it leaves them behind.
                _ = SendSignal(xvfb.Id, SigTerm);
                if (!xvfb.WaitForExit(3000)) xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }

    public void Dispose() => Stop();

    const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);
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

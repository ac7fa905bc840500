/*
 * Runs the repository's real CI script under bash, in a temporary home and with a PATH that finds
 * small fake programs first. The fake dotnet writes what it sees of its surroundings to a record
 * file, and the test reads that file after the script has ended. Each test instance has its own
 * temporary directory, which Dispose removes.
 */
using System.Diagnostics;

namespace Vespal.Desktop.Tests;

/// <summary>
/// The CI entry point run with stand-in programs (the test command among them), to see what it
/// leaves behind in the user's home and what sound device the tests are given.
/// </summary>
public sealed class CiScriptTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("vespal-ci-test-").FullName;

    public void Dispose()
    {
        // A failed clean-up with an IOException must not turn a passing test into a failing one.
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    static string Script()
    {
        // Climbs from the test output directory until one folder holds both the solution file and
        // the script.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, ".ci", "run");
            if (File.Exists(Path.Combine(dir.FullName, "Vespal.slnx")) && File.Exists(script)) return script;
        }
        throw new FileNotFoundException("The repository's .ci/run was not found above the test output.");
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void Tool(string bin, string name, string body)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Null stands for a home without an .asoundrc, the other case for a user who already has one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("pcm.!default { type hw; card 0 }\n")]
    public async Task The_test_run_gets_a_null_sound_device_and_the_home_is_left_as_it_was(string? ownAsoundrc)
    {
        // The fakes are shell scripts with Unix file modes, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var home = Path.Combine(temp, "home");
        Directory.CreateDirectory(home);
        var asoundrc = Path.Combine(home, ".asoundrc");
        if (ownAsoundrc is not null) File.WriteAllText(asoundrc, ownAsoundrc);
        var bin = Path.Combine(temp, "bin");
        Directory.CreateDirectory(bin);
        var record = Path.Combine(temp, "record");
        // Every program the script looks for is there, so it installs nothing.
        foreach (var name in new[] { "Xvfb", "xvfb-run", "ffmpeg", "fc-match" }) Tool(bin, name, "exit 0");
        Tool(bin, "fc-list", "echo 'NotoSansCJK-Regular.ttc: Noto Sans CJK JP'");
        // The variable is echoed first because the test takes the path from the record's first
        // line. The configuration is copied while it still exists, and the summary line is what
        // the script has to turn into its own count.
        Tool(bin, "dotnet", """
            { echo "ALSA_CONFIG_PATH=$ALSA_CONFIG_PATH"; [ -n "$ALSA_CONFIG_PATH" ] && cat "$ALSA_CONFIG_PATH"; ls -a "$HOME"; } > "$VESPAL_CI_RECORD"
            echo "Passed!  - Failed:     0, Passed:     2, Skipped:     0, Total:     2"
            """);

        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Script());
        start.Environment["HOME"] = home;
        // The fakes come first and win over installed programs; the system directories still
        // supply the ordinary shell tools.
        start.Environment["PATH"] = bin + ":/usr/bin:/bin";
        start.Environment["VESPAL_CI_RECORD"] = record;
        // The child inherits this process's environment, so a value set here could be mistaken for
        // one the script made.
        start.Environment.Remove("ALSA_CONFIG_PATH");
        using var process = Process.Start(start)!;
        // Both streams are drained while the script runs; a full pipe would block it and the wait
        // would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After 30 seconds the wait is cancelled and throws, so a hung script fails the test.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{await output}\n{await errors}");
        Assert.Contains("tests: 2 passed, 0 failed", await output);

        // The tests ran on a null device of their own...
        var seen = File.ReadAllText(record);
        Assert.Contains("type null", seen);
        // The rest of the first line after the variable's name is the path:
        // "ALSA_CONFIG_PATH=/tmp/x" gives "/tmp/x".
        var config = seen.Split('\n')[0]["ALSA_CONFIG_PATH=".Length..];
        Assert.False(config.StartsWith(home, StringComparison.Ordinal), $"the device's configuration is in the home: {config}");
        // ...which is gone afterwards, and the user's own files are as they were.
        Assert.False(File.Exists(config), $"{config} was left behind");
        if (ownAsoundrc is null) Assert.False(File.Exists(asoundrc), "the script left a ~/.asoundrc behind");
        else Assert.Equal(ownAsoundrc, File.ReadAllText(asoundrc));
    }
}

using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Vespal.Desktop.Tests;

/// <summary>One run of the real executable (the build output of src/Vespal.Desktop).</summary>
public sealed record GameRun(int ExitCode, string Output, string Errors)
{
    // Generous: under Xvfb the GPU is a software renderer, and the title's post-processed camera costs it
    // several full-screen passes a frame, so runs that sit on the title are slow on a busy machine.
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";

    /// <summary>
    /// Runs the game to its end; a run that outlives the timeout is killed and fails the test.
    /// <paramref name="onLine"/>, when given, sees each line the game prints as it prints it.
    /// </summary>
    public static GameRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, Action<string>? onLine = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ExecutablePath());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The run must not see the developer's own overrides.
        start.Environment.Remove("VESPAL_DATA_DIR");
        start.Environment.Remove("VESPAL_CONTENT_DIR");
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            onLine?.Invoke(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
            onLine?.Invoke(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game was still running after {Timeout.TotalSeconds:0} s and was stopped.\n{output}\n{errors}");
        }
        process.WaitForExit();
        lock (output) lock (errors) return new GameRun(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>src/Vespal.Desktop/bin/&lt;configuration&gt;/&lt;framework&gt;/Vespal.dll, found from this test assembly's own output folder.</summary>
    public static string ExecutablePath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = typeof(GameRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Vespal.slnx"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Vespal.Desktop", "bin", configuration, framework, "Vespal.dll");
            if (File.Exists(built)) return built;
            break;
        }
        // Built elsewhere (an output folder set from outside): the copy the reference put beside the tests.
        var beside = Path.Combine(AppContext.BaseDirectory, "Vespal.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("The game's build output (Vespal.dll) was not found; build src/Vespal.Desktop first.");
    }

    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}

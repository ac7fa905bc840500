using System.Diagnostics;

namespace Vespal.Engine.Movie;

/// <summary>
/// A child program started directly (never through a shell) with its arguments as a list, its
/// output on a pipe and the last lines of its error output kept for the log.
/// </summary>
internal sealed class ToolProcess : IDisposable
{
    const int KeptErrorLines = 8;
    readonly Process process;
    readonly Queue<string> errorTail = new();

    ToolProcess(Process process) => this.process = process;

    public static ToolProcess Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var p = new Process { StartInfo = info };
        var tool = new ToolProcess(p);
        p.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (tool.errorTail)
            {
                tool.errorTail.Enqueue(e.Data.Length > 300 ? e.Data[..300] : e.Data);
                while (tool.errorTail.Count > KeptErrorLines) tool.errorTail.Dequeue();
            }
        };
        p.Start();
        p.BeginErrorReadLine();
        return tool;
    }

    public Stream Output => process.StandardOutput.BaseStream;

    /// <summary>Waits for the exit (killing the program after the timeout) and gives its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            process.WaitForExit();
            return -1;
        }
        process.WaitForExit(); // lets the error reader drain
        return process.ExitCode;
    }

    public string ErrorText
    {
        get { lock (errorTail) return errorTail.Count == 0 ? "no error output" : string.Join(" / ", errorTail); }
    }

    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

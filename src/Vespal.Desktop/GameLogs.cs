using Vespal.Engine;

namespace Vespal.Desktop;

/// <summary>The executable's log sinks: the console, and a file under the state folder that each run starts afresh.</summary>
internal sealed class GameLogs : IDisposable
{
    readonly ConsoleLogSink console = new();
    readonly FileLogSink? file;

    GameLogs(string logPath)
    {
        Log.AddSink(console);
        try
        {
            file = new FileLogSink(logPath);
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {logPath} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    public static GameLogs Start(string logPath) => new(logPath);

    public void Dispose()
    {
        if (file is not null)
        {
            Log.RemoveSink(file);
            file.Dispose();
        }
        Log.RemoveSink(console);
    }
}

using System.Globalization;

namespace Vespal.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, DateTime Time)
{
    public override string ToString()
    {
        var level = Level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        var ctx = Context is null ? "" : $" [{DescribeContext(Context)}]";
        return $"{Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level}{ctx} {Message}";
    }

    static string DescribeContext(object context) => context switch
    {
        INamed named => named.Name,
        _ => context.GetType().Name,
    };
}

/// <summary>Anything with a name a log line can show as its context.</summary>
public interface INamed { string Name { get; } }

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. One global switch silences everything; sinks receive what passes it.
/// Capture scopes collect the lines written on the current async flow, so parallel tests
/// each see only their own lines.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [];
    static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>The global on/off switch. Off means no sink and no capture sees anything.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message, context, DateTime.Now);
        CurrentCapture.Value?.Add(entry);
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(entry); }
            catch (Exception) { /* a broken sink must never break the caller */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Starts collecting the lines written on this async flow until the scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value, c => CurrentCapture.Value = c);
        CurrentCapture.Value = capture;
        return capture;
    }
}

/// <summary>Lines collected by <see cref="Log.Capture"/>; sits behind the global switch.</summary>
public sealed class LogCapture : IDisposable
{
    readonly LogCapture? outer;
    readonly Action<LogCapture?> restore;
    readonly List<LogEntry> entries = [];
    bool disposed;

    internal LogCapture(LogCapture? outer, Action<LogCapture?> restore)
    {
        this.outer = outer;
        this.restore = restore;
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string fragment) => Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));

    internal void Add(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
        outer?.Add(entry);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        restore(outer);
    }
}

/// <summary>Writes every line to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(entry.ToString());
}

/// <summary>Appends every line to a file, flushing each one so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine(entry.ToString());
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}

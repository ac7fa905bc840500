using System.Runtime.InteropServices;

namespace Vespal.Engine;

/// <summary>
/// Writes files so that a crash or a failed write never leaves half a file: the bytes go to
/// <c>&lt;path&gt;.tmp</c>, are flushed to disk, the temporary file is renamed over the target, and
/// the directory is flushed so that the rename itself survives a power cut. Every save in the game
/// goes through here.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = BeginTemp(path);
        try
        {
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushDirectory(Path.GetDirectoryName(temp)!);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Lets <paramref name="write"/> fill the file through a stream. When it throws, the target
    /// keeps its old content, the temporary file is removed, and the exception passes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temp = BeginTemp(path);
        try
        {
            using (var stream = OpenTemp(temp))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushDirectory(Path.GetDirectoryName(temp)!);
    }

    /// <summary>
    /// Flushes a directory's entries (a rename into it) to disk: on Linux and macOS an fsync of the
    /// directory's handle. False when it could not be done (the file itself is written by then, so
    /// that is no failure of the write) or the system has no such flush.
    /// </summary>
    public static bool FlushDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            var handle = Open(directory, ReadOnly);
            if (handle < 0) return false;
            try
            {
                return Fsync(handle) == 0;
            }
            finally
            {
                Close(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    const int ReadOnly = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);

    static string BeginTemp(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        return full + TempSuffix;
    }

    static FileStream OpenTemp(string temp) =>
        new(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception) { /* the original error matters more */ }
    }
}

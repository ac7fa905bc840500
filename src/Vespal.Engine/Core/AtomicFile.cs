namespace Vespal.Engine;

/// <summary>
/// Writes files so that a crash or a failed write never leaves half a file: the bytes go to
/// <c>&lt;path&gt;.tmp</c>, are flushed to disk, and the temporary file is renamed over the target.
/// Every save in the game goes through here.
/// </summary>
public static class AtomicFile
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
    }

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

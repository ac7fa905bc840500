namespace Vespal.Engine;

/// <summary>
/// Reads a whole file only when it is no larger than a bound, so a file grown or replaced by
/// mistake cannot fill the memory before it is found to be no file of ours.
/// </summary>
public static class BoundedFile
{
    /// <summary>The most a save, system or preferences file may hold: far above any real one.</summary>
    public const long MaxSavedFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The file's bytes, or null (and its <paramref name="length"/>) when it holds more than
    /// <paramref name="maxBytes"/>; nothing is read then. File-system errors pass on.
    /// </summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes, out long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        length = stream.Length;
        if (length > maxBytes) return null;
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The log text for a file refused for its size.</summary>
    public static string TooLarge(long length, long maxBytes) =>
        $"it holds {length} bytes, more than the {maxBytes / (1024 * 1024)} MB such a file may hold, and is not read";
}

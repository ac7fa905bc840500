using System.Runtime.InteropServices;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Reads and writes the game's files under the persistent "Data/" directory, wrapped in the
/// <see cref="EncodedFileFormat"/> so damage is found instead of taken for data. Writes are atomic:
/// the whole file goes to a temporary file beside it, is flushed to disk and renamed over the old one.
/// </summary>
public sealed class EncodedFileService
{
    public const string DataDirectoryName = "Data";
    public const string TemporarySuffix = AtomicFile.TempSuffix;

    /// <param name="persistentDataPath">The application's persistent-data directory.</param>
    public EncodedFileService(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        PersistentDataDirectory = Path.Combine(persistentDataPath, DataDirectoryName) + Path.DirectorySeparatorChar;
    }

    /// <summary>The "Data/" directory under the persistent-data path, ending in a separator.</summary>
    public string PersistentDataDirectory { get; }

    /// <summary>Creates the directory and its parents; nothing happens when it exists. False (logged) on failure.</summary>
    public bool CreateDirectory(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Could not create the directory {directory}: {e.Message}");
            return false;
        }
    }

    public bool Exists(string path) => File.Exists(path);

    /// <summary>Deletes the file; true when it is gone afterwards (also when there was none). Failures are logged.</summary>
    public bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Could not delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Lets <paramref name="write"/> write the payload, then stores it encoded. True when the new file
    /// is in place; on any failure (the writer throwing included) it logs, returns false and the old
    /// file, if any, stays whole.
    /// </summary>
    public bool WriteEncoded(string path, Action<BinaryWriter> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);

        byte[] payload;
        try
        {
            using var stream = new MemoryStream();
            using (var writer = new BinaryWriter(stream, BlockTable.Utf8, leaveOpen: true))
            {
                write(writer);
            }
            payload = stream.ToArray();
        }
        catch (Exception e)
        {
            Log.Error($"Writing {path} failed before anything was stored: {e.GetType().Name}: {e.Message}");
            return false;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, EncodedFileFormat.Encode(payload));
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Writing {path} failed; the previous file is kept: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves a file aside (for example an unreadable one, so the player can still recover it) and
    /// replaces any earlier copy there. False, logged, when it cannot be moved.
    /// </summary>
    public bool MoveAside(string path, string asidePath)
    {
        try
        {
            File.Move(path, asidePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Could not move {path} aside to {asidePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Decodes the file and hands its payload to <paramref name="read"/>. False when the file is
    /// missing, larger than <see cref="BoundedFile.MaxSavedFileBytes"/> (refused before it is read),
    /// cannot be read, is damaged or truncated, or the reader throws; everything but a missing file is logged.
    /// </summary>
    public bool ReadDecoded(string path, Action<BinaryReader> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(read);
        if (!File.Exists(path)) return false;

        byte[] file;
        try
        {
            if (BoundedFile.ReadAllBytes(path, BoundedFile.MaxSavedFileBytes, out var length) is not { } bytes)
            {
                Log.Error($"Could not read {path}: {BoundedFile.TooLarge(length, BoundedFile.MaxSavedFileBytes)}.");
                return false;
            }
            file = bytes;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Could not read {path}: {e.Message}");
            return false;
        }

        if (!EncodedFileFormat.TryDecode(file, out var payload, out var problem))
        {
            Log.Error($"Could not read {path}: {problem}");
            return false;
        }

        try
        {
            if (!MemoryMarshal.TryGetArray(payload, out var segment)) segment = new ArraySegment<byte>(payload.ToArray());
            using var stream = new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false);
            using var reader = new BinaryReader(stream, BlockTable.Utf8);
            read(reader);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not read {path}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}

/*
 * Serves files and directory listings from inside the package without unpacking it. Lookups go
 * through Initialize first, which has ApkImpl.Build turn the central directory into sorted paths
 * with matching sizes and offsets. A file path is then normalized, found by binary search and
 * turned into a ReadInfo, from which the readers and bundle loaders go straight to the data.
 * Listings instead find a directory's first entry and walk on from it. The ApkImpl lookups do not
 * build the index themselves, so Initialize must run before them.
 */
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.RegularExpressions;
using Vespal.Engine.Assets;

namespace Vespal.Game.Sdk.ResourceManagement;

/// <summary>
/// Reads the streaming assets straight out of the application package (a ZIP): once, it indexes every
/// entry under "assets/" that is stored uncompressed, then opens them as windows onto the package file.
/// </summary>
public static class StreamingAssetStream
{
    /// <summary>
    /// Where one entry's bytes lie: readPath is the package file itself, and offset counts from its
    /// start to the entry's data, past the local header.
    /// </summary>
    public readonly record struct ReadInfo(string readPath, long size, long offset, uint crc32);

    sealed class State
    {
        public bool isInitialized;
        public ExceptionDispatchInfo? failure;
    }

    static State Current => SdkState<State>.Current;

    /// <summary>Builds the index once. A damaged package raises its error here and at every later use.</summary>
    public static void Initialize()
    {
        var state = Current;
        if (!state.isInitialized)
        {
            // Set before the build, so a failed one is not tried again; the captured error is
            // rethrown at each later call with its first stack trace.
            state.isInitialized = true;
            try { ApkImpl.Build(SdkEnvironment.Current.ApplicationDataPath); }
            catch (Exception ex) { state.failure = ExceptionDispatchInfo.Capture(ex); }
        }
        state.failure?.Throw();
    }

    public static string Root => ApkImpl.Index.s_root;

    /// <summary>
    /// A compressed entry, or one under "assets/bin/", is not in the index and counts as missing.
    /// An empty path or one with invalid characters raises an error rather than giving false.
    /// </summary>
    public static bool FileExists(string path)
    {
        Initialize();
        return ApkImpl.TryGetInfo(path, out _);
    }

    public static bool DirectoryExists(string path)
    {
        Initialize();
        var index = ApkImpl.GetDirectoryIndex(PathUtil.NormalizeRelativePath(path, true));
        return index >= 0 && index < ApkImpl.Index.s_paths.Length;
    }

    public static Stream OpenRead(string path)
    {
        var info = Find(path);
        var file = File.OpenRead(info.readPath);
        // The window takes ownership of file, so closing it closes the package. If the constructor
        // throws, nobody owns the file yet, and it is closed here.
        try { return new ReadOnlyStream(file, info.offset, info.size, leaveOpen: false); }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public static StreamReader OpenText(string path) => new(OpenRead(path));

    public static string ReadAllText(string path)
    {
        using var reader = OpenText(path);
        return reader.ReadToEnd();
    }

    public static string[] ReadAllLines(string path)
    {
        using var reader = OpenText(path);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }

    public static byte[] ReadAllBytes(string path)
    {
        var info = Find(path);
        using var file = File.OpenRead(info.readPath);
        if (file.Seek(info.offset, SeekOrigin.Begin) != info.offset) throw new IOException($"Cannot seek to {info.offset} in {info.readPath}");
        if (info.size > int.MaxValue) throw new IOException($"{path} is too large to read at once ({info.size} bytes)");
        var bytes = new byte[info.size];
        ZipHelper.ReadBytes(file, bytes, bytes.Length);
        return bytes;
    }

    public static string[] GetFiles(string path) => GetFiles(path, null, SearchOption.TopDirectoryOnly);

    public static string[] GetFiles(string path, string? searchPattern) => GetFiles(path, searchPattern, SearchOption.TopDirectoryOnly);

    public static string[] GetFiles(string path, string? searchPattern, SearchOption searchOption)
    {
        ArgumentNullException.ThrowIfNull(path);
        Initialize();
        var dir = PathUtil.NormalizeRelativePath(path, true);
        var paths = ApkImpl.Index.s_paths;
        var index = ApkImpl.GetDirectoryIndex(dir);
        if (index < 0) throw new IOException($"{path} names a file, not a directory");
        if (index == paths.Length) throw new DirectoryNotFoundException(path);

        // Patterns are tried on the last name of a path, ignoring case. "*.txt" becomes
        // "^.*\.txt$"; a text without wildcards must equal the whole name.
        Func<string, bool> accept = searchPattern switch
        {
            null or "" or "*" => static _ => true,
            _ when searchPattern.Contains('*') || searchPattern.Contains('?') =>
                new Regex(PathUtil.WildcardToRegex(searchPattern), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant).IsMatch,
            _ => name => string.Equals(name, searchPattern, StringComparison.OrdinalIgnoreCase),
        };
        // Results keep the caller's spelling of the directory: "cfg//" gives "cfg/a.txt", and "/"
        // gives plain "a.txt".
        var prefix = path == "/" ? "" : PathUtil.FixTrailingDirectorySeparators(path);
        var found = new List<string>();
        for (var i = index; i < paths.Length && paths[i].StartsWith(dir, StringComparison.Ordinal); i++)
        {
            // With dir "/cfg/", the path "/cfg/sub/b.txt" leaves "sub/b.txt". Its slash marks a
            // nested file, which is skipped for the top directory alone, or else matched as
            // "b.txt" and returned as "cfg/sub/b.txt".
            var rest = paths[i][dir.Length..];
            var slash = rest.LastIndexOf('/');
            string name;
            if (slash < 0) name = rest;
            else if (searchOption == SearchOption.AllDirectories) name = rest[(slash + 1)..];
            else continue;
            if (accept(name)) found.Add(PathUtil.CombineSlash(prefix, rest));
        }
        return found.ToArray();
    }

    public static AssetBundle? LoadAssetBundle(string path, uint crc)
    {
        var info = Find(path);
        // The loader gets the package file and the entry's data offset; crc is the caller's value,
        // not the checksum held in the index.
        return SdkEnvironment.Current.BundleLoader.LoadFromFile(info.readPath, crc, (ulong)info.offset);
    }

    public static AssetBundleRequest LoadAssetBundleAsync(string path, uint crc)
    {
        var info = Find(path);
        return SdkEnvironment.Current.BundleLoader.LoadFromFileAsync(info.readPath, crc, (ulong)info.offset);
    }

    static ReadInfo Find(string path)
    {
        // The argument checks come before Initialize, so a bad argument is reported as such even
        // when the package is damaged.
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("Empty path", nameof(path));
        Initialize();
        return ApkImpl.TryGetInfo(path, out var info) ? info : throw new FileNotFoundException("File not found", path);
    }

    /// <summary>The index of the package's stored entries.</summary>
    public static class ApkImpl
    {
        const string AssetsPrefix = "assets/";
        const string BinPrefix = "assets/bin/";
        /// <summary>
        /// Building and searching must share this order, or binary search would miss entries. It
        /// also makes file lookup ignore case.
        /// </summary>
        static readonly StringComparer PathOrder = StringComparer.OrdinalIgnoreCase;

        public readonly record struct PartInfo(long size, long offset, uint crc32);

        public sealed class IndexData
        {
            public string s_root = "";
            /// <summary>
            /// Parallel to s_streamingAssets: entry i of one describes entry i of the other. The
            /// paths are sorted by PathOrder and hold no duplicates.
            /// </summary>
            public string[] s_paths = [];
            public PartInfo[] s_streamingAssets = [];
        }

        internal static IndexData Index => SdkState<IndexData>.Current;

        internal static void Build(string root)
        {
            var index = Index;
            index.s_root = root;
            var (paths, parts) = GetStreamingAssetsInfoFromJar(root);
            index.s_paths = paths;
            index.s_streamingAssets = parts;
        }

        /// <summary>Walks the central directory once and finds each stored entry's data offset.</summary>
        public static (string[] Paths, PartInfo[] Parts) GetStreamingAssetsInfoFromJar(string apkPath)
        {
            using var stream = File.OpenRead(apkPath);
            if (!stream.CanRead || !stream.CanSeek) throw new ArgumentException("The package must be readable and seekable.", nameof(apkPath));
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            ZipArchiveUtils.ReadEndOfCentralDirectory(stream, reader, out var expected, out var start);
            stream.Seek(start, SeekOrigin.Begin);

            var paths = new List<string>();
            var parts = new List<PartInfo>();
            long count = 0;
            try
            {
                while (ZipCentralDirectoryFileHeader.TryReadBlock(reader, out var header))
                {
                    // Counts skipped entries too, since the announced number covers the whole
                    // archive.
                    count++;
                    // Only entries stored as they are can be read in place.
                    if (header.CompressionMethod != 0 || header.CompressedSize != header.UncompressedSize) continue;
                    var name = Encoding.UTF8.GetString(header.Filename);
                    if (!name.StartsWith(AssetsPrefix, StringComparison.Ordinal) || name.StartsWith(BinPrefix, StringComparison.Ordinal)) continue;
                    // Drops "assets" but keeps its slash, so "assets/cfg/a.txt" is stored as
                    // "/cfg/a.txt", the rooted form NormalizeRelativePath gives for lookups.
                    var path = name[6..];
                    var at = paths.BinarySearch(path, PathOrder);
                    // Names that differ only by case also end here, because PathOrder treats them
                    // as equal.
                    if (at >= 0) throw new InvalidOperationException("Paths duplicate! " + name);
                    // A failed search returns the complement of the insertion place: for "/b"
                    // among "/a" and "/c" it is ~1, so both lists take the entry at 1 and stay in
                    // step.
                    paths.Insert(~at, path);
                    parts.Insert(~at, new PartInfo(header.UncompressedSize, header.RelativeOffsetOfLocalHeader, header.Crc32));
                }
            }
            catch (EndOfStreamException ex)
            {
                throw new ZipArchiveException("CentralDirectoryInvalid", ex);
            }
            if (count != expected) throw new ZipArchiveException("Number of entries does not match");

            // Until now offset is the local header's place. The data start depends on lengths in
            // that header, and reading it during the walk would have lost the place in the central
            // directory. A header at 1000 with a 16-byte name and 4 extra bytes puts the data at
            // 1050.
            for (var i = 0; i < parts.Count; i++)
            {
                var headerAt = parts[i].offset;
                if (headerAt > stream.Length) throw new ZipArchiveException("Local file header corrupt");
                stream.Seek(headerAt, SeekOrigin.Begin);
                if (!ZipLocalFileHeader.TrySkipBlock(reader)) throw new ZipArchiveException("Local file header corrupt");
                // Refuses data that would run past the file, so each indexed range lies inside the
                // package.
                if (stream.Position + parts[i].size > stream.Length) throw new ZipArchiveException("Local file header corrupt");
                parts[i] = parts[i] with { offset = stream.Position };
            }
            return (paths.ToArray(), parts.ToArray());
        }

        public static bool TryGetInfo(string path, out ReadInfo info)
        {
            var index = Index;
            var at = Array.BinarySearch(index.s_paths, PathUtil.NormalizeRelativePath(path, false), PathOrder);
            if (at < 0)
            {
                info = default;
                return false;
            }
            var part = index.s_streamingAssets[at];
            info = new ReadInfo(index.s_root, part.size, part.offset, part.crc32);
            return true;
        }

        /// <summary>Negative when <paramref name="path"/> names a file; else the first entry inside it, or the number of paths.</summary>
        public static int GetDirectoryIndex(string path)
        {
            var paths = Index.s_paths;
            var at = Array.BinarySearch(paths, path, PathOrder);
            if (at >= 0) return -1;
            // Paths that begin with the text sort after it, so the walk starts at the insertion
            // place. For "/cfg" it passes "/cfg.txt", whose next character is not a slash, and
            // stops at "/cfg/a.txt". The match returned must agree in case too.
            for (var i = ~at; i < paths.Length && paths[i].StartsWith(path, StringComparison.OrdinalIgnoreCase); i++)
            {
                var p = paths[i];
                if (p.StartsWith(path, StringComparison.Ordinal) && (path.EndsWith('/') || (p.Length > path.Length && p[path.Length] == '/')))
                    return i;
            }
            return paths.Length;
        }
    }
}

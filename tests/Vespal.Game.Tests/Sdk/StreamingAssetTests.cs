/*
 * Checks read access to files packed under assets/ in an Android package, which is a ZIP archive.
 * Package writes the archive bytes to a temporary package.apk and points the SDK environment at
 * it; StreamingAssetStream then indexes the archive when it is first used and serves entries as
 * windows onto that one file. LibraryZip supplies an ordinary archive, while HandZip builds
 * special layouts and reports their offsets so that tests can damage chosen bytes. PathUtil, which
 * shapes the paths, is checked at the end.
 */
using System.IO.Compression;
using System.Text;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Interop;
using Vespal.Game.Sdk;
using Vespal.Game.Sdk.ResourceManagement;

namespace Vespal.Game.Tests.Sdk;

/// <summary>A ZIP written byte by byte, for the layouts a library will not write: Zip64 records, lying sizes, damage.</summary>
static class HandZip
{
    /// <summary>
    /// Method is only written into the headers; Data goes in unchanged. Method 8 therefore yields
    /// an entry that claims to be deflated but has equal sizes.
    /// </summary>
    public sealed record Entry(string Name, byte[] Data, ushort Method = 0);

    /// <summary>
    /// Positions of the main records within Bytes, so a test can alter one field without searching
    /// for it.
    /// </summary>
    public sealed record Layout(byte[] Bytes, long[] LocalHeaders, long CentralDirectory, long EndRecord);

    /// <summary>
    /// With zip64 on, sizes, offsets and the entry count move to the Zip64 records even for tiny
    /// entries. A given announcedEntries replaces the true count, and a diskNumber other than 0
    /// marks a split archive.
    /// </summary>
    public static Layout Build(IReadOnlyList<Entry> entries, bool zip64 = false, int? announcedEntries = null, ushort diskNumber = 0)
    {
        using var zip = new MemoryStream();
        // BinaryWriter writes little-endian, as ZIP requires. The width of each value sets the
        // layout, so the casts must stay.
        var w = new BinaryWriter(zip);
        var locals = new long[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Noted before the header is written, because the central directory must point back to
            // its first byte.
            locals[i] = zip.Position;
            var name = Encoding.UTF8.GetBytes(e.Name);
            // The single 0u covers two 16-bit fields, time and date.
            w.Write(0x04034b50u); w.Write((ushort)20); w.Write((ushort)0); w.Write(e.Method); w.Write(0u);
            w.Write(CRC32.GetCrc32(e.Data)); w.Write((uint)e.Data.Length); w.Write((uint)e.Data.Length);
            w.Write((ushort)name.Length); w.Write((ushort)0); w.Write(name); w.Write(e.Data);
        }
        var cd = zip.Position;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var name = Encoding.UTF8.GetBytes(e.Name);
            w.Write(0x02014b50u); w.Write((byte)45); w.Write((byte)3); w.Write((ushort)45); w.Write((ushort)0); w.Write(e.Method); w.Write(0u);
            w.Write(CRC32.GetCrc32(e.Data));
            // All bits set tells a reader to take the true value from the Zip64 extra field.
            var size = zip64 ? uint.MaxValue : (uint)e.Data.Length;
            w.Write(size); w.Write(size);
            // 28 is the extra field's full size: 2 bytes of id, 2 of length and three 8-byte
            // numbers.
            w.Write((ushort)name.Length); w.Write((ushort)(zip64 ? 28 : 0)); w.Write((ushort)0);
            w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
            w.Write(zip64 ? uint.MaxValue : (uint)locals[i]);
            w.Write(name);
            if (zip64)
            {
                // Id 1 marks the Zip64 field, and 24 counts only the three numbers after it. Their
                // order is fixed: uncompressed size, compressed size, header offset.
                w.Write((ushort)1); w.Write((ushort)24);
                w.Write((ulong)e.Data.Length); w.Write((ulong)e.Data.Length); w.Write((ulong)locals[i]);
            }
        }
        var cdSize = zip.Position - cd;
        var count = announcedEntries ?? entries.Count;
        if (zip64)
        {
            var zip64End = zip.Position;
            // 44 is the record's size without its first 12 bytes (signature and this size field):
            // 2 + 2 + 4 + 4 + 4 × 8.
            w.Write(0x06064b50u); w.Write(44UL); w.Write((ushort)45); w.Write((ushort)45); w.Write(0u); w.Write(0u);
            w.Write((ulong)count); w.Write((ulong)count); w.Write((ulong)cdSize); w.Write((ulong)cd);
            // The locator comes directly before the end record, which is where a reader looks for
            // it, and gives the position of the Zip64 record.
            w.Write(0x07064b50u); w.Write(0u); w.Write((ulong)zip64End); w.Write(1u);
        }
        var end = zip.Position;
        w.Write(0x06054b50u); w.Write(diskNumber); w.Write((ushort)0);
        w.Write(zip64 ? ushort.MaxValue : (ushort)count); w.Write(zip64 ? ushort.MaxValue : (ushort)count);
        w.Write((uint)cdSize); w.Write(zip64 ? uint.MaxValue : (uint)cd);
        // No archive comment follows, so the end record is exactly 22 bytes and ends the file.
        w.Write((ushort)0);
        w.Flush();
        return new Layout(zip.ToArray(), locals, cd, end);
    }
}

public sealed class StreamingAssetTests
{
    /// <summary>
    /// A repeating but uneven pattern: index 37 gives 259, stored as 3. A read that starts one byte
    /// off would not compare equal.
    /// </summary>
    static readonly byte[] Movie = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    sealed class Package : IDisposable
    {
        readonly TempDirectory dir = new();

        public Package(byte[] zip)
        {
            Path = System.IO.Path.Combine(dir.Path, "package.apk");
            File.WriteAllBytes(Path, zip);
            Host = new HeadlessHost();
            // Bundles is set although it is declared further down, because property initialisers
            // run before the constructor body.
            SdkEnvironment.Install(Host.World, new SdkEnvironment { Java = new RecordingJavaHost(), ApplicationDataPath = Path, BundleLoader = Bundles });
        }

        public string Path { get; }
        public HeadlessHost Host { get; }
        public RecordingBundleLoader Bundles { get; } = new();

        public void Dispose()
        {
            // The host goes before the folder that its package path points into.
            Host.Dispose();
            dir.Dispose();
        }
    }

    /// <summary>A package written with the platform's ZIP writer: stored and deflated entries, inside and outside assets/.</summary>
    static byte[] LibraryZip()
    {
        using var buffer = new MemoryStream();
        // Disposing the archive writes the central directory, so buffer.ToArray() must wait until
        // this block has ended; leaveOpen keeps the buffer usable for it.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] data, CompressionLevel level)
            {
                // In Create mode one entry must be closed before the next is opened, which the
                // using takes care of.
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
            Add("AndroidManifest.xml", "<manifest/>"u8.ToArray(), CompressionLevel.NoCompression);
            Add("assets/Movie/demo_jp.mp4", Movie, CompressionLevel.NoCompression);
            Add("assets/Dir/b.json", "{\"b\":1}"u8.ToArray(), CompressionLevel.NoCompression);
            Add("assets/Dir/Sub/a.json", "{}"u8.ToArray(), CompressionLevel.NoCompression);
            Add("assets/Dir/c.txt", "line one\nline two\r\n湯"u8.ToArray(), CompressionLevel.NoCompression);
            Add("assets/bin/Data/level0", "engine data"u8.ToArray(), CompressionLevel.NoCompression);
            // 4000 equal letters compress well, so this entry really is deflated.
            Add("assets/packed.txt", Encoding.UTF8.GetBytes(new string('z', 4000)), CompressionLevel.Optimal);
        }
        return buffer.ToArray();
    }

    [Fact]
    public void Stored_entries_under_assets_are_found_in_any_case_with_or_without_the_leading_slash()
    {
        using var package = new Package(LibraryZip());
        Assert.True(StreamingAssetStream.FileExists("Movie/demo_jp.mp4"));
        Assert.True(StreamingAssetStream.FileExists("/MOVIE/DEMO_JP.MP4"));
        // The ".." removes "Sub", which leaves Dir/b.json.
        Assert.True(StreamingAssetStream.FileExists("Dir/Sub/../b.json"));
        Assert.False(StreamingAssetStream.FileExists("packed.txt")); // deflated
        // Stored and under assets/, yet hidden: the engine's own data in bin/ does not count as a
        // streaming asset.
        Assert.False(StreamingAssetStream.FileExists("bin/Data/level0"));
        Assert.False(StreamingAssetStream.FileExists("AndroidManifest.xml"));
        Assert.Equal(package.Path, StreamingAssetStream.Root);

        Assert.Equal(Movie, StreamingAssetStream.ReadAllBytes("movie/demo_jp.mp4"));
        using (var s = StreamingAssetStream.OpenRead("Movie/demo_jp.mp4"))
        {
            var copy = new MemoryStream();
            s.CopyTo(copy);
            Assert.Equal(Movie, copy.ToArray());
        }
        Assert.Equal("{\"b\":1}", StreamingAssetStream.ReadAllText("Dir/b.json"));
        // The entry mixes "\n" and "\r\n" and ends without a line break; all three lines come back
        // clean.
        Assert.Equal(["line one", "line two", "湯"], StreamingAssetStream.ReadAllLines("Dir/c.txt"));
    }

    [Fact]
    public void Missing_and_malformed_paths_raise_their_errors()
    {
        using var package = new Package(LibraryZip());
        var missing = Assert.Throws<FileNotFoundException>(() => StreamingAssetStream.OpenRead("none.bin"));
        // FileName repeats the path as the caller gave it, without the assets/ prefix.
        Assert.Equal(("File not found", "none.bin"), (missing.Message, missing.FileName));
        Assert.Throws<ArgumentNullException>("path", () => StreamingAssetStream.ReadAllBytes(null!));
        Assert.Equal("Empty path (Parameter 'path')", Assert.Throws<ArgumentException>(() => StreamingAssetStream.OpenRead("")).Message);
        // Climbing above the root is an error even for FileExists, which otherwise answers false
        // for a missing file.
        Assert.Equal("AAA", Assert.Throws<IOException>(() => StreamingAssetStream.FileExists("../x")).Message);
        Assert.Equal("Invalid characters:a*b", Assert.Throws<IOException>(() => StreamingAssetStream.FileExists("a*b")).Message);
    }

    [Fact]
    public void Directories_list_their_files_by_pattern_and_a_file_is_not_a_directory()
    {
        using var package = new Package(LibraryZip());
        Assert.True(StreamingAssetStream.DirectoryExists("Dir"));
        Assert.True(StreamingAssetStream.DirectoryExists("/Dir/Sub/"));
        Assert.False(StreamingAssetStream.DirectoryExists("Dir/b.json"));
        Assert.False(StreamingAssetStream.DirectoryExists("Dir/b.json/"));
        // "Di" is only the beginning of "Dir"; a directory has to match by whole segments.
        Assert.False(StreamingAssetStream.DirectoryExists("Di"));

        // Without a SearchOption only the directory itself is listed, so Dir/Sub/a.json is left
        // out.
        Assert.Equal(["Dir/b.json"], StreamingAssetStream.GetFiles("Dir", "*.json"));
        Assert.Equal(["Dir/b.json", "Dir/c.txt"], StreamingAssetStream.GetFiles("Dir//")); // the doubled separator is one
        // The results keep the leading slash the caller used, and the pattern ignores case.
        Assert.Equal(["/Dir/b.json", "/Dir/Sub/a.json"], StreamingAssetStream.GetFiles("/Dir", "*.JSON", SearchOption.AllDirectories));
        Assert.Equal(["Dir/c.txt"], StreamingAssetStream.GetFiles("Dir", "C.TXT"));
        // "?" takes exactly one character and "*" any number, so "c.txt" fits and "b.json" does
        // not.
        Assert.Equal(["Dir/c.txt"], StreamingAssetStream.GetFiles("Dir", "?.t*"));
        // Asking for the root alone adds no leading slash to the results, unlike "/Dir" above.
        Assert.Equal(["Movie/demo_jp.mp4"], StreamingAssetStream.GetFiles("/", "*.mp4", SearchOption.AllDirectories));
        Assert.Throws<DirectoryNotFoundException>(() => StreamingAssetStream.GetFiles("Nowhere"));
        Assert.Throws<ArgumentNullException>("path", () => StreamingAssetStream.GetFiles(null!));
    }

    [Fact]
    public void A_bundle_is_handed_to_the_loader_with_the_package_path_and_the_entrys_data_offset()
    {
        using var package = new Package(LibraryZip());
        var bundle = StreamingAssetStream.LoadAssetBundle("Movie/demo_jp.mp4", 1234u)!;
        StreamingAssetStream.LoadAssetBundleAsync("Movie/demo_jp.mp4", 5u);
        Assert.Equal((package.Path, 1234u), (bundle.Path, bundle.Crc));
        var bytes = File.ReadAllBytes(package.Path);
        // The offset must point past the local header to the entry's first data byte, so the
        // package bytes from there on equal the movie.
        Assert.Equal(Movie, bytes.AsSpan((int)bundle.Offset, Movie.Length).ToArray());
        // Both calls reach the loader in order, and only the second as an asynchronous load.
        Assert.Equal([false, true], package.Bundles.Loads.Select(l => l.Async));
    }

    [Fact]
    public void A_window_reads_and_seeks_only_inside_its_entry()
    {
        // The two entries lie close together in one file, so a window that ran too far would pick
        // up bytes belonging to b.bin.
        using var package = new Package(HandZip.Build([new("assets/a.bin", [1, 2, 3, 4, 5, 6]), new("assets/b.bin", [9, 9, 9])]).Bytes);
        using var s = StreamingAssetStream.OpenRead("a.bin");
        Assert.Equal(6, s.Length);
        var buffer = new byte[100];
        Assert.Equal(6, s.Read(buffer, 0, 100)); // not into b.bin
        Assert.Equal(0, s.Read(buffer, 0, 100));

        // 6 - 4 = 2, and the byte at index 2 is 3.
        Assert.Equal(2, s.Seek(-4, SeekOrigin.End));
        Assert.Equal(3, s.ReadByte());
        Assert.Equal(0, s.Seek(-50, SeekOrigin.Begin)); // never before the entry
        Assert.Equal(1, s.ReadByte());
        // The position is 1 after the read, and 1 + 50 is cut back to the length, 6.
        Assert.Equal(6, s.Seek(50, SeekOrigin.Current)); // never past it
        Assert.Equal(-1, s.ReadByte());
        // Seek is the only way to move; setting Position is refused even for a valid value.
        Assert.Throws<NotSupportedException>(() => s.Position = 0);
        Assert.Throws<NotSupportedException>(() => s.WriteByte(1));
        Assert.False(s.CanWrite);
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.ReadByte());
    }

    [Fact]
    public void A_window_without_a_length_runs_to_the_end_and_checks_its_arguments()
    {
        using var under = new MemoryStream([0, 1, 2, 3, 4]);
        using var window = new ReadOnlyStream(under, 2, leaveOpen: true);
        // Five bytes less the offset of 2 leave a window of 3, whose first byte is the 2.
        Assert.Equal(3, window.Length);
        Assert.Equal(2, window.ReadByte());
        window.Dispose();
        Assert.True(under.CanRead); // left open
        // The string given to Assert.Throws is the expected parameter name, so the right argument
        // must be blamed.
        Assert.Throws<ArgumentNullException>("superStream", () => new ReadOnlyStream(null!, 0));
        Assert.Throws<ArgumentOutOfRangeException>("offset", () => new ReadOnlyStream(under, -1));
        Assert.Throws<ArgumentOutOfRangeException>("length", () => new ReadOnlyStream(under, 0, -1));
    }

    [Fact]
    public void A_zip64_package_is_read_through_its_zip64_records()
    {
        // Two entries are needed: the first starts at offset 0, and only the second shows that the
        // 64-bit header offset is really used.
        using var package = new Package(HandZip.Build([new("assets/x/one.txt", "one"u8.ToArray()), new("assets/two.txt", "two"u8.ToArray())], zip64: true).Bytes);
        Assert.Equal("one", StreamingAssetStream.ReadAllText("x/one.txt"));
        Assert.Equal("two", StreamingAssetStream.ReadAllText("TWO.TXT"));
    }

    [Fact]
    public void Only_stored_entries_are_indexed_even_when_a_deflated_one_has_equal_sizes()
    {
        // Both size fields say 3, so comparing sizes would take the first entry for a stored one;
        // only its method field tells.
        using var package = new Package(HandZip.Build([new("assets/looks-stored.bin", [1, 2, 3], Method: 8), new("assets/stored.bin", [4])]).Bytes);
        Assert.False(StreamingAssetStream.FileExists("looks-stored.bin"));
        Assert.True(StreamingAssetStream.FileExists("stored.bin"));
    }

    /// <summary>
    /// Each row gives a name, a builder for the damaged package and the exact error message.
    /// Cutting 22 bytes removes the whole end record. The builders run inside the test, so each run
    /// gets a new array to damage.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damages => new()
    {
        { "no end record", () => HandZip.Build([new("assets/a", [1])]).Bytes[..^22], "SignatureConstant" },
        { "tiny file", () => [1, 2, 3], "CDCorrupt" },
        { "wrong count", () => HandZip.Build([new("assets/a", [1])], announcedEntries: 2).Bytes, "Number of entries does not match" },
        { "split archive", () => HandZip.Build([new("assets/a", [1])], diskNumber: 1).Bytes, "SplitSpanned" },
        { "bad local header", () => Spoil(HandZip.Build([new("assets/a", [1])]), l => l.LocalHeaders[0]), "Local file header corrupt" },
        { "central header runs past the end", () => CutName(HandZip.Build([new("assets/a", [1])])), "CentralDirectoryInvalid" },
    };

    /// <summary>
    /// Flips all bits of the byte that "at" picks and returns the layout's own array, changed in
    /// place. At a local header this turns the first signature byte, 0x50, into 0xAF.
    /// </summary>
    static byte[] Spoil(HandZip.Layout layout, Func<HandZip.Layout, long> at)
    {
        var bytes = layout.Bytes;
        bytes[at(layout)] ^= 0xFF;
        return bytes;
    }

    // The central header announces a name far longer than the archive.
    static byte[] CutName(HandZip.Layout layout)
    {
        var bytes = layout.Bytes;
        // The name length sits 28 bytes into a central header, after the signature, versions,
        // flags, method, time, CRC and both sizes. 60000 still fits its 16 bits.
        BitConverter.TryWriteBytes(bytes.AsSpan((int)layout.CentralDirectory + 28), (ushort)60000);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_package_raises_its_archive_error_at_every_use(string damage, Func<byte[]> build, string message)
    {
        using var package = new Package(build());
        // The second pass shows that a failed first use leaves no half-filled index that would
        // answer false instead of raising the error.
        for (var i = 0; i < 2; i++)
        {
            var error = Assert.Throws<ZipArchiveException>(() => StreamingAssetStream.FileExists("a"));
            Assert.True(message == error.Message, damage + ": " + error.Message);
        }
    }

    [Fact]
    public void Two_entries_differing_only_in_case_are_refused()
    {
        using var package = new Package(HandZip.Build([new("assets/a.txt", [1]), new("assets/A.TXT", [2])]).Bytes);
        // Lookups ignore case, so both names would claim the same key. The message names the
        // second entry, the one that collided.
        var error = Assert.Throws<InvalidOperationException>(() => StreamingAssetStream.Initialize());
        Assert.Equal("Paths duplicate! assets/A.TXT", error.Message);
    }

    /// <summary>
    /// Covers the rules one by one: ".." drops the segment before it, "." and empty segments
    /// vanish, backslashes become slashes and surrounding quotes go. Names such as "..." and "..b"
    /// are ordinary segments. The flag asks for a closing slash, which the root does not get twice.
    /// </summary>
    [Theory]
    [InlineData("a/b/../c", false, "/a/c")]
    [InlineData("./a//b", false, "/a/b")]
    [InlineData("a/./b", true, "/a/b/")]
    [InlineData("a\\...\\b", false, "/a/.../b")]
    [InlineData("\"quoted/x\"", false, "/quoted/x")]
    [InlineData(".hidden/a.", false, "/.hidden/a.")]
    [InlineData("a/..b", false, "/a/..b")]
    [InlineData("/", true, "/")]
    public void Relative_paths_normalise_to_one_rooted_form(string input, bool trailing, string expected) =>
        Assert.Equal(expected, PathUtil.NormalizeRelativePath(input, trailing));

    [Fact]
    public void Path_helpers_combine_trim_and_match()
    {
        Assert.Throws<ArgumentException>("relative", () => PathUtil.NormalizeRelativePath("", false));
        Assert.Equal("a/b", PathUtil.CombineSlash("a", "b"));
        // A backslash at the end already counts as a separator, so no slash is added.
        Assert.Equal("a\\b", PathUtil.CombineSlash("a\\", "b"));
        // A rooted second part replaces the first, as in Path.Combine.
        Assert.Equal("/b", PathUtil.CombineSlash("a", "/b"));
        Assert.Equal("a", PathUtil.CombineSlash("a", ""));
        Assert.Equal("b", PathUtil.CombineSlash("", "b"));
        // The text is expected as the parameter name, not as the message.
        Assert.Throws<ArgumentNullException>("CombineSlash null error 1", () => PathUtil.CombineSlash("a", null!));
        // A mixed run of separators at the end shrinks to a single slash.
        Assert.Equal("a/", PathUtil.FixTrailingDirectorySeparators("a/\\//"));
        Assert.Equal("a/", PathUtil.FixTrailingDirectorySeparators("a/"));
        // The anchors make the pattern cover the whole name. "*" becomes ".*", "?" becomes "." and
        // other special characters are escaped.
        Assert.Equal("^.*\\.json$", PathUtil.WildcardToRegex("*.json"));
        Assert.Equal("^a\\(1\\)\\..$", PathUtil.WildcardToRegex("a(1).?"));
    }
}

/*
 * Checks how EncodedFileService stores a payload behind a checked header, and how it behaves when
 * reading or writing goes wrong. Each test gets its own temporary directory and one slot path, and
 * most go through the Write and Read helpers. Failures are expected as a false result plus a log
 * entry, not as exceptions, so many tests capture the log after preparing the file. The write
 * tests also check that a failure leaves the previous file unchanged.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public sealed class EncodedFileServiceTests : IDisposable
{
    readonly TempDirectory temp = new();
    readonly EncodedFileService files;
    readonly string path;

    public EncodedFileServiceTests()
    {
        files = new EncodedFileService(temp.Path);
        // The Save folder is not created here, so a first Write passes only if the service makes
        // the missing folders.
        path = Path.Combine(files.PersistentDataDirectory, "Save", "slot");
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The number after the text lets Read notice a reader that stopped at the wrong byte.
    /// </summary>
    bool Write(string text) => files.WriteEncoded(path, w => { w.Write(text); w.Write(42); });

    string? Read()
    {
        string? text = null;
        // A false result gives null even if the text had already been read.
        return files.ReadDecoded(path, r => { text = r.ReadString(); Assert.Equal(42, r.ReadInt32()); }) ? text : null;
    }

    [Fact]
    public void The_data_root_is_Data_under_the_persistent_path()
    {
        Assert.Equal(Path.Combine(temp.Path, "Data") + Path.DirectorySeparatorChar, files.PersistentDataDirectory);
    }

    [Fact]
    public void A_written_file_reads_back_and_carries_the_header()
    {
        Assert.True(Write("湯けむり"));
        Assert.Equal("湯けむり", Read());

        var raw = File.ReadAllBytes(path);
        var payload = raw[EncodedFileFormat.HeaderSize..];
        // The header holds the magic at 0, the version at 4, the payload length at 8 and the
        // CRC-32 at 12. The checksum covers the payload alone.
        Assert.Equal("VSEF"u8.ToArray(), raw[..4]);
        Assert.Equal(1, BitConverter.ToInt32(raw, 4));
        Assert.Equal(payload.Length, BitConverter.ToInt32(raw, 8));
        Assert.Equal(Crc32.Compute(payload), BitConverter.ToUInt32(raw, 12));
        // The payload equals plain BinaryWriter output, so encoding puts a header in front and
        // leaves the content bytes as they are.
        Assert.Equal(TestBytes.Write(w => { w.Write("湯けむり"); w.Write(42); }), payload);
        Assert.False(File.Exists(path + EncodedFileService.TemporarySuffix));
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        // CBF43926 is the published CRC-32 result for the digits 1 to 9, which pins the
        // polynomial, bit order and final inversion.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
    }

    /// <summary>
    /// Each row damages a valid file in one way and names a word the log must contain. The payload
    /// of "intact" is 11 bytes: 1 for the length, 6 letters, 4 for the number. Raising the length
    /// byte claims 12, so the file counts as truncated; an added byte leaves 12 where 11 are
    /// claimed, so it counts as stray. The flipped byte keeps the length right, and only the CRC
    /// notices it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "payload byte flipped", b => { b[^3] ^= 0x40; return b; }, "CRC-32" },
        { "header length changed", b => { b[8]++; return b; }, "truncated" },
        { "truncated", b => b[..^5], "truncated" },
        { "header only partly there", b => b[..10], "header" },
        { "stray bytes appended", b => [.. b, 0], "stray" },
        { "wrong magic", b => { b[0] = (byte)'X'; return b; }, "magic" },
        { "newer encoding", b => { b[4] = 2; return b; }, "version 2" },
        { "empty file", _ => [], "header" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_logged_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        Assert.True(Write("intact"));
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        var called = false;
        using var log = Log.Capture();

        // The reader must not run at all: a caller would otherwise load part of a damaged save
        // before the refusal.
        Assert.False(files.ReadDecoded(path, _ => called = true), what);

        Assert.False(called);
        Assert.True(log.Contains(LogLevel.Error, reason), string.Join("\n", log.Messages(LogLevel.Error)));
        Assert.True(log.Contains(LogLevel.Error, path));
    }

    [Fact]
    public void A_missing_file_reads_as_false_without_a_log_line()
    {
        using var log = Log.Capture();

        Assert.False(files.ReadDecoded(path, _ => Assert.Fail("no reader for a missing file")));

        // Needed besides the false result: if the reader did run, the exception from Assert.Fail
        // could itself end as a logged false.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_file_over_64_MB_is_refused_before_it_is_read()
    {
        Assert.True(Write("intact"));
        using (var stream = File.OpenWrite(path)) stream.SetLength(BoundedFile.MaxSavedFileBytes + 1); // sparse: no disk used
        using var log = Log.Capture();

        Assert.False(files.ReadDecoded(path, _ => Assert.Fail("no reader for a file that large")));

        // 64 MB is 67108864 bytes, and the file was stretched to one byte more, hence the 67108865
        // in the message.
        Assert.Equal([$"Could not read {path}: it holds 67108865 bytes, more than the 64 MB such a file may hold, and is not read."], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_throwing_reader_gives_false_and_the_exception_is_logged()
    {
        Assert.True(Write("intact"));
        using var log = Log.Capture();

        Assert.False(files.ReadDecoded(path, _ => throw new InvalidDataException("Read File Id Error")));
        // The payload holds a single number, so the second ReadInt32 runs past the end and throws
        // EndOfStreamException.
        Assert.False(files.ReadDecoded(path, r => { r.ReadString(); r.ReadInt32(); r.ReadInt32(); }));

        Assert.True(log.Contains(LogLevel.Error, "Read File Id Error"));
        Assert.True(log.Contains(LogLevel.Error, nameof(EndOfStreamException)));
    }

    [Fact]
    public void A_writer_that_throws_leaves_the_old_file_whole()
    {
        Assert.True(Write("first"));
        var before = File.ReadAllBytes(path);
        using var log = Log.Capture();

        // Throws after some content has been written, the case in which writing straight into the
        // target would have spoiled it.
        Assert.False(files.WriteEncoded(path, w => { w.Write("half of the second"); throw new InvalidOperationException("crash"); }));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("first", Read());
        Assert.True(log.Contains(LogLevel.Error, "crash"));
    }

    [Fact]
    public void A_write_that_fails_on_disk_leaves_the_old_file_whole()
    {
        Assert.True(Write("first"));
        var before = File.ReadAllBytes(path);
        // Something in the way of the temporary file makes the disk write fail.
        Directory.CreateDirectory(path + EncodedFileService.TemporarySuffix);
        using var log = Log.Capture();

        Assert.False(Write("second"));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(log.Contains(LogLevel.Error, "previous file is kept"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        Assert.True(Write("first"));
        // Three bytes are too few for a header, so the read below succeeds only by ignoring the
        // leftover.
        File.WriteAllBytes(path + EncodedFileService.TemporarySuffix, [1, 2, 3]);

        Assert.Equal("first", Read());
        Assert.True(Write("second"));
        Assert.Equal("second", Read());
        Assert.False(File.Exists(path + EncodedFileService.TemporarySuffix));
    }

    [Fact]
    public void Directories_exist_and_delete_behave()
    {
        var dir = Path.Combine(files.PersistentDataDirectory, "Save") + "/";
        Assert.True(files.CreateDirectory(dir));
        // Creating a folder that exists counts as success, as does deleting a missing file at the
        // end.
        Assert.True(files.CreateDirectory(dir));
        Assert.True(Directory.Exists(dir));

        Assert.False(files.Exists(path));
        Assert.True(Write("x"));
        Assert.True(files.Exists(path));
        Assert.True(files.Delete(path));
        Assert.False(files.Exists(path));
        Assert.True(files.Delete(path));
    }
}

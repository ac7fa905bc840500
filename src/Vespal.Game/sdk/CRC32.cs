/*
 * Computes CRC-32 checksums over byte arrays and streams, and runs callbacks under a reader-writer
 * lock. A CRC32 instance carries a running register and a byte count; SlurpBlock advances both, so
 * blocks must be fed in stream order. CrcCalculatorStream holds one such instance, feeds it the
 * bytes passing through Read and Write, and takes its position and read limit from the same count.
 * The lock extensions share no state with the checksum code.
 */
namespace Vespal.Game.Sdk;

/// <summary>The standard CRC-32 (reflected polynomial 0xEDB88320, register starting at all ones, result complemented).</summary>
public sealed class CRC32
{
    const int BufferSize = 8192;
    static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Kept uncomplemented; only Crc32Result inverts it, so feeding can go on after a result is
    /// read. With nothing fed the result is 0.
    /// </summary>
    uint register = 0xFFFFFFFF;

    public long TotalBytesRead { get; private set; }

    /// <summary>The CRC of everything fed so far.</summary>
    public int Crc32Result => unchecked((int)~register);

    public static uint GetCrc32(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var crc = new CRC32();
        // The last slice is cut to what remains: 20000 bytes go in as 8192, 8192 and 3616.
        for (var at = 0; at < bytes.Length; at += BufferSize) crc.SlurpBlock(bytes, at, Math.Min(BufferSize, bytes.Length - at));
        return unchecked((uint)crc.Crc32Result);
    }

    /// <summary>Reads <paramref name="input"/> to its end in blocks of 8192 bytes, copying them to <paramref name="output"/> when given.</summary>
    public int GetCrc32AndCopy(Stream input, Stream? output)
    {
        ArgumentNullException.ThrowIfNull(input);
        var buffer = new byte[BufferSize];
        int n;
        // A read may return fewer bytes than asked, so only 0 ends the loop and only n bytes are
        // used. The CRC continues from whatever this instance was fed before.
        while ((n = input.Read(buffer, 0, BufferSize)) > 0)
        {
            SlurpBlock(buffer, 0, n);
            output?.Write(buffer, 0, n);
        }
        return Crc32Result;
    }

    public void SlurpBlock(byte[] block, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(block);
        var reg = register;
        // AsSpan rejects a bad range before the register or the count has changed.
        foreach (var b in block.AsSpan(offset, count)) reg = ComputeCrc32(reg, b);
        register = reg;
        TotalBytesRead += count;
    }

    public static uint ComputeCrc32(uint register, byte b) => Table[(register ^ b) & 0xFF] ^ (register >> 8);

    static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            // Eight steps, one per bit. For i = 128, seven shifts bring c to 1 and the eighth
            // yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320 : c >> 1;
            table[i] = c;
        }
        return table;
    }
}

/// <summary>A stream that feeds every block read or written through it into its own CRC, optionally stopping reads at a length.</summary>
public sealed class CrcCalculatorStream : Stream
{
    readonly Stream inner;
    readonly long? lengthLimit;
    readonly bool leaveOpen;
    readonly CRC32 crc = new();

    public CrcCalculatorStream(Stream stream, long? length = null, bool leaveOpen = false)
    {
        inner = stream ?? throw new ArgumentNullException(nameof(stream));
        // A null length passes this test and means no limit; 0 is accepted and makes reads return
        // 0.
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        lengthLimit = length;
        this.leaveOpen = leaveOpen;
    }

    public int Crc32 => crc.Crc32Result;
    public long TotalBytesSlurped => crc.TotalBytesRead;

    public override bool CanRead => inner.CanRead;
    public override bool CanSeek => false;
    public override bool CanWrite => inner.CanWrite;
    public override long Length => lengthLimit ?? throw new NotImplementedException();

    public override long Position
    {
        // Counts bytes read and written together, from 0 wherever the inner stream stood.
        get => crc.TotalBytesRead;
        set => throw new NotImplementedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var wanted = count;
        if (lengthLimit is { } limit)
        {
            if (crc.TotalBytesRead >= limit) return 0;
            // With a limit of 10 and 8 bytes counted, a request for 5 becomes 2, and the next read
            // returns 0.
            wanted = (int)Math.Min(count, limit - crc.TotalBytesRead);
        }
        var n = inner.Read(buffer, offset, wanted);
        if (n > 0) crc.SlurpBlock(buffer, offset, n);
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        // The CRC advances first, so bytes stay counted even if the inner write throws.
        if (count > 0) crc.SlurpBlock(buffer, offset, count);
        inner.Write(buffer, offset, count);
    }

    public override void Flush() => inner.Flush();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();
    public override void SetLength(long value) => throw new NotImplementedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !leaveOpen) inner.Dispose();
        base.Dispose(disposing);
    }
}

/// <summary>Runs a callback inside one mode of a reader-writer lock, leaving it also when the callback fails.</summary>
public static class ReadWriteLockSlimExtend
{
    public static void PerformUsingReadLock(this ReaderWriterLockSlim rwLock, Action action)
    {
        // Entering stays outside the try, so a failed enter never leads to an exit.
        rwLock.EnterReadLock();
        try { action(); }
        finally { rwLock.ExitReadLock(); }
    }

    public static void PerformUsingWriteLock(this ReaderWriterLockSlim rwLock, Action action)
    {
        rwLock.EnterWriteLock();
        try { action(); }
        finally { rwLock.ExitWriteLock(); }
    }

    public static void PerformUsingUpgradeableReadLock(this ReaderWriterLockSlim rwLock, Action action)
    {
        // Other threads may still read meanwhile, and the callback may enter the write lock.
        rwLock.EnterUpgradeableReadLock();
        try { action(); }
        finally { rwLock.ExitUpgradeableReadLock(); }
    }
}

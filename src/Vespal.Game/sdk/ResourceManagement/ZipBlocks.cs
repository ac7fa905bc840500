/*
 * Reads the parts of the ZIP format needed to find an entry's bytes. ReadEndOfCentralDirectory
 * comes first: it searches back from the end of the stream and gives the place from which a caller
 * reads ZipCentralDirectoryFileHeader blocks one after another. ZipLocalFileHeader then leads from
 * an entry's header offset to its data. The TryReadBlock methods share the stream's position and
 * read fields in the order of the format, so even a value nobody looks at must be read to keep the
 * next one aligned. They return false on a wrong signature and let EndOfStreamException rise when
 * a fixed field is cut off.
 */
namespace Vespal.Game.Sdk.ResourceManagement;

/// <summary>A damaged package archive.</summary>
public sealed class ZipArchiveException : IOException
{
    /// <summary>
    /// As an IOException, this type would be caught by the wrapper at the end of
    /// ReadEndOfCentralDirectory, which therefore lets it through so that the specific message
    /// survives.
    /// </summary>
    public ZipArchiveException(string message) : base(message) { }
    public ZipArchiveException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Reading helpers over the archive stream.</summary>
public static class ZipHelper
{
    const int BackwardsBufferSize = 32;

    /// <summary>Fills <paramref name="buffer"/> from the stream; an early end raises <see cref="EndOfStreamException"/>.</summary>
    public static void ReadBytes(Stream stream, byte[] buffer, int bytesToRead)
    {
        var read = 0;
        while (read < bytesToRead)
        {
            // A stream may return fewer bytes than asked for before its end, so one Read is not
            // enough; zero means the end.
            var n = stream.Read(buffer, read, bytesToRead - read);
            if (n == 0) throw new EndOfStreamException();
            read += n;
        }
    }

    /// <summary>Moves forward to <paramref name="position"/> when the stream is before it.</summary>
    public static void AdvanceToPosition(Stream stream, long position)
    {
        if (stream.Position < position) stream.Seek(position, SeekOrigin.Begin);
    }

    /// <summary>
    /// Searches backwards from the current position, 32 bytes at a time down to the start, for a
    /// little-endian <paramref name="signature"/> that ends at or before it; on success the stream is at its first byte.
    /// </summary>
    public static bool SeekBackwardsToSignature(Stream stream, uint signature)
    {
        // The bytes as they stand in the file, lowest first. BitConverter follows the machine's
        // order, hence the reversal on big-endian ones.
        var sig = BitConverter.GetBytes(signature);
        if (!BitConverter.IsLittleEndian) Array.Reverse(sig);
        var buffer = new byte[BackwardsBufferSize];
        var end = stream.Position;
        while (end >= 4)
        {
            var start = Math.Max(0, end - BackwardsBufferSize);
            var n = (int)(end - start);
            stream.Seek(start, SeekOrigin.Begin);
            ReadBytes(stream, buffer, n);
            // Scans from the high end, so of several matches the one nearest the starting position
            // wins. n - 4 is the last place where four bytes fit.
            for (var i = n - 4; i >= 0; i--)
                if (buffer[i] == sig[0] && buffer[i + 1] == sig[1] && buffer[i + 2] == sig[2] && buffer[i + 3] == sig[3])
                {
                    stream.Seek(start + i, SeekOrigin.Begin);
                    return true;
                }
            if (start == 0) break;
            // From end 100 the buffer covers 68 to 99 and the next one 39 to 70, so a signature at
            // 66 to 69 is seen whole. Each round still moves back 29 bytes, so the loop ends.
            end = start + 3; // a signature may straddle two buffers
        }
        return false;
    }

    /// <summary>Moves back by <paramref name="buffer"/>'s length (at most to the start) and reads that many bytes, leaving the stream where it was moved.</summary>
    public static int SeekBackwardsAndRead(Stream stream, byte[] buffer, out int bufferPointer)
    {
        var back = (int)Math.Min(buffer.Length, stream.Position);
        stream.Seek(-back, SeekOrigin.Current);
        ReadBytes(stream, buffer, back);
        stream.Seek(-back, SeekOrigin.Current);
        bufferPointer = back - 1;
        return back;
    }
}

public sealed class ZipGenericExtraField
{
    public ushort Tag;
    public ushort Size;
    public byte[] Data = [];

    public static List<ZipGenericExtraField> ParseExtraFields(byte[] extra)
    {
        var fields = new List<ZipGenericExtraField>();
        // Four bytes hold the tag and the size. A record at 0 with size 8 takes bytes 4 to 11 as
        // Data and moves at to 12; one to three leftover bytes are ignored.
        for (var at = 0; at + 4 <= extra.Length;)
        {
            var tag = BitConverter.ToUInt16(extra, at);
            var size = BitConverter.ToUInt16(extra, at + 2);
            if (at + 4 + size > extra.Length) break; // a cut field is not a field
            fields.Add(new ZipGenericExtraField { Tag = tag, Size = size, Data = extra[(at + 4)..(at + 4 + size)] });
            at += 4 + size;
        }
        return fields;
    }
}

/// <summary>The Zip64 extra field (tag 1): the 64-bit values of the 32-bit fields that are saturated, in order.</summary>
public sealed class Zip64ExtraField
{
    public const ushort TagConstant = 1;

    /// <summary>
    /// Null in these fields means that the value was not asked for, or that the Zip64 field was
    /// absent or too short; the caller then keeps the header's own value.
    /// </summary>
    public long? UncompressedSize;
    public long? CompressedSize;
    public long? LocalHeaderOffset;
    public int? StartDiskNumber;

    public static Zip64ExtraField Read(IEnumerable<ZipGenericExtraField> fields, bool wantUncompressed, bool wantCompressed, bool wantOffset, bool wantDisk)
    {
        var result = new Zip64ExtraField();
        var field = fields.FirstOrDefault(f => f.Tag == TagConstant);
        if (field is null) return result;
        using var reader = new BinaryReader(new MemoryStream(field.Data));
        var left = field.Data.Length;
        // The data does not say which values it holds, so the want flags must mirror the saturated
        // header fields and be served in this order. With only the offset saturated, the first 8
        // bytes are the offset. Uncompressed comes before compressed here, the reverse of the
        // central header.
        if (wantUncompressed && left >= 8) { result.UncompressedSize = Checked(reader.ReadUInt64(), "FieldTooBigUncompressedSize"); left -= 8; }
        if (wantCompressed && left >= 8) { result.CompressedSize = Checked(reader.ReadUInt64(), "FieldTooBigCompressedSize"); left -= 8; }
        if (wantOffset && left >= 8) { result.LocalHeaderOffset = Checked(reader.ReadUInt64(), "FieldTooBigLocalHeaderOffset"); left -= 8; }
        if (wantDisk && left >= 4)
        {
            var disk = reader.ReadUInt32();
            if (disk > int.MaxValue) throw new ZipArchiveException("FieldTooBigStartDiskNumber");
            result.StartDiskNumber = (int)disk;
        }
        return result;
    }

    /// <summary>
    /// A plain cast would turn larger values into negative sizes or offsets.
    /// </summary>
    static long Checked(ulong value, string message) => value > long.MaxValue ? throw new ZipArchiveException(message) : (long)value;
}

public sealed class ZipEndOfCentralDirectoryBlock
{
    public const uint SignatureConstant = 0x06054b50;
    /// <summary>
    /// Four 16-bit numbers, two 32-bit ones and the 16-bit comment length: 8 + 8 + 2 = 18. The
    /// backward search starts this far from the end, so a change here moves its start.
    /// </summary>
    public const int SizeOfBlockWithoutSignature = 18;

    public uint Signature;
    public ushort NumberOfThisDisk;
    public ushort NumberOfTheDiskWithTheStartOfTheCentralDirectory;
    public ushort NumberOfEntriesInTheCentralDirectoryOnThisDisk;
    public ushort NumberOfEntriesInTheCentralDirectory;
    public uint SizeOfCentralDirectory;
    public uint OffsetOfStartOfCentralDirectoryWithRespectToTheStartingDiskNumber;
    public byte[] ArchiveComment = [];

    public static bool TryReadBlock(BinaryReader reader, out ZipEndOfCentralDirectoryBlock block)
    {
        block = new ZipEndOfCentralDirectoryBlock { Signature = reader.ReadUInt32() };
        if (block.Signature != SignatureConstant) return false;
        block.NumberOfThisDisk = reader.ReadUInt16();
        block.NumberOfTheDiskWithTheStartOfTheCentralDirectory = reader.ReadUInt16();
        block.NumberOfEntriesInTheCentralDirectoryOnThisDisk = reader.ReadUInt16();
        block.NumberOfEntriesInTheCentralDirectory = reader.ReadUInt16();
        block.SizeOfCentralDirectory = reader.ReadUInt32();
        block.OffsetOfStartOfCentralDirectoryWithRespectToTheStartingDiskNumber = reader.ReadUInt32();
        block.ArchiveComment = reader.ReadBytes(reader.ReadUInt16());
        return true;
    }
}

public sealed class Zip64EndOfCentralDirectoryLocator
{
    public const uint SignatureConstant = 0x07064b50;
    /// <summary>
    /// The disk number, the offset and the disk count: 4 + 8 + 4. The search for the locator
    /// depends on it.
    /// </summary>
    public const int SizeOfBlockWithoutSignature = 16;

    public uint NumberOfDiskWithZip64EOCD;
    public ulong OffsetOfZip64EOCD;
    public uint TotalNumberOfDisks;

    public static bool TryReadBlock(BinaryReader reader, out Zip64EndOfCentralDirectoryLocator block)
    {
        block = new Zip64EndOfCentralDirectoryLocator();
        if (reader.ReadUInt32() != SignatureConstant) return false;
        block.NumberOfDiskWithZip64EOCD = reader.ReadUInt32();
        block.OffsetOfZip64EOCD = reader.ReadUInt64();
        block.TotalNumberOfDisks = reader.ReadUInt32();
        return true;
    }
}

/// <summary>
/// The 64-bit counterpart of the end record, consulted when values there are saturated. Reading
/// stops after the fixed fields, and what may follow them in the block is left unread.
/// </summary>
public sealed class Zip64EndOfCentralDirectoryBlock
{
    public const uint SignatureConstant = 0x06064b50;

    public ulong SizeOfThisBlock;
    public ushort VersionMadeBy;
    public ushort VersionNeededToExtract;
    public uint NumberOfThisDisk;
    public uint NumberOfDiskWithStartOfCD;
    public ulong NumberOfEntriesOnThisDisk;
    public ulong NumberOfEntriesTotal;
    public ulong SizeOfCentralDirectory;
    public ulong OffsetOfCentralDirectory;

    public static bool TryReadBlock(BinaryReader reader, out Zip64EndOfCentralDirectoryBlock block)
    {
        block = new Zip64EndOfCentralDirectoryBlock();
        if (reader.ReadUInt32() != SignatureConstant) return false;
        block.SizeOfThisBlock = reader.ReadUInt64();
        block.VersionMadeBy = reader.ReadUInt16();
        block.VersionNeededToExtract = reader.ReadUInt16();
        block.NumberOfThisDisk = reader.ReadUInt32();
        block.NumberOfDiskWithStartOfCD = reader.ReadUInt32();
        block.NumberOfEntriesOnThisDisk = reader.ReadUInt64();
        block.NumberOfEntriesTotal = reader.ReadUInt64();
        block.SizeOfCentralDirectory = reader.ReadUInt64();
        block.OffsetOfCentralDirectory = reader.ReadUInt64();
        return true;
    }
}

/// <summary>
/// One entry's record in the central directory. Filename stays as raw bytes for the caller to
/// decode; the sizes and the offset are long so that Zip64 values fit.
/// </summary>
public sealed class ZipCentralDirectoryFileHeader
{
    public const uint SignatureConstant = 0x02014b50;

    public byte VersionMadeByCompatibility;
    public byte VersionMadeBySpecification;
    public ushort VersionNeededToExtract;
    public ushort GeneralPurposeBitFlag;
    public ushort CompressionMethod;
    public uint LastModified;
    public uint Crc32;
    public long CompressedSize;
    public long UncompressedSize;
    public ushort FilenameLength;
    public ushort ExtraFieldLength;
    public ushort FileCommentLength;
    public int DiskNumberStart;
    public ushort InternalFileAttributes;
    public uint ExternalFileAttributes;
    public long RelativeOffsetOfLocalHeader;
    public byte[] Filename = [];
    public byte[] FileComment = [];
    public List<ZipGenericExtraField> ExtraFields = [];

    /// <summary>False when the signature is not a central-directory header's; saturated values come from the Zip64 field.</summary>
    public static bool TryReadBlock(BinaryReader reader, out ZipCentralDirectoryFileHeader header)
    {
        header = new ZipCentralDirectoryFileHeader();
        if (reader.ReadUInt32() != SignatureConstant) return false;
        header.VersionMadeBySpecification = reader.ReadByte();
        header.VersionMadeByCompatibility = reader.ReadByte();
        header.VersionNeededToExtract = reader.ReadUInt16();
        header.GeneralPurposeBitFlag = reader.ReadUInt16();
        header.CompressionMethod = reader.ReadUInt16();
        header.LastModified = reader.ReadUInt32();
        header.Crc32 = reader.ReadUInt32();
        // The declarators run left to right, and the compressed size comes first in the record.
        uint compressed = reader.ReadUInt32(), uncompressed = reader.ReadUInt32();
        header.FilenameLength = reader.ReadUInt16();
        header.ExtraFieldLength = reader.ReadUInt16();
        header.FileCommentLength = reader.ReadUInt16();
        ushort disk = reader.ReadUInt16();
        header.InternalFileAttributes = reader.ReadUInt16();
        header.ExternalFileAttributes = reader.ReadUInt32();
        uint offset = reader.ReadUInt32();
        header.Filename = ReadExactly(reader, header.FilenameLength);
        var extra = ReadExactly(reader, header.ExtraFieldLength);
        // Reading the comment leaves the reader at the next header, which a loop over the
        // directory relies on.
        header.FileComment = ReadExactly(reader, header.FileCommentLength);
        header.ExtraFields = ZipGenericExtraField.ParseExtraFields(extra);

        // A field with all its bits set is the format's mark that the real value is in the Zip64
        // field.
        bool wantU = uncompressed == uint.MaxValue, wantC = compressed == uint.MaxValue, wantO = offset == uint.MaxValue, wantD = disk == ushort.MaxValue;
        var zip64 = Zip64ExtraField.Read(header.ExtraFields, wantU, wantC, wantO, wantD);
        // With both sizes at 4294967295 and the offset at 500, a 16-byte Zip64 field replaces the
        // two sizes and the offset stays 500. Without that field the saturated numbers themselves
        // are kept.
        header.UncompressedSize = zip64.UncompressedSize ?? uncompressed;
        header.CompressedSize = zip64.CompressedSize ?? compressed;
        header.RelativeOffsetOfLocalHeader = zip64.LocalHeaderOffset ?? offset;
        header.DiskNumberStart = zip64.StartDiskNumber ?? disk;
        return true;
    }

    static byte[] ReadExactly(BinaryReader reader, int count)
    {
        // ReadBytes shortens its result at the end of the stream; raising the error here stops a
        // cut header from passing as a whole one.
        var bytes = reader.ReadBytes(count);
        return bytes.Length == count ? bytes : throw new EndOfStreamException();
    }
}

/// <summary>
/// Finds where an entry's data begins. The name and extra lengths here can differ from those in the
/// central directory, so they must be taken from this header.
/// </summary>
public static class ZipLocalFileHeader
{
    public const uint SignatureConstant = 0x04034b50;
    const int FieldsAfterSignature = 26;

    /// <summary>Skips a local header with its name and extra field; false when it is not one or the stream ends inside it.</summary>
    public static bool TrySkipBlock(BinaryReader reader)
    {
        var stream = reader.BaseStream;
        // The signature and fixed fields take 30 bytes; checking for them first makes a short
        // stream give false instead of an exception.
        if (stream.Length - stream.Position < 4 + FieldsAfterSignature) return false;
        if (reader.ReadUInt32() != SignatureConstant) return false;
        // Passes over the fields before the two lengths; 22 + 2 + 2 makes up the 26 bytes of
        // FieldsAfterSignature.
        stream.Seek(22, SeekOrigin.Current);
        var nameLength = reader.ReadUInt16();
        var extraLength = reader.ReadUInt16();
        if (stream.Length - stream.Position < nameLength + extraLength) return false;
        stream.Seek(nameLength + extraLength, SeekOrigin.Current);
        return true;
    }
}

public static class ZipArchiveUtils
{
    /// <summary>The number of entries the archive announces and where its central directory starts.</summary>
    public static void ReadEndOfCentralDirectory(Stream stream, BinaryReader reader, out long expectedNumberOfEntries, out long centralDirectoryStart)
    {
        try
        {
            // An archive without a comment closes with a 22-byte record, whose signature ends 18
            // bytes before the end, exactly where the search starts. A comment puts the record
            // further back, and the search follows it there.
            stream.Seek(-ZipEndOfCentralDirectoryBlock.SizeOfBlockWithoutSignature, SeekOrigin.End);
            if (!ZipHelper.SeekBackwardsToSignature(stream, ZipEndOfCentralDirectoryBlock.SignatureConstant))
                throw new ZipArchiveException("SignatureConstant");
            var eocdStart = stream.Position;
            ZipEndOfCentralDirectoryBlock.TryReadBlock(reader, out var eocd);
            // The entries on this disk must be the whole directory, so an archive split over
            // several disks is refused.
            if (eocd.NumberOfThisDisk != eocd.NumberOfTheDiskWithTheStartOfTheCentralDirectory
                || eocd.NumberOfEntriesInTheCentralDirectoryOnThisDisk != eocd.NumberOfEntriesInTheCentralDirectory)
                throw new ZipArchiveException("SplitSpanned");
            centralDirectoryStart = eocd.OffsetOfStartOfCentralDirectoryWithRespectToTheStartingDiskNumber;
            expectedNumberOfEntries = eocd.NumberOfEntriesInTheCentralDirectory;

            // A saturated value means that the real one may be in the Zip64 record. If no locator
            // is found, the values already read stand, since 65535 can also be a true count.
            if (eocd.NumberOfThisDisk == ushort.MaxValue || eocd.OffsetOfStartOfCentralDirectoryWithRespectToTheStartingDiskNumber == uint.MaxValue
                || eocd.NumberOfEntriesInTheCentralDirectory == ushort.MaxValue)
            {
                // The locator is 20 bytes long and comes directly before the end record in the
                // format, so its signature ends 16 bytes before eocdStart.
                stream.Seek(eocdStart - Zip64EndOfCentralDirectoryLocator.SizeOfBlockWithoutSignature, SeekOrigin.Begin);
                if (ZipHelper.SeekBackwardsToSignature(stream, Zip64EndOfCentralDirectoryLocator.SignatureConstant))
                {
                    Zip64EndOfCentralDirectoryLocator.TryReadBlock(reader, out var locator);
                    // Seek takes a long, so the range is checked before the cast could turn the
                    // offset negative.
                    if (locator.OffsetOfZip64EOCD > long.MaxValue) throw new ZipArchiveException("FieldTooBigOffsetToZip64EOCD");
                    stream.Seek((long)locator.OffsetOfZip64EOCD, SeekOrigin.Begin);
                    if (!Zip64EndOfCentralDirectoryBlock.TryReadBlock(reader, out var zip64)) throw new ZipArchiveException("Zip64EOCDNotWhereExpected");
                    if (zip64.NumberOfEntriesTotal > long.MaxValue) throw new ZipArchiveException("FieldTooBigNumEntries");
                    if (zip64.OffsetOfCentralDirectory > long.MaxValue) throw new ZipArchiveException("FieldTooBigOffsetToCD");
                    if (zip64.NumberOfEntriesTotal != zip64.NumberOfEntriesOnThisDisk) throw new ZipArchiveException("SplitSpanned");
                    expectedNumberOfEntries = (long)zip64.NumberOfEntriesTotal;
                    centralDirectoryStart = (long)zip64.OffsetOfCentralDirectory;
                }
            }
            // Covers the plain and the Zip64 offset alike, before a caller seeks there.
            if (centralDirectoryStart > stream.Length) throw new ZipArchiveException("FieldTooBigOffsetToCD");
        }
        catch (EndOfStreamException ex) { throw new ZipArchiveException("CDCorrupt", ex); }
        catch (IOException ex) when (ex is not ZipArchiveException) { throw new ZipArchiveException("CDCorrupt", ex); }
    }
}

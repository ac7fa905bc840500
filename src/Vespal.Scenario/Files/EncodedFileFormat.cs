using System.Buffers.Binary;

namespace Vespal.Scenario;

/// <summary>
/// The encoding of every file the engine writes for the game (docs/encoded-files.md):
/// a 16-byte header (magic "VSEF", int32 format version, int32 payload length, uint32 CRC-32 of the
/// payload, all little-endian) and then the payload as the game wrote it.
/// </summary>
public static class EncodedFileFormat
{
    public const int HeaderSize = 16;
    public const int FormatVersion = 1;

    /// <summary>"VSEF" in file order.</summary>
    public static ReadOnlySpan<byte> Magic => "VSEF"u8;

    public static byte[] Encode(ReadOnlySpan<byte> payload)
    {
        var file = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), Crc32.Compute(payload));
        payload.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    /// <summary>Checks the header and the CRC; on success <paramref name="payload"/> is the stored payload.</summary>
    public static bool TryDecode(ReadOnlyMemory<byte> file, out ReadOnlyMemory<byte> payload, out string problem)
    {
        payload = default;
        var span = file.Span;
        if (span.Length < HeaderSize)
        {
            problem = $"only {span.Length} bytes, shorter than the {HeaderSize}-byte header";
            return false;
        }
        if (!span[..4].SequenceEqual(Magic))
        {
            problem = "not an encoded file (wrong magic)";
            return false;
        }
        var version = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        if (version != FormatVersion)
        {
            problem = $"encoding version {version} is not supported (this build reads {FormatVersion})";
            return false;
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        var stored = span.Length - HeaderSize;
        if (length != stored)
        {
            problem = length < 0 || length > stored
                ? $"truncated: the header promises {length} payload bytes, {stored} are there"
                : $"{stored - length} stray bytes after the {length}-byte payload";
            return false;
        }
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        var body = file.Slice(HeaderSize);
        var actual = Crc32.Compute(body.Span);
        if (crc != actual)
        {
            problem = $"damaged: CRC-32 {actual:X8} does not match the stored {crc:X8}";
            return false;
        }
        payload = body;
        problem = "";
        return true;
    }
}

using System.Text;

namespace Vespal.Scenario;

/// <summary>
/// Reads that check a length taken from the data against the bytes left before allocating,
/// so a damaged length fails the read instead of asking for gigabytes. The stream must be seekable
/// (every reader the file service and block lists hand out is).
/// </summary>
public static class BinaryReaderChecks
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static long BytesLeft(this BinaryReader reader)
    {
        var stream = reader.BaseStream;
        if (!stream.CanSeek) throw new InvalidOperationException("checked reads need a seekable stream");
        return stream.Length - stream.Position;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> unless <paramref name="count"/> bytes are left.</summary>
    public static void EnsureBytesLeft(this BinaryReader reader, long count)
    {
        if (count < 0) throw new InvalidDataException($"negative length {count}");
        var left = reader.BytesLeft();
        if (count > left) throw new InvalidDataException($"length {count} is more than the {left} bytes left");
    }

    /// <summary>
    /// Reads an int32 count of items that take at least <paramref name="minBytesEach"/> bytes each,
    /// and checks that so many could still follow.
    /// </summary>
    public static int ReadCheckedCount(this BinaryReader reader, int minBytesEach = 1)
    {
        var count = reader.ReadInt32();
        reader.EnsureBytesLeft((long)count * Math.Max(minBytesEach, 0));
        return count;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes after checking they are there.</summary>
    public static byte[] ReadCheckedBytes(this BinaryReader reader, int count)
    {
        reader.EnsureBytesLeft(count);
        return reader.ReadBytes(count);
    }

    /// <summary>Reads a string with its 7-bit length prefix, checking the length first.</summary>
    public static string ReadCheckedString(this BinaryReader reader)
    {
        var length = reader.Read7BitEncodedInt();
        if (length == 0) return "";
        reader.EnsureBytesLeft(length);
        return Utf8.GetString(reader.ReadBytes(length));
    }
}

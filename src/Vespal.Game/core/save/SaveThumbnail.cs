using System.Buffers.Binary;
using Vespal.Engine.Images;

namespace Vespal.Game;

/// <summary>
/// The picture of a save slot as the file holds it: encoded image bytes (PNG when the game wrote
/// them), never changed after creation. The screen capture is encoded into one when a slot is
/// saved (<c>Texture2D.EncodeToPNG()</c>); the save screen decodes it to show it (<c>Texture2D.LoadImage</c>).
/// </summary>
public sealed class SaveThumbnail
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    readonly byte[] bytes;

    SaveThumbnail(byte[] bytes)
    {
        this.bytes = bytes;
        if (TryReadPngSize(bytes, out var width, out var height))
        {
            Width = width;
            Height = height;
        }
    }

    /// <summary>A thumbnail holding a copy of the encoded image.</summary>
    public static SaveThumbnail FromEncoded(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty) throw new ArgumentException("a thumbnail needs at least one byte", nameof(encoded));
        return new SaveThumbnail(encoded.ToArray());
    }

    /// <summary>The largest side of a thumbnail read from a file; the game writes them at 320 x 180.</summary>
    public const int MaxSide = 2048;

    /// <summary>Takes the array as it is; the caller must not change it afterwards.</summary>
    internal static SaveThumbnail Adopt(byte[] encoded) => new(encoded);

    /// <summary>
    /// Takes a thumbnail read from a file when it is a sound PNG or JPG of at most <see cref="MaxSide"/>
    /// a side; otherwise null, with the reason in <paramref name="reason"/>. A damaged picture must not
    /// cost the slot, nor huge allocations when the save screen decodes it.
    /// </summary>
    internal static SaveThumbnail? TryAdopt(byte[] encoded, out string reason)
    {
        if (!ImageFileCheck.TryInspect(encoded, MaxSide, out _, out reason)) return null;
        return new SaveThumbnail(encoded);
    }

    /// <summary>The encoded image, as written to the file.</summary>
    public ReadOnlySpan<byte> Encoded => bytes;

    public int Length => bytes.Length;

    /// <summary>The picture's size from its PNG header; 0 when the bytes are not a PNG.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>A copy of the encoded bytes, for decoders that take an array.</summary>
    public byte[] ToArray() => (byte[])bytes.Clone();

    internal void WriteTo(BinaryWriter writer) => writer.Write(bytes);

    static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the IHDR chunk: length, "IHDR", width, height.
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        if (width > 0 && height > 0) return true;
        width = height = 0;
        return false;
    }
}

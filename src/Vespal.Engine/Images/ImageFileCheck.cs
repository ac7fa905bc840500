using System.Buffers.Binary;

namespace Vespal.Engine.Images;

public enum ImageFileKind { Png, Jpg }

/// <summary>What an image file says about itself, read without decoding it.</summary>
public readonly record struct ImageFileInfo(ImageFileKind Kind, int Width, int Height);

/// <summary>
/// Walks the structure of a PNG or JPG in our own code before a decoder sees it: every chunk or
/// segment must lie inside the file, the picture size must be declared and within bounds, and the
/// compressed data must be able to hold that many pixels. A damaged length or size field then costs
/// a refusal with a reason instead of a huge allocation or a decoder that never returns. The walk
/// reads each byte at most once and allocates nothing.
/// </summary>
public static class ImageFileCheck
{
    /// <summary>The largest side decoded at all: 8192 x 8192 RGBA is 256 MiB of pixels.</summary>
    public const int MaxDecodeSide = 8192;

    // Deflate cannot expand more than about 1032 to 1 (a 258-byte match coded in two bits).
    const long DeflateMaxRatio = 1032;

    // A sequential Huffman JPG codes each 8 x 8 block in at least two bits (a DC code and an end-of-block).
    const long MaxBlocksPerEntropyByte = 4;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// True when the bytes are a PNG or JPG whose structure holds and whose sides are 1..<paramref name="maxSide"/>;
    /// otherwise false with the reason, for the log.
    /// </summary>
    public static bool TryInspect(ReadOnlySpan<byte> data, int maxSide, out ImageFileInfo info, out string reason)
    {
        info = default;
        if (data.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }
        bool ok;
        if (data.StartsWith(PngSignature)) ok = TryInspectPng(data, out info, out reason);
        else if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) ok = TryInspectJpg(data, out info, out reason);
        else
        {
            reason = "not a PNG or JPG image";
            return false;
        }
        if (!ok) return false;
        if (info.Width > maxSide || info.Height > maxSide)
        {
            reason = $"the picture is {info.Width} x {info.Height}, larger than the {maxSide} x {maxSide} allowed";
            return false;
        }
        return true;
    }

    static bool TryInspectPng(ReadOnlySpan<byte> data, out ImageFileInfo info, out string reason)
    {
        info = default;
        var pos = PngSignature.Length;
        var width = 0;
        var height = 0;
        var bitsPerPixel = 0;
        long compressed = 0;
        var first = true;
        while (true)
        {
            if (data.Length - pos < 8)
            {
                // A file cut after its last picture data still decodes as far as it goes.
                if (compressed > 0 && pos == data.Length) break;
                reason = $"the PNG ends inside a chunk header at byte {pos}";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = data.Slice(pos + 4, 4);
            var name = ChunkName(type);
            var room = data.Length - pos - 12L;
            if (length > int.MaxValue || length > room)
            {
                reason = $"the PNG chunk '{name}' at byte {pos} declares {length} bytes, but only {Math.Max(0, room)} remain in the file";
                return false;
            }
            var body = data.Slice(pos + 8, (int)length);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    reason = "the PNG does not start with its 13-byte header chunk";
                    return false;
                }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width < 1 || height < 1)
                {
                    reason = $"the PNG declares a picture size of {width} x {height}";
                    return false;
                }
                var channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0 || body[8] is not (1 or 2 or 4 or 8 or 16))
                {
                    reason = $"the PNG declares an unknown colour type {body[9]} or bit depth {body[8]}";
                    return false;
                }
                bitsPerPixel = channels * body[8];
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed += length;
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + (int)length;
        }
        if (compressed == 0)
        {
            reason = "the PNG has no picture data";
            return false;
        }
        // Each row is a filter byte and its packed pixels; interlacing only adds to that.
        var raw = height * (1 + (width * (long)bitsPerPixel + 7) / 8);
        if (raw > compressed * DeflateMaxRatio + 1024)
        {
            reason = $"the PNG declares {width} x {height} pixels, more than its {compressed} bytes of picture data can hold";
            return false;
        }
        info = new ImageFileInfo(ImageFileKind.Png, width, height);
        reason = "";
        return true;
    }

    static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> name = stackalloc char[4];
        for (var i = 0; i < 4; i++) name[i] = type[i] is >= 0x21 and <= 0x7E ? (char)type[i] : '?';
        return new string(name);
    }

    static bool TryInspectJpg(ReadOnlySpan<byte> data, out ImageFileInfo info, out string reason)
    {
        info = default;
        var pos = 2;
        var width = 0;
        var height = 0;
        var frame = false;
        var sequential = false;
        var scans = 0;
        long entropy = 0;
        while (pos < data.Length)
        {
            // Some writers pad between segments; decoders skip to the next marker, and so do we.
            // Any number of fill bytes may come before a marker.
            while (pos < data.Length && data[pos] != 0xFF) pos++;
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos == data.Length) break;
            var marker = data[pos++];
            if (marker == 0xD9) break; // end of image
            if (marker is 0x01 or >= 0xD0 and <= 0xD8) continue; // markers without a segment
            if (data.Length - pos < 2)
            {
                reason = $"the JPG ends inside the length of segment 0x{marker:X2} at byte {pos}";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || length > data.Length - pos)
            {
                reason = $"the JPG segment 0x{marker:X2} at byte {pos - 2} declares {length} bytes, but only {data.Length - pos} remain in the file";
                return false;
            }
            var body = data.Slice(pos + 2, length - 2);
            if (IsFrameHeader(marker))
            {
                if (body.Length < 6 || body[5] < 1 || body.Length < 6 + 3 * body[5])
                {
                    reason = $"the JPG frame header (0x{marker:X2}) is too short";
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                if (width < 1 || height < 1)
                {
                    reason = $"the JPG declares a picture size of {width} x {height}";
                    return false;
                }
                frame = true;
                sequential = marker is 0xC0 or 0xC1;
            }
            pos += length;
            if (marker != 0xDA) continue;

            // A scan: its coded data runs to the next marker that is neither a stuffed zero nor a restart.
            if (!frame)
            {
                reason = "the JPG has picture data before its frame header";
                return false;
            }
            scans++;
            while (pos < data.Length)
            {
                if (data[pos] == 0xFF && pos + 1 < data.Length && data[pos + 1] is not (0x00 or >= 0xD0 and <= 0xD7 or 0xFF)) break;
                pos++;
                entropy++;
            }
        }
        if (!frame)
        {
            reason = "the JPG has no frame header";
            return false;
        }
        if (scans == 0)
        {
            reason = "the JPG has no picture data";
            return false;
        }
        var blocks = ((width + 7L) / 8) * ((height + 7L) / 8);
        if (sequential && blocks > entropy * MaxBlocksPerEntropyByte + 64)
        {
            reason = $"the JPG declares {width} x {height} pixels, more than its {entropy} bytes of picture data can hold";
            return false;
        }
        info = new ImageFileInfo(ImageFileKind.Jpg, width, height);
        reason = "";
        return true;
    }

    // Start-of-frame markers: every 0xCn except the Huffman table (C4), the JPG extension (C8) and arithmetic conditioning (CC).
    static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}

/*
 * Checks that `LoadImage` and `ImageFileCheck` judge a PNG or JPG by its chunks, segments and
 * declared size. One PNG and one JPG of noise are encoded once, and the helpers derive damaged or
 * extended copies from them. Refused files must give a logged reason, leave the texture as it was
 * and allocate little memory, which shows that no buffer of the claimed size was made. Intact and
 * padded files must pass with their true size and also load.
 */
using System.Buffers.Binary;
using Vespal.Engine.Images;

namespace Vespal.Engine.Tests.Images;

/// <summary>Damaged or oversized pictures are refused from their structure, before any decoder runs.</summary>
public class ImageFileCheckTests
{
    /// <summary>
    /// The fixed seed gives the same picture on each run, and noise hardly compresses, so the
    /// encoded files keep a substantial amount of data for their size.
    /// </summary>
    static Texture2D Noise(int w, int h)
    {
        var t = new Texture2D(w, h, TextureFormat.RGB24);
        var random = new Random(7);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        return t;
    }

    /// <summary>
    /// Shared by the tests, so the helpers that alter bytes work on a copy.
    /// </summary>
    static readonly byte[] Png = Noise(64, 64).EncodeToPNG();
    static readonly byte[] Jpg = Noise(64, 64).EncodeToJPG(90);

    /// <summary>Offset of the first chunk of that type in a PNG (its length field).</summary>
    static int PngChunk(byte[] png, string type)
    {
        // Chunks begin after the 8-byte signature, and each takes 12 bytes (length, type,
        // checksum) plus its data. The header chunk at 8 holds 13 bytes, so the next one starts at
        // 33, which is where `Refused` cuts to drop the picture data.
        for (var pos = 8; pos + 8 <= png.Length; pos += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos)))
            if (System.Text.Encoding.ASCII.GetString(png, pos + 4, 4) == type) return pos;
        throw new InvalidOperationException($"no {type} chunk");
    }

    static byte[] PngWith(Action<byte[]> change)
    {
        var copy = (byte[])Png.Clone();
        // Chunk checksums are not renewed after the change; the reasons expected in `Refused`
        // concern sizes, not checksums.
        change(copy);
        return copy;
    }

    /// <summary>A JPG with a metadata segment of <paramref name="size"/> bytes right after its start marker.</summary>
    static byte[] JpgWithExif(int size, bool keepPicture = true)
    {
        // A segment's length field counts itself but not the two marker bytes, hence the extra 2.
        // For size 6000 the field sits at offset 4 of the file, so a cut at 3000 leaves the 2996
        // bytes named in the expected reason.
        var segment = new byte[size + 2];
        segment[0] = 0xFF;
        segment[1] = 0xE1;
        BinaryPrimitives.WriteUInt16BigEndian(segment.AsSpan(2), (ushort)size);
        "Exif\0\0"u8.CopyTo(segment.AsSpan(4));
        // The filler passes through 0xFF once in 256 bytes, so a reader that hunts for markers
        // instead of skipping by length would stumble inside the segment.
        for (var i = 10; i < segment.Length; i++) segment[i] = (byte)(i * 31);
        // The picture's own start marker is dropped because a new one is written in front; without
        // a picture only the end marker follows.
        byte[] rest = keepPicture ? Jpg[2..] : [0xFF, 0xD9];
        return [0xFF, 0xD8, .. segment, .. rest];
    }

    /// <summary>
    /// Each row is a label for failure messages, the file's bytes, and a fragment that the logged
    /// warning must contain.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "a PNG data chunk claiming 200,000,000 bytes", PngWith(p => BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(PngChunk(p, "IDAT")), 200_000_000)), "declares 200000000 bytes" },
        { "a PNG header claiming 8000 x 8000 over 64 x 64 of data", PngWith(p =>
            {
                // Width and height are the first two fields of the header chunk's data, after 8
                // bytes of signature and 8 of chunk length and type.
                BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(16), 8000);
                BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(20), 8000);
            }), "more than its" },
        { "a PNG without picture data", [.. Png[..33], .. Png[PngChunk(Png, "IEND")..]], "no picture data" },
        { "a PNG cut inside a chunk header", Png[..(PngChunk(Png, "IDAT") + 5)], "ends inside a chunk header" },
        { "a photo cut inside its EXIF segment", JpgWithExif(6000)[..3000], "only 2996 remain" },
        { "a JPG with a huge EXIF segment and no frame header", JpgWithExif(65000, keepPicture: false), "no frame header" },
        { "a JPG cut inside its tables", Jpg[..30], "remain in the file" },
        { "a JPG cut after its first segment", Jpg[..20], "no frame header" },
        { "a JPG whose frame claims 60000 x 60000", PatchJpgSize(Jpg, 60000), "more than its" },
        { "a JPG segment shorter than its own length field", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x01, 0xFF, 0xD9], "declares 1 bytes" },
    };

    static byte[] PatchJpgSize(byte[] jpg, ushort side)
    {
        var copy = (byte[])jpg.Clone();
        // Finds the baseline frame marker FF C0. After it come a 2-byte length and a 1-byte
        // precision, so height is at +5 and width at +7; the bound keeps the last byte written, at
        // +8, inside the file.
        for (var i = 2; i + 8 < copy.Length; i++)
        {
            if (copy[i] != 0xFF || copy[i + 1] != 0xC0) continue;
            BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(i + 5), side);
            BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(i + 7), side);
            return copy;
        }
        throw new InvalidOperationException("no baseline frame header");
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_whose_structure_cannot_hold_is_refused_with_its_reason_and_without_a_large_allocation(string what, byte[] bytes, string reason)
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGB24, name: "thumbnail");
        using var log = Log.Capture();

        // The counter only grows and covers this thread alone, so the difference is what
        // `LoadImage` allocated here. The texture and the log capture are made earlier to stay out
        // of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var loaded = texture.LoadImage(bytes);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(loaded, what);
        var line = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(reason, line);
        // The allowance grows with the file, not with its claims: 8000 x 8000 at 3 bytes a pixel
        // would be 192,000,000 bytes and far exceed it.
        Assert.True(allocated < 4L * bytes.Length + 64 * 1024, $"{what}: {allocated} bytes allocated for a file of {bytes.Length}");
        // The texture starts at 2 x 2, unlike any size in the files, so a partial load would show.
        Assert.Equal((2, 2), (texture.Width, texture.Height));
    }

    [Fact]
    public void Sides_up_to_8192_decode_and_larger_ones_are_refused_before_decoding()
    {
        var widest = new Texture2D(1, 1);
        Assert.True(widest.LoadImage(new Texture2D(ImageFileCheck.MaxDecodeSide, 1).EncodeToPNG()));
        // Spelled as a number so that a change of the constant fails here.
        Assert.Equal(8192, widest.Width);

        // Encoded before the counter is read, since making this picture allocates memory as well.
        var tall = new Texture2D(1, ImageFileCheck.MaxDecodeSide + 1).EncodeToPNG();
        using var log = Log.Capture();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(new Texture2D(1, 1).LoadImage(tall));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.True(log.Contains(LogLevel.Warning, "1 x 8193, larger than the 8192 x 8192 allowed"));
    }

    [Fact]
    public void Intact_pictures_pass_the_walk_with_their_size()
    {
        // The start marker and the 3002-byte segment end at offset 3004, which is where the
        // padding is inserted below.
        var photo = JpgWithExif(3000);
        // Padding after a segment, which some writers leave and decoders skip.
        var padded = (byte[])[.. photo[..3004], 0, 0, 0, .. photo[3004..]];
        foreach (var (bytes, kind) in new[] { (Png, ImageFileKind.Png), (Jpg, ImageFileKind.Jpg), (photo, ImageFileKind.Jpg), (padded, ImageFileKind.Jpg) })
        {
            // The limit equals the picture's side, which shows that it is inclusive; 63 is refused
            // at the end of the test.
            Assert.True(ImageFileCheck.TryInspect(bytes, 64, out var info, out var reason), reason);
            Assert.Equal(new ImageFileInfo(kind, 64, 64), info);
            Assert.True(new Texture2D(1, 1).LoadImage(bytes));
        }
        Assert.False(ImageFileCheck.TryInspect(Png, 63, out _, out var tooBig));
        Assert.Contains("64 x 64, larger than the 63 x 63", tooBig);
    }
}

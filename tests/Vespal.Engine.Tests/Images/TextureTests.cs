/*
 * Checks how the engine's textures hold, encode, decode and copy pixels, and how they deal with a
 * graphics host that keeps its own copy. Image tests write known pixels, pass them through PNG or
 * JPG bytes and compare what LoadImage gives back, damaged input included. Host tests play the
 * host themselves: they attach a handle with a release callback, call MarkUploaded, and then look
 * at the dirty region, the released pixels or the list of released handles. The order matters
 * there, since ReleasePixelsAfterUpload lets go only of pixels already marked as uploaded. The
 * tests share no state but the Pattern helper.
 */
using Vespal.Engine.Images;

namespace Vespal.Engine.Tests.Images;

public class TextureTests
{
    /// <summary>
    /// Gives the four channels different formulas over x and y, so a swapped channel, row or column
    /// shows up in a comparison. The byte casts wrap: at x = 12 red is 444 - 256 = 188.
    /// </summary>
    static Texture2D Pattern(int w, int h, TextureFormat format)
    {
        var t = new Texture2D(w, h, format);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, new Color32((byte)(x * 37), (byte)(y * 53), (byte)((x ^ y) * 11), (byte)(255 - x * 7)));
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void Png_round_trips_every_pixel_into_a_texture_that_takes_its_size(TextureFormat format)
    {
        // Width and height differ, so mixing them up fails, and 13 RGB24 pixels make a row of 39
        // bytes, which is no multiple of four.
        var source = Pattern(13, 7, format);
        var png = source.EncodeToPNG();
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);

        // As the save slots do: a 1x1 RGB24 texture that the picture resizes.
        var loaded = new Texture2D(1, 1, TextureFormat.RGB24);
        Assert.True(loaded.LoadImage(png));

        Assert.Equal((13, 7), (loaded.Width, loaded.Height));
        // The target began as RGB24, so the RGBA32 case shows that the format comes from the
        // picture and not from the texture being loaded into.
        Assert.Equal(format, loaded.Format);
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
    }

    [Fact]
    public void Jpg_round_trips_a_picture_closely()
    {
        // JPG is lossy, so the picture is a smooth ramp: x * 4 ends at 252 and y * 8 at 248.
        // Neither wraps, which would put a hard edge into the picture and raise the error.
        var source = new Texture2D(64, 32, TextureFormat.RGB24);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 64; x++)
            source.SetPixel(x, y, new Color32((byte)(x * 4), (byte)(y * 8), 128));
        var jpg = source.EncodeToJPG(95);
        Assert.Equal([0xFF, 0xD8], jpg[..2]);

        var loaded = new Texture2D(1, 1, TextureFormat.RGB24);
        Assert.True(loaded.LoadImage(jpg));

        Assert.Equal((64, 32, TextureFormat.RGB24), (loaded.Width, loaded.Height, loaded.Format));
        var a = source.GetRawData().ToArray();
        var b = loaded.GetRawData().ToArray();
        // Averages the difference over all 64 * 32 * 3 = 6144 bytes. Bytes subtract as int, so a
        // negative difference survives until Abs.
        var meanError = a.Zip(b, (p, q) => Math.Abs(p - q)).Average();
        Assert.True(meanError < 3, $"mean error {meanError}");
    }

    [Fact]
    public void Row_zero_is_the_top_of_the_picture_in_files_too()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGB24);
        t.SetPixel(0, 0, new Color32(255, 0, 0));
        // Decodes with the library directly and not through LoadImage, because a vertical flip in
        // both encoder and loader would cancel out in a round trip.
        var decoded = StbImageSharp.ImageResult.FromMemory(t.EncodeToPNG(), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal([255, 0, 0], decoded.Data[..3]);
    }

    public static TheoryData<string, byte[]> DamagedImages()
    {
        var png = Pattern(16, 16, TextureFormat.RGBA32).EncodeToPNG();
        var corrupt = (byte[])png.Clone();
        // Leaves the first 40 bytes alone, which hold the PNG signature and the header chunk with
        // the size, so the decoder gets past them and fails on what follows.
        for (var i = 40; i < corrupt.Length - 20; i++) corrupt[i] ^= 0x5A;
        var huge = (byte[])png.Clone();
        // The width is a big-endian number at offsets 16 to 19. Changing its top byte turns
        // 0x00000010 into 0x7F000010, still positive as an int, so a check for negative sizes
        // would not stop it.
        huge[16] = 0x7F; // width 0x7F000010
        return new()
        {
            { "empty", [] },
            { "text", "hello, not a picture"u8.ToArray() },
            { "cut short", png[..(png.Length / 2)] },
            { "scrambled data", corrupt },
            { "absurd size", huge },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedImages))]
    public void A_damaged_image_file_returns_false_with_a_log_line_and_keeps_the_texture(string what, byte[] bytes)
    {
        var texture = new Texture2D(3, 2, TextureFormat.RGB24, name: "thumbnail");
        texture.Fill(new Color32(1, 2, 3));
        var before = texture.GetPixels32();
        using var log = Log.Capture();

        // The label is passed as the assertion message, so a failure tells which damaged image was
        // accepted.
        Assert.False(texture.LoadImage(bytes), what);

        Assert.True(log.Contains(LogLevel.Warning, "Could not decode the image"), what);
        // The line always says why, in words.
        var reason = System.Text.RegularExpressions.Regex.Match(log.Messages(LogLevel.Warning).Single(), "': (.*)\\. The texture keeps").Groups[1].Value;
        // Single above demands exactly one warning, and a line worded differently yields no
        // captured reason and fails here too.
        Assert.Matches("[a-z]{3}", reason);
        Assert.Equal((3, 2, TextureFormat.RGB24), (texture.Width, texture.Height, texture.Format));
        Assert.Equal(before, texture.GetPixels32());
    }

    [Fact]
    public void Every_change_bumps_the_version_and_grows_the_dirty_region_until_the_host_uploads()
    {
        var t = new Texture2D(16, 16);
        Assert.True(t.NeedsUpload);
        // A new texture needs an upload from the start. The test acts as the host: it attaches its
        // object, then reports the upload, which empties the dirty region.
        t.SetHostHandle("gpu", _ => { });
        t.MarkUploaded();
        Assert.False(t.NeedsUpload);
        Assert.True(t.DirtyRegion.IsEmpty);

        t.SetPixel(2, 3, Color.Red);
        t.SetPixel(5, 4, Color.Red);
        t.SetPixel(99, 99, Color.Red); // outside: ignored

        Assert.True(t.NeedsUpload);
        // The region is the box around both changed pixels: x 2 to 5 is width 4, y 3 to 4 is
        // height 2. Had the write at (99, 99) counted, the box would have grown.
        Assert.Equal(new RectInt(2, 3, 4, 2), t.DirtyRegion);
        t.MarkUploaded();
        Assert.False(t.NeedsUpload);
    }

    [Theory]
    [InlineData(true, false, true)]   // keeps its pixels
    [InlineData(false, false, false)] // not on the GPU yet
    [InlineData(false, true, false)]  // uploaded, then changed: the change is not up yet
    public void Pixels_stay_unless_the_texture_lets_them_go_and_its_latest_pixels_are_on_the_gpu(bool keep, bool changedAfterUpload, bool uploaded)
    {
        var t = new Texture2D(4, 4) { KeepPixelsAfterUpload = keep };
        // A row with changedAfterUpload gets its upload here even though its uploaded flag is
        // false, since only an uploaded texture can be changed afterwards.
        if (uploaded || changedAfterUpload)
        {
            t.SetHostHandle("gpu", _ => { });
            t.MarkUploaded();
        }
        if (changedAfterUpload) t.SetPixel(1, 1, Color.Red);
        t.ReleasePixelsAfterUpload();
        Assert.False(t.PixelsReleased);
        // 4 * 4 pixels at four bytes each, so the whole buffer is still there.
        Assert.Equal(64, t.GetRawData().Length);
    }

    [Fact]
    public void A_texture_that_let_its_pixels_go_refuses_reads_and_writes_until_it_gets_new_pixels()
    {
        var t = new Texture2D(8, 2) { KeepPixelsAfterUpload = false };
        t.SetHostHandle("gpu", _ => { });
        t.MarkUploaded();
        t.ReleasePixelsAfterUpload();

        Assert.True(t.PixelsReleased);
        // Only the pixel data goes; the size stays readable.
        Assert.Equal((8, 2), (t.Width, t.Height));
        Assert.Throws<InvalidOperationException>(() => t.GetRawData().Length);
        Assert.Throws<InvalidOperationException>(() => t.SetPixel(0, 0, Color.Red));
        Assert.Throws<InvalidOperationException>(() => t.EncodeToPNG());

        // Loading a picture and reinitializing both supply a fresh buffer: 3 * 3 * 4 = 36 bytes
        // here, then 2 * 2 * 4 = 16 below.
        Assert.True(t.LoadImage(new Texture2D(3, 3).EncodeToPNG()));
        Assert.False(t.PixelsReleased);
        Assert.Equal(36, t.GetRawData().Length);
        t.Reinitialize(2, 2);
        Assert.Equal(16, t.GetRawData().Length);
    }

    [Fact]
    public void The_host_handle_is_released_when_the_texture_changes_shape_or_is_destroyed()
    {
        var released = new List<object>();
        var t = new Texture2D(4, 4, TextureFormat.RGB24);
        t.SetHostHandle("first", released.Add);
        t.SetHostHandle("second", released.Add);      // replacing releases the first
        t.Reinitialize(4, 4);                          // same shape: the GPU object still fits
        Assert.Equal(["first"], released);
        // The shape check covers size and format, so this load drops the handle, while the
        // Reinitialize to the same 4x4 above kept it.
        Assert.True(t.LoadImage(new Texture2D(8, 2).EncodeToPNG())); // new shape
        Assert.Equal(["first", "second"], released);
        Assert.Null(t.HostHandle);

        t.SetHostHandle("third", released.Add);
        t.Destroy();
        // A second Destroy is allowed and must not release the handle again.
        t.Destroy();
        Assert.Equal(["first", "second", "third"], released);
        Assert.True(t.IsDestroyed);
        Assert.Throws<ObjectDisposedException>(() => t.GetPixel(0, 0));
    }

    [Fact]
    public void Copying_pixels_converts_formats_and_clips_to_both_textures()
    {
        var source = new Texture2D(4, 4, TextureFormat.RGBA32);
        source.Fill(new Color32(10, 20, 30, 40));
        var dest = new Texture2D(3, 3, TextureFormat.RGB24);

        // The rectangle reaches to 6 in a source 4 wide, so x and y 2 to 3 remain. They land on 1
        // to 2 in the destination, leaving its row 0 and column 0 untouched.
        dest.CopyPixels(source, new RectInt(2, 2, 4, 4), 1, 1); // only a 2x2 part exists in the source

        Assert.Equal(new Color32(0, 0, 0), dest.GetPixel32(0, 0));
        Assert.Equal(new Color32(10, 20, 30), dest.GetPixel32(1, 1));
        Assert.Equal(new Color32(10, 20, 30), dest.GetPixel32(2, 2));

        var copy = new Texture2D(source.Width, source.Height, source.Format, source.MipChain);
        copy.CopyPixels(source);
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
    }

    /// <summary>
    /// For a row of 4 pixels, x = 5 clamps to the last index 3, repeats as 5 - 4 = 1, and mirrors
    /// as 0 1 2 3 3 2 1 0, where index 5 holds 2.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, 5, 3)]
    [InlineData(TextureWrapMode.Repeat, 5, 1)]
    [InlineData(TextureWrapMode.Mirror, 5, 2)]
    public void Reading_outside_follows_the_wrap_mode(TextureWrapMode mode, int x, int expectedX)
    {
        var t = new Texture2D(4, 1, TextureFormat.RGB24) { WrapMode = mode };
        // Red stores the pixel's own index, so the value read tells which pixel was picked.
        for (var i = 0; i < 4; i++) t.SetPixel(i, 0, new Color32((byte)i, 0, 0));
        Assert.Equal(expectedX, t.GetPixel32(x, 0).R);
    }

    [Fact]
    public void A_render_texture_keeps_a_colour_buffer_it_can_release_and_make_again()
    {
        var rt = new RenderTexture(1920, 1080, 24);
        Assert.False(rt.IsCreated);
        // Reading ColorBuffer is what creates the buffer, so IsCreated turns from false to true
        // across this line without a call to Create.
        Assert.Equal((1920, 1080, 24), (rt.ColorBuffer.Width, rt.ColorBuffer.Height, rt.Depth));
        Assert.True(rt.IsCreated);
        var released = 0;
        rt.SetHostHandle("target", _ => released++);
        // Release drops the colour buffer and the host's object together, and Create can then
        // build the buffer again.
        rt.Release();
        Assert.False(rt.IsCreated);
        Assert.Equal(1, released);
        Assert.True(rt.Create());
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(16, 16, depth: 7));
    }
}

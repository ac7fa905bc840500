/*
 * Checks how a movie sink puts raw RGBA frames into its target. A plain texture takes on the size
 * and format of the frame, while a render texture keeps its size and shows the frame scaled to fit
 * and centred on black. Frames are one flat colour or a hand-written 2 x 2 picture, so a few
 * sampled pixels prove the placement. The last test steps a headless player and the audio system
 * together until the end event fires.
 */
using Vespal.Engine.Audio;
using Vespal.Engine.Images;
using Vespal.Engine.Movie;

namespace Vespal.Engine.Tests.Movie;

public class MovieTextureSinkTests
{
    static byte[] Frame(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return rgba;
    }

    [Fact]
    public void A_texture_target_takes_the_movie_size_and_each_new_frame_needs_an_upload()
    {
        // Starts with the wrong size and the wrong format, so both must change for the first
        // assertion to hold.
        var texture = new Texture2D(1, 1, TextureFormat.RGB24);
        var sink = new MovieTextureSink(texture);

        sink.ShowFrame(16, 9, Frame(16, 9, 10, 20, 30));
        Assert.Equal((16, 9, TextureFormat.RGBA32), (texture.Width, texture.Height, texture.Format));
        Assert.Equal(new Color32(10, 20, 30, 255), texture.GetPixel32(15, 8));
        // Clears the upload flag, so the NeedsUpload seen below can only come from the second
        // frame.
        texture.MarkUploaded();

        sink.ShowFrame(16, 9, Frame(16, 9, 40, 50, 60));
        Assert.True(texture.NeedsUpload);
        Assert.Equal(new Color32(40, 50, 60, 255), texture.GetPixel32(0, 0));
        Assert.Equal(2, sink.FramesShown);
    }

    [Fact]
    public void A_render_texture_target_shows_the_frame_fitted_without_distortion()
    {
        // A 16:9 movie into a square target: full width, black bars above and below.
        var target = new RenderTexture(32, 32);
        var sink = new MovieTextureSink(target);

        sink.ShowFrame(16, 9, Frame(16, 9, 200, 100, 0));

        // At full width the picture is 32 * 9 / 16 = 18 rows high, which leaves (32 - 18) / 2 = 7
        // black rows above and below. Rows 3 and 28 fall in the bars, and row 16 reaches both side
        // edges.
        var picture = target.ColorBuffer;
        Assert.Equal(new Color32(0, 0, 0, 255), picture.GetPixel32(16, 3));
        Assert.Equal(new Color32(200, 100, 0, 255), picture.GetPixel32(0, 16));
        Assert.Equal(new Color32(200, 100, 0, 255), picture.GetPixel32(31, 16));
        Assert.Equal(new Color32(0, 0, 0, 255), picture.GetPixel32(16, 28));
    }

    [Fact]
    public void A_narrower_frame_gets_bars_at_the_sides_and_stays_upright()
    {
        // Row by row: red and green on top, blue and white below, so a flipped or mirrored picture
        // fails.
        byte[] quarters = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        // The square frame scales to 8 x 8 and is centred in 16 columns, so it covers columns 4 to
        // 11; columns 3 and 12 are the nearest bar pixels.
        var target = new RenderTexture(16, 8);

        new MovieTextureSink(target).ShowFrame(2, 2, quarters);

        var p = target.ColorBuffer;
        Assert.Equal(new Color32(255, 0, 0, 255), p.GetPixel32(4, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), p.GetPixel32(11, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), p.GetPixel32(4, 7));
        Assert.Equal(new Color32(255, 255, 255, 255), p.GetPixel32(11, 7));
        Assert.Equal(new Color32(0, 0, 0, 255), p.GetPixel32(3, 4));
        Assert.Equal(new Color32(0, 0, 0, 255), p.GetPixel32(12, 4));
    }

    [Fact]
    public void A_headless_movie_plays_into_a_render_texture_to_its_end()
    {
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var target = new RenderTexture(32, 18, depth: 24);
        using var movie = new MoviePlayback(new HeadlessMovieDecoder(length: 0.5), audio) { Url = "demo_jp.mp4", Target = new MovieTextureSink(target) };
        var ended = false;
        movie.EndReached += _ => ended = true;

        movie.Play();
        // The cap of 200 steps, about 3.3 seconds for a half-second movie, makes a player that
        // never ends fail instead of hang.
        for (var i = 0; i < 200 && !ended; i++)
        {
            movie.Update(1.0 / 60);
            audio.Update(1.0 / 60);
        }

        Assert.True(ended);
        Assert.True(((MovieTextureSink)movie.Target).FramesShown >= 14);
        Assert.True(target.ColorBuffer.Version > 1);
    }
}

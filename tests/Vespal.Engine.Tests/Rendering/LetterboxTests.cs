/*
 * Checks how a picture is fitted into a frame of another shape and how textures are scaled on the
 * CPU. The rectangle arithmetic is tested alone first, then the direct letterbox blit, then the
 * same fit driven by a material's uniforms, and last the blending of a plain stretch. The pictures
 * are a few pixels wide, so the expected rows and columns can be worked out by hand.
 */
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // A 1920 x 1080 screen into the 624 x 351 thumbnail: both 16:9, no bars.
    [InlineData(1920f / 1080f, 0f, 0f, 624f, 351f)]
    // A wider 2400 x 1080 screen: full width, bars above and below.
    [InlineData(2400f / 1080f, 0f, 35.1f, 624f, 280.8f)]
    // A portrait 1080 x 1920 screen: full height, bars left and right.
    [InlineData(1080f / 1920f, 213.28125f, 0f, 197.4375f, 351f)]
    // Nonsense aspects fill the frame rather than draw nothing.
    [InlineData(0f, 0f, 0f, 624f, 351f)]
    [InlineData(float.NaN, 0f, 0f, 624f, 351f)]
    public void The_picture_is_fitted_whole_and_centred(float sourceAspect, float x, float y, float w, float h)
    {
        // For the wide screen the height is 624 / 2.2222 = 280.8, which leaves (351 - 280.8) / 2 =
        // 35.1 above and below. For the portrait one the width is 351 x 0.5625 = 197.4375.
        var r = Letterbox.ContentRect(624, 351, sourceAspect, 624f / 351f);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void The_cpu_letterbox_keeps_the_whole_picture_undistorted_between_black_bars()
    {
        // A 2:1 picture, left half red and right half blue, into a square.
        var source = new Texture2D(8, 4, TextureFormat.RGB24);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 8; x++)
            source.SetPixel(x, y, x < 4 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        var target = new Texture2D(8, 8, TextureFormat.RGBA32);
        // A colour that is neither black nor opaque, so the bars pass only if the blit writes them
        // itself, alpha included.
        target.Fill(new Color32(9, 9, 9, 9));

        TextureBlit.Letterbox(source, target, 2f, 1f);

        var black = new Color32(0, 0, 0, 255);
        for (var x = 0; x < 8; x++)
        {
            Assert.Equal(black, target.GetPixel32(x, 0));
            Assert.Equal(black, target.GetPixel32(x, 1));
            Assert.Equal(black, target.GetPixel32(x, 6));
            Assert.Equal(black, target.GetPixel32(x, 7));
        }
        // At full width the picture is 8 x 4 and fills rows 2 to 5, with red in columns 0 to 3.
        // The source has no alpha, so opaque pixels are expected.
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(0, 3));
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(2, 4));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel32(7, 2));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel32(5, 5));
    }

    [Fact]
    public void A_blit_through_the_letterbox_material_reads_the_two_aspects_from_its_uniforms()
    {
        var shader = new Shader(LetterboxShader.Name, "void main() {}", new LetterboxShader());
        var material = new Material(shader);
        material.SetFloat(LetterboxShader.SourceAspect, 4f);
        material.SetFloat(LetterboxShader.DestinationAspect, 1f);
        var source = new Texture2D(4, 1, TextureFormat.RGB24);
        source.Fill(new Color32(200, 100, 50));
        var target = new RenderTexture(4, 4);

        TextureBlit.Blit(source, target, material);

        var picture = target.ColorBuffer;
        // A 4:1 picture in a 4 x 4 target is one row high and spans 1.5 to 2.5. The centres of
        // rows 1 and 2 lie exactly on its edges: the near edge counts as picture, the far one as
        // bar.
        Assert.Equal(new Color32(0, 0, 0, 255), picture.GetPixel32(1, 0));
        Assert.Equal(new Color32(200, 100, 50, 255), picture.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), picture.GetPixel32(1, 2));

        // Without a managed twin the picture is stretched over the target.
        TextureBlit.Blit(source, target, new Material(new Shader("Hidden/Other", "void main() {}")));
        Assert.All(target.ColorBuffer.GetPixels32(), p => Assert.Equal(new Color32(200, 100, 50, 255), p));
    }

    [Fact]
    public void Scaling_up_blends_neighbours_and_keeps_the_corners()
    {
        var source = new Texture2D(2, 1, TextureFormat.RGBA32);
        source.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        source.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        var target = new Texture2D(4, 1, TextureFormat.RGBA32);

        TextureBlit.Stretch(source, target);

        var row = target.GetPixels32().Select(p => (int)p.R).ToArray();
        Assert.Equal(0, row[0]);
        Assert.Equal(255, row[3]);
        // The centre of target pixel 1 falls at 1.5 / 4 x 2 - 0.5 = 0.25 between the source
        // pixels, about 64 of 255, and pixel 2 at 0.75, about 191. The ranges leave room for
        // rounding.
        Assert.InRange(row[1], 50, 80);
        Assert.InRange(row[2], 175, 205);
    }
}

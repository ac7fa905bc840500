/*
 * Draws small command lists into textures in memory and checks the resulting pixels. Each test
 * fills a DrawList, hands it to the shared rasterizer together with a screen texture, then counts
 * or samples colours. Shapes are sized so the expected count follows from simple arithmetic, with
 * a range where slanted edges or glyph outlines make it inexact.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Rendering;

public class DrawListRasterizerTests
{
    readonly DrawListRasterizer rasterizer = new();

    /// <summary>
    /// Counts exact matches only, so a blended or slightly different shade is not included.
    /// </summary>
    static int Count(Texture2D t, Color32 c) => t.GetPixels32().Count(p => p == c);

    [Fact]
    public void A_rectangle_fills_exactly_the_pixels_whose_centres_it_covers()
    {
        var list = new DrawList();
        list.Clear(Color.Black);
        list.AddRect(new Rect(2, 3, 4, 2), Color.Red);
        var screen = new Texture2D(10, 10, TextureFormat.RGB24);

        rasterizer.Render(list, screen);

        // Columns 2 to 5 and rows 3 to 4 give 4 * 2 = 8 pixels. The two black samples are the
        // first column to the right and the first row below.
        Assert.Equal(8, Count(screen, new Color32(255, 0, 0)));
        Assert.Equal(new Color32(255, 0, 0), screen.GetPixel32(2, 3));
        Assert.Equal(new Color32(255, 0, 0), screen.GetPixel32(5, 4));
        Assert.Equal(new Color32(0, 0, 0), screen.GetPixel32(6, 4));
        Assert.Equal(new Color32(0, 0, 0), screen.GetPixel32(2, 5));
    }

    [Fact]
    public void A_translucent_rotated_quad_blends_each_pixel_once()
    {
        var list = new DrawList();
        list.Clear(Color.Black);
        // The turn is about the rectangle's own centre. Its corners lie about 14.1 from there,
        // less than the 16 to the screen edge, so nothing is cut off.
        var rotate = Matrix3x2.CreateRotation(0.5f, new Vector2(16, 16));
        list.AddQuad(null, Quad.FromRect(new Rect(6, 6, 20, 20), rotate), new Rect(0, 0, 1, 1), new Color(1, 1, 1, 0.5f));
        var screen = new Texture2D(32, 32, TextureFormat.RGB24);

        rasterizer.Render(list, screen);

        // Half white over black everywhere inside: no darker or brighter seam along the diagonal.
        var inside = screen.GetPixels32().Where(p => p.R != 0).Distinct().ToList();
        // Half of 255 is 127.5, rounded to 128. A pixel drawn by both triangles of the quad would
        // be blended twice and come out near 191.
        Assert.Equal([new Color32(128, 128, 128)], inside);
        Assert.InRange(screen.GetPixels32().Count(p => p.R != 0), 380, 420); // about 20 x 20
    }

    [Fact]
    public void Clipping_limits_drawing_to_the_clip_rectangle()
    {
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, 5, 5));
        list.AddRect(new Rect(0, 0, 10, 10), Color.Green);
        list.PopClip();
        list.AddRect(new Rect(8, 8, 2, 2), Color.Green);
        var screen = new Texture2D(10, 10, TextureFormat.RGB24);

        rasterizer.Render(list, screen);

        // The clip cuts the 10 x 10 rectangle down to 5 x 5 = 25 pixels; the 2 x 2 one, added
        // after the pop, is drawn whole and adds 4.
        Assert.Equal(25 + 4, Count(screen, new Color32(0, 255, 0)));
    }

    [Fact]
    public void A_mesh_draws_its_triangles_with_vertex_colours()
    {
        var list = new DrawList();
        var red = new Color32(255, 0, 0);
        list.AddMesh([new(new Vector2(0, 0), Vector2.Zero, red), new(new Vector2(10, 0), Vector2.Zero, red), new(new Vector2(0, 10), Vector2.Zero, red)], [0, 1, 2]);
        var screen = new Texture2D(10, 10, TextureFormat.RGB24);

        rasterizer.Render(list, screen);

        // The right triangle has an area of 10 * 10 / 2 = 50; the range allows for how pixels on
        // the slanted edge are decided.
        Assert.InRange(Count(screen, red), 45, 55); // half of 10 x 10
        Assert.Equal(red, screen.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 0, 0), screen.GetPixel32(8, 8));
    }

    [Fact]
    public void Drawing_into_a_render_texture_and_then_with_it_reaches_the_screen()
    {
        var rt = new RenderTexture(4, 4) { FilterMode = FilterMode.Point };
        var list = new DrawList();
        // The order matters: the render texture must be filled before the later command samples
        // it, and one Render call carries out both passes.
        list.PushTarget(rt);
        list.Clear(Color.Blue);
        list.PopTarget();
        list.Clear(Color.Black);
        // Stretches the 4 x 4 picture to 8 x 4, so its 16 blue pixels become 32 on screen.
        list.AddTexture(rt, new Rect(0, 0, 8, 4), new Rect(0, 0, 1, 1), Color.White);
        var screen = new Texture2D(8, 8, TextureFormat.RGBA32);

        rasterizer.Render(list, screen);

        Assert.Equal(16, Count(rt.ColorBuffer, new Color32(0, 0, 255)));
        Assert.Equal(32, Count(screen, new Color32(0, 0, 255)));
    }

    [Fact]
    public void Glyphs_draw_their_coverage_in_the_text_colour()
    {
        var layout = new TextLayouter(new GlyphAtlas(256)).Layout("A", new TextStyle(TestFonts.Standard(), 20), new Vector2(100, 40));
        var list = new DrawList();
        list.Clear(Color.White);
        list.AddText(layout, Vector2.Zero, Color.Black);
        var screen = new Texture2D(40, 40, TextureFormat.RGB24);

        rasterizer.Render(list, screen);

        // The tiny glyph is a filled box: 8 of the 10 pixels of the advance, 14 high.
        var black = Count(screen, new Color32(0, 0, 0));
        // The expected box is 8 * 14 = 112 pixels, with one row of tolerance either way.
        Assert.InRange(black, 8 * 13, 8 * 15);
        // Every pixel that isn't fully bright in red must be fully black, so the box has no grey
        // edge pixels.
        Assert.Equal(black, screen.GetPixels32().Count(p => p.R < 255));
    }
}

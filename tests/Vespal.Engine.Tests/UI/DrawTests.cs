/*
 * Checks the draw commands that the UI records for a frame. A test builds objects in a UiRig,
 * calls Step and reads rig.List: the commands, their order and the vertices they point to. Vertex
 * positions are window pixels with y downwards, whereas raycasts count y from the bottom. Custom
 * meshes and labels also carry counters, which show whether a frame reused earlier work or did it
 * again. One test goes on to rasterise the list, to see the pixels that end up in a texture.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class DrawTests
{
    static Texture2D Checker(int w = 4, int h = 2)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, name: "checker");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Black);
        return t;
    }

    /// <summary>
    /// Leaves out clears, clips, target changes, meshes and glyphs, so counts made with it concern
    /// rectangles alone.
    /// </summary>
    static List<DrawCommand> Quads(DrawList list) => list.Commands.Where(c => c.Kind == DrawCommandKind.Quad).ToList();

    /// <summary>
    /// Keeps the vertex order, so entries 0 and 2 are opposite corners, which is enough to pin down
    /// an upright rectangle.
    /// </summary>
    static Vector2[] Corners(DrawList list, DrawCommand c) =>
        Enumerable.Range(c.VertexStart, c.VertexCount).Select(i => list.Vertices[i].Position).ToArray();

    [Fact]
    public void An_image_becomes_a_quad_in_window_pixels_with_the_sprite_and_the_colour_times_the_groups_alpha()
    {
        using var rig = new UiRig(960, 540); // canvas scale 0.5
        var sprite = Sprite.Create(Checker(), new Rect(0, 0, 4, 2), new Vector2(0.5f))!;
        var panel = rig.Place("Panel", 0, 0, 1920, 1080);
        panel.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = rig.Place("Inner", 0, 0, 1920, 1080, panel);
        inner.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // At scale 0.5 this box, 400 by 200 from (200, 100), runs from (100, 50) to (300, 150) in
        // the window.
        var image = rig.Box("Picture", 200, 100, 400, 200, inner);
        image.Sprite = sprite;
        image.Color = new Color(1, 0, 0, 0.8f);
        rig.Step();

        var quad = Assert.Single(Quads(rig.List));
        Assert.Same(sprite, quad.Sprite);
        // Top-left, bottom-left, bottom-right, top-right of the picture, y down.
        Assert.Equal([new Vector2(100, 50), new Vector2(100, 150), new Vector2(300, 150), new Vector2(300, 50)], Corners(rig.List, quad));
        var v = rig.List.Vertices[quad.VertexStart];
        Assert.Equal(new Color32(255, 0, 0, 51), v.Color); // 0.8 x 0.5 x 0.5
        // In the vertices v is 0 at the top, the other way round from the UvRect of a raw image.
        Assert.Equal(new Vector2(0, 0), v.Uv);
    }

    /// <summary>
    /// Origin 0 means left or bottom, 1 means right or top. The box spans x 100 to 200 and y 0 to
    /// 100, so a vertical fill of 0.3 from the bottom covers y 70 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100f, 0f, 125f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 175f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 100f, 70f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 100f, 0f, 200f, 30f)]
    public void A_filled_image_draws_only_its_share(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var rig = new UiRig();
        var image = rig.Box("Fill", 100, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        rig.Step();
        var quad = Assert.Single(Quads(rig.List));
        var c = Corners(rig.List, quad);
        // Amounts such as 0.3 are not exact in a float, so corners are compared by distance.
        Assert.True(Vector2.Distance(new Vector2(x0, y0), c[0]) < 1e-3f, $"top-left {c[0]}");
        Assert.True(Vector2.Distance(new Vector2(x1, y1), c[2]) < 1e-3f, $"bottom-right {c[2]}");
    }

    [Fact]
    public void A_radial_fill_covers_its_share_of_the_area()
    {
        using var rig = new UiRig();
        var image = rig.Box("Dial", 0, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.375f; // from the top, clockwise, to the lower-right corner
        rig.Step();
        var mesh = Assert.Single(rig.List.Commands, c => c.Kind == DrawCommandKind.Mesh);
        var area = 0f;
        // Adds up the triangles, each being half the cross product of two sides. Indices count
        // from the mesh's own first vertex, hence VertexStart in the lookups, and Abs makes the
        // winding irrelevant. Overlapping triangles would be counted twice and fail the test.
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var a = rig.List.Vertices[mesh.VertexStart + rig.List.Indices[mesh.IndexStart + i]].Position;
            var b = rig.List.Vertices[mesh.VertexStart + rig.List.Indices[mesh.IndexStart + i + 1]].Position;
            var c = rig.List.Vertices[mesh.VertexStart + rig.List.Indices[mesh.IndexStart + i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        // The share is an angle, 0.375 x 360 = 135 degrees. On this square that is the upper right
        // quarter, 2500, and half of the lower right one, 1250. At other angles the area need not
        // match the share, so another amount needs its own sum.
        Assert.Equal(3750f, area, 1f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_by_the_pivot()
    {
        using var rig = new UiRig();
        var sprite = Sprite.Create(Checker(4, 2), new Rect(0, 0, 4, 2), new Vector2(0.5f))!; // 2:1
        var image = rig.Box("Fit", 0, 0, 100, 100);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        rig.Step();
        var c = Corners(rig.List, Assert.Single(Quads(rig.List)));
        // The 2:1 sprite becomes 100 by 50, and the pivot of 0.5 splits the 50 pixels left over
        // into 25 above and 25 below.
        Assert.Equal(new Vector2(0, 25), c[0]);
        Assert.Equal(new Vector2(100, 75), c[2]);
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rectangle_counted_from_the_bottom()
    {
        using var rig = new UiRig();
        var raw = rig.Place("Raw", 0, 0, 100, 100).Owner.AddComponent<RawImage>();
        raw.Texture = Checker();
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 0.25f); // the lower-right eighth
        rig.Step();
        var quad = Assert.Single(Quads(rig.List));
        Assert.Same(raw.Texture, quad.Texture);
        // The rectangle reaches from 0 to 0.25 above the bottom. Counted from the top, that is 1 -
        // 0.25 = 0.75 down to 1.
        Assert.Equal(new Vector2(0.5f, 0.75f), rig.List.Vertices[quad.VertexStart].Uv);     // top-left
        Assert.Equal(new Vector2(1f, 1f), rig.List.Vertices[quad.VertexStart + 2].Uv);      // bottom-right
    }

    [Fact]
    public void Graphics_draw_in_tree_order_and_canvases_in_sort_order()
    {
        using var rig = new UiRig();
        rig.Box("Back", 0, 0, 10, 10).Color = Color.Red;
        rig.Box("Front", 0, 0, 10, 10).Color = Color.Green;
        var other = rig.World.CreateObject("Under").AddComponent<Canvas>();
        // This canvas is created last, so creation order would draw it last; the negative sort
        // order brings it to the front of the list, beneath the others.
        other.SortOrder = -5;
        other.Rect.CreateChild("Below").Owner.AddComponent<Image>().Color = Color.Blue;
        rig.Step();
        var colours = Quads(rig.List).Select(q => rig.List.Vertices[q.VertexStart].Color).ToList();
        Assert.Equal([Color32.From(Color.Blue), Color32.From(Color.Red), Color32.From(Color.Green)], colours);

        // A new sort order takes effect with the next step, without creating the canvas again.
        other.SortOrder = 5;
        rig.Step();
        colours = Quads(rig.List).Select(q => rig.List.Vertices[q.VertexStart].Color).ToList();
        Assert.Equal([Color32.From(Color.Red), Color32.From(Color.Green), Color32.From(Color.Blue)], colours);
    }

    [Fact]
    public void Hidden_objects_disabled_graphics_disabled_canvases_and_transparent_groups_draw_nothing()
    {
        using var rig = new UiRig();
        var a = rig.Box("A", 0, 0, 10, 10);
        var b = rig.Box("B", 0, 0, 10, 10);
        var c = rig.Box("C", 0, 0, 10, 10);
        // A first frame with all three visible, so that the empty lists below can be put down to
        // the changes.
        rig.Step();
        Assert.Equal(3, Quads(rig.List).Count);

        a.Owner.SetActive(false);
        b.Enabled = false;
        c.Owner.AddComponent<CanvasGroup>().Alpha = 0;
        rig.Step();
        Assert.Empty(Quads(rig.List));

        // Brings A back, so that the disabled canvas is the sole reason for the next empty frame.
        a.Owner.SetActive(true);
        rig.Canvas.Enabled = false;
        rig.Step();
        Assert.Empty(Quads(rig.List));
    }

    [Fact]
    public void A_mask_clips_what_is_below_it_culls_what_is_outside_and_keeps_the_pointer_out_there()
    {
        using var rig = new UiRig();
        var view = rig.Place("View", 100, 100, 200, 200);
        view.Owner.AddComponent<RectMask>();
        // Placed relative to the view: it starts at 100 + 150 = 250 and ends at 350, while the
        // view ends at 300.
        var inside = rig.Box("Inside", 0, 150, 100, 100, view);  // half out of the bottom
        rig.Box("Outside", 0, 400, 100, 100, view);               // wholly out
        rig.Box("After", 500, 500, 10, 10);                       // not under the mask
        rig.Step();

        // Skips the clear that opens the frame. What remains is the clip, Inside, the end of the
        // clip and After; Outside is culled and leaves no quad.
        var kinds = rig.List.Commands.Skip(1).Select(c => c.Kind).ToList();
        Assert.Equal([DrawCommandKind.Clip, DrawCommandKind.Quad, DrawCommandKind.Clip, DrawCommandKind.Quad], kinds);
        var clip = rig.List.Commands[1].Clip!.Value;
        Assert.Equal(100, clip.X, 3);
        Assert.Equal(100, clip.Y, 3);
        Assert.Equal(300, clip.XMax, 3);
        Assert.Equal(300, clip.YMax, 3);
        Assert.Null(rig.List.Commands[3].Clip);

        // The part of Inside below the view does not take the pointer.
        Assert.Same(inside.Owner, rig.Ui.Raycast(new Vector2(150, 1080 - 280))?.Object);
        // Window y 280 and 320 both lie on Inside, which runs from 250 to 350, with the edge of
        // the mask at 300 between them.
        Assert.Null(rig.Ui.Raycast(new Vector2(150, 1080 - 320)));
    }

    [Fact]
    public void A_canvas_with_a_target_texture_draws_into_it_cleared_and_takes_no_pointer()
    {
        using var rig = new UiRig();
        var texture = new RenderTexture(320, 180, name: "panel");
        var canvas = rig.World.CreateObject("Offscreen").AddComponent<Canvas>();
        canvas.TargetTexture = texture;
        canvas.Rect.CreateChild("Full").Owner.AddComponent<Image>().Color = Color.Green;
        rig.Step();

        var kinds = rig.List.Commands.Select(c => c.Kind).ToList();
        // The window's clear comes first. Then the target is switched, cleared and drawn into, and
        // the last SetTarget switches away again, so that later commands do not land in the
        // texture.
        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.SetTarget, DrawCommandKind.Clear, DrawCommandKind.Quad, DrawCommandKind.SetTarget], kinds);
        Assert.Same(texture, rig.List.Commands[1].Target);
        // The scale follows the texture and not the window: 320 / 1920 and 180 / 1080 are both
        // 1/6.
        Assert.Equal(1f / 6f, canvas.ScaleFactor, 4);
        Assert.Null(rig.Ui.Raycast(new Vector2(10, 10)));

        var screen = new Texture2D(1920, 1080, TextureFormat.RGB24);
        // Step merely records commands; the texture gets its pixels when the rasteriser carries
        // them out. The pixel read back lies near the middle, (160, 90).
        new DrawListRasterizer().Render(rig.List, screen);
        Assert.Equal(Color32.From(Color.Green), texture.ColorBuffer.GetPixel32(155, 85));
    }

    sealed class Triangle : MeshGraphic
    {
        /// <summary>
        /// Goes up with every OnPopulateMesh call, which is how the test below tells a rebuild from
        /// a reused mesh.
        /// </summary>
        public int Builds;

        /// <summary>
        /// The y axis points up here, so the first vertex is the lower left corner. AddVertex
        /// returns the numbers that AddTriangle takes. The top vertex gets an alpha of its own, to
        /// show that colours are kept per vertex.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            var r = GetPixelAdjustedRect();
            var a = vh.AddVertex(new Vector2(r.XMin, r.YMin), Color);
            var b = vh.AddVertex(new Vector2(r.XMax, r.YMin), Color);
            var c = vh.AddVertex(new Vector2(r.Center.X, r.YMax), Color with { A = 0.5f });
            vh.AddTriangle(a, b, c);
        }
    }

    [Fact]
    public void A_mesh_graphic_is_built_once_and_again_only_when_marked_dirty_or_moved()
    {
        using var rig = new UiRig();
        // Fractions on purpose: the left edge 10.4 snaps to 10, and the bottom edge 20.6 + 50 =
        // 70.6 snaps to 71.
        var rect = rig.Place("Tri", 10.4f, 20.6f, 100, 50);
        var tri = rect.Owner.AddComponent<Triangle>();
        tri.Color = Color.Red;
        rig.Step(3);
        // Three frames and one build: the mesh is kept while nothing changes.
        Assert.Equal(1, tri.Builds);
        var mesh = Assert.Single(rig.List.Commands, c => c.Kind == DrawCommandKind.Mesh);
        Assert.Equal(3, mesh.IndexCount);
        // The pixel-adjusted corners land on whole pixels.
        Assert.Equal(new Vector2(10, 71), rig.List.Vertices[mesh.VertexStart].Position);
        // 0.5 x 255 = 127.5, which is rounded up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), rig.List.Vertices[mesh.VertexStart + 2].Color);

        tri.SetDirty();
        rig.Step();
        Assert.Equal(2, tri.Builds);
        // Unlike a label's layout, the mesh is built again after a move: its corners are snapped
        // to whole pixels, which depends on where the rectangle lies.
        rect.AnchoredPosition += new Vector2(5, 0);
        rig.Step();
        Assert.Equal(3, tri.Builds);
        // Setting the colour marks the mesh dirty without a call to SetDirty, since the colour is
        // stored in the vertices.
        tri.Color = Color.Blue;
        rig.Step();
        Assert.Equal(4, tri.Builds);
    }

    [Fact]
    public void A_label_is_laid_out_once_until_its_text_size_or_rectangle_changes_and_reads_as_text()
    {
        using var rig = new UiRig();
        var rect = rig.Place("Label", 100, 100, 400, 100);
        var label = rect.Owner.AddComponent<Label>();
        label.Text = "Hello";
        label.FontSize = 20;
        rig.Step(3);
        Assert.Equal(1, label.DrawLayoutCount);
        Assert.Equal(["Hello"], rig.List.DrawnTexts());

        // Assigning an equal text is not a change, so the count stays at 1.
        label.Text = "Hello";
        rig.Step();
        Assert.Equal(1, label.DrawLayoutCount);
        label.Text = "Bye";
        rig.Step();
        Assert.Equal(2, label.DrawLayoutCount);
        rect.SizeDelta = new Vector2(300, 100);
        rig.Step();
        Assert.Equal(3, label.DrawLayoutCount);
        rect.AnchoredPosition += new Vector2(50, 0); // moving needs no new layout
        rig.Step();
        Assert.Equal(3, label.DrawLayoutCount);

        // Two of the three letters of "Bye" are revealed, so the list holds "By".
        label.VisibleCharacters = 2;
        rig.Step();
        Assert.Equal(["By"], rig.List.DrawnTexts());
    }

    [Fact]
    public void A_label_is_set_at_the_pixel_size_it_is_drawn_at_and_starts_on_a_whole_pixel()
    {
        using var rig = new UiRig(1280, 720);
        // At a scale of 2/3 the left edge 100.3 falls at about 66.87, so without snapping the text
        // would start between two pixels.
        var label = rig.Place("Label", 100.3f, 100, 600, 100).Owner.AddComponent<Label>();
        label.Text = "ABC";
        label.FontSize = 30;
        rig.Step();
        var layout = label.CurrentLayout!;
        Assert.Equal(20f, layout.Style.Size, 2); // 30 design units at a scale of 2/3
        var first = rig.List.Commands.First(c => c.Kind == DrawCommandKind.Glyphs);
        var p = rig.List.Vertices[first.VertexStart].Position;
        // A coordinate that equals its own rounding is a whole pixel.
        Assert.Equal(MathF.Round(p.X), p.X);
        Assert.Equal(MathF.Round(p.Y), p.Y);
    }

    [Fact]
    public void Labels_follow_the_language_font_of_the_ui_unless_they_have_their_own()
    {
        using var rig = new UiRig();
        var own = Support.TestFonts.Standard();
        rig.Ui.DefaultFont = null; // no provider either: nothing to draw with
        var label = rig.Place("Label", 0, 0, 400, 100).Owner.AddComponent<Label>();
        label.Text = "x";
        rig.Step();
        // A label that finds no font draws nothing and does not throw.
        Assert.Empty(rig.List.DrawnTexts());

        label.Font = own;
        rig.Step();
        // The label's own font is enough, even while the UI has no default.
        Assert.Same(own, label.CurrentLayout!.Style.Font);
        Assert.Equal(FontLanguage.Japanese, rig.Ui.Language);
    }
}

/*
 * Checks what a DrawList records, without drawing anything. Pushing and popping clips and targets
 * appends commands that carry the resulting state, and the list also gathers the textures, targets
 * and texts its commands use. Bad input is either dropped or answered with a log message, so the
 * tests look at both the commands and the captured log.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Clips_nest_by_intersection_and_popping_restores_the_outer_one()
    {
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, 100, 100));
        list.PushClip(new Rect(50, 50, 100, 100));
        list.PopClip();
        list.PopClip();

        var clips = list.Commands.Where(c => c.Kind == DrawCommandKind.Clip).Select(c => c.Clip).ToList();
        // Each push and pop records the clip now in force. The second rectangle reaches from 50 to
        // 150 and is cut at 100, which leaves 50 x 50; null after the last pop means no clip.
        Assert.Equal<Rect?>([new Rect(0, 0, 100, 100), new Rect(50, 50, 50, 50), new Rect(0, 0, 100, 100), null], clips);

        using var log = Log.Capture();
        list.PopClip();
        Assert.True(log.Contains(LogLevel.Warning, "never pushed"));
    }

    [Fact]
    public void A_render_target_starts_unclipped_and_returning_restores_the_screen_and_its_clip()
    {
        var list = new DrawList();
        var rt = new RenderTexture(64, 64);
        list.PushClip(new Rect(0, 0, 10, 10));
        list.PushTarget(rt);
        // The outer clip is set aside here, not lost: the command recorded by PopTarget brings it
        // back.
        Assert.Null(list.CurrentClip);
        list.AddRect(new Rect(0, 0, 64, 64), Color.Red);
        list.PopTarget();

        var last = list.Commands[^1];
        Assert.Equal(DrawCommandKind.SetTarget, last.Kind);
        // A null target stands for the screen.
        Assert.Null(last.Target);
        Assert.Equal(new Rect(0, 0, 10, 10), last.Clip);
        Assert.Equal([rt], list.Targets);
    }

    [Fact]
    public void The_list_names_each_texture_once_for_the_host_to_upload()
    {
        var atlas = new GlyphAtlas(256);
        var layout = new TextLayouter(atlas).Layout("abc 漢字", new TextStyle(TestFonts.Standard(), 16), new Vector2(500, 50));
        var picture = new Texture2D(8, 8);
        var sprite = Sprite.Create(picture, new Rect(0, 0, 8, 8), Vector2.Zero)!;
        var list = new DrawList();

        list.AddSprite(sprite, new Rect(0, 0, 8, 8), Color.White);
        list.AddText(layout, new Vector2(10, 10), Color.Black);
        list.AddSprite(sprite, new Rect(8, 0, 8, 8), Color.White);

        // Textures are listed in order of first use, so the picture comes first and its second
        // sprite adds no new entry.
        Assert.Equal<Texture>([picture, atlas.Pages[0]], list.Textures);
        // Two sprites plus five glyphs: the text has six characters, but the space gets no quad.
        Assert.Equal(2 + 5, list.QuadCount());
        Assert.Equal(["abc 漢字"], list.DrawnTexts());
        Assert.Equal(["", ""], list.Commands.Where(c => c.Sprite is not null).Select(c => c.Sprite!.Name));

        list.Reset();
        Assert.Empty(list.Commands);
        Assert.Empty(list.Textures);
        Assert.Equal(0, list.Vertices.Length);
    }

    [Fact]
    public void A_text_on_several_atlas_pages_is_drawn_once_per_page_and_found_once()
    {
        var atlas = new GlyphAtlas(64);
        var layouter = new TextLayouter(atlas);
        var font = TestFonts.Standard();
        // At 60 pixels "A" takes most of the first 64-pixel page, so "漢" opens a second one.
        layouter.Layout("A", new TextStyle(font, 60), new Vector2(100, 100));
        // Both "A" glyphs are on the first page and "漢" is on the second, so the text needs three
        // quads in two commands, grouped by page and not by reading order.
        var layout = layouter.Layout("A漢A", new TextStyle(font, 60), new Vector2(200, 100));
        var list = new DrawList();
        list.AddText(layout, Vector2.Zero, Color.White);

        var glyphCommands = list.Commands.Where(c => c.Kind == DrawCommandKind.Glyphs).ToList();
        Assert.Equal(2, glyphCommands.Count);
        Assert.Equal(2, atlas.Pages.Count);
        Assert.Equal(3, list.QuadCount());
        // Although it is split over two commands, the text is reported as one.
        Assert.Single(list.DrawnTexts());
    }

    [Fact]
    public void A_mesh_with_an_index_outside_its_vertices_is_dropped_with_an_error()
    {
        var list = new DrawList();
        DrawVertex[] vertices = [new(Vector2.Zero, Vector2.Zero, Color32.White), new(Vector2.One, Vector2.Zero, Color32.White), new(Vector2.UnitX, Vector2.Zero, Color32.White)];
        using var log = Log.Capture();

        // With three vertices the valid indices are 0 to 2, so 3 is out of range. The next mesh
        // fails because two indices don't make a triangle, and only the third is recorded.
        list.AddMesh(vertices, [0, 1, 3]);
        list.AddMesh(vertices, [0, 1]);
        list.AddMesh(vertices, [0, 1, 2]);

        Assert.Single(list.Commands);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_destroyed_texture_draws_nothing()
    {
        var texture = new Texture2D(4, 4);
        texture.Destroy();
        var list = new DrawList();
        // The destroyed texture is accepted without an exception, but no command is recorded.
        list.AddTexture(texture, new Rect(0, 0, 4, 4), new Rect(0, 0, 1, 1), Color.White);
        Assert.Empty(list.Commands);
    }
}

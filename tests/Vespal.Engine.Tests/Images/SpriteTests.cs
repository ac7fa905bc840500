/*
 * Pins the coordinate rules of sprites: rectangles count from the bottom left, while texture rows
 * count from the top. The tests create sprites with `Sprite.Create`, cut parts out with `Crop`,
 * and compare the derived rectangles, pivots and sizes with values worked out by hand. One test
 * also rasterizes a sprite, so the flip is checked in drawn pixels as well as in numbers.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Tests.Images;

public class SpriteTests
{
    [Fact]
    public void A_sprite_rectangle_is_bottom_left_based_and_converts_to_the_top_left_rows()
    {
        var texture = new Texture2D(100, 50);
        var sprite = Sprite.Create(texture, new Rect(10, 5, 20, 10), new Vector2(0.5f, 0.5f), 100, "icon")!;

        // The top row is 50 - 5 - 10 = 35. Dividing by the 100 x 50 texture gives the UV
        // rectangle, with 35 / 50 = 0.7, and dividing 20 x 10 pixels by 100 per unit gives the
        // size.
        Assert.Equal(new Rect(10, 35, 20, 10), sprite.SourceRect);
        Assert.Equal(new Rect(0.1f, 0.7f, 0.2f, 0.2f), sprite.UvRect);
        Assert.Equal(new Vector2(10, 5), sprite.PivotInPixels);
        Assert.Equal(new Vector2(0.2f, 0.1f), sprite.SizeInUnits);
    }

    [Fact]
    public void Cropping_makes_a_named_sprite_of_a_part_with_its_own_pivot_and_the_same_scale()
    {
        var texture = new Texture2D(64, 64);
        var sheet = Sprite.Create(texture, new Rect(0, 32, 64, 32), Vector2.Zero, 50, "sheet")!;

        // The crop rectangle is relative to the sheet, not the texture: y 8 inside a sheet that
        // begins at 32 becomes 40.
        var cropped = sheet.Crop(new Rect(16, 8, 16, 16), new Vector2(0.5f, 0.5f), "MobileAction_window")!;

        Assert.Same(texture, cropped.Texture);
        Assert.Equal(new Rect(16, 40, 16, 16), cropped.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), cropped.Pivot);
        Assert.Equal(50, cropped.PixelsPerUnit);
        Assert.Equal("MobileAction_window", cropped.Name);
    }

    [Fact]
    public void The_bottom_rows_of_a_texture_are_what_a_sprite_of_its_lower_half_draws()
    {
        // Top half red, bottom half blue, in texture rows (row 0 at the top).
        var texture = new Texture2D(4, 4, TextureFormat.RGB24) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            texture.SetPixel(x, y, y < 2 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        // The lowest two units in sprite coordinates are texture rows 2 and 3, the blue ones.
        // Stretching them to 8 x 8 with point filtering blends in no red at the edge, so the
        // comparison can be exact.
        var lower = Sprite.Create(texture, new Rect(0, 0, 4, 2), Vector2.Zero)!;

        var list = new DrawList();
        list.AddSprite(lower, new Rect(0, 0, 8, 8), Color.White);
        var screen = new Texture2D(8, 8, TextureFormat.RGB24);
        new DrawListRasterizer().Render(list, screen);

        Assert.All(screen.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 255), p));
    }

    [Fact]
    public void A_rectangle_past_the_texture_is_clamped_with_a_warning_and_one_outside_gives_null()
    {
        var texture = new Texture2D(32, 32, name: "atlas");
        using var log = Log.Capture();

        // 16 + 32 = 48 passes the 32-pixel side, so 16 pixels remain on each axis.
        var clamped = Sprite.Create(texture, new Rect(16, 16, 32, 32), Vector2.Zero, 100, "big")!;
        Assert.Equal(new Rect(16, 16, 16, 16), clamped.Rect);
        Assert.True(log.Contains(LogLevel.Warning, "clamped"));

        Assert.Null(Sprite.Create(texture, new Rect(40, 40, 8, 8), Vector2.Zero, 100, "outside"));
        // Relative to the clamped 16 x 16 sprite, 20 is already outside.
        Assert.Null(clamped.Crop(new Rect(20, 20, 4, 4), Vector2.Zero));
        // One error for each of the two null results; clamping only warned.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }
}

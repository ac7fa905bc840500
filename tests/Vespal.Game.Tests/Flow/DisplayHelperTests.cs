/*
 * Tests how the screen becomes the save thumbnail and how a portrait design is fitted into other
 * screen shapes. Captures go through the game's ScreenShot, which reads the picture from a
 * screen-capture system in the world and calls back when the thumbnail is ready. One test supplies
 * a flat colour through FakeScreen; the other has the title really drawn and rasterised.
 */
using Vespal.Engine;
using Vespal.Engine.Images;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class DisplayHelperTests
{
    /// <summary>A screen read-back that hands out a picture of one colour.</summary>
    sealed class FakeScreen(int width, int height) : IWorldSystem, IScreenCapture
    {
        public byte Red { get; set; }

        public ScreenImage Capture()
        {
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                // Four bytes per pixel in the order red, green, blue, alpha; green and blue stay
                // 0.
                rgba[i] = Red;
                rgba[i + 3] = 255;
            }
            return new ScreenImage(width, height, rgba);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 1.7777778f)]
    [InlineData(2400, 1080, 2.2222223f)]
    public void Two_captures_hand_over_the_same_thumbnail_holding_the_second_picture(int width, int height, float srcAspect)
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        var screen = new FakeScreen(width, height) { Red = 200 };
        h.World.AddSystem(screen);
        var captures = new List<Texture2D>();

        h.Game.ScreenShot(() => captures.Add(h.Objects.Save.CaptureTexture!));
        h.Step(1);
        // Changing the colour between captures shows which picture the thumbnail holds. Both
        // callbacks get the same texture, so the first reference shows 40 as well.
        screen.Red = 40;
        h.Game.ScreenShot(() => captures.Add(h.Objects.Save.CaptureTexture!));
        h.Step(1);

        Assert.Equal(2, captures.Count);
        Assert.Same(captures[0], captures[1]);
        var thumbnail = captures[1];
        Assert.Equal((624, 351, TextureFormat.RGB24), (thumbnail.Width, thumbnail.Height, thumbnail.Format));
        Assert.Equal(40, thumbnail.GetPixel32(312, 175).R);
        Assert.Equal(srcAspect, h.Objects.Capture.SrcAspect, 6);
        Assert.Equal(624f / 351f, h.Objects.Capture.DstAspect, 6);
        // A wider screen leaves bars above and below.
        Assert.Equal(width * 9 > height * 16 ? 0 : 40, thumbnail.GetPixel32(312, 0).R);
    }

    [Fact]
    public void A_capture_of_the_drawn_title_reads_the_rendered_screen_into_the_save_thumbnail()
    {
        using var h = new GameHarness(Of(Day("D0", "End")), drawn: true);
        h.BootToTitle();
        h.RunUntil(() => h.Objects.Fade.Alpha == 0f, 200, "the cover is gone");
        // The renderer has to be in the world before the next frame, or the capture would have no
        // picture to read.
        h.Render();
        h.Step(1);
        var done = false;

        h.Game.ScreenShot(() => done = true);
        h.RunUntil(() => done, 5, "the capture");

        var thumbnail = h.Objects.Save.CaptureTexture!;
        // The title's night sky above (dark, blue over red), the lit inn and its lanterns elsewhere.
        var sky = thumbnail.GetPixel32(312, 40);
        Assert.True(sky.B > sky.R && sky.B < 120, $"sky {sky}");
        Assert.NotEqual(sky, thumbnail.GetPixel32(312, 320));
    }

    [Theory]
    [InlineData(1920, 1080, 0.34f, 0f, 0.32f, 1f)]
    [InlineData(2400, 1080, 0.37f, 0f, 0.25f, 1f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    public void The_portrait_design_viewport_is_rounded_to_two_decimals(float w, float h, float x, float y, float width, float height)
    {
        // On 1920 x 1080 the design is 1080 * 640 / 1136 = 608.5 pixels wide, or 0.317 of the
        // screen, rounded to 0.32.
        var viewport = CameraAspectComponents.ViewportFor(640, 1136, w, h);

        Assert.Equal(new Rect(x, y, width, height), viewport);
    }
}

using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.Game.Tests;

public sealed class CaptureScreenTests
{
    /// <summary>A read-back of a plain white screen of the given size.</summary>
    sealed class WhiteScreen(int width, int height) : IWorldSystem, IScreenCapture
    {
        public ScreenImage? Capture() => new(width, height, Enumerable.Repeat((byte)255, width * height * 4).ToArray());
    }

    static Texture2D? Take(World world, CaptureScreen capture)
    {
        Texture2D? taken = null;
        capture.StartRoutine(capture.Capture(t => taken = t));
        for (var i = 0; i < 3 && taken is null; i++) world.Step(1 / 60f);
        return taken;
    }

    [Fact]
    public void The_thumbnail_fits_the_whole_screen_in_and_the_buffers_follow_the_screen_size()
    {
        var world = new World();
        var frame = new FrameDrawList(1024, 768);
        world.AddSystem(frame);
        var capture = world.CreateObject("Capture").AddComponent<CaptureScreen>();

        // Without a read-back the thumbnail is black, letterboxed for the screen as it is.
        using (var log = Log.Capture())
        {
            var black = Take(world, capture);
            Assert.NotNull(black);
            Assert.True(log.Contains(LogLevel.Warning, "no picture to capture"));
        }
        Assert.Equal(1024f / 768f, capture.SrcAspect, 4);

        // A 4:3 screen in the 16:9 thumbnail: white in the middle, black bars left and right.
        world.AddSystem(new WhiteScreen(1024, 768));
        var shot = Take(world, capture)!;
        Assert.Equal((624, 351), (shot.Width, shot.Height));
        Assert.Equal(Color32.Black.R, shot.GetPixel32(10, 175).R);
        Assert.Equal(255, shot.GetPixel32(312, 175).R);
        Assert.Equal(Color32.Black.R, shot.GetPixel32(613, 175).R);

        frame.SetScreenSize(1920, 1080);
        world.RemoveSystem(world.GetSystem<WhiteScreen>()!);
        world.AddSystem(new WhiteScreen(1920, 1080));
        shot = Take(world, capture)!;
        Assert.Equal(1920f / 1080f, capture.SrcAspect, 4);
        Assert.Equal(255, shot.GetPixel32(10, 175).R);
    }
}

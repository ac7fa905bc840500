/*
 * Checks the per-frame draw list through a headless host and directly. A painter adds one quad per
 * frame, one pixel wider each time, so the vertices left after several steps tell which frame they
 * came from.
 */
using Vespal.Engine.Rendering;

namespace Vespal.Engine.Tests.Rendering;

public class FrameDrawListTests
{
    sealed class Painter(FrameDrawList frame) : IWorldSystem
    {
        public int Frames;
        void IWorldSystem.Draw(World world) => frame.List.AddRect(new Rect(0, 0, ++Frames, 1), Color.White);
    }

    [Fact]
    public void Each_frame_starts_empty_with_the_clear_colour_whatever_order_the_systems_were_added_in()
    {
        using var host = new HeadlessHost();
        var frame = new FrameDrawList { ClearColor = Color.Red };
        var painter = new Painter(frame);
        // The painter comes first on purpose: the list still empties before it draws.
        host.World.AddSystem(painter);
        host.World.AddSystem(frame);

        host.Step(3);

        var commands = frame.List.Commands;
        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.Quad], commands.Select(c => c.Kind));
        Assert.Equal(Color.Red, commands[0].ClearColor);
        // The quads are 1, 2 and 3 wide in turn. Had the earlier frames stayed in the list, vertex
        // 2 would belong to the first quad and could not reach 3.
        Assert.Equal(3, frame.List.Vertices[2].Position.X);
    }

    [Fact]
    public void A_screen_of_no_pixels_keeps_the_last_size()
    {
        var frame = new FrameDrawList(1280, 720);
        frame.SetScreenSize(0, 0);
        Assert.Equal((1280, 720), (frame.ScreenWidth, frame.ScreenHeight));
        frame.SetScreenSize(800, 600);
        Assert.Equal((800, 600), (frame.ScreenWidth, frame.ScreenHeight));
    }
}

using BenchmarkDotNet.Attributes;
using Vespal.Benchmarks.Text;
using Vespal.Engine;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI.Gallery;

namespace Vespal.Benchmarks.UI;

/// <summary>One whole world step of the UI gallery at 1920 x 1080 (events, updates, layout, draw list), without the GPU.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class GalleryFrameBenchmarks
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new AppInfo { Platform = AppPlatform.Linux });
        var frame = new FrameDrawList(1920, 1080);
        world.AddSystem(frame);
        UiGallery.Load(world, frame, input: null, fonts: BenchFonts.Provider());
        for (var i = 0; i < 3; i++) world.Step(1f / 60f);
    }

    [Benchmark(Description = "gallery: one frame")]
    public long Step()
    {
        world.Step(1f / 60f);
        return world.Time.FrameCount;
    }
}

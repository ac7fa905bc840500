using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;
using Vespal.Game;
using Vespal.RenderPipeline;

namespace Vespal.Benchmarks;

/// <summary>
/// The main-thread cost of the screen noise in one frame as the UI pays it: blending the volumes, asking
/// whether the camera has passes, gathering the pass and queuing its two blits (the GPU draws them).
/// Goal: below 0.02 ms.
/// </summary>
[MemoryDiagnoser]
public class ScreenNoisePassBenchmarks
{
    HeadlessHost host = null!;
    Engine.Rendering.RenderPipeline pipeline = null!;
    readonly DrawList list = new();
    RenderCamera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var resources = new BuiltinResources(Path.Combine(AppPaths.FindContentRoot()!, BuiltinResources.FolderName));
        pipeline = new Engine.Rendering.RenderPipeline(resources);
        pipeline.AddFeature(new ScreenNoiseRendererFeature());
        var profile = new VolumeProfile();
        profile.Add<ScreenNoiseVolume>().intensity.Override(0.35f);
        host.World.CreateObject("Volume").AddComponent<Volume>().Profile = profile;
        camera = new RenderCamera("SpriteCamera", new RenderTexture(1920, 1080, name: "SpriteCamera colour"));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pipeline.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        list.Reset();
        pipeline.Volumes.Update(host.World);
        if (pipeline.HasPasses(host.World, camera)) pipeline.RenderCamera(host.World, list, camera);
        return list.Commands.Count;
    }
}

/// <summary>One frame of 200 scenery objects, each with a flower sway, a flicker, a glow and a soft light. Goal: below 0.1 ms.</summary>
[MemoryDiagnoser]
public class SceneryComponentsBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 200; i++)
        {
            var obj = host.World.CreateObject($"Scenery{i}");
            obj.AddComponent<Image>();
            obj.AddComponent<Light2D>();
            obj.AddComponent<FlowerWindSway>();
            obj.AddComponent<LanternFlicker>();
            obj.AddComponent<LanternGlowAnimator>();
            obj.AddComponent<LanternSoftLight>();
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.World.Step(1f / 60f);
}

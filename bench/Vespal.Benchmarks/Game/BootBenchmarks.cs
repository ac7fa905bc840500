using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Movie;
using Vespal.Engine.Rendering;
using Vespal.Game;

namespace Vespal.Benchmarks;

/// <summary>
/// Boot to the first frame of the splash: the first scene built from the real content (schedule,
/// text sheet, interface sounds, the system file read or made), then frames until the splash shows
/// and has been drawn. Fonts are left out: the window loads them on the first text it draws.
/// </summary>
[MemoryDiagnoser]
public class BootBenchmarks
{
    string content = "";
    string data = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the benchmarks");
        data = Path.Combine(Path.GetTempPath(), "vespal-bench-boot-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public long BootToSplash()
    {
        var app = new AppInfo { Platform = AppPlatform.Linux, Locale = "ja_JP.UTF-8", PersistentDataPath = data, ContentRoot = content };
        using var host = new HeadlessHost(app);
        using var audio = new AudioSystem(new HeadlessAudioBackend());
        var frame = new FrameDrawList();
        host.World.AddSystem(frame);
        var objects = GameScene.Load(host.World, new GameSceneSetup { Audio = audio, MovieDecoder = new HeadlessMovieDecoder(), Frame = frame });
        host.RunUntil(() => objects.Splash.HasShown, 10, "the splash");
        var frames = host.Time.FrameCount;
        host.Quit();
        objects.Assets.Dispose();
        return frames;
    }
}

using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Rendering;
using Vespal.Game;

namespace Vespal.Benchmarks;

/// <summary>
/// The settings screen in the real first scene on the headless host: opening it over the title up to
/// its first drawn frame, and one step of the master-volume slider (the setting the mixer reads in
/// the same frame's sound update).
/// </summary>
[MemoryDiagnoser]
public class SettingsScreenBenchmarks
{
    string data = "";
    HeadlessHost host = null!;
    AudioSystem audio = null!;
    GameSceneObjects objects = null!;
    UISlider master = null!;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        var content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the benchmarks");
        data = Path.Combine(Path.GetTempPath(), "vespal-bench-settings-" + Guid.NewGuid().ToString("N"));
        var app = new AppInfo { Platform = AppPlatform.Linux, Locale = "ja_JP.UTF-8", PersistentDataPath = data, ContentRoot = content };
        host = new HeadlessHost(app);
        audio = new AudioSystem(new HeadlessAudioBackend());
        var frame = new FrameDrawList();
        host.World.AddSystem(frame);
        objects = GameScene.Load(host.World, new GameSceneSetup { Audio = audio, Frame = frame });
        host.RunUntil(() => objects.Title.IsOpen, 2000, "the title");
        host.Step(90);
        var config = objects.SystemUI.ConfigView!;
        // Every page once, so the measured opening is the player's second and later ones.
        config.Open(true);
        host.Step(2);
        var sound = (ConfigContentsSoundView)config.Pages[(int)ConfigView.PageType.Sound]!;
        sound.Open(false, objects.SystemSave.ConfigSave, null, null, null, null);
        host.Step(2);
        master = ((ConfigItemSlider)sound.masterVolume!.configItem!).slider!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        objects.SystemUI.ConfigView?.Close();
        host.Quit();
        objects.Assets.Dispose();
        audio.Dispose();
        host.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Benchmark(Description = "open the settings, to the first drawn frame")]
    public bool OpenToFirstFrame()
    {
        var config = objects.SystemUI.ConfigView!;
        config.Close();
        config.Open(true);
        host.Step(1);
        return config.IsOpen;
    }

    [Benchmark(Description = "one step of the master-volume slider")]
    public float MoveVolumeSlider()
    {
        step = step == 4 ? 5 : 4;
        master.Value = step;
        return objects.Sound.GroupVolume(Vespal.Scenario.ScenarioSoundGroup.Bgm);
    }
}

/*
 * Measures input layers, the key-help bar and whole frames on the game's first scene, run
 * headless. SystemUiBenchmarks.Setup loads the scene and steps it to the title; its benchmarks
 * then call the loaded objects directly, without stepping a frame. SystemUiFrameBenchmarks holds
 * an instance of that class as its scene, calls its Setup and Cleanup, puts up the screen its
 * parameter names, and times single host steps. The host, audio system and scene objects are built
 * once and shared by all invocations until cleanup.
 */
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.Rendering;
using Vespal.Game;
using static Vespal.Game.InputManager;

namespace Vespal.Benchmarks;

/// <summary>
/// The input layers and the system interface on the real first scene, booted to the title: pushing and
/// popping a layer of ten keys, rebuilding the key-help bar, and one frame of the title with a dialog
/// open or with the bar shown (drawn into the frame's list; no rasteriser).
/// </summary>
[MemoryDiagnoser]
public class SystemUiBenchmarks
{
    string data = "";
    HeadlessHost host = null!;
    AudioSystem audio = null!;
    GameSceneObjects objects = null!;

    internal HeadlessHost Host => host;
    internal GameSceneObjects Objects => objects;
    InputSettingsKey[] tenKeys = [];
    KeyHelp.KeyHelpData[] barEntries = [];

    static readonly InputType[] TenTypes =
        [InputType.Circle, InputType.Cross, InputType.Square, InputType.Triangle, InputType.L1, InputType.L2, InputType.R1, InputType.R2, InputType.R3, InputType.Start];

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        var content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the benchmarks");
        // The new GUID gives each setup its own data folder, so nothing saved by another run can
        // change what the scene boots into.
        data = Path.Combine(Path.GetTempPath(), "vespal-bench-sysui-" + Guid.NewGuid().ToString("N"));
        var app = new AppInfo { Platform = AppPlatform.Linux, Locale = "ja_JP.UTF-8", PersistentDataPath = data, ContentRoot = content };
        host = new HeadlessHost(app);
        audio = new AudioSystem(new HeadlessAudioBackend());
        var frame = new FrameDrawList(1920, 1080);
        host.World.AddSystem(frame);
        var devices = new ScriptedInputSource();
        objects = GameScene.Load(host.World, new GameSceneSetup
        {
            Audio = audio, MovieDecoder = new HeadlessMovieDecoder(), Frame = frame, Input = new InputSystem(devices), PollInput = true,
        });
        // An open title is not enough: the fade-in must also be over, or its frames would run into
        // the measurements.
        host.RunUntil(() => objects.Title.IsOpen && !objects.Fade.IsFadeIn, 2000, "the title");
        World.Current = host.World;
        // Built once here, so the push benchmark pays for creating the layer from ten keys but not
        // for creating the keys.
        tenKeys = [.. TenTypes.Select(t => InputSettingsKey.Create(t, null, KeyInputParam.Override, _ => { }))];
        barEntries = [.. TenTypes.Take(6).Select(t => new KeyHelp.KeyHelpData(t, t.ToString()))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        objects.Assets.Dispose();
        audio.Dispose();
        // The folder may never have been created, and Directory.Delete throws on a missing path.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void PushAndPopLayerOfTenKeys()
    {
        // Each push is matched by a pop; without it the layers would pile up over the invocations
        // and later ones would measure a deeper stack.
        objects.Input.PushSettings(InputSettings.Create(tenKeys, InputModuleType.Default, KeyInputParam.Block, false));
        objects.Input.PopSettings();
    }

    [Benchmark]
    public void RebuildKeyHelpBar() => objects.KeyHelp.Create(barEntries);
}

/// <summary>A steady frame of the title: alone, with a dialog open, or with the key-help bar of a toolbar layer shown.</summary>
[MemoryDiagnoser]
public class SystemUiFrameBenchmarks
{
    [Params("title", "dialog", "bar")]
    public string Screen { get; set; } = "title";

    readonly SystemUiBenchmarks scene = new();

    [GlobalSetup]
    public void Setup()
    {
        // BenchmarkDotNet runs the setup of the benchmarked class only, so the inner scene's Setup
        // has to be called here, and its Cleanup below.
        scene.Setup();
        var objects = scene.Objects;
        // "title" matches neither branch and leaves the scene as booted.
        if (Screen == "dialog") objects.Dialog.OpenYesNoDialog("", "ゲームを終了しますか？", _ => { });
        if (Screen == "bar")
            objects.Input.PushSettings(InputSettings.Create(
                [.. new[] { InputType.Circle, InputType.R1, InputType.R2, InputType.Triangle, InputType.L1, InputType.Square }
                    .Select(t => InputSettingsKey.Create(t, t.ToString(), KeyInputParam.Override, _ => { }))],
                InputModuleType.Default, KeyInputParam.Block, true));
        // Ten frames pass before measuring, so the work of opening the dialog or bar stays out of
        // the steady frame.
        scene.Host.Step(10);
        if (Screen == "bar" && !objects.KeyHelp.IsVisible) throw new InvalidOperationException("the bar does not show");
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Cleanup();

    [Benchmark]
    public void Frame() => scene.Host.Step();
}

using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Input;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;

namespace Vespal.Scenario.Tests;

/// <summary>
/// The engine with its own plain interface on the headless host: a 1920 x 1080 frame (canvas units
/// are window pixels), an event system on scripted input, and a texture reader that makes a small
/// texture per picture file (its width is the file's text).
/// </summary>
sealed class PlainUiRig : IDisposable
{
    readonly TempDirectory temp = new();

    /// <param name="withKeys">Drive the interface with the game's input asset over scripted devices (<see cref="Devices"/>).</param>
    public PlainUiRig(bool withKeys = false)
    {
        Host = new HeadlessHost(new AppInfo
        {
            Platform = AppPlatform.Linux,
            PersistentDataPath = Path.Combine(temp.Path, "data"),
            ContentRoot = Path.Combine(temp.Path, "content"),
        });
        var frame = new FrameDrawList(1920, 1080);
        World.AddSystem(frame);
        UiSystem.Install(World, frame);
        World.CreateObject("EventSystem").AddComponent<EventSystem>().Input = Input;
        Input.MoveMouse(new Vector2(-100, -100));

        Engine = World.CreateObject("ScenarioEngine").AddComponent<ScenarioEngine>();
        Engine.Files.RegisterReader(AssetFileType.Texture, path => new Texture2D(int.Parse(File.ReadAllText(path)), 100, name: Path.GetFileName(path)));
        InputActionMap? map = null;
        if (withKeys)
        {
            var input = new InputSystem(Devices);
            var content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder found");
            var asset = InputActionAsset.Load(Path.Combine(content, "data", "input", "VespalInput.inputactions.json"));
            input.AddAsset(asset);
            asset.Enable();
            World.AddSystem(new InputPhase(input));
            map = asset.FindActionMap("UI");
        }
        Parts = PlainScenarioUi.Build(Engine, map);
    }

    sealed class InputPhase(InputSystem input) : IWorldSystem
    {
        void IWorldSystem.Input(World world) => input.Update();
    }

    public ScriptedInputSource Devices { get; } = new();

    /// <summary>Holds a key for one frame, then lets it go for one.</summary>
    public void Tap(Key key)
    {
        Devices.Press(key);
        Step();
        Devices.Release(key);
        Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScenarioEngine Engine { get; }
    public PlainScenarioParts Parts { get; }
    public ScriptedUiInput Input { get; } = new();

    /// <summary>A picture file of the resource root, <paramref name="width"/> pixels wide and 100 high.</summary>
    public void AddPicture(string folder, string file, int width = 64)
    {
        var full = Path.Combine(temp.Path, "content", "assets", "VESPAL_ADV", folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, width.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Boot(string chapter)
    {
        var set = new ScenarioSet();
        set.AddChapter(ScenarioParser.ParseOrLog(chapter, "Chapter1.scenario")!);
        Engine.BootFromExportData(set, "VESPAL_ADV");
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public int RunUntil(Func<bool> condition, string what) => Host.RunUntil(condition, 600, what);

    /// <summary>Presses and releases the left button over the middle of a rectangle.</summary>
    public void Click(UiRect rect)
    {
        Input.MoveMouse(Vector2.Transform(rect.Rect.Center, rect.LocalToScreen));
        Step();
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        temp.Dispose();
    }
}

using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>What the first scene is built with: the devices and, for tests, stand-ins for content.</summary>
public sealed record GameSceneSetup
{
    /// <summary>The audio system the game plays through; the scene runs it each frame.</summary>
    public required AudioSystem Audio { get; init; }

    /// <summary>Decodes the closing movie; without one the movie ends at once.</summary>
    public IMovieDecoder? MovieDecoder { get; init; }

    /// <summary>The frame to draw into; null draws nothing (headless runs).</summary>
    public FrameDrawList? Frame { get; init; }

    /// <summary>The fonts per language; without them texts are left out.</summary>
    public FontProvider? Fonts { get; init; }

    /// <summary>The schedule; null reads content/data/ScenarioListData.json.</summary>
    public ScenarioListData? Schedule { get; init; }

    /// <summary>The simulation's rules; null reads content/data/SimulationData.json.</summary>
    public SimulationData? Simulation { get; init; }

    /// <summary>
    /// Loads assets by address; the caller disposes it after the world shut down. Null makes one over
    /// content/assets (handed back in <see cref="GameSceneObjects.Assets"/> for the caller to dispose).
    /// </summary>
    public AssetLoader? Assets { get; init; }

    /// <summary>A find-asset hook asked before files go by address (tests serve their own files through it).</summary>
    public FindAssetHandler? FindAsset { get; init; }

    /// <summary>A ready scenario set; null boots the engine from the chapter files by key.</summary>
    public ScenarioSet? Scenarios { get; init; }

    public IWindowResolution? WindowResolution { get; init; }

    /// <summary>Dates saves; the system clock when null.</summary>
    public TimeProvider? Clock { get; init; }

    public IBindingOverrides? BindingOverrides { get; init; }

    /// <summary>The devices; null leaves the game without keys, pointer or pad (a UI that is only stepped).</summary>
    public InputSystem? Input { get; init; }

    /// <summary>Whether the scene runs the input step itself (no host polls the devices, as on the headless host).</summary>
    public bool PollInput { get; init; }
}

/// <summary>The objects of the first scene that the flow reaches, for the host and for tests.</summary>
public sealed record GameSceneObjects(
    Scene Scene,
    ScenarioEngine Engine,
    AudioScenarioSoundService Sound,
    AssetLoader Assets,
    AddressableAdvEngineStarter Starter,
    GameManager GameManager,
    BootController Boot,
    SoundSystemManager SoundSystem,
    SystemSaveManager SystemSave,
    SaveManager Save,
    CaptureScreen Capture,
    AdvController Adv,
    SimulationController Simulation,
    TitleController Title,
    MoviePlayer Movie,
    DemoEndController DemoEnd,
    SaveLoadView SaveLoad,
    Dialog Dialog,
    GlobalFade Fade,
    InputManager Input,
    EventSystem EventSystem,
    MouseLockController MouseLock,
    KeyHelp KeyHelp,
    SystemUIManager SystemUI,
    CanvasBlocker Blocker,
    StoryUiParts Story,
    SceneObject SplashRoot,
    SplashView Splash,
    FullScreenButton SkipButton);

/// <summary>
/// Builds the game's first scene in code: every object the start-up finds rather than creates, with
/// their scene settings, in start-up order (the scenario engine's services first, since boot asks
/// its asset-file service for the title music and voice at the game manager's first frame).
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";

    /// <summary>The resource root of the story's files.</summary>
    public const string ResourceRoot = "VESPAL_ADV";

    /// <summary>The chapter files the engine boots from, by key (address), in story order.</summary>
    public static IReadOnlyList<string> ChapterKeys { get; } =
    [
        "VESPAL_ADV/Scenario/Chapter1.scenario",
        "VESPAL_ADV/Scenario/Chapter2.scenario",
        "VESPAL_ADV/Scenario/Chapter3.scenario",
        "VESPAL_ADV/Scenario/Chapter4.scenario",
    ];

    /// <summary>The nine interface sounds, by the field they fill.</summary>
    static readonly string[] SystemSeNames = ["move", "select", "cancel", "option", "success", "change", "slgMove", "slgSelect", "slgComplete"];
    const string SystemSeFolder = "VESPAL_ADV/Sound/SystemSE/";

    public static GameSceneObjects Load(World world, GameSceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        var content = world.App.ContentRoot;
        var assets = Path.Combine(content, "assets");
        var schedule = setup.Schedule
            ?? ScenarioListDataLoader.Load(Path.Combine(content, "data", ScenarioListDataLoader.FileName), GameManager.demoEndDayId);

        var simulationData = setup.Simulation ?? SimulationDataLoader.Load(Path.Combine(content, "data", SimulationDataLoader.FileName));

        var language = new LanguageService();
        if (LocalizationSheet.Load(Path.Combine(assets, "Text", LanguageProjectSystemText.LanguageDataName + ".tsv")) is { } sheet)
            language.AddSheet(sheet);
        var systemSe = LoadSystemSe(assets);

        var loader = setup.Assets ?? new AssetLoader(world);
        ChapterAssetImporter.Register(loader);
        if (!ReferenceEquals(world.GetSystem<AssetLoader>(), loader)) world.AddSystem(loader);
        var encodedFiles = new EncodedFileService(world.App.PersistentDataPath);

        // The screens build their canvases as they are made, so the UI comes first.
        var ui = world.GetSystem<UiSystem>() ?? UiSystem.Install(world, setup.Frame, setup.Fonts);
        world.AddSystem(new UiLanguageSync(ui));
        var actions = setup.Input is { } devices ? SystemUi.LoadActions(world, devices, setup.PollInput) : null;

        GameSceneObjects? built = null;
        var scene = world.LoadScene(SceneName, _ =>
        {
            // The publisher SDK's bootstrap: first of the scene, it starts the SDK at its creation and then
            // applies its log switch, kept on so the game's log goes on being written.
            world.CreateObject("ZantiRec").AddComponent<Sdk.ZantiRec>(z => z.LogON = true);

            // The scenario engine's objects and services. The asset-file service is hooked before anyone asks it for a file.
            var engineObject = world.CreateObject("AdvEngine");
            var files = engineObject.AddComponent<AssetFileManager>();
            if (setup.FindAsset is { } findAsset) files.CustomLoadManager.FindAsset += findAsset;
            engineObject.AddComponent<AddressableCustomFileManager>();
            var soundService = new AudioScenarioSoundService(setup.Audio);
            var engine = engineObject.AddComponent<ScenarioEngine>(e =>
            {
                e.Language = language;
                e.Sound = soundService;
            });

            // ----- story interface -----
            // The stage, message window, choices, backlog, indicators, the (never shown) system menu
            // and the interface manager, below the engine's object; and the "SLG" command.
            var story = StoryUi.Build(engine);
            engineObject.AddComponent<CustomCommand>();
            // ----- end of story interface -----

            // The game manager and the managers it holds.
            var managers = world.CreateObject("GameManager");
            var gameManager = managers.AddComponent<GameManager>();
            var systemSave = managers.AddComponent<SystemSaveManager>(s =>
            {
                s.FileIOManager = encodedFiles;
                s.advConfig = engine.Config;
                s.ParamManager = gameManager.ParamManager;
                // The stored key and pad overrides go straight onto the live action asset.
                s.BindingOverrides = setup.BindingOverrides ?? (actions is not null ? new ActionAssetBindingOverrides(actions.Asset) : null);
                s.IsAutoSaveOnQuit = true;
            });
            var sound = managers.AddComponent<SoundSystemManager>(s =>
            {
                s.Engine = engine;
                s.SystemSaveManager = systemSave;
                s.systemSeData = systemSe;
            });
            var save = managers.AddComponent<SaveManager>(s =>
            {
                s.advSaveManager = engine.SaveManager;
                s.FileIOManager = encodedFiles;
                s.IsAutoSave = true;
                s.Clock = setup.Clock;
            });
            var capture = managers.AddComponent<CaptureScreen>();
            world.CreateObject("DebugManager").AddComponent<DebugManager>();

            // The bridge sets the engine up at its first frame, before the starter boots it.
            var adv = world.CreateObject("AdvController").AddComponent<AdvController>(a =>
            {
                a.engine = engine;
                a.SystemSaveManager = systemSave;
            });
            var starter = engineObject.AddComponent<AddressableAdvEngineStarter>(st =>
            {
                st.engine = engine;
                st.rootResourceDir = ResourceRoot;
                st.localScenarios = setup.Scenarios;
                st.chapterKeyList.AddRange(ChapterKeys);
            });

            var systemUi = SystemUi.Build(world, setup.Input, actions);
            var (eventSystem, mouseLock, dialog, keyHelp, fade, blocker, systemUiManager, input) = systemUi;

            // Screens.
            var title = world.CreateObject("Title").AddComponent<TitleController>(t => t.SoundSystemManager = sound);
            // ----- simulation: the planner and its rule data -----
            var simulationObject = world.CreateObject("Simulation");
            var simulation = simulationObject.AddComponent<SimulationController>();
            SimulationView.Build(simulationObject, simulation, simulationData);
            // ----- end simulation -----
            var movie = world.CreateObject("Movie").AddComponent<MoviePlayer>(m =>
            {
                m.Engine = engine;
                if (setup.MovieDecoder is { } decoder) m.videoPlayer = new MoviePlayback(decoder, setup.Audio, setup.Audio.Group("Movie"));
            });
            var demoEnd = world.CreateObject("DemoEnd").AddComponent<DemoEndController>(d => d.SoundSystemManager = sound);
            var saveLoad = world.CreateObject("SaveLoad").AddComponent<SaveLoadView>();
            systemUiManager.saveLoad = saveLoad;
            systemUiManager.config = world.CreateObject("Config").AddComponent<ConfigView>();

            // The splash, hidden by boot at its creation.
            var splashRoot = world.CreateObject("Splash");
            var splash = splashRoot.AddComponent<SplashView>();
            var skip = splashRoot.CreateChild("SkipButton").AddComponent<FullScreenButton>();
            var boot = managers.AddComponent<BootController>(b =>
            {
                b.splashRoot = splashRoot;
                b.splash = splash;
                b.skipButton = skip;
                b.SystemSaveManager = systemSave;
                b.SoundSystemManager = sound;
                b.Engine = engine;
                b.ScreenResolution = setup.WindowResolution;
            });

            gameManager.bootController = boot;
            gameManager.titleController = title;
            gameManager.soundSystemManager = sound;
            gameManager.engine = engine;
            gameManager.advController = adv;
            gameManager.systemSaveManager = systemSave;
            gameManager.saveManager = save;
            gameManager.captureScreen = capture;
            gameManager.simulationController = simulation;
            gameManager.screenResolution = setup.WindowResolution;
            gameManager.scenarioListData = schedule;
            gameManager.demoEndController = demoEnd;
            gameManager.moviePlayer = movie;

            built = new GameSceneObjects(null!, engine, soundService, loader, starter, gameManager, boot, sound, systemSave, save, capture, adv, simulation,
                title, movie, demoEnd, saveLoad, dialog, fade, input, eventSystem, mouseLock, keyHelp, systemUiManager, blocker, story, splashRoot, splash, skip);
        });

        world.AddSystem(new AudioWorldSystem(setup.Audio));
        if (setup.Frame is { } frame)
        {
            frame.ClearColor = Color.Black;
            world.AddSystem(new FrameScreenInfo(frame));
        }
        return built! with { Scene = scene };
    }

    static SoundSystemManager.SystemSeData LoadSystemSe(string assets)
    {
        var data = new SoundSystemManager.SystemSeData();
        var fields = typeof(SoundSystemManager.SystemSeData);
        foreach (var name in SystemSeNames)
        {
            var path = Path.Combine(assets, SystemSeFolder + name + ".wav");
            var clip = File.Exists(path) ? AudioDecoder.DecodeFile(path) : null;
            if (clip is null) Log.Error($"The interface sound {path} cannot be loaded; it stays silent.");
            fields.GetField(name)!.SetValue(data, clip);
        }
        return data;
    }
}

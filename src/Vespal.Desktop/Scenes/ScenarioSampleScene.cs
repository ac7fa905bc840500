/*
 * Plays a sample chapter through the scenario engine on the desktop's audio, input and drawing.
 * Load first sets up the world's systems (audio, asset loader, UI), then picks the input map and
 * start language, and last creates the scene's objects, with ScenarioSampleDirector to load and
 * play the chapter. Input is optional: without a map the scene is still built, but has no UI input
 * and no language key.
 */
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Game;
using Vespal.Scenario;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// The sample chapter played by the scenario engine with its own plain interface: stage, message
/// window, choices and backlog, in the text language of <c>VESPAL_LANGUAGE</c> (Japanese by default;
/// Select, the T key, switches). Files come by address through the asset loader, as in the game, and
/// sound plays through the audio device.
/// </summary>
internal sealed class ScenarioSampleScene : IStartScene
{
    public const string SceneName = "scenario-sample";
    /// <summary>
    /// The director loads the chapter by this name and then asks the engine for it by the same
    /// name.
    /// </summary>
    public const string ChapterFile = "Scenario/Sample.scenario";
    public const string StartLabel = "Sample_Start";
    public const string ResourceRoot = "VESPAL_ADV";
    public const string LanguageVariable = "VESPAL_LANGUAGE";

    public string Name => SceneName;

    public string Summary => "the sample chapter with the scenario engine's own message window, choices and backlog";

    public void Load(SceneContext context)
    {
        var world = context.World;
        // Owned by the host, which disposes it after the world has shut down, so the systems using
        // it go first.
        var audio = context.Own(new AudioSystem(new RaylibAudioBackend()));
        world.AddSystem(new AudioWorldSystem(audio));
        var loader = context.Own(new AssetLoader(world));
        ChapterAssetImporter.Register(loader);
        world.AddSystem(loader);
        // A world that already has a UI system keeps it; a new one is installed only when there is
        // none.
        var ui = world.GetSystem<UiSystem>() ?? UiSystem.Install(world, context.Frame, SystemFonts(world));
        context.Frame.ClearColor = new Color(0.04f, 0.035f, 0.06f);
        var map = context.Input is { } input ? UiMap(world, input) : null;
        var language = StartLanguage();
        world.LoadScene(SceneName, _ =>
        {
            var events = world.CreateObject("EventSystem").AddComponent<EventSystem>();
            if (map is not null) events.Input = new ActionUiInput(context.Input!, UiInputActions.FromMap(map));

            var engineObject = world.CreateObject("ScenarioEngine");
            engineObject.AddComponent<AssetFileManager>();
            engineObject.AddComponent<AddressableCustomFileManager>();
            var sound = new AudioScenarioSoundService(audio);
            var engine = engineObject.AddComponent<ScenarioEngine>(e =>
            {
                e.Language = new LanguageService { CurrentLanguage = language, VoiceLanguage = VoiceFor(language) };
                e.Sound = sound;
            });
            PlainScenarioUi.Build(engine, map);
            // The director goes on the engine's own object because it finds the engine with
            // GetComponent when it starts.
            var director = engine.Owner.AddComponent<ScenarioSampleDirector>();
            director.LanguageKey = map?.FindAction("Select");
        });
        _ = ui;
    }

    /// <summary>
    /// An unset or empty variable gives Japanese silently; a name that is no text language gives
    /// Japanese too, with a warning that lists the valid ones.
    /// </summary>
    static string StartLanguage()
    {
        var asked = Environment.GetEnvironmentVariable(LanguageVariable);
        if (string.IsNullOrEmpty(asked)) return LanguageNames.Japanese;
        if (LanguageNames.IsTextLanguage(asked)) return asked;
        Log.Warning($"{LanguageVariable}=\"{asked}\" is no text language ({string.Join(", ", LanguageNames.TextLanguages)}); Japanese is shown.");
        return LanguageNames.Japanese;
    }

    /// <summary>
    /// There are two voice languages for three text languages: Traditional Chinese text, like
    /// Simplified, gets the Chinese voice.
    /// </summary>
    internal static string VoiceFor(string textLanguage) => textLanguage == LanguageNames.Japanese ? LanguageNames.Japanese : LanguageNames.Chinese;

    static InputActionMap? UiMap(World world, InputSystem input)
    {
        var path = Path.Combine(world.App.ContentRoot, "data", "input", "VespalInput.inputactions.json");
        try
        {
            // Prefers an asset already registered that has a UI map and reads the file only when
            // there is none; the check below then keeps a reused asset from being added twice.
            var asset = input.Assets.FirstOrDefault(a => a.FindActionMap("UI") is not null) ?? InputActionAsset.Load(path);
            if (!input.Assets.Contains(asset)) input.AddAsset(asset);
            asset.Enable();
            return asset.FindActionMap("UI");
        }
        catch (InputAssetException e)
        {
            // A bad input asset costs only the controls: the null map lets Load carry on.
            Log.Error($"The sample has no keys or pointer: {e.Message}");
            return null;
        }
    }

    static FontProvider SystemFonts(World world) => FontProvider.ForSystem(world.App.ContentRoot);
}

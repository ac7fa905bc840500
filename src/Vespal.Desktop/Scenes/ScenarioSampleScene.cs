using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Images;
using Vespal.Engine.Input;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// The sample chapter played by the scenario engine with its own plain interface: stage, message
/// window, choices and backlog, in the text language of <c>VESPAL_LANGUAGE</c> (Japanese by default;
/// Select, the T key, switches). Sound runs on the headless service: voices time auto-advance, nothing is heard.
/// </summary>
internal sealed class ScenarioSampleScene : IStartScene
{
    public const string SceneName = "scenario-sample";
    public const string ChapterFile = "Scenario/Sample.scenario";
    public const string StartLabel = "Sample_Start";
    public const string ResourceRoot = "VESPAL_ADV";
    public const string LanguageVariable = "VESPAL_LANGUAGE";

    public string Name => SceneName;

    public string Summary => "the sample chapter with the scenario engine's own message window, choices and backlog";

    public void Load(SceneContext context)
    {
        var world = context.World;
        var ui = world.GetSystem<UiSystem>() ?? UiSystem.Install(world, context.Frame, SystemFonts(world));
        context.Frame.ClearColor = new Color(0.04f, 0.035f, 0.06f);
        var map = context.Input is { } input ? UiMap(world, input) : null;
        var language = StartLanguage();
        world.LoadScene(SceneName, _ =>
        {
            var events = world.CreateObject("EventSystem").AddComponent<EventSystem>();
            if (map is not null) events.Input = new ActionUiInput(context.Input!, UiInputActions.FromMap(map));

            var engine = world.CreateObject("ScenarioEngine").AddComponent<ScenarioEngine>();
            engine.Language = new LanguageService { CurrentLanguage = language, VoiceLanguage = VoiceFor(language) };
            // Stand-in readers until the asset layer serves textures and sounds to the engine.
            engine.Files.RegisterReader(AssetFileType.Texture, ReadTexture);
            engine.Files.RegisterReader(AssetFileType.Sound, ReadSoundLength);
            PlainScenarioUi.Build(engine, map);
            var director = engine.Owner.AddComponent<ScenarioSampleDirector>();
            director.LanguageKey = map?.FindAction("Select");
        });
        _ = ui;
    }

    static string StartLanguage()
    {
        var asked = Environment.GetEnvironmentVariable(LanguageVariable);
        if (string.IsNullOrEmpty(asked)) return LanguageNames.Japanese;
        if (LanguageNames.IsTextLanguage(asked)) return asked;
        Log.Warning($"{LanguageVariable}=\"{asked}\" is no text language ({string.Join(", ", LanguageNames.TextLanguages)}); Japanese is shown.");
        return LanguageNames.Japanese;
    }

    internal static string VoiceFor(string textLanguage) => textLanguage == LanguageNames.Japanese ? LanguageNames.Japanese : LanguageNames.Chinese;

    static object ReadTexture(string path)
    {
        var texture = new Texture2D(2, 2, name: Path.GetFileName(path));
        if (texture.LoadImage(File.ReadAllBytes(path))) return texture;
        texture.Destroy();
        throw new InvalidDataException("the picture cannot be decoded");
    }

    static object ReadSoundLength(string path) =>
        new HeadlessSound(AudioDecoder.DecodeFile(path)?.Length ?? throw new InvalidDataException("the sound cannot be decoded"));

    static InputActionMap? UiMap(World world, InputSystem input)
    {
        var path = Path.Combine(world.App.ContentRoot, "data", "input", "VespalInput.inputactions.json");
        try
        {
            var asset = input.Assets.FirstOrDefault(a => a.FindActionMap("UI") is not null) ?? InputActionAsset.Load(path);
            if (!input.Assets.Contains(asset)) input.AddAsset(asset);
            asset.Enable();
            return asset.FindActionMap("UI");
        }
        catch (InputAssetException e)
        {
            Log.Error($"The sample has no keys or pointer: {e.Message}");
            return null;
        }
    }

    static FontProvider SystemFonts(World world)
    {
        var loader = new FontLoader();
        var contentFonts = string.IsNullOrEmpty(world.App.ContentRoot) ? null : Path.Combine(world.App.ContentRoot, "fonts");
        var locator = new FontLocator(new FontLocatorOptions { ContentFontsDirectory = contentFonts }, new SystemFontEnvironment(loader));
        return new FontProvider(locator, loader);
    }
}

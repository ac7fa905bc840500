/*
 * Starts the screen framework's samples on a world given an asset loader and a UI system. Load
 * chooses the text language from the device, sets the matching font language, connects input if
 * there is any, and only then calls ScreenSamples.Start, which is handed the input.
 */
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Input;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Game;
using Vespal.Scenario;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// The scene framework's samples: the sample title scene with its title screen, its three-tab settings
/// screen, and a scene transition to the inn scene and back, in the text language of the device.
/// </summary>
internal sealed class ScreensSampleScene : IStartScene
{
    public const string SceneName = "screens-sample";

    public string Name => SceneName;

    public string Summary => "the scene and screen framework's samples: a title screen, a three-tab settings screen and a scene transition";

    public void Load(SceneContext context)
    {
        var world = context.World;
        var loader = context.Own(new AssetLoader(world));
        world.AddSystem(loader);
        // Reuses the world's UI system if it has one, so a second is not installed.
        var ui = world.GetSystem<UiSystem>() ?? UiSystem.Install(world, context.Frame, FontProvider.ForSystem(world.App.ContentRoot));
        ScreenSamples.Language = BootController.GetDeviceLanguage(world.App.SystemLanguage);
        // The fonts must follow the text language; whatever is not one of the two Chinese forms
        // uses the Japanese fonts.
        ui.Language = ScreenSamples.Language switch
        {
            LanguageNames.Chinese => FontLanguage.ChineseSimplified,
            LanguageNames.ChineseTraditional => FontLanguage.ChineseTraditional,
            _ => FontLanguage.Japanese,
        };
        context.Frame.ClearColor = Color.Black;
        // Null when the host has no input or the asset fails to load; the samples start either
        // way.
        var input = context.Input is { } devices ? UiInput(world, devices) : null;
        ScreenSamples.Start(world, input);
    }

    static IUiInput? UiInput(World world, InputSystem input)
    {
        var path = Path.Combine(world.App.ContentRoot, "data", "input", "VespalInput.inputactions.json");
        try
        {
            // The file is read only if no registered asset has a UI map.
            var asset = input.Assets.FirstOrDefault(a => a.FindActionMap("UI") is not null) ?? InputActionAsset.Load(path);
            if (!input.Assets.Contains(asset)) input.AddAsset(asset);
            asset.Enable();
            return new ActionUiInput(input, UiInputActions.FromMap(asset.FindActionMap("UI")!));
        }
        catch (InputAssetException e)
        {
            Log.Error($"The samples have no keys or pointer: {e.Message}");
            return null;
        }
    }
}

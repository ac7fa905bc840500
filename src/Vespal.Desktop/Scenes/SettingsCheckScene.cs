using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Game;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// The game with its settings screen opened over the title as soon as the title is up, on the page
/// that VESPAL_SETTINGS_PAGE names (Screen, Text, Sound, Keyboard or Gamepad; Screen by default). The
/// Keyboard and Gamepad pages have no tab in play, so this is the way to look at them and rebind.
/// </summary>
internal sealed class SettingsCheckScene : IStartScene
{
    public const string SceneName = "settings";

    public string Name => SceneName;
    public string Summary => "the game with the settings screen open over the title on the page VESPAL_SETTINGS_PAGE names (Keyboard and Gamepad included)";

    public void Load(SceneContext context)
    {
        var world = context.World;
        var audio = context.Own(new AudioSystem(new RaylibAudioBackend()));
        var objects = GameScene.Load(world, new GameSceneSetup
        {
            Audio = audio,
            Assets = context.Own(new AssetLoader(world)),
            Frame = context.Frame,
            Fonts = FontProvider.ForSystem(world.App.ContentRoot),
            Input = context.Input,
            WindowResolution = context.Window,
        });
        var page = Enum.TryParse<ConfigView.PageType>(Environment.GetEnvironmentVariable("VESPAL_SETTINGS_PAGE"), ignoreCase: true, out var p) ? p : ConfigView.PageType.Screen;
        world.CreateObject("SettingsCheck").AddComponent<Director>(d =>
        {
            d.Title = objects.Title;
            d.Page = page;
        });
    }

    sealed class Director : Component
    {
        public TitleController? Title;
        public ConfigView.PageType Page;
        bool started;

        protected override void OnUpdate()
        {
            // Wait for the title to have focused its first button, so the screen opens as a player opens it.
            if (started || Title is not { IsOpen: true } || GlobalFade.Instance is { IsFadeIn: true } || EventSystem.Current(World)?.SelectedObject is null) return;
            if (SystemUIManager.Instance?.ConfigView is not { } config || config.configSave is not { } save) return;
            started = true;
            config.Open(true);
            if (Page == ConfigView.PageType.Screen) return;
            foreach (var view in config.Pages) view?.Close();
            foreach (var entry in config.configViews) entry.Toggle?.SetIsOnWithoutNotify(false);
            if (config.Pages[(int)Page] is not { } view2) return;
            view2.Owner.SetActive(true);
            if (config.configViews.FirstOrDefault(e => e.PageType == Page) is { } entry2) entry2.Open(true);
            else view2.Open(true, save, null, null, null, null);
            Log.Info($"settings: the {Page} page is open");
        }
    }
}

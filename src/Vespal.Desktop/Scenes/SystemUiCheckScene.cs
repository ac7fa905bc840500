using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
using Vespal.Engine.Text;
using Vespal.Game;
using static Vespal.Game.InputManager;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// The game as it starts, with a check over the title: a layer of test keys shown in the key-help bar,
/// and a yes/no dialog above it. Each answer and each test key is logged, so a window test (or a player
/// with a pad) can see the system interface take input.
/// </summary>
internal sealed class SystemUiCheckScene : IStartScene
{
    public const string SceneName = "system-ui";

    public string Name => SceneName;
    public string Summary => "the game with a test layer in the key-help bar and a yes/no dialog over the title";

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
        });
        world.CreateObject("SystemUiCheck").AddComponent<Director>(d => d.Title = objects.Title);
    }

    sealed class Director : Component
    {
        public TitleController? Title;
        bool started;

        protected override void OnUpdate()
        {
            if (started || Title is not { IsOpen: true } || GlobalFade.Instance is { IsFadeIn: true }) return;
            started = true;
            InputSettingsKey Key(InputType type, string sheetKey) =>
                InputSettingsKey.Create(type, LanguageProjectSystemText.LocalizeText(sheetKey), KeyInputParam.Override,
                    k => Log.Info($"system-ui: {k.inputType} pressed"), type == InputType.R2 ? k => Log.Info($"system-ui: {k.inputType} released") : null);
            InputManager.Instance?.PushSettings(InputSettings.Create(
            [
                Key(InputType.Circle, "Close"), Key(InputType.R1, "AutoMode"), Key(InputType.R2, "ManualSkip"),
                Key(InputType.Triangle, "Backlog"), Key(InputType.L1, "Save"), Key(InputType.Square, "Settings"),
            ], InputModuleType.Default, KeyInputParam.Block, showMobileToolbar: true));
            LanguageProjectSystemText.TryGetLocalizeText(GameManager.GameEndMessageKey, out var message);
            var dialog = Dialog.Instance!;
            dialog.OpenYesNoDialog("", message, id =>
            {
                Log.Info($"system-ui: the dialog answered {id}");
                dialog.Close();
            });
        }
    }
}

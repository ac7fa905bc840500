using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.Text;
using Vespal.Game;

namespace Vespal.Desktop.Scenes;

/// <summary>The game: its first scene with the splash, then the title.</summary>
internal sealed class GameStartScene : IStartScene
{
    public const string SceneName = "game";

    public string Name => SceneName;
    public string Summary => "the game: the splash, then the title (the default)";

    public void Load(SceneContext context)
    {
        var world = context.World;
        var audio = context.Own(new AudioSystem(new RaylibAudioBackend()));
        if (!audio.IsAudible) Log.Warning("No sound device could be opened; the game runs silent.");
        var fonts = FontProvider.ForSystem(world.App.ContentRoot);
        var objects = GameScene.Load(world, new GameSceneSetup
        {
            Audio = audio,
            Assets = context.Own(new AssetLoader(world)),
            MovieDecoder = new FfmpegMovieDecoder(),
            Frame = context.Frame,
            Fonts = fonts,
            WindowResolution = context.Window,
        });
        if (context.Input is { } input) world.AddSystem(new TapInput(input, objects));
    }

    /// <summary>A click, a tap or the confirm key presses the screen-wide buttons that wait for one.</summary>
    sealed class TapInput(InputSystem input, GameSceneObjects objects) : IWorldSystem
    {
        void IWorldSystem.UiEvents(World world)
        {
            var devices = input.Devices;
            var pressed = devices.Keyboard is { } keyboard && (keyboard[Key.Enter].WasPressedThisFrame || keyboard[Key.Space].WasPressedThisFrame)
                || devices.Mouse is { } mouse && mouse.LeftButton.WasPressedThisFrame;
            if (!pressed) return;
            if (objects.SplashRoot.ActiveInHierarchy) objects.SkipButton.Click();
            else if (objects.DemoEnd.IsWaitingForTap) objects.DemoEnd.Tap();
            else if (objects.Dialog.Current is not null) objects.Dialog.Click(0);
        }
    }
}

using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Desktop.Audio;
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
        var fonts = FontProvider.ForSystem(world.App.ContentRoot);
        _ = fonts.PreloadAsync();
        GameScene.Load(world, new GameSceneSetup
        {
            Audio = audio,
            Assets = context.Own(new AssetLoader(world)),
            MovieDecoder = FfmpegMovieDecoder.FromEnvironment(),
            Frame = context.Frame,
            Fonts = fonts,
            Input = context.Input,
            WindowResolution = context.Window,
        });
    }
}

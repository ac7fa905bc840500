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

    public void Load(SceneContext context) => LoadGame(context);

    /// <summary>Builds the game's first scene on the desktop's devices; the check scenes start from it too.</summary>
    internal static GameSceneObjects LoadGame(SceneContext context)
    {
        var world = context.World;
        // The fonts open on a worker while the splash shows, so the title's first frame does not wait for them.
        var fonts = FontProvider.ForSystem(world.App.ContentRoot);
        _ = fonts.PreloadAsync();
        return GameScene.Load(world, new GameSceneSetup
        {
            Audio = context.Own(new AudioSystem(new RaylibAudioBackend())),
            Assets = context.Own(new AssetLoader(world)),
            MovieDecoder = FfmpegMovieDecoder.FromEnvironment(),
            Frame = context.Frame,
            Fonts = fonts,
            Input = context.Input,
            WindowResolution = context.Window,
        });
    }
}

using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// A still picture that uses every kind of draw command (see <see cref="RendererCheckPicture"/>);
/// a desktop test compares its screenshot with the same list drawn by the CPU rasteriser.
/// </summary>
internal sealed class RendererCheckScene : IStartScene
{
    public const string SceneName = "renderer-check";

    public string Name => SceneName;
    public string Summary => "a still picture of every kind of draw command, to compare with the CPU rasteriser";

    public void Load(SceneContext context)
    {
        var picture = new RendererCheckPicture(context.World.App.ContentRoot);
        context.World.AddSystem(new PictureDrawer(picture, context.Frame));
    }

    sealed class PictureDrawer(RendererCheckPicture picture, FrameDrawList frame) : IWorldSystem
    {
        void IWorldSystem.Draw(World world) => picture.Build(frame.List);
    }
}

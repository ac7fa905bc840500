using Vespal.Engine.UI.Gallery;

namespace Vespal.Desktop.Scenes;

/// <summary>Every widget of the UI toolkit, and a paragraph in each of the game's three scripts.</summary>
internal sealed class UiGalleryScene : IStartScene
{
    public string Name => UiGallery.SceneName;

    public string Summary => "every widget of the UI toolkit, and text in Japanese, Simplified and Traditional Chinese";

    public void Load(SceneContext context) => UiGallery.Load(context.World, context.Frame, context.Input);
}

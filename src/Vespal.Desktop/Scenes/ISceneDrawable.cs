using Vespal.Engine.Rendering;

namespace Vespal.Desktop.Scenes;

/// <summary>A component of a start-up scene that draws itself into the frame's draw list.</summary>
internal interface ISceneDrawable
{
    void Draw(DrawList list, FrameDrawList frame);
}

/// <summary>The draw phase of the start-up scenes: every active drawable component, in scene order.</summary>
internal sealed class SceneDrawer(FrameDrawList frame) : Engine.IWorldSystem
{
    readonly List<ISceneDrawable> found = [];

    void Engine.IWorldSystem.Draw(Engine.World world)
    {
        found.Clear();
        world.FindAll(results: found);
        foreach (var drawable in found)
            if (drawable is not Engine.Component { IsActiveAndEnabled: false }) drawable.Draw(frame.List, frame);
    }
}

using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Desktop.Scenes;

/// <summary>What a scene built at start-up gets from the host.</summary>
internal sealed record SceneContext(World World, FrameDrawList Frame);

/// <summary>A scene the executable can start with (<c>--scene NAME</c>).</summary>
internal interface IStartScene
{
    string Name { get; }

    /// <summary>One line for the help text.</summary>
    string Summary { get; }

    void Load(SceneContext context);
}

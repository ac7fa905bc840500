using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.Rendering;
using Vespal.Scenario;

namespace Vespal.Desktop.Scenes;

/// <summary>What a scene built at start-up gets from the host.</summary>
internal sealed record SceneContext(World World, FrameDrawList Frame, InputSystem? Input = null, Func<IDisposable, IDisposable>? Owner = null,
    IWindowResolution? Window = null)
{
    /// <summary>Hands a device to the host, which disposes it after the world has shut down.</summary>
    public T Own<T>(T device) where T : IDisposable
    {
        Owner?.Invoke(device);
        return device;
    }
}

/// <summary>A scene the executable can start with (<c>--scene NAME</c>).</summary>
internal interface IStartScene
{
    string Name { get; }

    /// <summary>One line for the help text.</summary>
    string Summary { get; }

    void Load(SceneContext context);
}

using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The story's answers to the engine's input questions: two requests that the message window's key
/// callbacks set and that live for one frame, and the mouse wheel. Pointer and wheel come from the
/// game's "UI" action map.
/// </summary>
public sealed class CustomAdvInputStrategy : IAdvInputStrategy
{
    public const float WheelSensitive = 0.1f;

    readonly Func<InputActionMap?> map;
    readonly Func<bool> wheelOpensBacklog;

    /// <param name="map">The game's "UI" map (read at each question; none answers a still wheel and pointer).</param>
    /// <param name="wheelOpensBacklog">Whether turning the wheel up may open the backlog (desktop builds or web input).</param>
    public CustomAdvInputStrategy(Func<InputActionMap?> map, Func<bool> wheelOpensBacklog)
    {
        this.map = map ?? throw new ArgumentNullException(nameof(map));
        this.wheelOpensBacklog = wheelOpensBacklog ?? throw new ArgumentNullException(nameof(wheelOpensBacklog));
    }

    public bool IsNextButton { get; set; }
    public bool IsOpenBacklog { get; set; }

    public bool IsInputNextButton() => IsNextButton;

    public bool IsInputNexByMouse() => GetMouseWheelAxis() <= -WheelSensitive;

    public bool IsInputOpenBackLog() => (wheelOpensBacklog() && GetMouseWheelAxis() >= WheelSensitive) || IsOpenBacklog;

    /// <summary>Positive when the wheel turns up (away from the player).</summary>
    public float GetMouseWheelAxis() => Read("ScrollWheel").Y;

    public Vector2 GetMousePosition() => Read("Point");

    public bool IsInputGuiClose() => false;
    public bool IsInputForceSkip() => false;
    public bool IsInputCloseBackLog() => false;
    public bool IsInputExit() => false;
    public bool IsInputDebugPause0() => false;
    public bool IsInputDebugPause1() => false;

    public void SetIsNextButton(bool value) => IsNextButton = value;

    public void Reset()
    {
        IsNextButton = false;
        IsOpenBacklog = false;
    }

    // The wheel and the pointer are plain value actions: reading them needs them on, whatever layer is live.
    Vector2 Read(string name)
    {
        if (map()?.FindAction(name) is not { } action) return Vector2.Zero;
        if (!action.Enabled) action.Enable();
        return action.ReadVector2();
    }

    /// <summary>Desktop builds (and the engine's web input) open the backlog with the wheel; phones never do.</summary>
    public static bool IsDesktop(AppPlatform platform) => platform is AppPlatform.Linux or AppPlatform.Windows or AppPlatform.MacOS;
}

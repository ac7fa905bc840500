using System.Numerics;

namespace Vespal.Scenario;

/// <summary>
/// The engine's input state shared with the game: the global switch and the input strategy. While
/// <see cref="EnableInput"/> is off (a settings or save screen is open over the story) the message
/// window ignores keys and taps. Without a strategy every question is answered no.
/// </summary>
public sealed class ScenarioInput
{
    public bool EnableInput { get; set; } = true;

    /// <summary>Input from a web page; never on for this game.</summary>
    public bool IsWebInput { get; set; }

    public IAdvInputStrategy? Strategy { get; private set; }

    /// <summary>Installs the strategy the engine asks from now on (null: none).</summary>
    public void SetStrategy(IAdvInputStrategy? strategy) => Strategy = strategy;

    public bool IsInputNextButton() => Strategy?.IsInputNextButton() ?? false;
    public bool IsInputNexByMouse() => Strategy?.IsInputNexByMouse() ?? false;
    public bool IsInputOpenBackLog() => Strategy?.IsInputOpenBackLog() ?? false;
    public float GetMouseWheelAxis() => Strategy?.GetMouseWheelAxis() ?? 0f;
    public Vector2 GetMousePosition() => Strategy?.GetMousePosition() ?? Vector2.Zero;
    public bool IsInputGuiClose() => Strategy?.IsInputGuiClose() ?? false;
    public bool IsInputForceSkip() => Strategy?.IsInputForceSkip() ?? false;
    public bool IsInputCloseBackLog() => Strategy?.IsInputCloseBackLog() ?? false;
    public bool IsInputExit() => Strategy?.IsInputExit() ?? false;
    public void SetIsNextButton(bool value) => Strategy?.SetIsNextButton(value);
    public void Reset() => Strategy?.Reset();
}

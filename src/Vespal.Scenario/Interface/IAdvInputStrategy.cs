using System.Numerics;

namespace Vespal.Scenario;

/// <summary>
/// The game's answers to the engine's input questions, asked each frame by the interface manager.
/// Install one with <see cref="ScenarioInput.SetStrategy"/>.
/// </summary>
public interface IAdvInputStrategy
{
    /// <summary>The next message was asked for (a key or button).</summary>
    bool IsInputNextButton();

    /// <summary>The next message was asked for with the mouse wheel (turned towards the player).</summary>
    bool IsInputNexByMouse();

    bool IsInputOpenBackLog();

    /// <summary>The wheel this frame: positive away from the player (up).</summary>
    float GetMouseWheelAxis();

    Vector2 GetMousePosition();

    bool IsInputGuiClose();
    bool IsInputForceSkip();
    bool IsInputCloseBackLog();
    bool IsInputExit();
    bool IsInputDebugPause0();
    bool IsInputDebugPause1();

    void SetIsNextButton(bool value);

    /// <summary>Clears every request.</summary>
    void Reset();
}

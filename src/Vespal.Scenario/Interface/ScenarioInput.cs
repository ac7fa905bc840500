namespace Vespal.Scenario;

/// <summary>
/// The engine's input state shared with the game. While <see cref="EnableInput"/> is off (a
/// settings or save screen is open over the story) the message window ignores keys and taps.
/// </summary>
public sealed class ScenarioInput
{
    public bool EnableInput { get; set; } = true;
}

using Vespal.Scenario;
using Vespal.Game;

namespace VESPAL;

/// <summary>A debug starter: plays the scenario engine's game from an empty start label. No caller.</summary>
public sealed class GameController : SingletonComponent<GameController>
{
    public ScenarioEngine? advEngine { get; set; }

    public void PlayAdv() => advEngine?.StartGame();

    public void PlaySimulation() { }
}

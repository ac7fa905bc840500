using Vespal.Game;

namespace VESPAL;

/// <summary>A debug starter: plays the scenario engine's game from an empty start label. No caller.</summary>
public sealed class GameController : SingletonComponent<GameController>
{
    public IAdvEngine? advEngine { get; set; }

    public void PlayAdv() => advEngine?.StartScenario("");

    public void PlaySimulation() { }
}

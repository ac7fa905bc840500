namespace Vespal.Game;

/// <summary>The four time slots of an in-game day, in the order they are played.</summary>
public enum ScenarioTimeType
{
    /// <summary>The morning; the day's first simulation may follow its scene.</summary>
    Morning = 0,

    /// <summary>The slot of the day's second simulation, which may follow its scene.</summary>
    SimulationFirst = 1,

    AfterEvening = 2,
    Night = 3,
}

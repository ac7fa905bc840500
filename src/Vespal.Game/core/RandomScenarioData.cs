using System.Text.Json.Serialization;

namespace Vespal.Game;

/// <summary>
/// The event scenes of one action kind: the simulation phase queues a row's scene once enough
/// actions of that kind have been played in the row's chapter. Rows fire in list order.
/// </summary>
public sealed class RandomScenarioData
{
    [JsonRequired] public SimulationActionType ActionType { get; set; }

    [JsonRequired] public Data[] ScenarioDatas { get; set; } = [];

    /// <summary>One event: how many actions of the kind in its chapter make it due, and its scene.</summary>
    public sealed class Data
    {
        [JsonRequired] public int Count { get; set; }

        [JsonRequired] public ScenarioChapter Chapter { get; set; }

        [JsonRequired] public string ScenarioLabel { get; set; } = "";
    }

    /// <summary>Kept with the data although no field uses it.</summary>
    public enum DayType
    {
        None = 0,
        Equal = 1,
        GreaterEqual = 2,
    }

    /// <summary>Kept with the data although no field uses it.</summary>
    public enum StepType
    {
        None = 0,
        Equal = 1,
    }
}

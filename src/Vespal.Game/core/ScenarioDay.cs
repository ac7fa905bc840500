using System.Text.Json.Serialization;

namespace Vespal.Game;

/// <summary>One in-game day of the schedule: its chapter, the numbers shown, the next day, and a scene per time slot.</summary>
public sealed class ScenarioDay
{
    /// <summary>The day id, for example "S02_Day03".</summary>
    [JsonRequired] public string Id { get; set; } = "";

    [JsonRequired] public ScenarioChapter Chapter { get; set; }

    /// <summary>The day number shown to the player.</summary>
    [JsonRequired] public int DayCount { get; set; }

    /// <summary>The days remaining shown beside the chapter goals.</summary>
    [JsonRequired] public int DayRemaining { get; set; }

    /// <summary>The id of the following day, or <see cref="ScenarioListData.EndDayId"/> for none.</summary>
    [JsonRequired] public string NextDayId { get; set; } = "";

    /// <summary>No simulation after the Morning slot.</summary>
    [JsonRequired] public bool SkipSimulationFirst { get; set; }

    /// <summary>No simulation after the SimulationFirst slot.</summary>
    [JsonRequired] public bool SkipSimulationSecond { get; set; }

    /// <summary>The scenes of the day; a slot may have none, and of several for one slot the first counts.</summary>
    [JsonRequired] public Scenario[] Scenarios { get; set; } = [];

    /// <summary>The scene label of the slot, or null when the slot has no scene.</summary>
    public string? GetScenarioLabel(ScenarioTimeType timeType)
    {
        foreach (var scenario in Scenarios)
            if (scenario.TimeType == timeType) return scenario.ScenarioLabel;
        return null;
    }

    public override string ToString() => Id;

    /// <summary>The story scene of one time slot.</summary>
    public sealed class Scenario
    {
        [JsonRequired] public ScenarioTimeType TimeType { get; set; }

        /// <summary>The scenario label at which the scene starts.</summary>
        [JsonRequired] public string ScenarioLabel { get; set; } = "";
    }
}

using System.Text.Json.Serialization;

namespace Vespal.Game;

/// <summary>
/// The day schedule and the action events: every day in schedule order (the first one starts a
/// new game) and, per action kind, its event scenes.
/// </summary>
public sealed class ScenarioListData
{
    /// <summary>The <see cref="ScenarioDay.NextDayId"/> that ends the schedule.</summary>
    public const string EndDayId = "End";

    [JsonRequired] public RandomScenarioData[] ActionScenarioDatas { get; set; } = [];

    [JsonRequired] public ScenarioDay[] ScenarioDayDatas { get; set; } = [];

    /// <summary>The first day of the schedule, or null when it has none.</summary>
    public ScenarioDay? FirstScenarioDay => ScenarioDayDatas.Length > 0 ? ScenarioDayDatas[0] : null;

    /// <summary>The first day with exactly this id, or null.</summary>
    public ScenarioDay? GetScenarioDay(string? dayId)
    {
        if (dayId is null) return null;
        foreach (var day in ScenarioDayDatas)
            if (string.Equals(day.Id, dayId, StringComparison.Ordinal)) return day;
        return null;
    }

    /// <summary>The first event list of the action kind, or null.</summary>
    public RandomScenarioData? GetRandomScenarioData(SimulationActionType actionType)
    {
        foreach (var data in ActionScenarioDatas)
            if (data.ActionType == actionType) return data;
        return null;
    }
}

using System.Text.Json.Serialization;

namespace Vespal.Game;

/// <summary>
/// The simulation's rule values: the action-point constants, the cap of the five inn parameters,
/// the rank thresholds and the goals of each story chapter. Read from content/data by <see cref="SimulationDataLoader"/>.
/// </summary>
public sealed class SimulationConstData
{
    public enum SimulationRank { A = 0, B = 1, C = 2, D = 3, E = 4, S = 5 }

    public sealed class SimulationRankParam
    {
        [JsonRequired] public SimulationRank Rank { get; set; }
        [JsonRequired] public int threshold { get; set; }
    }

    public sealed class ChapterGoalParam
    {
        [JsonRequired] public ScenarioChapter Chapter { get; set; }
        public int Clean { get; set; }
        public int Quality { get; set; }
        public int Cooking { get; set; }
        public int Service { get; set; }
        public int Facility { get; set; }
    }

    /// <summary>Upper bound of the five inn parameters and the gauges' maximum.</summary>
    public int RankMaxValue { get; set; }
    public SimulationRankParam[] RankParams { get; set; } = [];
    public ChapterGoalParam[] ChapterGoalParams { get; set; } = [];
    public int MaxActionPoint { get; set; } = 8;
    public int AddActionPointPerStartSimulation2 { get; set; } = 1;
    public int ActionPointEndSimulationThreshold { get; set; } = 2;
    public int ActionPointEndSimulationThresholdOver { get; set; } = 4;
    public int ActionPointEndSimulationThresholdUnder { get; set; } = 5;
    public int AddActionPointRefresh { get; set; } = 5;
    public int MaxActionPointBonus { get; set; } = 2;
    public int RefreshBonus { get; set; } = 2;
    public int ActionPointPenaltyThresholdUnder { get; set; } = 3;
    public int ActionPointPenalty { get; set; } = -1;

    /// <summary>The rank of a value: the first row, in array order, whose threshold it reaches; E when none.</summary>
    public SimulationRank GetRank(int value)
    {
        foreach (var row in RankParams)
            if (value >= row.threshold) return row.Rank;
        return SimulationRank.E;
    }

    /// <summary>The goal row of a chapter; null when the chapter has none.</summary>
    public ChapterGoalParam? GetGoal(ScenarioChapter chapter)
    {
        foreach (var row in ChapterGoalParams)
            if (row.Chapter == chapter) return row;
        return null;
    }
}

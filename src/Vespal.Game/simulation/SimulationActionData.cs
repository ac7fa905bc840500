using System.Globalization;
using System.Text.Json.Serialization;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>One action kind's rule data: its cost and its changes, turned into effect lines.</summary>
public sealed class SimulationActionData
{
    /// <summary>One effect line: what it changes, its label in the current language, and by how much.</summary>
    public sealed class ActionData(SimulationParamType paramType, string label, int value)
    {
        public SimulationParamType ParamType { get; } = paramType;
        public string Label { get; } = label;
        public int Value { get; set; } = value;

        /// <summary>"{label} {+|-} {abs}"; zero shows the minus sign.</summary>
        public string Text => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Label, Value > 0 ? "+" : "-", Math.Abs(Value));
    }

    [JsonRequired] public SimulationActionType ActionType { get; set; }

    /// <summary>Interface-text key of the action's name.</summary>
    [JsonRequired] public string LocalizeTextId { get; set; } = "";

    /// <summary>The parameter the bonuses and the penalty act on.</summary>
    [JsonRequired] public SimulationParamType mainParamType { get; set; }

    /// <summary>Change of action points: negative, the action's cost negated.</summary>
    [JsonRequired] public int Action { get; set; }
    public int Stain { get; set; }
    public int Mind { get; set; }
    public int Clean { get; set; }
    public int Service { get; set; }
    public int Quality { get; set; }
    public int Facility { get; set; }
    public int Cooking { get; set; }

    public int Cost => -Action;

    /// <summary>
    /// The effect lines in their fixed order (action points, stain, then the five parameters), each only
    /// when its change is not zero, with the bonuses and the penalty worked in. Nothing is clamped here.
    /// </summary>
    public ActionData[] GetActionData(bool isRefreshBonus, int refreshBonusValue, bool isMaxActionBonus, int maxActionBonusValue,
        bool isActionPointPenalty, int actionPointPenaltyValue)
    {
        var lines = new List<ActionData>(7);
        Add(lines, SimulationParamType.ActionPoint, ProjectSystemText.ActionValue, Action);
        Add(lines, SimulationParamType.Stain, ProjectSystemText.Stain, Stain);
        Add(lines, SimulationParamType.Clean, ProjectSystemText.Clean, Clean);
        Add(lines, SimulationParamType.Service, ProjectSystemText.Service, Service);
        Add(lines, SimulationParamType.Quality, ProjectSystemText.Quality, Quality);
        Add(lines, SimulationParamType.Facility, ProjectSystemText.Facility, Facility);
        Add(lines, SimulationParamType.Cooking, ProjectSystemText.Cooking, Cooking);

        foreach (var line in lines)
        {
            if (line.ParamType == SimulationParamType.ActionPoint) continue;
            var main = line.ParamType == mainParamType;
            if (isRefreshBonus)
            {
                if (line.Value < 0) line.Value = 0;
                if (main)
                {
                    line.Value += refreshBonusValue;
                    Log.Info("isRefreshBonus");
                }
            }
            if (!main) continue;
            if (isMaxActionBonus)
            {
                line.Value += maxActionBonusValue;
                Log.Info("isMaxActionBonus");
            }
            if (isActionPointPenalty)
            {
                line.Value += actionPointPenaltyValue;
                Log.Info("isActionPointPenalty");
            }
        }
        return [.. lines];
    }

    static void Add(List<ActionData> lines, SimulationParamType type, ProjectSystemText label, int value)
    {
        if (value != 0) lines.Add(new ActionData(type, LanguageProjectSystemText.LocalizeText(label), value));
    }
}

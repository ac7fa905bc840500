/*
 * Turns the planner's JSON rule file into a SimulationData that has passed every check here, or
 * throws at the first mistake found. Load reads the text and hands it to Parse, which deserializes
 * it under strict options and then calls Validate. Each step reports through ContentException,
 * with the source and, where one is known, the field. Validate settles the constants before the
 * actions, because the cost check compares against MaxActionPoint.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>The simulation's rule asset and its five action assets, as read from content/data.</summary>
public sealed class SimulationData
{
    /// <summary>
    /// JsonRequired makes deserializing fail when the property is absent, so this default only
    /// reaches objects built in code.
    /// </summary>
    [JsonRequired] public SimulationConstData SimulationConstData { get; set; } = new();
    [JsonRequired] public SimulationActionData[] SimulationActionDatas { get; set; } = [];

    /// <summary>The first action asset of a kind; null when there is none.</summary>
    public SimulationActionData? GetAction(SimulationActionType type)
    {
        // Validate refuses a second asset of the same kind, so in checked data the first match is
        // the sole one.
        foreach (var action in SimulationActionDatas)
            if (action.ActionType == type) return action;
        return null;
    }
}

/// <summary>
/// Reads content/data/SimulationData.json and checks it: a mistake stops start-up with a
/// <see cref="ContentException"/> naming the file and the field. Costs below 1 would let a queue grow
/// without end or run the slot cursor backwards, more points than slots would overrun the slot row, and a
/// cap of 0 would clamp every parameter to 0 and divide the gauges by zero.
/// </summary>
public static class SimulationDataLoader
{
    public const string FileName = "SimulationData.json";

    /// <summary>
    /// Enums must be written as names, an unknown property is an error, and comments are allowed.
    /// RespectNullableAnnotations refuses an explicit null for a non-nullable property but does not
    /// look at array elements, which is why Validate tests each row for null.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        RespectNullableAnnotations = true,
    };

    public static SimulationData Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The field is empty because the file as a whole failed. Other exception types pass
            // through unchanged.
            throw new ContentException(path, "", $"cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static SimulationData Parse(string json, string source)
    {
        SimulationData? data;
        try
        {
            data = JsonSerializer.Deserialize<SimulationData>(json, Options);
        }
        catch (JsonException e)
        {
            // Drops the JSON root from the path: "$.SimulationConstData.MaxActionPoint" becomes
            // "SimulationConstData.MaxActionPoint", while "$" or no path becomes an empty field.
            var field = e.Path is null or "$" ? "" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;
            throw new ContentException(source, field, e.Message, e);
        }
        // The JSON text "null" is valid and deserializes to null without an exception.
        if (data is null) throw new ContentException(source, "", "holds null instead of the simulation rules");
        Validate(data, source);
        return data;
    }

    public static void Validate(SimulationData data, string source)
    {
        const string c = "SimulationConstData";
        var rules = data.SimulationConstData ?? throw new ContentException(source, c, "is missing");
        if (rules.RankMaxValue <= 0) throw new ContentException(source, c + ".RankMaxValue", $"{rules.RankMaxValue} must be above 0");
        if (rules.MaxActionPoint < 1) throw new ContentException(source, c + ".MaxActionPoint", $"{rules.MaxActionPoint} must be at least 1");
        // With SlotCount at 8, a value of 8 passes and 9 throws.
        if (rules.MaxActionPoint > SimulationTaskList.SlotCount)
            throw new ContentException(source, c + ".MaxActionPoint", $"{rules.MaxActionPoint} is more than the {SimulationTaskList.SlotCount} slots of the planner");
        var ranks = rules.RankParams ?? throw new ContentException(source, c + ".RankParams", "is missing");
        for (var i = 0; i < ranks.Length; i++)
        {
            var row = ranks[i] ?? throw new ContentException(source, $"{c}.RankParams[{i}]", "is null");
            if (!Enum.IsDefined(row.Rank)) throw new ContentException(source, $"{c}.RankParams[{i}].Rank", $"{(int)row.Rank} is not a rank");
            // Thresholds must fall strictly, so equal neighbours fail too: 80, 60, 60 is refused
            // at index 2.
            if (i > 0 && row.threshold >= ranks[i - 1].threshold)
                throw new ContentException(source, $"{c}.RankParams[{i}].threshold", $"{row.threshold} is not below the row before it ({ranks[i - 1].threshold}); the rows are tested in order, highest first");
        }
        var goals = rules.ChapterGoalParams ?? throw new ContentException(source, c + ".ChapterGoalParams", "is missing");
        for (var i = 0; i < goals.Length; i++)
        {
            var row = goals[i] ?? throw new ContentException(source, $"{c}.ChapterGoalParams[{i}]", "is null");
            // Initialize is a defined enum value, so it needs its own test to be refused as a goal
            // chapter.
            if (!Enum.IsDefined(row.Chapter) || row.Chapter == ScenarioChapter.Initialize)
                throw new ContentException(source, $"{c}.ChapterGoalParams[{i}].Chapter", $"{row.Chapter} is not a story chapter");
        }

        var actions = data.SimulationActionDatas ?? throw new ContentException(source, "SimulationActionDatas", "is missing");
        var kinds = new HashSet<SimulationActionType>();
        for (var i = 0; i < actions.Length; i++)
        {
            var field = $"SimulationActionDatas[{i}]";
            var action = actions[i] ?? throw new ContentException(source, field, "is null");
            // HashSet.Add returns false for a kind already seen; the same set later shows which
            // kinds are missing.
            if (!kinds.Add(action.ActionType)) throw new ContentException(source, field + ".ActionType", $"{action.ActionType} has an asset already; only the first would be used");
            if (action.Cost < 1) throw new ContentException(source, field + ".Action", $"{action.Action} gives a cost of {action.Cost}; every action costs at least 1 point (Action -1 or less)");
            // A cost equal to MaxActionPoint is allowed: it fills an empty queue completely.
            if (action.Cost > rules.MaxActionPoint)
                throw new ContentException(source, field + ".Action", $"a cost of {action.Cost} is more than MaxActionPoint {rules.MaxActionPoint}, so the action could never be queued");
            if (!Enum.IsDefined(action.mainParamType)) throw new ContentException(source, field + ".mainParamType", $"{(int)action.mainParamType} is not a parameter");
            if (string.IsNullOrWhiteSpace(action.LocalizeTextId)) throw new ContentException(source, field + ".LocalizeTextId", "is empty");
        }
        // A missing kind is only logged, so callers of GetAction must still handle null. The
        // warnings come last and appear only for data that passed the checks above.
        foreach (var kind in Enum.GetValues<SimulationActionType>())
            if (!kinds.Contains(kind)) Log.Warning($"{source}: SimulationActionDatas has no asset for {kind}; its button queues nothing.");
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// Reads the schedule asset (content/data/ScenarioListData.json) and checks it before the game
/// uses it. Enumerations are written by name ("Morning", "Chapter2", "Cleaning").
/// </summary>
/// <remarks>
/// A mistake that would break a play-through stops start-up with a <see cref="ContentException"/>:
/// unreadable JSON, an unknown or missing member, an empty or repeated day id, a next-day id that
/// names no day, a chain of next days that loops, an empty scene label, an event that can never fire.
/// Odd but harmless content (a slot given twice, an action kind without events) is logged as a warning.
/// </remarks>
public static class ScenarioListDataLoader
{
    public const string FileName = "ScenarioListData.json";

    static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        RespectNullableAnnotations = true,
    };

    /// <summary>Reads and checks the file; throws <see cref="ContentException"/> naming the file and the field.</summary>
    /// <param name="lastDayId">When given, the walk of next days may also end at this day (the demo's last day).</param>
    public static ScenarioListData Load(string path, string? lastDayId = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", $"cannot be read: {e.Message}", e);
        }
        return Parse(text, path, lastDayId);
    }

    /// <summary>Parses and checks schedule JSON; <paramref name="source"/> names it in errors.</summary>
    public static ScenarioListData Parse(string json, string source, string? lastDayId = null)
    {
        ScenarioListData? data;
        try
        {
            data = JsonSerializer.Deserialize<ScenarioListData>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(source, FieldOf(e.Path), e.Message, e);
        }
        if (data is null) throw new ContentException(source, "", "holds null instead of a schedule");
        Validate(data, source, lastDayId);
        return data;
    }

    /// <summary>Checks a schedule made elsewhere (for example in a test) by the same rules.</summary>
    public static void Validate(ScenarioListData data, string source, string? lastDayId = null)
    {
        ValidateDays(data, source, lastDayId);
        ValidateEvents(data, source);
    }

    static void ValidateDays(ScenarioListData data, string source, string? lastDayId)
    {
        var days = data.ScenarioDayDatas ?? throw new ContentException(source, "ScenarioDayDatas", "is missing");
        if (days.Length == 0) throw new ContentException(source, "ScenarioDayDatas", "holds no day; a new game needs a first day");

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < days.Length; i++)
        {
            var field = $"ScenarioDayDatas[{i}]";
            var day = days[i] ?? throw new ContentException(source, field, "is null");
            if (string.IsNullOrWhiteSpace(day.Id)) throw new ContentException(source, field + ".Id", "is empty");
            if (day.Id == ScenarioListData.EndDayId) throw new ContentException(source, field + ".Id", $"\"{ScenarioListData.EndDayId}\" is reserved for the end of the schedule");
            if (!ids.Add(day.Id)) throw new ContentException(source, field + ".Id", $"\"{day.Id}\" is the id of an earlier day");
            if (!Enum.IsDefined(day.Chapter) || day.Chapter == ScenarioChapter.Initialize)
                throw new ContentException(source, field + ".Chapter", $"{day.Chapter} is not a story chapter (Chapter1 to Chapter5)");
            if (day.DayCount < 0) throw new ContentException(source, field + ".DayCount", $"{day.DayCount} is negative");
            if (day.DayRemaining < 0) throw new ContentException(source, field + ".DayRemaining", $"{day.DayRemaining} is negative");
            if (string.IsNullOrWhiteSpace(day.NextDayId)) throw new ContentException(source, field + ".NextDayId", "is empty; use \"End\" for the last day");

            var scenarios = day.Scenarios ?? throw new ContentException(source, field + ".Scenarios", "is null; use [] for a day without scenes");
            var slots = new HashSet<ScenarioTimeType>();
            for (var s = 0; s < scenarios.Length; s++)
            {
                var sceneField = $"{field}.Scenarios[{s}]";
                var scenario = scenarios[s] ?? throw new ContentException(source, sceneField, "is null");
                if (!Enum.IsDefined(scenario.TimeType)) throw new ContentException(source, sceneField + ".TimeType", $"{(int)scenario.TimeType} is not a time slot");
                if (string.IsNullOrWhiteSpace(scenario.ScenarioLabel)) throw new ContentException(source, sceneField + ".ScenarioLabel", "is empty");
                if (!slots.Add(scenario.TimeType))
                    Log.Warning($"{source}: {sceneField}: {day.Id} names a second scene for {scenario.TimeType}; only the first one plays.");
            }
        }

        for (var i = 0; i < days.Length; i++)
        {
            var next = days[i].NextDayId;
            if (next != ScenarioListData.EndDayId && !ids.Contains(next))
                throw new ContentException(source, $"ScenarioDayDatas[{i}].NextDayId", $"\"{next}\" names no day of the schedule (use \"End\" for none)");
        }

        // Walk the chain from the first day: it must end, or a play-through would never finish.
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var current = days[0];
        while (true)
        {
            if (!visited.Add(current.Id))
                throw new ContentException(source, "ScenarioDayDatas", $"the next days from {days[0].Id} come back to {current.Id} and never reach \"End\"");
            if (current.Id == lastDayId || current.NextDayId == ScenarioListData.EndDayId) break;
            current = data.GetScenarioDay(current.NextDayId)!;
        }
        foreach (var day in days)
            if (!visited.Contains(day.Id))
                Log.Warning($"{source}: day {day.Id} is never reached from the first day {days[0].Id}.");
    }

    static void ValidateEvents(ScenarioListData data, string source)
    {
        var lists = data.ActionScenarioDatas ?? throw new ContentException(source, "ActionScenarioDatas", "is missing");
        var kinds = new HashSet<SimulationActionType>();
        for (var i = 0; i < lists.Length; i++)
        {
            var field = $"ActionScenarioDatas[{i}]";
            var list = lists[i] ?? throw new ContentException(source, field, "is null");
            if (!Enum.IsDefined(list.ActionType)) throw new ContentException(source, field + ".ActionType", $"{(int)list.ActionType} is not an action kind");
            if (!kinds.Add(list.ActionType)) throw new ContentException(source, field + ".ActionType", $"{list.ActionType} has an event list already; only the first would be used");
            var rows = list.ScenarioDatas ?? throw new ContentException(source, field + ".ScenarioDatas", "is null; use [] for no events");
            for (var r = 0; r < rows.Length; r++)
            {
                var rowField = $"{field}.ScenarioDatas[{r}]";
                var row = rows[r] ?? throw new ContentException(source, rowField, "is null");
                if (row.Count < 0) throw new ContentException(source, rowField + ".Count", $"{row.Count} is negative");
                if (!Enum.IsDefined(row.Chapter) || row.Chapter == ScenarioChapter.Initialize)
                    throw new ContentException(source, rowField + ".Chapter", $"{row.Chapter} is not a story chapter, so the event would never fire and would hold back the events after it");
                if (string.IsNullOrWhiteSpace(row.ScenarioLabel)) throw new ContentException(source, rowField + ".ScenarioLabel", "is empty");
            }
        }
        foreach (var kind in Enum.GetValues<SimulationActionType>())
            if (!kinds.Contains(kind)) Log.Warning($"{source}: ActionScenarioDatas has no event list for {kind}.");
    }

    /// <summary>"$.ScenarioDayDatas[2].Chapter" becomes "ScenarioDayDatas[2].Chapter".</summary>
    static string FieldOf(string? jsonPath) => jsonPath switch
    {
        null or "$" => "",
        _ when jsonPath.StartsWith("$.", StringComparison.Ordinal) => jsonPath[2..],
        _ => jsonPath,
    };
}

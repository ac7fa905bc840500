using System.Collections;
using Vespal.Engine;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game;

// New game, the schedule walk and the hand-over between the story and the simulation phase.
public sealed partial class GameManager
{
    /// <summary>The label "End": the schedule is over.</summary>
    public const string EndLabel = ScenarioListData.EndDayId;

    const string MissingDayText = "のシナリオデータが見つかりませんでした。";

    /// <summary>Starts a play-through at the schedule's first day.</summary>
    public void NewGame()
    {
        var schedule = scenarioListData;
        if (schedule?.FirstScenarioDay is not { } first || GameStatusSave is null)
        {
            // Nothing to play: the title stays as it is.
            Log.Error("New Game: the schedule has no days; the title stays.");
            return;
        }
        BeginFlow();
        // A planner left open by the flow this one replaces (a title opened over it, a load given up) goes.
        simulationController?.Hide();
        currentScreenMode = ScreenMode.Main;
        ResetParameters();
        GameStatusSave.ResetParam();
        var status = GameStatusParam!;
        status.DayId = first.Id;
        status.TimeType = ScenarioTimeType.Morning;
        if (DebugManager.IsDebugMode) ApplyDebugStart(status);

        if (schedule.GetScenarioDay(status.DayId) is { } day)
        {
            status.Day = day.DayCount;
            status.Chapter = day.Chapter;
            status.DayRemaining = day.DayRemaining;
            simulationController?.NextChapter();
        }

        var label = DebugManager.IsDebugMode && DebugManager.IsStartSimulation ? null : GetScenario();
        if (label is not null && label != EndLabel)
        {
            PlayStory(label);
        }
        else if (label == EndLabel)
        {
            // A schedule whose every slot passes over ends at once instead of playing a scene named "End".
            GameEnd(true);
            SwitchSkipAndAutoOff();
        }
        else simulationController?.Open();
    }

    // The seven values go into the scenario engine once its chapters, which declare them, have loaded.
    void PlayStory(string label)
    {
        void Sync() => GameStatusSave?.SyncToAdvEngin(Params);
        if (advController is null) Sync();
        else advController.StartAdv(label, Sync);
    }

    static void ApplyDebugStart(GameStatusSave.Param status)
    {
        if (DebugManager.StartDayId.Length > 0) status.DayId = DebugManager.StartDayId;
        status.TimeType = DebugManager.StartTimeType;
        status.CleaningStep = DebugManager.SimulationCleaningStep;
        status.CleaningCount = DebugManager.SimulationCleaningCount;
        status.YumoriStep = DebugManager.SimulationYumoriStep;
        status.YumoriCount = DebugManager.SimulationYumoriCount;
        status.CookingStep = DebugManager.SimulationCookingStep;
        status.CookingCount = DebugManager.SimulationCookingCount;
        status.ServiceStep = DebugManager.SimulationServiceStep;
        status.ServiceCount = DebugManager.SimulationServiceCount;
        status.RefreshStep = DebugManager.SimulationRefreshStep;
        status.RefreshCount = DebugManager.SimulationRefreshCount;
    }

    /// <summary>The scenario label of the current slot; "End" when the schedule is over; null when the slot's simulation is due.</summary>
    public string? GetScenario()
    {
        var steps = 0;
        return GetScenario(ref steps);
    }

    /// <summary>Moves to the next slot and returns its label, as <see cref="GetScenario()"/>.</summary>
    public string? ApplyNext()
    {
        var steps = 0;
        return ApplyNext(ref steps);
    }

    string? GetScenario(ref int steps)
    {
        var status = GameStatusParam;
        if (status is null) return null;
        var day = scenarioListData?.GetScenarioDay(status.DayId);
        if (day is null)
        {
            Log.Error("DayId" + status.DayId + MissingDayText);
            return null;
        }
        if (!DebugManager.SkipFixedScenario && day.GetScenarioLabel(status.TimeType) is { } label) return label;
        return status.TimeType switch
        {
            ScenarioTimeType.Morning => day.SkipSimulationFirst ? ApplyNext(ref steps) : null,
            ScenarioTimeType.SimulationFirst => day.SkipSimulationSecond ? ApplyNext(ref steps) : null,
            _ => ApplyNext(ref steps),
        };
    }

    string? ApplyNext(ref int steps)
    {
        var status = GameStatusParam;
        if (status is null) return null;
        var schedule = scenarioListData;
        var day = schedule?.GetScenarioDay(status.DayId);
        if (day is null)
        {
            Log.Error("DayId" + status.DayId + MissingDayText);
            return null;
        }
        // A chain of next days that comes back on itself would walk for ever.
        var limit = schedule!.ScenarioDayDatas.Length * 4;
        if (++steps > limit)
        {
            Log.Error($"The schedule walk passed {limit} slots without finding a scene, a simulation or the end; the play-through ends at {status.DayId}.");
            return EndLabel;
        }

        switch (status.TimeType)
        {
            case ScenarioTimeType.Morning:
                status.TimeType = ScenarioTimeType.SimulationFirst;
                break;
            case ScenarioTimeType.SimulationFirst:
                status.TimeType = ScenarioTimeType.AfterEvening;
                break;
            case ScenarioTimeType.AfterEvening:
                status.TimeType = ScenarioTimeType.Night;
                break;
            default:
                if (day.Id == demoEndDayId) return EndLabel;
                status.TimeType = ScenarioTimeType.Morning;
                status.DayId = day.NextDayId;
                if (status.DayId == EndLabel) return EndLabel;
                if (schedule.GetScenarioDay(status.DayId) is { } next)
                {
                    status.Day = next.DayCount;
                    status.DayRemaining = next.DayRemaining;
                    if (next.Chapter != status.Chapter)
                    {
                        status.Chapter = next.Chapter;
                        simulationController?.NextChapter();
                    }
                }
                else Log.Error("NextDayId " + status.DayId + " " + MissingDayText);
                break;
        }
        return GetScenario(ref steps);
    }

    /// <summary>The next step after the simulation phase or an event scene: a queued scene, else the schedule moves on.</summary>
    public void StartAdv()
    {
        var status = GameStatusParam;
        if (status is null) return;
        string? label;
        if (status.ScenarioLabels.Count > 0) label = status.ScenarioLabels[0];
        else
        {
            label = ApplyNext();
            if (label == EndLabel)
            {
                GameEnd(true);
                SwitchSkipAndAutoOff();
                return;
            }
            if (label is null)
            {
                OpenSimulation(status.TimeType);
                return;
            }
        }
        status.CurrentGameMode = GameMode.Adv;
        PlayStory(label);
        if (engine is not null)
        {
            engine.Config.IsSkip = isEngineConfigSkip;
            engine.Config.IsAutoAdvance = isEngineConfigAuto;
        }
    }

    void OpenSimulation(ScenarioTimeType slot)
    {
        if (slot == ScenarioTimeType.Morning) simulationController?.ApplyDayStartSimulation();
        else if (slot == ScenarioTimeType.SimulationFirst) simulationController?.ApplyStartSimulation2();
        simulationController?.Open();
        SwitchSkipAndAutoOff();
    }

    /// <summary>
    /// The end-of-scenario hook: starts the end routine for a scene of a running play-through. A scene
    /// that ends under the fade of a load or a back to title moves nothing on: that transition takes over.
    /// </summary>
    public void HandleEndAdv()
    {
        if (currentScreenMode != ScreenMode.Main || isLoadAction || isTransitionPending) return;
        if (engine is not null)
        {
            isEngineConfigSkip = engine.Config.IsSkip;
            isEngineConfigAuto = engine.Config.IsAutoAdvance;
        }
        StartFlowRoutine(EndAdv());
    }

    IEnumerator EndAdv()
    {
        yield return null;
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Fastest);

        if (Params.TryGetBool("IsGameOver", out var gameOver) && gameOver)
        {
            GameEnd(false);
            yield break;
        }
        var status = GameStatusParam;
        if (status is null) yield break;
        GameStatusSave!.SyncToGameStatus(Params);

        if (status.ScenarioLabels.Count == 0)
        {
            if (scenarioListData?.GetScenarioDay(status.DayId) is not { } day)
            {
                Log.Error($"The scene ended on day {status.DayId}, which the schedule does not hold; the story goes on without a simulation.");
            }
            else if (status.TimeType == ScenarioTimeType.Morning && !day.SkipSimulationFirst
                || status.TimeType == ScenarioTimeType.SimulationFirst && !day.SkipSimulationSecond)
            {
                OpenSimulation(status.TimeType);
                yield break;
            }
        }
        else status.ScenarioLabels.RemoveAt(0);

        StartAdv();
    }
}

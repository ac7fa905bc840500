using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// Debug switches. The scene fields are kept, but every option returns its fixed value, so a
/// build always plays the real schedule from its first day with the splash.
/// </summary>
public sealed class DebugManager : SingletonComponent<DebugManager>
{
    /// <summary>The schedule's days, by place.</summary>
    public enum DebugScenarioList
    {
        S01_Day00 = 0, S01_Day01 = 1, S01_Day02 = 2, S01_Day03 = 3, S01_Day04 = 4,
        S02_Day00 = 5, S02_Day01 = 6, S02_Day02 = 7, S02_Day03 = 8, S02_Day04 = 9, S02_Day05 = 10, S02_Day06 = 11,
        S02_Day07 = 12, S02_Day08 = 13, S02_Day09 = 14, S02_Day10 = 15, S02_Day11 = 16, S02_Day12 = 17, S02_Day13 = 18,
    }

    public const string SteamDisabledMessage = "Steamworks is disabled on this platform.";

    public DebugScenarioList startDayId;
    public ScenarioTimeType startTimeType;
    public bool isFixedDate, isStartSimulation;
    public int simulationCleaningStep, simulationCleaningCount, simulationYumoriStep, simulationYumoriCount;
    public int simulationCookingStep, simulationCookingCount, simulationServiceStep, simulationServiceCount;
    public int simulationRefreshStep, simulationRefreshCount;
    public int divaFavor;
    public bool skipRandomScenario, skipFixedScenario;
    public string debugPanelKey = "F1";
    public bool skipSplash, isDebugPanelOpen;
    public Rect debugPanelRect = new(20, 20, 320, 180);
    public string debugPanelMessage = "";

    public static bool IsDebugMode => false;
    public static string StartDayId => "";
    public static ScenarioTimeType StartTimeType => ScenarioTimeType.Morning;
    public static bool IsFixedDate => false;
    public static bool IsStartSimulation => false;
    public static int SimulationCleaningStep => 0;
    public static int SimulationYumoriStep => 0;
    public static int SimulationCookingStep => 0;
    public static int SimulationServiceStep => 0;
    public static int SimulationRefreshStep => 0;
    public static int SimulationCleaningCount => 0;
    public static int SimulationYumoriCount => 0;
    public static int SimulationCookingCount => 0;
    public static int SimulationServiceCount => 0;
    public static int SimulationRefreshCount => 0;
    public static int DivaFavor => 0;
    public static bool SkipRandomScenario => false;
    public static bool SkipFixedScenario => false;
    public static bool SkipSplash => false;

    protected override void OnCreateSingleton() => base.OnCreateSingleton();

    /// <summary>The debug panel's content, drawn through an immediate-mode interface; nothing draws it in a build.</summary>
    public void DrawDebugPanel(int windowId, IImmediateGui gui)
    {
        _ = windowId;
        gui.Label("Steam");
        if (gui.Button("Reset All Achievements", 32)) ResetAllAchievements();
        if (debugPanelMessage.Length > 0)
        {
            gui.Space(8);
            gui.Label(debugPanelMessage);
        }
        gui.DragWindow();
    }

    public void ResetAllAchievements()
    {
        debugPanelMessage = SteamDisabledMessage;
        Log.Warning(SteamDisabledMessage);
    }
}

/// <summary>An immediate-mode interface: each call draws an element this frame.</summary>
public interface IImmediateGui
{
    void Label(string text);

    /// <summary>A button of the height given; true when it was pressed.</summary>
    bool Button(string text, float height);

    void Space(float pixels);

    void DragWindow();
}

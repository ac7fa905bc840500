/*
 * Answers the game's debug questions with constants and can build a small panel with an
 * achievement reset button. The static properties never read the instance fields, so a value set
 * on the component in a scene changes nothing in them. GameManager reads the static side when it
 * starts a new game and while it walks the schedule. The panel works on the instance side: its
 * button writes debugPanelMessage, and the label is then filled from that field.
 */
using Vespal.Engine;
using Vespal.Engine.UI;
using Vespal.Engine.Text;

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
        /// <summary>
        /// Numbering runs on from the S01 days, so a value is not the day number in its name:
        /// S02_Day03 is 5 + 3 = 8.
        /// </summary>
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

    /// <summary>
    /// NewGame tests this before it applies the debug start or reads IsStartSimulation; while it is
    /// false, the start day, time, steps and counts below never reach the game status.
    /// </summary>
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
    /// <summary>
    /// GetScenario tests this before it asks the day for its label, so false lets a slot's fixed
    /// scene win over its simulation.
    /// </summary>
    public static bool SkipFixedScenario => false;
    public static bool SkipSplash => false;

    protected override void OnCreateSingleton() => base.OnCreateSingleton();

    /// <summary>
    /// Builds the debug panel's content under <paramref name="parent"/>: "Steam", a button that resets
    /// the achievements, and the last message below it. Nothing builds it in a build.
    /// </summary>
    public void BuildDebugPanel(UiRect parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ScreenParts.Text(parent, "Steam", new Rect(0, 0, 480, 40), 28, Color.White, HorizontalAlignment.Left, "Steam");
        var reset = ScreenParts.Button(parent, "ResetAllAchievements", new Rect(0, 44, 480, 32), ScreenParts.DialogLook with { FontSize = 22 }, "Reset All Achievements");
        // Rows are placed by hand: the button spans 44 to 76, so this one starts at 84. A taller
        // row means moving those after it.
        var message = ScreenParts.Text(parent, "Message", new Rect(0, 84, 480, 40), 22, Color.White, HorizontalAlignment.Left);
        message.Owner.SetActive(debugPanelMessage.Length > 0);
        message.Text = debugPanelMessage;
        reset.OnClick.AddListener(() =>
        {
            // Must run first, as it sets the field that the next two lines copy to the label; the
            // label does not follow the field by itself.
            ResetAllAchievements();
            message.Text = debugPanelMessage;
            message.Owner.SetActive(debugPanelMessage.Length > 0);
        });
    }

    public void ResetAllAchievements()
    {
        debugPanelMessage = SteamDisabledMessage;
        Log.Warning(SteamDisabledMessage);
    }
}

using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Runs a play-through from the title to its end: boot, new game, loading a save, the day
/// schedule, the hand-over between the story and the simulation phase, the end and quitting.
/// It has no per-frame step; screens, the scenario engine's end event, the simulation's hand-back
/// and its own routines drive it.
/// </summary>
public sealed partial class GameManager : SingletonComponent<GameManager>
{
    /// <summary>Title: the title or the thank-you screen is up. Main: a play-through runs.</summary>
    public enum ScreenMode { Title = 0, Main = 1 }

    public const bool isDemo = true;

    /// <summary>The Night of this day ends the demo, whatever the schedule says after it.</summary>
    public const string demoEndDayId = "S02_Day13";

    // Scene settings: the other managers and screens.
    public BootController? bootController { get; set; }
    public TitleController? titleController { get; set; }
    public SoundSystemManager? soundSystemManager { get; set; }
    public ScenarioEngine? engine { get; set; }
    public AdvController? advController { get; set; }
    public SystemSaveManager? systemSaveManager { get; set; }
    public SaveManager? saveManager { get; set; }
    public CaptureScreen? captureScreen { get; set; }
    public SimulationController? simulationController { get; set; }
    public IWindowResolution? screenResolution { get; set; }
    public ScenarioListData? scenarioListData { get; set; }
    public DemoEndController? demoEndController { get; set; }
    public MoviePlayer? moviePlayer { get; set; }

    bool isLoadAction;
    bool isEngineConfigSkip;
    bool isEngineConfigAuto;
    ScreenMode currentScreenMode = ScreenMode.Title;

    public SoundSystemManager? SoundSystemManager => soundSystemManager;
    public SaveManager? SaveManager => saveManager;
    public SystemSaveManager? SystemSaveManager => systemSaveManager;
    public IWindowResolution? ScreenResolution => screenResolution;

    /// <summary>The live game status block.</summary>
    public GameStatusSave? GameStatusSave => saveManager?.GameStatusSave;

    /// <summary>The play-through's progress. It is replaced at every reset and load: read it here each time.</summary>
    public GameStatusSave.Param? GameStatusParam => saveManager?.GameStatusSave.GameStatusParam;

    /// <summary>The scenario engine's parameter table, owned by the game manager.</summary>
    public ParameterTable ParamManager { get; set; } = new();

    public ScreenMode CurrentScreenMode => currentScreenMode;

    /// <summary>The skip and auto-advance flags as they were when the last story scene ended.</summary>
    public bool IsEngineConfigSkip => isEngineConfigSkip;
    public bool IsEngineConfigAuto => isEngineConfigAuto;

    protected override void OnStart()
    {
        bootController?.Action(() => titleController?.Open());
        if (engine is not null) engine.DialogRequest.Handler = AdvDialog;
    }

    /// <summary>The engine's parameter table, falling back to the game's own before the engine has it.</summary>
    ParameterTable Params => engine?.Parameters ?? ParamManager;

    void ResetParameters() => Params.ResetToDefaults();

    /// <summary>Switches skip mode and auto-advance off, both stored and live.</summary>
    void SwitchSkipAndAutoOff()
    {
        isEngineConfigSkip = false;
        isEngineConfigAuto = false;
        EngineSkipAndAutoOff();
    }

    void EngineSkipAndAutoOff()
    {
        if (engine is null) return;
        engine.Config.IsSkip = false;
        engine.Config.IsAutoAdvance = false;
    }
}

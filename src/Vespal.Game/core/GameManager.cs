using System.Collections;
using Vespal.Engine;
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

    // Every transition (a load taking effect, a back to title, a new game, the end of the play-through)
    // starts a new flow and stops the routines of the one it replaces, so none of them goes on after
    // its wait; a callback that outlives its routine compares the flow it belongs to.
    int flow;
    readonly List<Routine> flowRoutines = [];

    // A load or a back to title the player asked for is fading in: the scene under the fade no
    // longer moves the story on, and a later request replaces this one.
    bool isTransitionPending;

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

    /// <summary>Starts a new flow: the routines of the old one stop where they wait.</summary>
    int BeginFlow(bool pending = false)
    {
        flow++;
        isTransitionPending = pending;
        if (flowRoutines.Count > 0)
        {
            var old = flowRoutines.ToArray();
            flowRoutines.Clear();
            foreach (var routine in old) StopRoutine(routine);
        }
        return flow;
    }

    /// <summary>Starts a routine that belongs to the current flow.</summary>
    void StartFlowRoutine(IEnumerator body)
    {
        flowRoutines.RemoveAll(r => r.IsDone);
        var started = flow;
        var routine = StartRoutine(body);
        // A routine that began a new flow before its first wait belongs to that flow's past.
        if (routine.IsRunning && started == flow) flowRoutines.Add(routine);
    }

    void EngineSkipAndAutoOff()
    {
        if (engine is null) return;
        engine.Config.IsSkip = false;
        engine.Config.IsAutoAdvance = false;
    }
}

using System.Collections;
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The bridge to the scenario engine: sets it up with the game's parameter table and the system
/// file's settings and stores at its first frame, plays a story scene from a scenario label or
/// resumes a saved one, and hands every end of a scenario to <see cref="GameManager.HandleEndAdv"/>.
/// </summary>
public sealed class AdvController : SingletonComponent<AdvController>
{
    ScenarioEngine? hooked;

    /// <summary>The scenario engine (scene setting); the first in the scene when unset.</summary>
    public ScenarioEngine? engine;

    /// <summary>The system file's manager whose stores and settings the engine takes (scene setting).</summary>
    public SystemSaveManager? SystemSaveManager { get; set; }

    public ScenarioEngine? Engine => engine is { IsAlive: true } ? engine : engine = World.FindFirst<ScenarioEngine>(includeInactive: true);

    /// <summary>The label of the last scene started, for whoever watches the flow.</summary>
    public string? CurrentLabel { get; private set; }

    /// <summary>True once the engine was set up.</summary>
    public bool IsEngineInitialized => hooked is not null;

    protected override void OnStart() => InitializeEngine();

    protected override void OnDestroySingleton()
    {
        if (hooked is not null) hooked.ScenarioPlayer.OnEndScenario -= OnScenarioEnded;
        hooked = null;
    }

    /// <summary>Plays a story scene from its scenario label, while the cover fades away.</summary>
    public void StartAdv(string chapterName) => StartAdv(chapterName, null);

    /// <summary>
    /// Plays a story scene from its label; <paramref name="beforePlay"/> runs just before, once the
    /// chapters have loaded (the parameters it sets are declared by them).
    /// </summary>
    public void StartAdv(string chapterName, Action? beforePlay)
    {
        ArgumentNullException.ThrowIfNull(chapterName);
        CurrentLabel = chapterName;
        StartFadeOut();
        WhenBooted(adv =>
        {
            beforePlay?.Invoke();
            adv.JumpScenario(chapterName, 0);
        });
    }

    /// <summary>Starts the engine's game at its start label.</summary>
    public void StartAdv()
    {
        StartFadeOut();
        WhenBooted(adv => adv.StartGame("Start"));
    }

    /// <summary>Resumes the story scene of a save, while the cover fades away.</summary>
    public void LoadAdv(ScenarioSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        StartFadeOut();
        WhenBooted(adv => adv.OpenLoadedGame(saveData));
    }

    /// <summary>Hands the engine the game's parameter table, the system file's configuration and stores, and the system file's write.</summary>
    public void InitializeEngine()
    {
        if (hooked is not null) return;
        if (Engine is not { } adv)
        {
            Log.Error("AdvController: there is no scenario engine in the scene; story scenes cannot play.", this);
            return;
        }
        adv.Owner.SetActive(true);
        var systemSave = SystemSaveManager ??= World.FindFirst<SystemSaveManager>(includeInactive: true);
        var parameters = GameManager.Instance?.ParamManager ?? adv.Parameters;
        if (systemSave is null)
            Log.Error("AdvController: there is no system save manager; the engine keeps its own settings and stores.", this);
        else
            adv.Initialize(parameters, systemSave.AdvConfig ?? adv.Config, systemSave.ReadData, systemSave.SelectionData, systemSave.GalleryData,
                () => systemSave.Write());
        hooked = adv;
        hooked.ScenarioPlayer.OnEndScenario += OnScenarioEnded;
        if (MobileUI.Enabled) MoveMessageWindows(adv, MobileWindowRise);
    }

    /// <summary>How far the mobile layout raises the message windows, clear of the touch toolbar.</summary>
    public const float MobileWindowRise = 29f;

    /// <summary>Moves every message window below the engine's object up, inactive ones too; one without a layout rectangle stays.</summary>
    public static void MoveMessageWindows(ScenarioEngine adv, float rise)
    {
        var windows = new List<ScenarioMessageWindow>();
        adv.Owner.GetComponentsInChildren(includeInactive: true, windows);
        foreach (var window in windows)
            if (window.GetComponent<Vespal.Engine.UI.UiRect>() is { } rect)
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y + rise };
    }

    // A scene asked for while the chapters still load waits for the boot (which always ends, failed
    // chapters or not) instead of missing its label and being passed over.
    void WhenBooted(Action<ScenarioEngine> play)
    {
        if (Engine is not { } adv) return;
        if (adv.IsBooted || World.FindFirst<AddressableAdvEngineStarter>(includeInactive: true) is not { IsBooted: false } starter)
        {
            play(adv);
            return;
        }
        Log.Info("The story waits for its chapters to load.", this);
        StartRoutine(PlayWhenBooted(starter, adv, play));
    }

    static IEnumerator PlayWhenBooted(AddressableAdvEngineStarter starter, ScenarioEngine adv, Action<ScenarioEngine> play)
    {
        while (!starter.IsBooted && starter.IsAlive) yield return null;
        play(adv);
    }

    void StartFadeOut()
    {
        if (GlobalFade.Instance is { } fade) StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Fast));
    }

    static void OnScenarioEnded(ScenarioEndReason reason) => GameManager.Instance?.HandleEndAdv();
}

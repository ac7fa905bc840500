/*
 * Drives the planner screen from opening to hand-off, working on the shared game status, which it
 * fetches through GameManager. A refill method is meant to run first and sets the action points
 * and bonus flags; Open then shows the status, and button and key handlers fill the task list.
 * OnPlayAction starts a routine that walks the queue, writes effect lines into the status,
 * collects event labels and ends in OnStartADV. Three routine handles (idle voice, playing, layer
 * wait) track work in progress, and Hide stops them all. Input layers form a stack, so the order
 * of pushes and pops along this path matters.
 */
using System.Collections;
using System.Globalization;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.InputManager;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game;

/// <summary>
/// The simulation phase: refills the action points before each planner, lets the player queue
/// actions by cost, plays them with their effect lines, events and gauges, and hands back to the day
/// schedule through <see cref="GameManager.StartAdv"/>.
/// </summary>
public sealed class SimulationController : SingletonComponent<SimulationController>
{
    public const int SortOrder = 100;

    /// <summary>Idle seconds after which the three idle voices speak; the cycle starts again after the last.</summary>
    public static readonly float[] IdleVoiceTimes = [10f, 20f, 40f, 60f];

    /// <summary>
    /// The placeholder takes the action kind; GetActionScenario logs this when the kind has no
    /// event table or there is no game status.
    /// </summary>
    const string MissingEventsText = "シナリオデータが見つかりませんでした。ActionType:{0}";

    // Scene settings.
    public SimulationData? simulationData;
    public SceneObject? root;
    public DayText? dayText;
    public Image? imageDayIcon;
    public Sprite? morningIcon, afternoonIcon;
    public SimulationActionButton[] actionButtons = [];
    public SimulationTaskList? taskList;
    public UIButton? buttonActionStart, buttonReset, buttonSave, buttonLoad, buttonConfig;
    public CanvasGroup? canvasGroup;
    public ScreenArt? art;
    public SimulationChartController? simulationChartController;
    public SimulationCharaImage? simulationCharaImage;
    public SimulationActionMode? simulationActionMode;
    public SceneObject? simulationSelectMode;
    public Label? textSelectModeHelp;
    public SimulationGoalParam? simulationGoalParam;

    /// <summary>
    /// Seconds without planner input. Only CoWaitVoice adds to it, and ResetIdle sets it back to
    /// zero.
    /// </summary>
    float waitVoiceDuration;
    /// <summary>
    /// How many idle voices have spoken in this cycle, 0 to 3. It serves both as the index into
    /// IdleVoiceTimes and as the offset from the first idle voice.
    /// </summary>
    int waitVoiceCount;
    Routine? waitVoice;
    /// <summary>
    /// The routine that plays the queue. It is set back to null before the completion callback
    /// runs, so Hide can tell an interrupted run from a finished one.
    /// </summary>
    Routine? playing;
    /// <summary>
    /// The wait for an open dialog to close. While it runs the planner's input layer is not on the
    /// stack yet, so OnPlayAction must not pop one.
    /// </summary>
    Routine? layerWait;
    bool isOpen;

    /// <summary>Draws the voice lines and sounds; a test may fix it.</summary>
    public Random Random { get; set; } = new();

    public bool IsOpen => isOpen;

    /// <summary>How often the planner opened, and how often while it was open already (a flow fault).</summary>
    public int OpenCount { get; private set; }
    public int OpenWhileOpenCount { get; private set; }

    /// <summary>Whether the queued actions are playing (the selection panel is hidden).</summary>
    public bool IsPlaying => playing is { IsRunning: true };

    public SimulationConstData? ConstData => simulationData?.SimulationConstData;

    public float IdleSeconds => waitVoiceDuration;

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so a status swapped in GameManager
    /// is picked up at once. It is null without a manager or a status, and callers have to check
    /// for that.
    /// </summary>
    static GameStatusSave.Param? Status => GameManager.Instance?.GameStatusParam;
    static SoundSystemManager? Sound => GameManager.Instance?.SoundSystemManager;

    protected override void OnStart()
    {
        Hide();
        foreach (var button in actionButtons)
        {
            // The kind is read once, when the handlers are wired; a later change of the button's
            // ActionType would not reach the help text or the picture.
            var kind = button.ActionType;
            button.OnSelected.AddListener(() =>
            {
                ResetIdle();
                ShowHelp(kind);
                simulationCharaImage?.Setup(kind);
            });
            button.OnClickAction.AddListener(k =>
            {
                ResetIdle();
                // A kind without an entry in the simulation data adds nothing to the queue, though
                // the click still resets the idle time.
                if (simulationData?.GetAction(k) is { } action) taskList?.AddItem(action);
            });
        }
        buttonActionStart?.OnSelected.AddListener(() =>
        {
            ResetIdle();
            SetHelp(LanguageProjectSystemText.LocalizeText("ActionStartSelectHelp"));
        });
        buttonActionStart?.OnClick.AddListener(OnPlayAction);
        buttonReset?.OnClick.AddListener(RemoveTaskList);
        buttonSave?.OnClick.AddListener(OpenSaveView);
        buttonLoad?.OnClick.AddListener(OpenLoadView);
        buttonConfig?.OnClick.AddListener(OpenConfigView);
    }

    // ----- refills, called by the game manager -----

    /// <summary>A new chapter: the points are filled to the maximum. No bonus is armed.</summary>
    public void NextChapter()
    {
        if (Status is { } status && ConstData is { } rules) status.ActionPoint = rules.MaxActionPoint;
    }

    /// <summary>The refill before the day's first planner.</summary>
    public void ApplyDayStartSimulation()
    {
        if (Status is not { } status || ConstData is not { } rules) return;
        // Three cases, shown with the default values of SimulationConstData: a pending refresh
        // adds 5; below 2 points the count is set to 5, so 0 and 1 both become 5; from 2 points up
        // 4 are added, so 2 becomes 6 and 5 stops at the cap of 8.
        if (status.ActionRefresh) Refresh(status, rules);
        else if (status.ActionPoint < rules.ActionPointEndSimulationThreshold)
            status.ActionPoint = Math.Min(rules.MaxActionPoint, rules.ActionPointEndSimulationThresholdUnder);
        else status.ActionPoint = Math.Min(rules.MaxActionPoint, status.ActionPoint + rules.ActionPointEndSimulationThresholdOver);
        // Has to follow the refill, so that points which reach the cap only through it arm the
        // bonus as well.
        CheckMaxActionBonus();
    }

    /// <summary>The refill before the day's second planner.</summary>
    public void ApplyStartSimulation2()
    {
        if (Status is not { } status || ConstData is not { } rules) return;
        // The step is smaller than at the day's start: with the default values 3 points become 4,
        // and 7 become 8, which then arms the full-points bonus below.
        if (status.ActionRefresh) Refresh(status, rules);
        else status.ActionPoint = Math.Min(status.ActionPoint + rules.AddActionPointPerStartSimulation2, rules.MaxActionPoint);
        CheckMaxActionBonus();
    }

    /// <summary>
    /// Pays out a Refresh action played in an earlier phase. PlayAction sets ActionRefresh;
    /// clearing it here makes the action count for one refill only. IsRefreshBonus stays set until
    /// PlayAction hands it to the next action played.
    /// </summary>
    static void Refresh(GameStatusSave.Param status, SimulationConstData rules)
    {
        status.ActionPoint = Math.Min(status.ActionPoint + rules.AddActionPointRefresh, rules.MaxActionPoint);
        status.IsRefreshBonus = true;
        status.ActionRefresh = false;
    }

    /// <summary>Full points arm the bonus of the next played action; it is never cleared here.</summary>
    public void CheckMaxActionBonus()
    {
        if (Status is { } status && ConstData is { } rules && status.ActionPoint >= rules.MaxActionPoint) status.IsMaxActionBonus = true;
    }

    // ----- showing the planner -----

    public void Open()
    {
        if (isOpen) OpenWhileOpenCount++;
        OpenCount++;
        isOpen = true;
        art?.Load();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
            canvasGroup.BlocksPointer = true;
        }
        root?.SetActive(true);
        simulationSelectMode?.SetActive(true);
        var status = Status;
        if (status is not null) status.CurrentGameMode = GameMode.Simulation;

        // A dialog asked for as the planner opens keeps the keys: the planner's layer goes on when it closes.
        layerWait = StartRoutine(PushPlannerLayerWhenFree());

        if (status is not null)
        {
            dayText?.SetDay(status.Day);
            // Any time other than Morning shows the afternoon icon.
            if (imageDayIcon is not null) imageDayIcon.Sprite = status.TimeType == ScenarioTimeType.Morning ? morningIcon : afternoonIcon;
            taskList?.Setup(status.ActionPoint);
            if (ConstData?.GetGoal(status.Chapter) is { } goal) simulationGoalParam?.Setup(status.DayRemaining, goal);
            else simulationGoalParam?.Hide();
        }
        if (ConstData is { } rules) simulationChartController?.Initialize(rules);
        Sound?.PlayBgm(SoundSystemManager.BGMType.Simulation, null);
        if (GlobalFade.Instance is { } fade)
            StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Fast, () => GameManager.Instance?.ScreenShot(null)));
        // Random.Next(3) yields 0, 1 or 2, so one of three consecutive enum values is chosen. The
        // voice types must stay consecutive for this arithmetic to hold; the same goes for the
        // start voices in OnPlayAction and the idle voices in CoWaitVoice.
        Sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.SimulationStart_1 + Random.Next(3), null);
        ResetIdle();
        waitVoice = StartRoutine(CoWaitVoice());
    }

    /// <summary>
    /// Checks once a frame until no dialog is current, then pushes the layer and only after that
    /// sets the focus on the first action button. Hide stops this routine, so a planner closed in
    /// the meantime does not push a layer late.
    /// </summary>
    IEnumerator PushPlannerLayerWhenFree()
    {
        while (Dialog.Instance?.Current is not null) yield return null;
        layerWait = null;
        PushPlannerLayer();
        if (actionButtons.Length > 0) InputManager.Instance?.SetFocus(actionButtons[0].Selectable, true);
    }

    /// <summary>
    /// The keys call the same methods as the on-screen buttons, so a guard belongs in those methods
    /// and not in one of the two callers. OnPlayAction takes this layer off again.
    /// </summary>
    void PushPlannerLayer() => InputManager.Instance?.PushSettings(InputSettings.Create(
    [
        InputSettingsKey.Create(InputType.Triangle, LanguageProjectSystemText.LocalizeText(ProjectSystemText.ActionStart), KeyInputParam.Override, _ => OnPlayAction()),
        InputSettingsKey.Create(InputType.Circle, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Reset), KeyInputParam.Override, _ => RemoveTaskList(), isRightClick: true),
        InputSettingsKey.Create(InputType.L1, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Save), KeyInputParam.Override, _ => OpenSaveView()),
        InputSettingsKey.Create(InputType.L2, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Load), KeyInputParam.Override, _ => OpenLoadView()),
        InputSettingsKey.Create(InputType.Square, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Settings), KeyInputParam.Override, _ => OpenConfigView()),
    ], InputModuleType.Default, KeyInputParam.Block, false));

    /// <summary>Hides the planner and stops whatever it was doing.</summary>
    public void Hide()
    {
        StopIdleVoice();
        StopRoutine(layerWait);
        layerWait = null;
        // Only an interrupted run gets here, since a finished one has already cleared the handle
        // and closed the effect player. Closing pops the input layer that the effect player
        // pushed, which the stopped routine can no longer do itself.
        if (playing is not null)
        {
            StopRoutine(playing);
            playing = null;
            if (simulationActionMode is { IsOpen: true } mode) mode.Close();
        }
        isOpen = false;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksPointer = false;
        }
        root?.SetActive(false);
    }

    /// <summary>
    /// Lets the planner's background and character pictures go. They stay over the story scenes
    /// between planners (decoding them for each day would cost more than they hold), so the title
    /// calls this when a game ends.
    /// </summary>
    public void ReleaseArt()
    {
        // Does nothing while the planner is open, because its pictures are still on screen.
        if (!isOpen) art?.Release();
    }

    void StopIdleVoice()
    {
        if (waitVoice is not null) StopRoutine(waitVoice);
        waitVoice = null;
    }

    void ResetIdle()
    {
        // The two values must be reset together: with the count left at 2, for example, the next
        // voice would wait for 40 seconds instead of 10.
        waitVoiceDuration = 0f;
        waitVoiceCount = 0;
    }

    void ShowHelp(SimulationActionType kind)
    {
        // Refresh has no arm of its own, so any kind not listed gets the Refresh help.
        var key = kind switch
        {
            SimulationActionType.Cleaning => ProjectSystemText.CleaningSelectHelp,
            SimulationActionType.Yumori => ProjectSystemText.YumoriSelectHelp,
            SimulationActionType.Cooking => ProjectSystemText.CookingSelectHelp,
            SimulationActionType.Service => ProjectSystemText.ServiceSelectHelp,
            _ => ProjectSystemText.RefreshSelectHelp,
        };
        var text = LanguageProjectSystemText.LocalizeText(key);
        if (kind == SimulationActionType.Refresh && ConstData is { } rules)
        {
            var cost = simulationData?.GetAction(SimulationActionType.Refresh)?.Cost ?? 0;
            // The text is replaced only when formatting succeeds. A translation with a broken or
            // out-of-range placeholder is therefore shown raw, with a warning, instead of stopping
            // the selection handler.
            try { text = string.Format(CultureInfo.InvariantCulture, text, cost, rules.AddActionPointRefresh, rules.MaxActionPoint); }
            catch (FormatException) { Log.Warning($"The help text {key} is not a format of three values: {text}"); }
        }
        SetHelp(text);
    }

    void SetHelp(string text)
    {
        if (textSelectModeHelp is not null) textSelectModeHelp.Text = text;
    }

    public void RemoveTaskList()
    {
        ResetIdle();
        taskList?.RemoveAll();
    }

    // ----- playing the queue -----

    /// <summary>Starts playing the queue (an empty queue ends the phase at once).</summary>
    public void OnPlayAction()
    {
        // Covers the button and the key alike. It refuses when the planner is closed, when a run
        // is in progress, and while the planner's layer still waits for a dialog, as the pop below
        // would then remove somebody else's layer. A handle to a finished wait does not block.
        if (!isOpen || IsPlaying || layerWait is { IsRunning: true }) return;
        StopIdleVoice();
        // Takes the planner's layer off before the effect player pushes its own, so that the layer
        // beneath both is on top again when OnStartADV pops it.
        InputManager.Instance?.PopSettings();
        simulationSelectMode?.SetActive(false);
        Sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.SimulationActionStart_1 + Random.Next(3), null);
        playing = StartRoutine(PlayAction(OnStartADV));
    }

    /// <summary>
    /// Plays the queue in order, one action at a time. If the status or the rules are missing the
    /// loop ends early, but the fade, the closing and the callback still run, so the phase cannot
    /// get stuck here.
    /// </summary>
    IEnumerator PlayAction(Action onComplete)
    {
        var mode = simulationActionMode;
        mode?.Open();
        var slots = taskList?.TaskItems ?? [];
        var queue = taskList?.ActionDatas ?? [];
        var cursor = 0;
        foreach (var action in queue)
        {
            var status = Status;
            var rules = ConstData;
            if (status is null || rules is null) break;
            // Read before the action's effect lines run, because an ActionPoint line changes the
            // status; the penalty below is judged on this earlier count.
            var points = status.ActionPoint;
            // An action takes as many consecutive slots as it costs. With costs of 2 and 3 the
            // first takes slots 0 and 1, the cursor moves to 2, and the second takes slots 2 to 4.
            var mine = slots.Skip(cursor).Take(action.Cost).ToArray();
            foreach (var slot in mine) slot.FocusMode();
            Sound?.PlaySystemSE(SoundSystemManager.SystemSEType.SLGSelect, null);
            // This call changes the status (it counts the action and may advance the event step),
            // so it must happen exactly once per played action.
            var label = GetActionScenario(action);
            // An empty label queues no scene and shows no announcement, although the event step
            // has already moved on.
            if (!string.IsNullOrEmpty(label)) status.ScenarioLabels.Add(label);
            // Both flags are copied and then cleared before the lines play, so an armed bonus goes
            // to the first action of the queue and the later ones get none.
            var refreshBonus = status.IsRefreshBonus;
            var maxBonus = status.IsMaxActionBonus;
            status.IsRefreshBonus = false;
            status.IsMaxActionBonus = false;
            // Only marks the refresh as pending; the extra points come with the next refill.
            if (action.ActionType == SimulationActionType.Refresh) status.ActionRefresh = true;
            // The limit itself is included: with the default of 3, an action started at 3 points
            // is penalised and one started at 4 is not.
            var penalty = points <= rules.ActionPointPenaltyThresholdUnder;
            if (mode is not null)
                yield return mode.PlayAction(action, !string.IsNullOrEmpty(label), refreshBonus, rules.RefreshBonus, maxBonus, rules.MaxActionPointBonus,
                    penalty, rules.ActionPointPenalty, AddParamValue, () =>
                    {
                        foreach (var slot in mine) slot.HasScenario();
                    });
            else
                foreach (var line in action.GetActionData(refreshBonus, rules.RefreshBonus, maxBonus, rules.MaxActionPointBonus, penalty, rules.ActionPointPenalty))
                    AddParamValue(line.ParamType, line.Value);
            foreach (var slot in mine) slot.UnfocusMode();
            cursor += action.Cost;
        }
        // The fade is waited for before the effect player closes and the phase is handed over.
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Fast);
        mode?.Close();
        // Cleared before the callback, because OnStartADV calls Hide, which would otherwise try to
        // stop the very routine that is running.
        playing = null;
        onComplete();
    }

    /// <summary>Applies one effect line to the status, clamped, and redraws its gauge.</summary>
    public void AddParamValue(SimulationParamType actionType, int value)
    {
        if (Status is not { } status || ConstData is not { } rules) return;
        // Keeps the five inn parameters between 0 and RankMaxValue: an old value of 3 with a
        // change of -5 gives 0, not -2. Action points have their own cap below, and stain has a
        // lower bound only.
        int Clamp(int old) => Math.Min(Math.Max(0, old + value), rules.RankMaxValue);
        switch (actionType)
        {
            case SimulationParamType.Clean: status.Clean = Clamp(status.Clean); break;
            case SimulationParamType.Service: status.Service = Clamp(status.Service); break;
            case SimulationParamType.Quality: status.Quality = Clamp(status.Quality); break;
            case SimulationParamType.Facility: status.Facility = Clamp(status.Facility); break;
            case SimulationParamType.Cooking: status.Cooking = Clamp(status.Cooking); break;
            case SimulationParamType.ActionPoint: status.ActionPoint = Math.Min(Math.Max(0, status.ActionPoint + value), rules.MaxActionPoint); break;
            case SimulationParamType.Stain: status.Stain = Math.Max(0, status.Stain + value); break;
        }
        // Must come after the write, as the chart reads the new value from the status and not from
        // an argument.
        simulationChartController?.ApplyValue(actionType);
    }

    /// <summary>Counts the action and returns the label of its next event scene when that is due; null otherwise.</summary>
    public string? GetActionScenario(SimulationActionData actionData)
    {
        ArgumentNullException.ThrowIfNull(actionData);
        var kind = actionData.ActionType;
        // Without an event table or a status the method returns before anything is counted, so
        // neither the totals nor the step move.
        var list = GameManager.Instance?.scenarioListData?.GetRandomScenarioData(kind);
        if (list is null || Status is not { } status)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, MissingEventsText, kind));
            return null;
        }
        // The step is a copy, so it has to be advanced on the status further down. The counters
        // are the status's own array, and raising them here changes the status directly.
        var (step, counters) = kind switch
        {
            SimulationActionType.Cleaning => (status.CleaningStep, status.ChapterCleaningCount),
            SimulationActionType.Yumori => (status.YumoriStep, status.ChapterYumoriCount),
            SimulationActionType.Cooking => (status.CookingStep, status.ChapterCookingCount),
            SimulationActionType.Service => (status.ServiceStep, status.ChapterServiceCount),
            _ => (status.RefreshStep, status.ChapterRefreshCount),
        };
        switch (kind)
        {
            case SimulationActionType.Cleaning: status.CleaningCount++; break;
            case SimulationActionType.Yumori: status.YumoriCount++; break;
            case SimulationActionType.Cooking: status.CookingCount++; break;
            case SimulationActionType.Service: status.ServiceCount++; break;
            default: status.RefreshCount++; break;
        }
        // Raises the counter of each chapter up to the current one. Counter c thus holds the
        // actions of this kind played in chapter c or later: in chapter 2 the counters 0, 1 and 2
        // go up, while an action in chapter 0 raises counter 0 alone.
        for (var i = 0; i <= (int)status.Chapter && i < counters.Length; i++) counters[i]++;

        // Checked after counting, so the current action is included and a row with a count of 1 is
        // due on the first one. One action yields one event at most, even if the following row is
        // due as well.
        var label = GetChapterScenario(status.Chapter, step, counters, list.ScenarioDatas);
        if (label is null) return null;
        switch (kind)
        {
            case SimulationActionType.Cleaning: status.CleaningStep++; break;
            case SimulationActionType.Yumori: status.YumoriStep++; break;
            case SimulationActionType.Cooking: status.CookingStep++; break;
            case SimulationActionType.Service: status.ServiceStep++; break;
            default: status.RefreshStep++; break;
        }
        return label;
    }

    /// <summary>The label of the event row at the step when it is due; null when it is not (it then holds back the rows after it).</summary>
    public static string? GetChapterScenario(ScenarioChapter chapter, int step, int[] count, RandomScenarioData.Data[] datas)
    {
        // A step past the last row means that the events of this kind are used up.
        if (step < 0 || step >= datas.Length) return null;
        var row = datas[step];
        var c = (int)row.Chapter;
        // The row's chapter must have been reached and its own counter must be high enough. With
        // chapter 2 and counters 7, 3, 1, a row for chapter 1 with count 3 is due, while one for
        // chapter 2 with count 2 has to wait.
        if (c < count.Length && c <= (int)chapter && count[c] >= row.Count) return row.ScenarioLabel;
        return null;
    }

    /// <summary>The phase is over: hide, stop the music and let the game manager go on.</summary>
    void OnStartADV()
    {
        Hide();
        Sound?.StopBgm(0.2f);
        // The planner's layer went when play started and the effect player's when it closed; this one
        // is the layer beneath them (the message window's, pushed when the story scene started).
        InputManager.Instance?.PopSettings();
        GameManager.Instance?.StartAdv();
    }

    // ----- save, load, settings -----

    /// <summary>The save captions of every text language, made from the status.</summary>
    public static Dictionary<string, string> SaveCaptions(GameStatusSave.Param status, IEnumerable<string> languages)
    {
        ArgumentNullException.ThrowIfNull(status);
        var chapter = (int)status.Chapter;
        var captions = new Dictionary<string, string>(StringComparer.Ordinal);
        var morning = status.TimeType == ScenarioTimeType.Morning;
        foreach (var language in languages)
        {
            // Chapter 0 has its own word in Japanese and Chinese. Day 3 of chapter 0 in the
            // morning gives プロローグ, 3 日目 and 午前, but "Chapter 0 Day 3" in the remaining languages,
            // which leave out the time of day. A language listed twice simply overwrites its
            // entry.
            captions[language] = language switch
            {
                LanguageNames.Japanese => $"{(chapter == 0 ? "プロローグ" : $"{chapter} 章")}\u3000{status.Day} 日目\u3000{(morning ? "午前" : "午後")}",
                LanguageNames.Chinese or LanguageNames.ChineseTraditional =>
                    $"{(chapter == 0 ? "序章" : $"第 {chapter} 章")}\u3000第 {status.Day} 天\u3000{(morning ? "上午" : "下午")}",
                _ => string.Create(CultureInfo.InvariantCulture, $"Chapter {chapter} Day {status.Day}"),
            };
        }
        return captions;
    }

    /// <summary>Makes the slot data of now (status, captions and every story parameter) and opens the save screen.</summary>
    public void OpenSaveView()
    {
        var manager = GameManager.Instance;
        if (manager?.GameStatusParam is { } status && manager.SaveManager is { } save)
        {
            var languages = manager.engine?.Language?.Languages ?? LanguageNames.TextLanguages;
            // Has to run before the screen opens, so that the data offered for saving is that of
            // this moment. Without a status or a save manager this step is skipped and the screen
            // opens all the same.
            save.UpdateAutoSaveData(SaveCaptions(status, languages), manager.engine?.Parameters ?? manager.ParamManager);
        }
        if (SystemUIManager.Instance?.SaveLoadView is { } view) view.OpenSaveView(OnLoadComplete, false);
        else Log.Warning("There is no save/load screen in the scene; the planner cannot save.");
    }

    public void OpenLoadView()
    {
        if (SystemUIManager.Instance?.SaveLoadView is { } view) view.OpenLoadView(OnLoadComplete, false);
        else Log.Warning("There is no save/load screen in the scene; the planner cannot load.");
    }

    public void OpenConfigView()
    {
        if (SystemUIManager.Instance?.ConfigView is { } view) view.Open(false);
        else Log.Warning("There is no settings screen in the scene.");
    }

    /// <summary>
    /// Handed to the save screen as well as the load screen. The system save is written first, then
    /// the chosen data goes to the game manager.
    /// </summary>
    static void OnLoadComplete(SaveData data)
    {
        GameManager.Instance?.SystemSaveManager?.Write();
        GameManager.Instance?.Load(data, null);
    }

    static bool IsScreenOpen() =>
        SystemUIManager.Instance is { } ui && (ui.SaveLoadView is { IsOpen: true } || ui.ConfigView is { IsOpen: true });

    /// <summary>
    /// Runs once a frame until StopIdleVoice ends it; it has no exit of its own.
    /// </summary>
    IEnumerator CoWaitVoice()
    {
        while (true)
        {
            // An open save, load or settings screen holds the idle time at zero, so the full 10
            // seconds start again once it closes.
            if (IsScreenOpen()) ResetIdle();
            else
            {
                waitVoiceDuration += World.Time.DeltaTime;
                // Voices come just after 10, 20 and 40 seconds. The count is then 3, and passing
                // 60 seconds resets both values, so the next round's first voice follows about 10
                // seconds later. The count is tested before the array is indexed, which keeps the
                // voice offset within 0 to 2.
                if (waitVoiceCount < 3 && waitVoiceDuration > IdleVoiceTimes[waitVoiceCount])
                {
                    Sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.SimulationStart_4 + waitVoiceCount, null);
                    waitVoiceCount++;
                }
                else if (waitVoiceCount == 3 && waitVoiceDuration > IdleVoiceTimes[3]) ResetIdle();
            }
            yield return null;
        }
    }
}

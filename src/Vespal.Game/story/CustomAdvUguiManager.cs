/*
 * Runs the story screen as a small state machine over three states: window shown, window hidden
 * and backlog open. Keys reach it through the layer SetKeyAction pushes, and their callbacks
 * either change the engine's settings directly or leave a one-frame request in the shared
 * CustomAdvInputStrategy. OnUpdate reads those requests and the wheel, then advances the page or
 * changes state, and OnLateUpdate wipes the requests. Taps take a separate path through
 * OnPointerDown and OnInput. ChangeStatus opens and closes the windows, and its pushes and pops
 * must stay paired with the layers of the hidden state and the backlog.
 */
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.InputManager;

namespace Vespal.Game;

/// <summary>
/// The story's interface manager: owns the interface status (window shown, backlog open, window
/// hidden), pushes the message window's key layer at every scenario start, and turns keys, the
/// wheel and taps into story actions. Key requests go through <see cref="CustomAdvInputStrategy"/>
/// and live for the frame in which they were made.
/// </summary>
public class CustomAdvUguiManager : ScenarioUiManager
{
    /// <summary>Which paths pause while the engine's global input switch is off.</summary>
    [Flags]
    public enum InputUtilDisableFilter
    {
        Update = 1,
        OnInput = 2,
    }

    public ScenarioSelectionManager? selection;
    public ScenarioSelectionManager? EmbedSelection { get; private set; }
    public bool EnableEmbedSelection { get; private set; }
    public CustomAdvUguiBacklogManager? backLog;
    public CustomAdvUguiBacklogManager? EmbedBackLog { get; private set; }
    public bool EnableEmbedBackLog { get; private set; }
    /// <summary>
    /// Blocks the backlog key as well as the wheel, because OnUpdate tests this before it asks the
    /// input whether to open the backlog.
    /// </summary>
    public bool disableMouseWheelBackLog;
    /// <summary>
    /// Bit mask of InputUtilDisableFilter. The default -1 has all bits set, so both paths pause
    /// while input is off; with 1, the test for OnInput gives 1 &amp; 2 = 0, so taps still work and
    /// only OnUpdate pauses.
    /// </summary>
    public int filterInputUtilDisable = -1;
    /// <summary>
    /// Lets a next request set the page's trigger while the window is not shown and no choice is
    /// waiting; otherwise such a request is dropped.
    /// </summary>
    public bool enableInputKeyOnHideMessage;
    public UiEvent onChangeStatus = new();
    public AdvSystemMenuController? systemMenuController;
    /// <summary>The full-screen press target of the story (scene setting); it takes the pointer only while a scenario is open.</summary>
    public SceneObject? tapArea;
    readonly CustomAdvInputStrategy customAdvInputStrategy;

    public CustomAdvUguiManager()
    {
        // Both arguments are functions, so the action map, platform and web-input flag are looked
        // up at each question and may appear after construction. IsAlive is tested before World is
        // touched.
        customAdvInputStrategy = new CustomAdvInputStrategy(() => InputManager.Instance?.ActionMap,
            () => (IsAlive && CustomAdvInputStrategy.IsDesktop(World.App.Platform)) || Engine?.Input.IsWebInput == true);
    }

    public CustomAdvInputStrategy InputStrategy => customAdvInputStrategy;

    /// <summary>The engine's message-window manager when it is of the standard kind.</summary>
    public ScenarioMessageWindowManager? MessageWindow => MessageWindowManager;

    /// <summary>
    /// While the embed flag is on there is no fallback to the scene's list or the engine's. With it
    /// off, the scene's list comes before the engine's manager.
    /// </summary>
    public ScenarioSelectionManager? CurrentSelection => EnableEmbedSelection ? EmbedSelection : selection ?? Engine?.SelectionManager;

    /// <summary>
    /// Unlike the selection there is no engine fallback; null makes a change to the backlog state
    /// do nothing.
    /// </summary>
    public CustomAdvUguiBacklogManager? CurrentBacklog => EnableEmbedBackLog ? EmbedBackLog : backLog;

    /// <summary>The page waits at its break, or the choice list waits for a pick.</summary>
    bool IsWaiting => Engine?.IsWaitInput == true;

    public override void Open()
    {
        Owner.SetActive(true);
        if (tapArea is { IsAlive: true, ActiveSelf: false } tap) tap.SetActive(true);
        // Calls ChangeStatus directly, so the windows open and listeners are told even when the
        // status is already Default.
        ChangeStatus(ScenarioUiStatus.Default);
    }

    public override void SetInputKey() => SetKeyAction();

    public override void Close()
    {
        // Hides the parts without touching status or raising onChangeStatus. The backlog takes off
        // its own key layer in its Close if its object is still active.
        Owner.SetActive(false);
        if (tapArea is { IsAlive: true, ActiveSelf: true } tap) tap.SetActive(false);
        MessageWindow?.Close();
        CurrentSelection?.Close();
        CurrentBacklog?.Close();
    }

    public override void ChangeStatus(ScenarioUiStatus newStatus)
    {
        // Kept because the key layer to remove depends on the state being left; status itself
        // changes only after the windows have been switched.
        var old = status;
        var popped = false;
        switch (newStatus)
        {
            case ScenarioUiStatus.Default:
                MessageWindow?.Open();
                CurrentSelection?.Open();
                CurrentBacklog?.Close();
                break;
            case ScenarioUiStatus.HideMessageWindow:
                // Pushed on entry only, so asking for the hidden state twice does not stack a
                // second one-key layer.
                if (old != ScenarioUiStatus.HideMessageWindow)
                    Push([InputSettingsKey.Create(InputType.Circle, Text(ProjectSystemText.OpenMessageWindow), KeyInputParam.Override,
                        _ => Status = ScenarioUiStatus.Default, isRightClick: true)], showToolbar: false);
                MessageWindow?.Close();
                CurrentSelection?.Close();
                CurrentBacklog?.Close();
                SkipOff();
                status = newStatus;
                onChangeStatus.Invoke();
                // Returns before the shared ending: if the old state was already hidden, the pop
                // there would take off the layer this state still needs.
                return;
            case ScenarioUiStatus.Backlog:
                // Without a backlog the request is dropped whole: status, windows and key layers
                // stay as they are, and no event is raised.
                if (CurrentBacklog is not { } backlog) return;
                // The hidden state's one-key layer goes before the backlog pushes its own, so the
                // pop takes the layer it is meant for and the backlog keeps its keys.
                if (old == ScenarioUiStatus.HideMessageWindow)
                {
                    InputManager.Instance?.PopSettings();
                    popped = true;
                }
                MessageWindow?.Close();
                CurrentSelection?.Close();
                // Open pushes the backlog's own key layer. The callback given here is run by that
                // layer's Circle key just before the backlog closes itself.
                backlog.Open(() => Status = ScenarioUiStatus.Default);
                SkipOff();
                break;
        }
        // Takes off the hidden state's layer on the way back to Default. Going from hidden to
        // backlog has already popped it, and a second pop would remove the backlog's new layer.
        if (old == ScenarioUiStatus.HideMessageWindow && !popped) InputManager.Instance?.PopSettings();
        status = newStatus;
        onChangeStatus.Invoke();
    }

    /// <summary>For a close button in the window; nothing in the game binds one.</summary>
    public virtual void OnTapCloseWindow() => Status = ScenarioUiStatus.HideMessageWindow;

    // ----- keys -----

    public void SetKeyAction()
    {
        // The key callbacks only set flags on this object, so the engine's input must answer from
        // the same instance for OnUpdate to see them.
        Engine?.Input.SetStrategy(customAdvInputStrategy);
        Push(
        [
            InputSettingsKey.Create(InputType.Circle, Text(ProjectSystemText.CloseMessageWindow), KeyInputParam.Override, _ => KeyActionHideMessageWindow(), isRightClick: true),
            InputSettingsKey.Create(InputType.Cross, null, KeyInputParam.Override, _ => KeyActionNextMessage()),
            InputSettingsKey.Create(InputType.R1, Text(ProjectSystemText.AutoMode), KeyInputParam.Override, _ => KeyActionChangeAuto()),
            InputSettingsKey.Create(InputType.Start, Text(ProjectSystemText.AutoSkip), KeyInputParam.Override, _ => KeyActionAutoSkip()),
            InputSettingsKey.Create(InputType.R2, Text(ProjectSystemText.ManualSkip), KeyInputParam.Override, _ => KeyActionSkipStart(), _ => KeyActionSkipEnd()),
            InputSettingsKey.Create(InputType.R3, Text(ProjectSystemText.VoiceHighlight), KeyInputParam.Override, _ => KeyActionVoicePlay()),
            InputSettingsKey.Create(InputType.Triangle, Text(ProjectSystemText.Backlog), KeyInputParam.Override, _ => KeyActionOpenBacklog()),
            InputSettingsKey.Create(InputType.L1, Text(ProjectSystemText.Save), KeyInputParam.Override, _ => KeyActionOpenSave()),
            InputSettingsKey.Create(InputType.L2, Text(ProjectSystemText.Load), KeyInputParam.Override, _ => KeyActionOpenLoad()),
            InputSettingsKey.Create(InputType.Square, Text(ProjectSystemText.Settings), KeyInputParam.Override, _ => KeyActionOpenSettingMenu()),
        ], showToolbar: true);
    }

    public void KeyActionHideMessageWindow()
    {
        // While the page is not waiting for input, Circle acts as a next press instead of hiding
        // the window; several other keys follow the same rule.
        if (!IsWaiting) Next();
        else if (status == ScenarioUiStatus.HideMessageWindow) Status = ScenarioUiStatus.Default;
        else Status = ScenarioUiStatus.HideMessageWindow;
    }

    public void KeyActionNextMessage() => Next();

    public void KeyActionChangeAuto()
    {
        if (Engine is { } engine) engine.Config.IsAutoAdvance = !engine.Config.IsAutoAdvance;
    }

    public void KeyActionAutoSkip()
    {
        if (Engine is { } engine) engine.Config.IsSkip = !engine.Config.IsSkip;
    }

    public void KeyActionSkipStart()
    {
        if (Engine is { } engine) engine.Config.IsSkip = true;
    }

    /// <summary>
    /// Shares IsSkip with the Start toggle, so ending the R2 skip also ends one that Start switched
    /// on.
    /// </summary>
    public void KeyActionSkipEnd() => SkipOff();

    public void KeyActionVoicePlay()
    {
        if (IsWaiting) Engine?.ReplayLastVoice();
        else Next();
    }

    public void KeyActionOpenBacklog()
    {
        // Only leaves a request; the state changes in OnUpdate, which also applies the input-off
        // and backlog-disabled checks.
        if (IsWaiting) customAdvInputStrategy.IsOpenBacklog = true;
        else Next();
    }

    public void KeyActionOpenSave() => OpenSaveLoad(save: true);

    public void KeyActionOpenLoad() => OpenSaveLoad(save: false);

    public void KeyActionOpenSettingMenu()
    {
        if (!IsWaiting)
        {
            Next();
            return;
        }
        OpenSettings(this);
    }

    void OpenSaveLoad(bool save)
    {
        // Skip and auto mode go off before the waiting check, so they stop even when the press
        // merely advances the text.
        SkipOff();
        if (Engine is { } engine) engine.Config.IsAutoAdvance = false;
        if (!IsWaiting)
        {
            Next();
            return;
        }
        OpenSaveLoadView(save, this);
    }

    void Next() => customAdvInputStrategy.IsNextButton = true;

    void SkipOff()
    {
        if (Engine is { } engine) engine.Config.IsSkip = false;
    }

    /// <summary>Opens the save or load screen over the story; a save picked for loading writes the system file and loads.</summary>
    internal static void OpenSaveLoadView(bool save, Component from)
    {
        if (SystemUIManager.Instance?.SaveLoadView is not { } view)
        {
            Log.Warning("There is no save/load screen in the scene; the story goes on.", from);
            return;
        }
        if (save) view.OpenSaveView(OnLoadComplete, false);
        else view.OpenLoadView(OnLoadComplete, false);
    }

    internal static void OpenSettings(Component from)
    {
        if (SystemUIManager.Instance?.ConfigView is not { } config)
        {
            Log.Warning("There is no settings screen in the scene; Settings does nothing.", from);
            return;
        }
        config.Open(false);
    }

    static void OnLoadComplete(SaveData data)
    {
        // The system file is written before the load starts.
        GameManager.Instance?.SystemSaveManager?.Write();
        GameManager.Instance?.Load(data, null);
    }

    static string Text(ProjectSystemText key) => LanguageProjectSystemText.LocalizeText(key);

    static void Push(IEnumerable<InputSettingsKey> keys, bool showToolbar) =>
        InputManager.Instance?.PushSettings(InputSettings.Create(keys, InputModuleType.Default, KeyInputParam.Block, showToolbar));

    // ----- frame -----

    public bool CheckInputUtilDisable(int flag) => Engine is { Input.EnableInput: false } && (filterInputUtilDisable & flag) == flag;

    protected override void OnUpdate()
    {
        if (CheckInputUtilDisable((int)InputUtilDisableFilter.Update) || Engine is not { } engine) return;
        var input = engine.Input;
        // && binds tighter than ||: the wheel advances only if MouseWheelAdvances is set, while a
        // key request counts regardless. The strategy reads a wheel value of -0.1 or lower as
        // next.
        var next = input.IsInputNexByMouse() && engine.Config.MouseWheelAdvances || input.IsInputNextButton();
        switch (status)
        {
            case ScenarioUiStatus.Default:
                var shown = MessageWindow?.IsShow == true;
                // Text is driven from here only in the Default state with the window shown, so
                // this call does not run behind the backlog or while the window is hidden.
                if (shown) engine.Page.UpdateText();
                // A waiting choice list keeps the input below alive even without a message window,
                // so the backlog can still be opened from a choice.
                if (!shown && CurrentSelection?.IsWaitInput != true)
                {
                    if (next && enableInputKeyOnHideMessage) engine.Page.InputTrigger = true;
                    return;
                }
                if (input.IsInputGuiClose())
                {
                    Status = ScenarioUiStatus.HideMessageWindow;
                    return;
                }
                // Opening the backlog wins over next: if both are asked for in one frame, the page
                // does not advance.
                if (disableMouseWheelBackLog || !input.IsInputOpenBackLog())
                {
                    if (next)
                    {
                        engine.Page.InputSendMessage();
                        engine.Page.InputTrigger = true;
                    }
                    return;
                }
                Status = ScenarioUiStatus.Backlog;
                break;
            case ScenarioUiStatus.HideMessageWindow:
                if (input.IsInputGuiClose())
                {
                    Status = ScenarioUiStatus.Default;
                    return;
                }
                // A next request is ignored here, so the story does not move on while its text is
                // out of sight.
                if (disableMouseWheelBackLog || !input.IsInputOpenBackLog()) return;
                Status = ScenarioUiStatus.Backlog;
                break;
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Must come after OnUpdate has read the requests. It also clears them when OnUpdate
        // returned early, so a press made while input was off does not fire later.
        customAdvInputStrategy.Reset();
        // Measures up to four of the newest entries, and returns at once while that backlog is
        // open.
        backLog?.MeasureNewEntries();
    }

    // ----- taps -----

    /// <summary>A press on the story's screen: only the left button counts.</summary>
    public override void OnPointerDown(ScenarioPointer pointer)
    {
        if (pointer.Button != MouseButton.Left) return;
        OnInput(pointer);
    }

    public virtual void OnInput(ScenarioPointer pointer)
    {
        if (CheckInputUtilDisable((int)InputUtilDisableFilter.OnInput) || Engine is not { } engine) return;
        switch (status)
        {
            case ScenarioUiStatus.Default:
                // The tap that stops skipping does nothing else; it takes another tap to advance.
                if (engine.Config.IsSkip)
                {
                    engine.Config.IsSkip = false;
                    return;
                }
                if (MessageWindow?.IsShow == true) engine.Page.InputSendMessage();
                // Calls the base version, not the override above, which would come straight back
                // here.
                base.OnPointerDown(pointer);
                break;
            case ScenarioUiStatus.HideMessageWindow:
                // Only brings the window back, without advancing. In the Backlog state no case
                // matches, so taps do nothing.
                Status = ScenarioUiStatus.Default;
                break;
        }
    }

    // ----- embedded parts (nothing in the game uses them) -----

    public void SetEmbedSelection(ScenarioSelectionManager embedded)
    {
        ArgumentNullException.ThrowIfNull(embedded);
        EmbedSelection = embedded;
        EnableEmbedSelection = true;
        // The engine is handed over only if this manager already has one; otherwise the embedded
        // list is left uninitialised here.
        if (Engine is { } engine) embedded.InitEngine(engine);
    }

    public void ReleaseEmbedSelection()
    {
        // Cleared first, so CurrentSelection already answers with the regular list while the
        // embedded one gives up its engine. With nothing embedded the call has no further effect.
        EnableEmbedSelection = false;
        EmbedSelection?.ReleaseEngine();
        EmbedSelection = null;
    }

    public void SetEmbedBackLog(CustomAdvUguiBacklogManager embedded)
    {
        ArgumentNullException.ThrowIfNull(embedded);
        // CurrentBacklog switches to this one, but OnLateUpdate goes on measuring only backLog, so
        // an embedded backlog gets no heights measured ahead from here.
        EmbedBackLog = embedded;
        EnableEmbedBackLog = true;
        if (Engine is { } engine) embedded.InitEngine(engine);
    }

    public void ReleaseEmbedBackLog()
    {
        EnableEmbedBackLog = false;
        EmbedBackLog?.ReleaseEngine();
        EmbedBackLog = null;
    }
}

/*
 * Runs the settings screen from opening to closing. OnCreate settles which pages exist, OnStart
 * hides the canvas and binds the buttons, and Open pushes an input layer, wires pages and buttons
 * together, turns engine input off and shows the Screen page. From then on a tab's toggle opens or
 * closes its own page and reports through OnPageChanged, which links the operation buttons to that
 * page. currentSelectTabButton and currentPageType carry the state that L1/R1 and Reset work from.
 * Close pops the layer and turns engine input back on, so it has to follow Open.
 */
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;
using KeyInputParam = Vespal.Game.InputManager.KeyInputParam;

namespace Vespal.Game;

/// <summary>
/// The settings screen: one page per settings group behind a row of tabs, then Reset, Back, Title
/// and Exit. Tabs and buttons form one ring that R1 and L1 walk. Every row writes straight into the
/// live settings; closing writes nothing, so the changes reach the disk with the next system-file write.
/// </summary>
public sealed partial class ConfigView : Component
{
    public enum PageType { Screen = 0, Text = 1, Sound = 2, Keyboard = 3, Gamepad = 4 }

    public const int SortOrder = 420;

    /// <summary>One page with its tab.</summary>
    public sealed class ConfigViewData
    {
        public PageType PageType;
        public ConfigContentsBaseView? View;
        public UIToggle? Toggle;
        public ProjectSystemText TextKey;
        /// <summary>
        /// Setup runs at each opening of the screen, so this keeps the toggle's listeners from
        /// being added again.
        /// </summary>
        bool isInitialized;
        ConfigSave? configSave;
        Action<PageType, Selectable?>? onPageChanged;
        Action<ProjectSystemText>? onFocus;

        /// <summary>
        /// Must run before Open, which does nothing while configSave is null. Later calls refresh
        /// the neighbours alone; the settings object and callbacks of the first call stay in use.
        /// </summary>
        public void Setup(ConfigSave configSave, Action<PageType, Selectable?> onPageChanged, Action<ProjectSystemText> onFocus, Selectable? left, Selectable? right)
        {
            // Stands before the guard because the neighbours can change between openings: Title
            // and Exit are not shown every time.
            NavigationUtility.NavigationSingle(Toggle?.Selectable, left, right, null, null);
            if (isInitialized) return;
            isInitialized = true;
            this.configSave = configSave;
            this.onPageChanged = onPageChanged;
            this.onFocus = onFocus;
            if (Toggle is null) return;
            Toggle.OnSelected.AddListener(() => this.onFocus?.Invoke(TextKey));
            Toggle.OnChangeValue.AddListener(on =>
            {
                if (View is null || this.configSave is null) return;
                if (!on)
                {
                    View.Close();
                    return;
                }
                // Passes false for autoFocus, since the player is on the tab and has not moved
                // into the page.
                View.Open(false, this.configSave, null, null, null, Toggle.Selectable);
                NavigationUtility.NavigationMarge(Toggle.Selectable, null, null, View.LastSelectedSelectable, null);
                this.onPageChanged?.Invoke(PageType, View.LastSelectedSelectable);
            });
        }

        /// <summary>
        /// Opens the page from code rather than by a tab change, so it does by hand what the
        /// toggle's two listeners would do: link the tab, report the focus text and report the
        /// page.
        /// </summary>
        public void Open(bool autoFocus)
        {
            if (View is null || configSave is null) return;
            View.Open(autoFocus, configSave, null, null, null, Toggle?.Selectable);
            NavigationUtility.NavigationMarge(Toggle?.Selectable, null, null, View.LastSelectedSelectable, null);
            // Without notification, or the OnChangeValue listener would open the page a second
            // time.
            Toggle?.SetIsOnWithoutNotify(true);
            onFocus?.Invoke(TextKey);
            onPageChanged?.Invoke(PageType, View.LastSelectedSelectable);
        }

        public void Close()
        {
            View?.Close();
            Toggle?.SetIsOnWithoutNotify(false);
        }
    }

    public CanvasGroup? canvasGroup;
    public ConfigViewData[] configViews = [];
    public UIButton? buttonReset, buttonBack, buttonTitle, buttonExit;
    public Label? textTitle, textHelp;
    Canvas? canvas;
    bool isTitle;
    /// <summary>
    /// The tab or operation button focused last. FocusLink starts from it, so L1 and R1 still step
    /// along the ring while focus is on a row inside a page.
    /// </summary>
    UISelectable? currentSelectTabButton;
    PageType currentPageType;
    /// <summary>
    /// Records that this screen's input layer is on the stack, so Close pops no layer it did not
    /// push.
    /// </summary>
    bool pushedLayer;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    public PageType CurrentPageType => currentPageType;
    public UISelectable? CurrentSelectTabButton => currentSelectTabButton;

    /// <summary>
    /// Looked up afresh at each read. Without a save manager on GameManager the world is searched,
    /// inactive objects included; null means neither place had one.
    /// </summary>
    public ConfigSave? configSave => GameManager.Instance?.SystemSaveManager?.ConfigSave ?? World.FindFirst<SystemSaveManager>(includeInactive: true)?.ConfigSave;

    /// <summary>The interface font of the screen's help line; the mobile layout's labels use it.</summary>
    public Font? Font => textHelp?.Font;

    protected override void OnCreate()
    {
        if (canvasGroup is null) Build();
        MobileDesignCanvas.Apply(canvas);
        var kept = new List<ConfigViewData>();
        foreach (var entry in configViews)
        {
            // Keyboard and Gamepad pages are switched off and left out of configViews, so the ring
            // built later has no link to a hidden tab. With the five types in enum order, Sound
            // becomes the last tab and its right neighbour is the first operation button.
            if (entry.PageType is PageType.Keyboard or PageType.Gamepad)
            {
                entry.Toggle?.Owner.SetActive(false);
                entry.View?.Owner.SetActive(false);
                continue;
            }
            kept.Add(entry);
        }
        configViews = [.. kept];
    }

    protected override void OnStart()
    {
        ScreenParts.Show(canvasGroup, false);
        Bind(buttonReset, ResetConfig, ProjectSystemText.ButtonHelpInitialize);
        Bind(buttonBack, Close, ProjectSystemText.ButtonHelpGameBack);
        Bind(buttonTitle, BackTitle, ProjectSystemText.ButtonHelpBackTitle);
        Bind(buttonExit, ExitGame, ProjectSystemText.ButtonHelpGameEnd);
    }

    /// <summary>
    /// Focus makes the button the new start for L1 and R1. The help text is localized at that
    /// moment, so it follows the language then in use.
    /// </summary>
    void Bind(UIButton? button, Action onClick, ProjectSystemText help)
    {
        if (button is null) return;
        button.OnClick.AddListener(onClick);
        button.OnSelected.AddListener(() =>
        {
            currentSelectTabButton = button;
            if (textHelp is not null) textHelp.Text = LanguageProjectSystemText.LocalizeText(help);
        });
    }

    public void Open(bool isTitle)
    {
        var sound = GameManager.Instance?.SoundSystemManager;
        sound?.StopSe();
        sound?.StopVoice();
        art?.Load();
        IsOpen = true;
        RefreshTexts();
        sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.Settings, null);
        SetupView(isTitle);
        OpenView();
    }

    void SetupView(bool isTitle)
    {
        this.isTitle = isTitle;
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(
        [
            InputManager.InputSettingsKey.Create(InputType.Circle, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Close), KeyInputParam.Override, _ => Close(), isRightClick: true),
            InputManager.InputSettingsKey.Create(InputType.Start, LanguageProjectSystemText.LocalizeText(ProjectSystemText.ResetSettings), KeyInputParam.Override, _ => ResetConfig()),
            InputManager.InputSettingsKey.Create(InputType.R1, LanguageProjectSystemText.LocalizeText("ConfigNext"), KeyInputParam.Override, _ => FocusLink(MoveDirection.Right)),
            InputManager.InputSettingsKey.Create(InputType.L1, LanguageProjectSystemText.LocalizeText("ConfigBack"), KeyInputParam.Override, _ => FocusLink(MoveDirection.Left)),
        ], InputManager.InputModuleType.Default, KeyInputParam.Block, false));
        pushedLayer = true;
        // Visibility must be settled before OperationButtons is read below, because that list
        // leaves out inactive buttons.
        buttonTitle?.Owner.SetActive(!isTitle);
        buttonExit?.Owner.SetActive(!isTitle && !MobileUI.Enabled);

        // The input layer is already pushed here, so Close still has one to pop.
        if (configSave is not { } save)
        {
            Log.Error("ConfigView: there is no system file's settings; the pages cannot open.", this);
            return;
        }
        var ops = OperationButtons();
        // Closes the ring at both ends. With three tabs and all four buttons shown, tab 0 has Exit
        // on its left and tab 2 has Reset on its right; with Exit hidden, tab 0 gets Title
        // instead.
        for (var i = 0; i < configViews.Length; i++)
        {
            // A for variable is shared by the lambdas of all passes; without this copy each
            // callback would see the final i, one past the array's end.
            var index = i;
            var left = i == 0 ? (ops.Count > 0 ? ops[^1] : null) : configViews[i - 1].Toggle?.Selectable;
            var right = i + 1 < configViews.Length ? configViews[i + 1].Toggle?.Selectable : (ops.Count > 0 ? ops[0] : null);
            configViews[i].Setup(save, OnPageChanged, key =>
            {
                currentSelectTabButton = configViews[index].Toggle;
                if (textTitle is not null) textTitle.Text = LanguageProjectSystemText.LocalizeText(key);
            }, left, right);
        }
        ChainOperationButtons(null);
    }

    /// <summary>
    /// Runs again at each page change, because up must lead to the page now shown. The names refer
    /// to the ends of the button row: beyond its first button lies the last tab, beyond its last
    /// button the first tab.
    /// </summary>
    void ChainOperationButtons(Selectable? up)
    {
        var ops = OperationButtons();
        var first = configViews.Length > 0 ? configViews[^1].Toggle?.Selectable : null;
        var last = configViews.Length > 0 ? configViews[0].Toggle?.Selectable : null;
        NavigationUtility.NavigationHorizontal(ops, first, last, up);
    }

    void FocusLink(MoveDirection direction)
    {
        if (currentSelectTabButton?.Selectable?.Navigation.LinkFor(direction) is { } target)
            InputManager.Instance?.SetFocus(target, true);
    }

    void OpenView()
    {
        SetEngineInput(false);
        ScreenParts.Show(canvasGroup, true);
        // Close leaves the pages as they were, so the one left open last time is shut here before
        // Screen opens.
        foreach (var entry in configViews) entry.Close();
        foreach (var entry in configViews)
        {
            if (entry.PageType != PageType.Screen) continue;
            entry.Open(true);
            break;
        }
    }

    /// <summary>The shown buttons of Reset, Back, Title and Exit, in that order.</summary>
    public List<Selectable> OperationButtons()
    {
        var list = new List<Selectable>(4);
        foreach (var b in new[] { buttonReset, buttonBack, buttonTitle, buttonExit })
            if (b is { } button && button.Owner.ActiveSelf && button.Selectable is { } s) list.Add(s);
        return list;
    }

    public void OnPageChanged(PageType pageType, Selectable? lastSelected)
    {
        currentPageType = pageType;
        ChainOperationButtons(lastSelected);
    }

    /// <summary>
    /// Asks first, and changes the settings on Yes alone; either answer closes the dialog. The
    /// current page is then reopened so that its rows are set up again from the reset settings.
    /// </summary>
    public void ResetConfig()
    {
        LanguageProjectSystemText.TryGetLocalizeText("InitializeConfigDialogMessage", out var message);
        var dialog = SystemUIManager.Instance?.Dialog ?? Dialog.Instance;
        dialog?.OpenYesNoDialog("", message, id =>
        {
            if (id == Dialog.YesNoDialogId.Yes && configSave is { } save)
            {
                save.Reset();
                foreach (var entry in configViews)
                    if (entry.PageType == currentPageType) entry.Open(true);
            }
            dialog.Close();
        });
    }

    /// <summary>
    /// Close is handed over as a callback, not called here, so GameManager decides when the screen
    /// goes. Without a GameManager nothing happens.
    /// </summary>
    public void BackTitle() => GameManager.Instance?.BackTitle(Close);

    public void ExitGame() => GameManager.Instance?.GameExit(Close);

    /// <summary>
    /// Undoes Open: pops the layer, hides the canvas, releases the art and gives input back to the
    /// engine.
    /// </summary>
    public void Close()
    {
        // The Title button's fade leaves Circle live: a second close must not pop another screen's layer.
        if (!IsOpen) return;
        IsOpen = false;
        if (pushedLayer) InputManager.Instance?.PopSettings();
        pushedLayer = false;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            // Zero alpha hides the screen but does not stop it catching the pointer, so that is
            // turned off as well.
            canvasGroup.BlocksPointer = false;
        }
        art?.Release();
        SetEngineInput(true);
    }

    void SetEngineInput(bool on)
    {
        if (GameManager.Instance?.engine is { } engine) engine.Input.EnableInput = on;
    }
}

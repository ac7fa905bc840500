/*
 * Shows pages of save slots and lets the player save to, load from or delete one after a yes/no
 * question. OpenSaveView and OpenLoadView go through OpenAs, which may wait for a screenshot; then
 * Setup pushes the input layer for the mode, and OpenView shows the canvas and opens the page of
 * the last used slot. MakePage fills the slots, which call back into OnFocus for the preview and
 * OnClick to start a routine. Close undoes it all: it releases the page, pops the layer and turns
 * engine input back on.
 */
using System.Collections;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;
using InputType = Vespal.Game.InputManager.InputType;
using KeyInputParam = Vespal.Game.InputManager.KeyInputParam;

namespace Vespal.Game;

/// <summary>
/// The save/load screen: one page of slots at a time with page tabs, a preview of the selected
/// slot, and Delete, Back, Title and Exit. It saves, loads and deletes slots, and switches between
/// saving and loading.
/// </summary>
public sealed class SaveLoadView : Component
{
    public enum ViewMode { Save = 0, Load = 1 }

    public const int SortOrder = 400;
    public const int GridColumns = 5;
    public const int SlotsPerPage = 10;
    public const int Pages = 10;

    public Image? imageSaveTitle, imageLoadTitle;
    public CanvasGroup? canvasGroup, canvasGroupContent;
    public SaveItem[] saveItems = [];
    public ToggleItems? folder;
    public RawImage? imageThumbnail;
    public Label? textNumber, textDate, textMessage;
    public UIButton? buttonDelete, buttonBack, buttonTitle, buttonExit;
    public Label? textHelp;
    Canvas? canvas;
    /// <summary>
    /// True when opened from the title. It removes the key that switches between loading and
    /// saving, and hides the Title button.
    /// </summary>
    bool isTitle;
    /// <summary>
    /// The data of the page on show, kept so that ReleasePage can clear every entry when the page
    /// changes or the screen closes.
    /// </summary>
    readonly List<SaveData> saveDataList = [];
    ViewMode viewMode;
    Action<SaveData>? onLoadComplete;
    SaveItem? previewItem;
    /// <summary>
    /// True while this screen has an input layer of its own to pop. Each PushSettings in Setup must
    /// be matched by one PopSettings, in ChangeMode or Close, or by the reset in ActionLoad.
    /// </summary>
    bool pushedLayer;

    public bool IsOpen { get; private set; }
    public ViewMode Mode => viewMode;
    /// <summary>
    /// Read back from the tabs, with no copy kept here, so MakePage must select the tab of the page
    /// it builds. Without tabs the page is 0.
    /// </summary>
    public int CurrentPage => folder?.CurrentIndex ?? 0;

    /// <summary>The slot whose preview is shown; null when the preview is empty.</summary>
    public SaveItem? PreviewItem => previewItem;

    /// <summary>
    /// Both factors are at least 1, so the result minus one is a valid upper bound for the clamp in
    /// OpenView even with no slots or tabs. With 10 slots and 10 tabs it gives 100.
    /// </summary>
    static int SlotCount(ToggleItems? tabs, SaveItem[] items) => Math.Max(1, items.Length) * Math.Max(1, tabs?.Length ?? 1);

    protected override void OnCreate()
    {
        // A canvas group that is already assigned means the parts exist, so they are not built a
        // second time.
        if (canvasGroup is null) Build();
    }

    protected override void OnStart()
    {
        MobileDesignCanvas.Apply(canvas);
        ScreenParts.Show(canvasGroup, false);
        ScreenParts.Show(canvasGroupContent, false);
        buttonDelete?.OnClick.AddListener(DeleteSave);
        buttonDelete?.OnSelected.AddListener(() => SetHelp(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LanguageProjectSystemText.LocalizeText("DeleteCheckMessageFormat"), textNumber?.Text ?? "")));
        buttonBack?.OnClick.AddListener(Close);
        buttonBack?.OnSelected.AddListener(() => SetHelp(LanguageProjectSystemText.LocalizeText("ButtonHelpGameBack")));
        buttonTitle?.OnClick.AddListener(() => GameManager.Instance?.BackTitle(Close));
        buttonTitle?.OnSelected.AddListener(() => SetHelp(LanguageProjectSystemText.LocalizeText(ProjectSystemText.ButtonHelpBackTitle)));
        buttonExit?.OnClick.AddListener(() => GameManager.Instance?.GameExit(Close));
        buttonExit?.OnSelected.AddListener(() => SetHelp(LanguageProjectSystemText.LocalizeText(ProjectSystemText.ButtonHelpGameEnd)));
        // Picking a tab opens its page with the first slot selected, as Turn does.
        folder?.Setup(page => MakePage(page, 0));
    }

    public void OpenSaveView(Action<SaveData>? onLoadComplete, bool isTitle) => OpenAs(ViewMode.Save, onLoadComplete, isTitle);

    public void OpenLoadView(Action<SaveData>? onLoadComplete, bool isTitle) => OpenAs(ViewMode.Load, onLoadComplete, isTitle);

    /// <summary>
    /// Opens the screen in the given mode, at once or after a screenshot. The local Show does the
    /// real work, so nothing is visible, and IsOpen stays false, until it runs.
    /// </summary>
    void OpenAs(ViewMode mode, Action<SaveData>? onLoadComplete, bool isTitle)
    {
        this.isTitle = isTitle;
        void Show()
        {
            this.onLoadComplete = onLoadComplete;
            if (mode == ViewMode.Save) SetupSaveView();
            else SetupLoadView();
            OpenView();
        }
        var game = GameManager.Instance;
        // Simulation mode, or having no game manager, shows the screen directly. Otherwise Show is
        // the callback of ScreenShot, so that this screen is not up yet when the capture is
        // requested.
        if (game?.GameStatusParam?.CurrentGameMode == GameStatusSave.Param.GameMode.Simulation || game is null) Show();
        else game.ScreenShot(Show);
    }

    void SetupSaveView() => Setup(ViewMode.Save);

    void SetupLoadView() => Setup(ViewMode.Load);

    /// <summary>
    /// Sets the mode, its heading and its keys, and pushes one input layer. A caller that already
    /// has a layer pushed must pop it first, as ChangeMode does, or Close would leave one behind.
    /// </summary>
    void Setup(ViewMode mode)
    {
        viewMode = mode;
        imageSaveTitle?.Owner.SetActive(mode == ViewMode.Save);
        imageLoadTitle?.Owner.SetActive(mode == ViewMode.Load);
        var keys = new List<InputManager.InputSettingsKey>
        {
            InputManager.InputSettingsKey.Create(InputType.Circle, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Close), KeyInputParam.Override, _ => Close(), isRightClick: true),
            InputManager.InputSettingsKey.Create(InputType.Triangle, LanguageProjectSystemText.LocalizeText(ProjectSystemText.Delete), KeyInputParam.Override, _ => DeleteSave()),
        };
        // From the title there is no play-through to save, so the key that swaps modes is left out
        // and the screen stays in the mode it was opened in.
        if (!isTitle)
            keys.Add(InputManager.InputSettingsKey.Create(InputType.Square,
                LanguageProjectSystemText.LocalizeText(mode == ViewMode.Save ? ProjectSystemText.ChangeLoad : ProjectSystemText.ChangeSave), KeyInputParam.Override, _ => ChangeMode()));
        keys.Add(InputManager.InputSettingsKey.Create(InputType.L1, LanguageProjectSystemText.LocalizeText(ProjectSystemText.PreviousFolder), KeyInputParam.Override, _ => Turn(-1)));
        keys.Add(InputManager.InputSettingsKey.Create(InputType.R1, LanguageProjectSystemText.LocalizeText(ProjectSystemText.NextFolder), KeyInputParam.Override, _ => Turn(1)));
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(keys, InputManager.InputModuleType.Default, KeyInputParam.Block, false));
        pushedLayer = true;
    }

    /// <summary>
    /// Swaps saving and loading while the screen stays open. The old layer is popped before Setup
    /// pushes the new one, so the stack depth does not grow. OpenView then returns to the page of
    /// the last used slot, not the page being viewed, and onLoadComplete is kept from the first
    /// opening.
    /// </summary>
    void ChangeMode()
    {
        InputManager.Instance?.PopSettings();
        pushedLayer = false;
        if (viewMode == ViewMode.Save) SetupLoadView();
        else SetupSaveView();
        OpenView();
    }

    void Turn(int step)
    {
        var pages = Math.Max(1, folder?.Length ?? 1);
        // Adding pages before the remainder keeps the sum from going negative, so the pages wrap
        // both ways: with 10 pages, page 0 and step -1 give 9, and page 9 and step 1 give 0.
        MakePage((CurrentPage + step + pages) % pages, 0);
    }

    void OpenView()
    {
        IsOpen = true;
        SetEngineInput(false);
        ScreenParts.Show(canvasGroup, true);
        if (canvasGroupContent is not null)
        {
            // The content stays transparent until MakePage has filled the slots and shows it, so
            // the slots of an earlier page are not seen.
            canvasGroupContent.Alpha = 0f;
            canvasGroupContent.BlocksPointer = true;
        }
        var sound = GameManager.Instance?.SoundSystemManager;
        sound?.StopSe();
        sound?.StopVoice();

        var slots = saveItems.Select(i => i.buttonSelect?.Selectable).ToArray();
        buttonTitle?.Owner.SetActive(!isTitle);
        buttonExit?.Owner.SetActive(false);
        // Built after the two SetActive calls above, because only buttons that are active now are
        // linked. A hidden button would otherwise be a dead stop for keys and pad.
        var row = new[] { buttonDelete, buttonBack, buttonTitle, buttonExit }
            .Where(b => b is not null && b.Owner.ActiveSelf).Select(b => b!.Selectable!).ToArray();
        NavigationUtility.NavigationGrid(slots, GridColumns, right: buttonDelete?.Selectable);
        NavigationUtility.NavigationHorizontal(row, left: slots.Length > 0 ? slots[^1] : null);

        // A stored index outside the slots (a damaged or older system file) opens the nearest slot.
        var last = GameManager.Instance?.SystemSaveManager?.GameSystemData.GameStatusParam.LastSaveIndex ?? 0;
        // The index counts slots across all pages from 0. With 10 slots a page, 37 opens page 3
        // with slot 7 selected, and 250 is clamped to 99, which opens page 9 with slot 9.
        var k = Math.Clamp(last, 0, SlotCount(folder, saveItems) - 1);
        var perPage = Math.Max(1, saveItems.Length);
        MakePage(k / perPage, k % perPage);
    }

    /// <summary>
    /// Builds a page from scratch: it releases the old page, reads each slot's save again and hands
    /// it to its SaveItem. Both arguments count from 0, and only the item at selectIndex is set up
    /// as selected. Because the data objects are new each time, references to the previous page's
    /// SaveData must not be kept.
    /// </summary>
    public void MakePage(int page, int selectIndex)
    {
        ReleasePage();
        previewItem = null;
        var save = GameManager.Instance?.SaveManager;
        for (var i = 0; i < saveItems.Length; i++)
        {
            var k = saveItems.Length * page + i;
            // CreateSlot counts from 1 while k counts from 0: on page 2, the item at i = 3 has k =
            // 23 and asks for slot 24. Without a save manager the item gets a blank SaveData.
            var data = save?.CreateSlot(k + 1) ?? new SaveData(SaveData.SaveDataType.Default, "");
            save?.ReadSaveData(data);
            saveDataList.Add(data);
            saveItems[i].Setup(data, k, i == selectIndex, OnFocus, OnClick);
        }
        folder?.SelectToggle(page);
        ScreenParts.Show(canvasGroupContent, true);
    }

    // The page being left lets go of its slots and their pictures at once.
    void ReleasePage()
    {
        foreach (var item in saveItems) item.ReleaseThumbnail();
        foreach (var data in saveDataList) data.Clear();
        saveDataList.Clear();
    }

    /// <summary>
    /// Called by a slot when its focus changes. The help line follows every call, but the preview
    /// changes only when isSelectedFocus is true. The number is the slot's display text, and data
    /// is the object MakePage gave to that slot, which is why slots are matched by reference.
    /// </summary>
    void OnFocus(bool isSelectedFocus, string number, SaveData? data)
    {
        SetHelp(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LanguageProjectSystemText.LocalizeText(viewMode == ViewMode.Load ? ProjectSystemText.LoadCheckMessageFormat : ProjectSystemText.SaveCheckMessageFormat), number));
        if (!isSelectedFocus) return;
        if (textNumber is not null) textNumber.Text = number;
        previewItem = Array.Find(saveItems, i => ReferenceEquals(i.SaveData, data));
        if (data is { IsSaved: true })
        {
            if (textDate is not null) textDate.Text = SaveItem.FormatDate(data.Date);
            if (textMessage is not null) textMessage.Text = data.LocalizeSaveText.GetCurrentLocalizeText(LanguageProjectSystemText.LanguageManager) ?? "";
            // Only the tint is set here. The picture itself is copied by OnLateUpdate, so one that
            // becomes available later still appears.
            if (imageThumbnail is not null) imageThumbnail.Color = Color.White;
        }
        else ClearPreviewPicture(keepNumber: true);
        // Clears the selection on the other slots, so that DeleteSave, which takes the first
        // selected one, finds the slot in the preview.
        foreach (var item in saveItems)
            if (!ReferenceEquals(item.SaveData, data)) item.ResetSelect();
    }

    /// <summary>
    /// Blanks the picture, date and message. Despite its name, keepNumber decides only whether
    /// previewItem is kept; the number label is not touched either way.
    /// </summary>
    void ClearPreviewPicture(bool keepNumber)
    {
        previewItem = keepNumber ? previewItem : null;
        if (imageThumbnail is not null)
        {
            imageThumbnail.Texture = null;
            imageThumbnail.Color = Color.Black;
        }
        if (textDate is not null) textDate.Text = "";
        if (textMessage is not null) textMessage.Text = "";
    }

    void OnClick(SaveItem item)
    {
        // The mode is read at the time of the click, so the same slot handler serves both modes.
        if (viewMode == ViewMode.Save) StartRoutine(ActionSave(item));
        else StartRoutine(ActionLoad(item.SaveData, item.Number));
    }

    /// <summary>Asks yes or no and waits frame by frame for the answer.</summary>
    static IEnumerator Ask(string message, Action<bool> answered)
    {
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            // With no dialog to ask, the answer counts as no, so nothing is saved, loaded or
            // deleted without a confirmation.
            answered(false);
            yield break;
        }
        bool? yes = null;
        dialog.OpenYesNoDialog("", message, id =>
        {
            // Any id other than Yes is a no. Setting the variable also ends the wait loop below.
            yes = id == Dialog.YesNoDialogId.Yes;
            dialog.Close();
        });
        while (yes is null) yield return null;
        answered(yes.Value);
    }

    /// <summary>
    /// Asks first, with the overwrite question for a used slot, then writes. Only after a
    /// successful write does it store the slot as last used, write the system file and redraw the
    /// item.
    /// </summary>
    IEnumerator ActionSave(SaveItem item)
    {
        if (item.SaveData is not { } data) yield break;
        var message = data.IsSaved
            ? LanguageProjectSystemText.LocalizeText(ProjectSystemText.SaveOverwriteCheckMessage)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageProjectSystemText.LocalizeText(ProjectSystemText.SaveCheckMessageFormat), item.Number);
        var yes = false;
        yield return Ask(message, a => yes = a);
        if (!yes) yield break;
        var game = GameManager.Instance;
        if (game?.SaveManager?.WriteSaveData(data) != true)
        {
            // Nothing was saved: the last-used slot and the system file stay as they were.
            Dialog.Instance?.OpenOKDialog("", MobileUI.Localize("セーブできませんでした。", "存档失败。", "存檔失敗。"), _ => Dialog.Instance?.Close());
            item.Apply();
            yield break;
        }
        if (game.SystemSaveManager is { } system)
        {
            system.GameSystemData.GameStatusParam.LastSaveIndex = item.Index;
            system.Write();
        }
        item.Apply();
        // The slot was already in the preview, possibly as an empty one, so focus is replayed by
        // hand to show the new date and message.
        OnFocus(true, item.Number, data);
    }

    /// <summary>
    /// Ignores empty slots, asks, and then hands the save to the callback given when the screen was
    /// opened.
    /// </summary>
    IEnumerator ActionLoad(SaveData? data, string number)
    {
        if (data is not { IsSaved: true }) yield break;
        var yes = false;
        yield return Ask(string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageProjectSystemText.LocalizeText(ProjectSystemText.LoadCheckMessageFormat), number), a => yes = a);
        if (!yes) yield break;
        InputManager.Instance?.ResetKeyActions();
        // Follows ResetKeyActions, so that Close does not pop a layer after the reset.
        pushedLayer = false;
        // Must come before Close, which clears the SaveData of every slot on the page, this one
        // included.
        onLoadComplete?.Invoke(data);
        Close();
    }

    public void DeleteSave()
    {
        // Acts on the selected slot, whether the call came from the button or the Triangle key. An
        // empty slot, or no selection, does nothing.
        var item = Array.Find(saveItems, i => i.IsSelected);
        if (item?.SaveData is { IsSaved: true }) StartRoutine(ActionDelete(item));
    }

    IEnumerator ActionDelete(SaveItem item)
    {
        if (item.SaveData is not { IsSaved: true } data) yield break;
        var yes = false;
        yield return Ask(string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageProjectSystemText.LocalizeText(ProjectSystemText.SaveDeleteCheckMessage), item.Number), a => yes = a);
        if (!yes) yield break;
        var game = GameManager.Instance;
        game?.SaveManager?.DeleteSaveData(data);
        // If the deleted slot was the last used one, the stored index goes back to 0, so the next
        // opening starts at the first slot.
        if (game?.SystemSaveManager is { } system && system.GameSystemData.GameStatusParam.LastSaveIndex == item.Index)
        {
            system.GameSystemData.GameStatusParam.LastSaveIndex = 0;
            system.Write();
        }
        var perPage = Math.Max(1, saveItems.Length);
        // Rebuilds the page from the stored saves with the same slot selected: index 37 with 10
        // slots a page selects slot 7.
        MakePage(CurrentPage, item.Index % perPage);
        ClearPreviewPicture(keepNumber: false);
    }

    public void Close()
    {
        // A second close (Circle during the Title button's fade) must not pop someone else's layer.
        if (!IsOpen) return;
        IsOpen = false;
        // The thumbnails are released here, so the preview drops its own reference to one just
        // below.
        ReleasePage();
        previewItem = null;
        if (imageThumbnail is not null) imageThumbnail.Texture = null;
        if (pushedLayer) InputManager.Instance?.PopSettings();
        pushedLayer = false;
        ScreenParts.Show(canvasGroup, false);
        ScreenParts.Show(canvasGroupContent, false);
        SetEngineInput(true);
    }

    void SetHelp(string text)
    {
        if (textHelp is not null) textHelp.Text = text;
    }

    /// <summary>
    /// Turned off while the screen is open and on again by Close, so that presses meant for this
    /// screen do not also drive the engine.
    /// </summary>
    void SetEngineInput(bool on)
    {
        if (GameManager.Instance?.engine is { } engine) engine.Input.EnableInput = on;
    }

    protected override void OnLateUpdate()
    {
        if (!IsOpen || imageThumbnail is null) return;
        var texture = previewItem?.ThumbnailTexture;
        // Copies the thumbnail each frame, but only for a used slot, so an empty one keeps the
        // black box set by ClearPreviewPicture.
        if (previewItem?.SaveData is { IsSaved: true } && imageThumbnail.Texture != texture) imageThumbnail.Texture = texture;
        RefreshTexts();
    }

    /// <summary>
    /// Runs every frame while the screen is open, so the button labels follow a change of language.
    /// Build therefore creates the buttons without text.
    /// </summary>
    void RefreshTexts()
    {
        if (buttonDelete?.ButtonText is { } d) d.SetText(LanguageProjectSystemText.LocalizeText(ProjectSystemText.Delete));
        if (buttonBack?.ButtonText is { } b) b.SetText(MobileUI.Localize("戻る", "返回", "返回"));
        if (buttonTitle?.ButtonText is { } t) t.SetText(MobileUI.Localize("タイトルへ", "返回标题", "返回標題"));
        if (buttonExit?.ButtonText is { } e) e.SetText(MobileUI.Localize("ゲーム終了", "退出游戏", "退出遊戲"));
    }

    void Build()
    {
        canvas = ScreenCanvas.Create(Owner, "SaveLoad Canvas", SortOrder);
        canvasGroup = canvas.Owner.AddComponent<CanvasGroup>();
        var backdrop = ScreenParts.FillArt(canvas.Rect, "Backdrop", "UI/Dialog/Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.8f));
        backdrop.PointerTarget = true;
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        ScreenParts.Art(frame, "Panel", new Rect(24, 24, 1872, 1032), "UI/SaveLoad/Panel", new Vector4(80), new Color(0.95f, 0.92f, 0.84f));
        imageSaveTitle = ScreenParts.Art(frame, "SaveTitle", new Rect(70, 44, 400, 110), "UI/SaveLoad/Heading_Save", Vector4.Zero, Color.Clear);
        imageLoadTitle = ScreenParts.Art(frame, "LoadTitle", new Rect(70, 44, 400, 110), "UI/SaveLoad/Heading_Load", Vector4.Zero, Color.Clear);

        var content = frame.CreateChild("Content");
        content.FillParent();
        // This group covers the tabs, slots and preview. The buttons and the help line hang on the
        // frame instead, so hiding the content leaves them visible.
        canvasGroupContent = content.Owner.AddComponent<CanvasGroup>();

        // Page tabs along the top.
        var tabs = new UIToggle[Pages];
        for (var p = 0; p < Pages; p++) tabs[p] = Tab(content, p, new Rect(540 + p * 124, 70, 112, 64));
        folder = content.Owner.AddComponent<ToggleItems>(f => f.toggleArray = tabs);

        // The slot grid.
        saveItems = new SaveItem[SlotsPerPage];
        for (var i = 0; i < SlotsPerPage; i++)
            saveItems[i] = SaveItem.Build(content, $"Slot{i + 1}", new Rect(90 + i % GridColumns * 276, 200 + i / GridColumns * 236, 260, 210));

        // The preview on the right.
        ScreenParts.Art(content, "PreviewFrame", new Rect(1476, 196, 400, 243), "UI/SaveLoad/PreviewFrame", new Vector4(40), new Color(0.9f, 0.86f, 0.76f));
        var preview = content.CreateChild("Preview");
        // Sits 20 units inside the frame art on all sides: 1476 + 20 = 1496, and 400 - 40 = 360
        // wide.
        preview.PlaceFromTopLeft(new Vector2(1496, 216), new Vector2(360, 203));
        imageThumbnail = preview.Owner.AddComponent<RawImage>();
        imageThumbnail.Color = Color.Black;
        imageThumbnail.PointerTarget = false;
        textNumber = ScreenParts.Text(content, "PreviewNumber", new Rect(1480, 460, 396, 56), 44, ScreenParts.Ink, Engine.Text.HorizontalAlignment.Left);
        textNumber.Bold = true;
        textDate = ScreenParts.Text(content, "PreviewDate", new Rect(1480, 516, 396, 40), 28, ScreenParts.Ink, Engine.Text.HorizontalAlignment.Left);
        textMessage = ScreenParts.Text(content, "PreviewMessage", new Rect(1480, 566, 396, 110), 30, ScreenParts.Ink, Engine.Text.HorizontalAlignment.Left);

        // The operation row under the grid and the help line.
        var look = ScreenParts.DialogLook;
        buttonDelete = ScreenParts.Button(frame, "Delete", new Rect(90, 700, 300, 96), look);
        buttonBack = ScreenParts.Button(frame, "Back", new Rect(420, 700, 300, 96), look);
        buttonTitle = ScreenParts.Button(frame, "Title", new Rect(750, 700, 300, 96), look);
        buttonExit = ScreenParts.Button(frame, "Exit", new Rect(1080, 700, 300, 96), look);
        ScreenParts.Art(frame, "HelpRule", new Rect(90, 842, 1740, 3), "", Vector4.Zero, new Color(0.8f, 0.6f, 0.3f, 0.8f));
        textHelp = ScreenParts.Text(frame, "Help", new Rect(90, 856, 1740, 80), 34, ScreenParts.Ink, Engine.Text.HorizontalAlignment.Left);
    }

    /// <summary>
    /// Makes one page tab from two stacked pictures, one for each toggle state, and a label that
    /// counts from 1.
    /// </summary>
    static UIToggle Tab(UiRect parent, int page, Rect place)
    {
        var rect = parent.CreateChild($"Tab{page + 1}");
        rect.PlaceFromTopLeft(place.Position, place.Size);
        // Created without art because FillArt applies pictures with no border; the sliced art is
        // applied on the next line with a border of 24.
        var off = ScreenParts.FillArt(rect, "Off", "", Color.Clear);
        UiArt.Apply(off, "UI/SaveLoad/Tab_Normal", new Vector4(24), new Color(0.2f, 0.22f, 0.4f));
        off.PointerTarget = true;
        var on = ScreenParts.FillArt(rect, "On", "", Color.Clear);
        UiArt.Apply(on, "UI/SaveLoad/Tab_Selected", new Vector4(24), new Color(0.86f, 0.42f, 0.22f));
        on.PointerTarget = true;
        var label = ScreenParts.Text(rect, "Label", new Rect(0, 0, place.Width, place.Height), 32, ScreenParts.Cream, text: (page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var toggle = rect.Owner.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = off;
            t.Transition = SelectableTransition.None;
            // Keeps keys and pad from landing on the tabs; they change pages with L1 and R1.
            t.Navigation = Navigation.None;
        });
        return rect.Owner.AddComponent<UIToggle>(u =>
        {
            u.selectable = toggle;
            u.label = label;
            u.changeIsOnTargetGraphic = on;
            u.changeIsOffTargetGraphic = off;
            u.onFocusNavigationIsOn = false;
            u.changeSound = SoundSystemManager.SystemSEType.Change;
        });
    }
}

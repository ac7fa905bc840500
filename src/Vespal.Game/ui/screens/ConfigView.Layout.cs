/*
 * Builds the settings screen in code and fills in its labels. Build makes the canvas, backdrop and
 * title first, then the five pages, then the tabs, operation buttons and help line. The page
 * builders share one pattern: Page gives a content root, a row builder puts a control on a RowBase
 * band, and the finished ConfigItem goes into a field of the page's view. Along the way labels are
 * collected in captions or sheetCaptions, and RefreshTexts gives them their text, so it has to run
 * after Build.
 */
using System.Globalization;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Game;

// The screen's layout in the 1920 x 1080 design frame: the title line, the page area, the tabs and
// the operation buttons in one row below it, and the help line.
public sealed partial class ConfigView
{
    /// <summary>
    /// A row spans 120 to 1800, leaving 120 on both sides of the 1920 frame, and rows of 88 at a
    /// step of 96 stand 8 apart. Seven rows, as on the Text page, end at 150 + 6 * 96 + 88 = 814,
    /// above the buttons at 860.
    /// </summary>
    const float RowX = 120, RowWidth = 1680, RowHeight = 88, RowStep = 96, PageTop = 150;
    /// <summary>
    /// Measured from the row's left edge, not the frame's. Row labels end at 56 + 540 = 596, just
    /// before it.
    /// </summary>
    const float ControlX = 620;

    static readonly Vector4 RowBorder = new(40, 24, 40, 24);
    static readonly Vector4 ToggleBorder = new(32, 24, 32, 24);

    /// <summary>Labels in the three text languages, set whenever the screen opens.</summary>
    readonly List<(Label Label, string Japanese, string Chinese, string Traditional)> captions = [];
    /// <summary>
    /// Labels whose text comes from a ProjectSystemText key instead of three literals; the tabs use
    /// it.
    /// </summary>
    readonly List<(Label Label, ProjectSystemText Key)> sheetCaptions = [];

    /// <summary>The pages by type, the Keyboard and Gamepad ones included.</summary>
    public ConfigContentsBaseView?[] Pages { get; } = new ConfigContentsBaseView?[5];

    // The full-screen backdrop, held only while the screen is open.
    ScreenArt? art;

    void Caption(Label label, string japanese, string chinese, string traditional) => captions.Add((label, japanese, chinese, traditional));

    /// <summary>
    /// Both lists hold the label objects themselves, so this can run again on each opening without
    /// rebuilding the screen.
    /// </summary>
    void RefreshTexts()
    {
        foreach (var (label, ja, zh, tw) in captions) label.Text = MobileUI.Localize(ja, zh, tw);
        foreach (var (label, key) in sheetCaptions) label.Text = LanguageProjectSystemText.LocalizeText(key);
    }

    void Build()
    {
        canvas = ScreenCanvas.Create(Owner, "Config Canvas", SortOrder);
        canvasGroup = canvas.Owner.AddComponent<CanvasGroup>();
        art = new ScreenArt(World);
        var backdrop = art.Add(ScreenParts.FillArt(canvas.Rect, "Background", "", ScreenParts.Night), "UI/Settings/Background", Vector4.Zero, ScreenParts.Night);
        // Makes the whole backdrop a pointer target, so a click between the controls lands on it.
        backdrop.PointerTarget = true;
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        ScreenParts.Art(frame, "TitleRule", new Rect(RowX, 132, RowWidth, 3), "", Vector4.Zero, new Color(0.98f, 0.74f, 0.32f, 0.7f));
        // Made before the pages, because their builders copy textTitle into the views. Built
        // later, SetTitle would have no label to write to after a first build.
        textTitle = ScreenParts.Text(frame, "Title", new Rect(RowX + 20, 48, RowWidth - 40, 80), 40, ScreenParts.Cream, HorizontalAlignment.Left);

        // The order here is the tab order, while Pages is indexed by the PageType value, which
        // must lie in 0 to 4 to fit the array.
        var pages = new (PageType Type, ProjectSystemText Key, ConfigContentsBaseView View)[]
        {
            (PageType.Screen, ProjectSystemText.ConfigTitleDisplay, BuildScreenPage(frame)),
            (PageType.Text, ProjectSystemText.ConfigTitleText, BuildTextPage(frame)),
            (PageType.Sound, ProjectSystemText.ConfigTitleSound, BuildSoundPage(frame)),
            (PageType.Keyboard, ProjectSystemText.ConfigTitleKeyboard, BuildBindingPage<ConfigContentsKeyboardView, ConfigItemKeyboard>(frame, "Keyboard")),
            (PageType.Gamepad, ProjectSystemText.ConfigTitleGamepad, BuildBindingPage<ConfigContentsGamepadView, ConfigItemGamepad>(frame, "Gamepad")),
        };

        // Tabs, then the operation buttons, in one row under the page.
        var tabRow = frame.CreateChild("Tabs");
        tabRow.FillParent();
        var group = tabRow.Owner.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var entries = new List<ConfigViewData>();
        for (var i = 0; i < pages.Length; i++)
        {
            var (type, key, view) = pages[i];
            Pages[(int)type] = view;
            // The slots sit at x 120, 376 and 632, and Keyboard and Gamepad share the third with
            // Sound. The third ends at 632 + 240 = 872, before the first button at 900.
            var slot = Math.Min(i, 2);
            var tab = Tab(tabRow, type.ToString(), new Rect(RowX + slot * 256, 868, 240, 72), key, group);
            entries.Add(new ConfigViewData { PageType = type, View = view, Toggle = tab, TextKey = key });
        }
        configViews = [.. entries];

        var look = ScreenParts.DialogLook;
        buttonReset = OperationButton(frame, "Reset", 0, look, "初期化", "恢复默认", "恢復預設");
        buttonBack = OperationButton(frame, "Back", 1, look, "戻る", "返回", "返回");
        buttonTitle = OperationButton(frame, "Title", 2, look, "タイトルへ", "返回标题", "返回標題");
        buttonExit = OperationButton(frame, "Exit", 3, look, "ゲーム終了", "退出游戏", "退出遊戲");
        ScreenParts.Art(frame, "HelpRule", new Rect(RowX, 958, RowWidth, 3), "", Vector4.Zero, new Color(0.98f, 0.74f, 0.32f, 0.7f));
        textHelp = ScreenParts.Text(frame, "Help", new Rect(RowX + 20, 964, RowWidth - 40, 60), 32, ScreenParts.Cream, HorizontalAlignment.Left);
    }

    /// <summary>
    /// Four slots of 216 at a step of 228 fill 900 to 1800, so the last, 900 + 3 * 228 + 216, ends
    /// flush with the rows and a fifth would pass that edge. The centre line, 860 + 44 = 904,
    /// matches the tabs' 868 + 36.
    /// </summary>
    UIButton OperationButton(UiRect frame, string name, int slot, ScreenParts.ButtonLook look, string ja, string zh, string tw)
    {
        var button = ScreenParts.Button(frame, name, new Rect(900 + slot * 228, 860, 216, 88), look);
        if (button.ButtonText is { } label)
        {
            label.FontSize = 32;
            Caption(label, ja, zh, tw);
        }
        return button;
    }

    UIToggle Tab(UiRect parent, string name, Rect place, ProjectSystemText key, ToggleGroup group)
    {
        var rect = parent.CreateChild("Tab" + name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        // The off and on pictures cover the same area, and UIToggle is given both as the looks for
        // its two states. Both take the pointer, so a click lands whichever is showing.
        var off = ScreenParts.FillArt(rect, "Off", "", Color.Clear);
        UiArt.Apply(off, "UI/Settings/Tab_Normal", ToggleBorder, new Color(0.2f, 0.22f, 0.4f));
        off.PointerTarget = true;
        var on = ScreenParts.FillArt(rect, "On", "", Color.Clear);
        UiArt.Apply(on, "UI/Settings/Tab_Selected", ToggleBorder, new Color(0.86f, 0.42f, 0.22f));
        on.PointerTarget = true;
        var focus = FocusFrame(rect);
        var label = ScreenParts.Text(rect, "Label", new Rect(0, 0, place.Width, place.Height), 34, ScreenParts.Cream);
        sheetCaptions.Add((label, key));
        var toggle = rect.Owner.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = off;
            t.Transition = SelectableTransition.None;
            t.Navigation = Navigation.None;
        });
        toggle.Group = group;
        return rect.Owner.AddComponent<UIToggle>(u =>
        {
            u.selectable = toggle;
            u.label = label;
            u.imageSelected = focus;
            u.changeIsOnTargetGraphic = on;
            u.changeIsOffTargetGraphic = off;
            u.onFocusNavigationIsOn = true;
            u.changeSound = SoundSystemManager.SystemSEType.Change;
        });
    }

    /// <summary>The amber focus ring around a control, 16 px outside it.</summary>
    static Image FocusFrame(UiRect parent)
    {
        var rect = parent.CreateChild("Focus");
        // A negative inset grows the ring past its parent. Tabs stand 16 apart, so the ring
        // reaches the next tab's edge, and it is no pointer target so that it takes no clicks
        // there.
        rect.FillParent(-16);
        var image = rect.Owner.AddComponent<Image>();
        image.PointerTarget = false;
        UiArt.Apply(image, "UI/Focus/Frame", new Vector4(48), new Color(0.98f, 0.74f, 0.32f, 0.5f));
        return image;
    }

    /// <summary>A page object with its content root (which holds the group, so showing the page shows its rows).</summary>
    static (UiRect Content, CanvasGroup Group, SceneObject PageObject) Page(UiRect frame, string name)
    {
        // The view goes on the page object, while the content below it is what gets hidden, so
        // closing a page does not deactivate the object its view sits on.
        var page = frame.CreateChild(name + "Page");
        page.FillParent();
        var content = page.CreateChild("Contents");
        content.FillParent();
        var group = content.Owner.AddComponent<CanvasGroup>();
        return (content, group, page.Owner);
    }

    /// <summary>
    /// Index 2 gives a top edge of 150 + 2 * 96 = 342.
    /// </summary>
    static Rect RowPlace(int index) => new(RowX, PageTop + index * RowStep, RowWidth, RowHeight);

    /// <summary>A row band with its label on the left and its focus frame; the control goes to the right.</summary>
    (UiRect Row, SceneObject Frame) RowBase(UiRect content, string name, Rect place, string ja, string zh, string tw)
    {
        var row = content.CreateChild(name);
        row.PlaceFromTopLeft(place.Position, place.Size);
        var band = ScreenParts.FillArt(row, "Band", "", Color.Clear);
        UiArt.Apply(band, "UI/Settings/Row", RowBorder, new Color(0.1f, 0.11f, 0.2f, 0.6f));
        var focus = ScreenParts.FillArt(row, "Selected", "", Color.Clear);
        UiArt.Apply(focus, "UI/Settings/RowFocus", RowBorder, new Color(0.98f, 0.74f, 0.32f, 0.3f));
        var label = ScreenParts.Text(row, "Label", new Rect(56, 0, ControlX - 80, place.Height), 34, ScreenParts.Cream, HorizontalAlignment.Left);
        Caption(label, ja, zh, tw);
        return (row, focus.Owner);
    }

    ConfigItem SliderRow(UiRect content, string name, int index, string ja, string zh, string tw)
    {
        var (row, frame) = RowBase(content, name, RowPlace(index), ja, zh, tw);
        var area = row.CreateChild("Slider");
        // Centred in the row, 14 + 60 + 14 = 88, and running from 660 to 1540, which leaves 1580
        // to 1680 for the number.
        area.PlaceFromTopLeft(new Vector2(ControlX + 40, 14), new Vector2(880, 60));
        // This clear image covers the whole 880 by 60 area, so the pointer need not hit the 16
        // high track. Track, fill and stops are not pointer targets.
        var hit = area.Owner.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = area.CreateChild("Track");
        track.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.SizeDelta = new Vector2(0, 16);
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.PointerTarget = false;
        UiArt.Apply(trackImage, "UI/Settings/SliderTrack", new Vector4(8, 0, 8, 0), new Color(0.05f, 0.05f, 0.1f));
        var fill = track.CreateChild("Fill");
        // Starts with no width at the left end; the Slider below drives it through FillRect.
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.Owner.AddComponent<Image>();
        fillImage.PointerTarget = false;
        UiArt.Apply(fillImage, "UI/Settings/SliderFill", new Vector4(8, 0, 8, 0), ScreenParts.Amber);
        // Eleven stops, one for each value from 0 to 10. The track is 880 wide, so they stand 88
        // apart and stop 7 is at 0.7 * 880 = 616. Dividing by 10f matters, as whole-number
        // division would give 0 for stops 0 to 9.
        for (var stop = 0; stop <= 10; stop++)
        {
            var dot = track.CreateChild($"Stop{stop}");
            dot.SetAnchors(new Vector2(stop / 10f, 0.5f), new Vector2(stop / 10f, 0.5f));
            dot.SizeDelta = new Vector2(8, 8);
            var dotImage = dot.Owner.AddComponent<Image>();
            dotImage.PointerTarget = false;
            UiArt.Apply(dotImage, "UI/Settings/SliderStop", Vector4.Zero, ScreenParts.Cream);
        }
        var handleArea = area.CreateChild("HandleArea");
        handleArea.FillParent();
        var handle = handleArea.CreateChild("Handle");
        handle.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        handle.SizeDelta = new Vector2(40, 40);
        var knob = handle.Owner.AddComponent<Image>();
        UiArt.Apply(knob, "UI/Settings/SliderHandle", Vector4.Zero, ScreenParts.Cream);
        var value = ScreenParts.Text(row, "Value", new Rect(ControlX + 960, 0, 100, RowHeight), 36, ScreenParts.Cream);
        var slider = area.Owner.AddComponent<Slider>(s =>
        {
            s.TargetGraphic = knob;
            s.Transition = SelectableTransition.None;
            s.FillRect = fill;
            s.HandleRect = handle;
            // The range is the scale of ToSlider and FromSlider, ten steps to 1.0, and must agree
            // with the stops above and sliderMaxValue below. A change to one needs the others.
            s.MinValue = 0;
            s.MaxValue = 10;
            s.WholeNumbers = true;
            s.Navigation = Navigation.None;
        });
        // Shows the step itself, 0 to 10, not the 0 to 1 setting it is stored as.
        slider.OnValueChanged.AddListener(v => value.Text = ((int)v).ToString(CultureInfo.InvariantCulture));
        var widget = area.Owner.AddComponent<UISlider>(u =>
        {
            u.selectable = slider;
            u.sliderMaxValue = 10;
            u.text = value;
        });
        // The control is added before the ConfigItem that refers to it. ConfigItemSlider attaches
        // its listeners in OnStart and does nothing there without a slider, so the initialiser
        // supplies it.
        var item = row.Owner.AddComponent<ConfigItemSlider>(i => i.slider = widget);
        return row.Owner.AddComponent<ConfigItem>(c =>
        {
            c.configItem = item;
            c.imageSelected = frame;
        });
    }

    /// <summary>
    /// A choice's position is its value, so the order of choices must match the tests in the page's
    /// OpenView. The row has room for three: the third ends at 660 + 2 * 324 + 300 = 1608 of 1680,
    /// and a fourth would run past it.
    /// </summary>
    ConfigItem ChoiceRow(UiRect content, string name, int index, string ja, string zh, string tw, params (string Ja, string Zh, string Tw)[] choices)
    {
        var (row, frame) = RowBase(content, name, RowPlace(index), ja, zh, tw);
        // AllowSwitchOff lets the row stand with no choice on, the state SetupItem asks for when
        // the value is outside the row.
        var group = row.Owner.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var toggles = new UIToggle[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var rect = row.CreateChild($"Choice{i}");
            rect.PlaceFromTopLeft(new Vector2(ControlX + 40 + i * 324, 8), new Vector2(300, 72));
            var off = ScreenParts.FillArt(rect, "Off", "", Color.Clear);
            UiArt.Apply(off, "UI/Settings/Toggle_Off", ToggleBorder, new Color(0.2f, 0.22f, 0.4f));
            off.PointerTarget = true;
            var on = ScreenParts.FillArt(rect, "On", "", Color.Clear);
            UiArt.Apply(on, "UI/Settings/Toggle_On", ToggleBorder, new Color(0.86f, 0.42f, 0.22f));
            on.PointerTarget = true;
            var label = ScreenParts.Text(rect, "Label", new Rect(40, 0, 250, 72), 30, ScreenParts.Cream);
            Caption(label, choices[i].Ja, choices[i].Zh, choices[i].Tw);
            var toggle = rect.Owner.AddComponent<Toggle>(t =>
            {
                t.TargetGraphic = off;
                t.Transition = SelectableTransition.None;
                t.Navigation = Navigation.None;
            });
            toggle.Group = group;
            toggles[i] = rect.Owner.AddComponent<UIToggle>(u =>
            {
                u.selectable = toggle;
                u.label = label;
                u.changeIsOnTargetGraphic = on;
                u.changeIsOffTargetGraphic = off;
                u.onFocusNavigationIsOn = true;
                u.changeSound = SoundSystemManager.SystemSEType.Change;
            });
        }
        var item = row.Owner.AddComponent<ConfigItemToggles>(t => t.toggles = toggles);
        return row.Owner.AddComponent<ConfigItem>(c =>
        {
            c.configItem = item;
            c.imageSelected = frame;
        });
    }

    /// <summary>
    /// These are passed in pairs with the positive answer first, which makes it choice 0.
    /// </summary>
    static readonly (string, string, string) OnText = ("オン", "开", "開");
    static readonly (string, string, string) OffText = ("オフ", "关", "關");
    static readonly (string, string, string) YesText = ("はい", "是", "是");
    static readonly (string, string, string) NoText = ("いいえ", "否", "否");

    ConfigContentsBaseView BuildScreenPage(UiRect frame)
    {
        var (content, group, page) = Page(frame, "Screen");
        // Full screen comes first because ConfigContentsScreenView reads choice 0 as full screen.
        var displayMode = ChoiceRow(content, "DisplayMode", 0, "表示モード", "显示模式", "顯示模式", ("フルスクリーン", "全屏", "全螢幕"), ("ウィンドウ", "窗口", "視窗"));
        // Same order as WindowSizes. The labels are written out separately here, so a change of
        // sizes needs both.
        var screenSize = ChoiceRow(content, "ScreenSize", 1, "画面サイズ", "画面尺寸", "畫面尺寸", ("1280×720", "1280×720", "1280×720"),
            ("1600×900", "1600×900", "1600×900"), ("1920×1080", "1920×1080", "1920×1080"));
        var transparency = SliderRow(content, "WindowTransparency", 2, "ウィンドウの透明度", "对话框透明度", "對話框透明度");
        return page.AddComponent<ConfigContentsScreenView>(v =>
        {
            v.canvasGroup = group;
            v.contentsRoot = content.Owner;
            v.displayMode = displayMode;
            v.screenSize = screenSize;
            v.windowTransparency = transparency;
            v.textTitle = textTitle;
            // With these set, Column restacks the shown rows using the same top and step as
            // RowPlace. When the two desktop rows are hidden, transparency moves from 342 up to
            // 150.
            v.rowTop = PageTop;
            v.rowStep = RowStep;
        });
    }

    ConfigContentsBaseView BuildTextPage(UiRect frame)
    {
        var (content, group, page) = Page(frame, "Text");
        // The row numbers 0 to 6 fix the places for good: rowStep stays 0 here, so Column does not
        // move the rows.
        return page.AddComponent<ConfigContentsTextView>(v =>
        {
            v.canvasGroup = group;
            v.contentsRoot = content.Owner;
            v.textSpeed = SliderRow(content, "TextSpeed", 0, "文字の速さ", "文字速度", "文字速度");
            v.messageDelay = SliderRow(content, "MessageDelay", 1, "オートの速さ", "自动速度", "自動速度");
            v.changeReadTextColor = ChoiceRow(content, "ReadTextColor", 2, "既読文字の色を変える", "已读文字变色", "已讀文字變色", OnText, OffText);
            // Yes is choice 0, which the view stores as SkipStopsAtChoices = false; swapping the
            // pair would reverse the setting.
            v.continueSkipAfterChoice = ChoiceRow(content, "SkipAfterChoice", 3, "選択肢の後もスキップ", "选项后继续快进", "選項後繼續快進", YesText, NoText);
            v.continueAutoAfterChoice = ChoiceRow(content, "AutoAfterChoice", 4, "選択肢の後もオート", "选项后继续自动", "選項後繼續自動", YesText, NoText);
            v.configTitleSkipUnreadText = ChoiceRow(content, "SkipUnread", 5, "未読もスキップ", "快进未读文字", "快進未讀文字", YesText, NoText);
            v.voiceCut = ChoiceRow(content, "VoiceCut", 6, "ボイスカット", "语音中断", "語音中斷", OnText, OffText);
            v.textTitle = textTitle;
        });
    }

    ConfigContentsBaseView BuildSoundPage(UiRect frame)
    {
        var (content, group, page) = Page(frame, "Sound");
        return page.AddComponent<ConfigContentsSoundView>(v =>
        {
            v.canvasGroup = group;
            v.contentsRoot = content.Owner;
            // Each slider's row number is its place from the top; six rows end at 150 + 5 * 96 +
            // 88 = 718.
            v.masterVolume = SliderRow(content, "Master", 0, "全体音量", "总音量", "總音量");
            v.bgmVolume = SliderRow(content, "Bgm", 1, "BGM", "背景音乐", "背景音樂");
            v.seVolume = SliderRow(content, "Se", 2, "効果音", "音效", "音效");
            v.systemSeVolume = SliderRow(content, "SystemSe", 3, "システム音", "系统音效", "系統音效");
            v.voiceVolume = SliderRow(content, "Voice", 4, "ボイス", "语音", "語音");
            v.movieVolume = SliderRow(content, "Movie", 5, "ムービー", "视频", "影片");
            v.textTitle = textTitle;
        });
    }

    /// <summary>
    /// Row i takes label i, RowButtons[i] and the field given rows[i] at the end of
    /// BuildBindingPage. A row moved in one must be moved in the others, or a label would name
    /// another row's button.
    /// </summary>
    static readonly (string Ja, string Zh, string Tw)[] BindingLabels =
    [
        ("カーソル上", "光标上", "游標上"), ("カーソル右", "光标右", "游標右"), ("カーソル下", "光标下", "游標下"), ("カーソル左", "光标左", "游標左"),
        ("キャンセル", "取消", "取消"), ("決定", "确定", "確定"), ("設定", "设置", "設定"), ("バックログ", "历史记录", "歷史記錄"),
        ("オート", "自动", "自動"), ("スキップ", "快进", "快進"), ("既読スキップ", "已读快进", "已讀快進"), ("セーブ", "存档", "存檔"),
        ("ロード", "读档", "讀檔"), ("ボイス強調", "语音强调", "語音強調"),
    ];

    TView BuildBindingPage<TView, TRow>(UiRect frame, string name) where TView : ConfigContentsBindingView, new() where TRow : ConfigItemBinding, new()
    {
        var (content, group, page) = Page(frame, name);
        var rows = new ConfigItem[14];
        for (var i = 0; i < rows.Length; i++)
        {
            var column = i < 8 ? 0 : 1;
            var line = column == 0 ? i : i - 8;
            var place = new Rect(RowX + column * 856, PageTop + line * 86, 824, 78);
            var (row, focus) = RowBase(content, $"Row{i}", place, BindingLabels[i].Ja, BindingLabels[i].Zh, BindingLabels[i].Tw);
            // A clear image over the whole row makes all of it a target for the button, not just
            // the label or icon.
            var hit = row.CreateChild("Button");
            hit.FillParent();
            var hitImage = hit.Owner.AddComponent<Image>();
            hitImage.Color = Color.Clear;
            var button = hit.Owner.AddComponent<Button>(b =>
            {
                b.TargetGraphic = hitImage;
                b.Transition = SelectableTransition.None;
            });
            var widget = hit.Owner.AddComponent<UIButton>(u => u.selectable = button);
            var pulse = row.CreateChild("Pulse");
            pulse.FillParent();
            // Starts at alpha 0, so the glow is unseen until the group is raised; the fade loop
            // below is given the group for that.
            var pulseGroup = pulse.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
            var glow = ScreenParts.FillArt(pulse, "Glow", "", Color.Clear);
            UiArt.Apply(glow, "UI/Settings/RowFocus", RowBorder, new Color(0.98f, 0.74f, 0.32f, 0.5f));
            var fade = pulse.Owner.AddComponent<SimpleFadeLoopCanvasGroup>(f => f.canvasGroup = pulseGroup);
            var iconRect = row.CreateChild("Icon");
            iconRect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            iconRect.SizeDelta = new Vector2(64, 64);
            // 440 is the icon's left edge and 32 is half its width of 64, since with a centred
            // pivot the position names the middle.
            iconRect.AnchoredPosition = new Vector2(440 + 32, 0);
            var icon = iconRect.Owner.AddComponent<Image>(im => im.PointerTarget = false);
            var item = row.Owner.AddComponent<TRow>(r =>
            {
                r.button = widget;
                r.imageKeyIcon = icon;
                r.fadeLoop = fade;
                r.inputType = ConfigContentsBindingView.RowButtons[i];
            });
            rows[i] = row.Owner.AddComponent<ConfigItem>(c =>
            {
                c.configItem = item;
                c.imageSelected = focus;
            });
        }
        // Deals the rows out to named fields by index. Rows 0 to 3 run up, right, down, left, so
        // the cursor fields follow that order and not up, down, left, right.
        return page.AddComponent<TView>(v =>
        {
            v.canvasGroup = group;
            v.contentsRoot = content.Owner;
            (v.cursorUp, v.cursorRight, v.cursorDown, v.cursorLeft, v.cancel, v.confirm, v.settings) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5], rows[6]);
            (v.backlog, v.autoMode, v.manualSkip, v.autoSkip, v.save, v.load, v.voiceHighlight) = (rows[7], rows[8], rows[9], rows[10], rows[11], rows[12], rows[13]);
            v.textTitle = textTitle;
        });
    }
}

/*
 * Builds and runs the title menu. OnCreate builds the canvas, OnStart hides it and wires the
 * buttons, and Open loads the art, pushes an input layer and starts the routine that fades in and
 * gives New Game the focus. New Game and Load Game run as routines that share the busy flag, then
 * hand over to GameManager or the save/load screen. Hide deactivates the canvas and releases the
 * art, so the title can be shown again only through Open, which loads it back.
 */
using System.Collections;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;
using Vespal.Game.Sdk;

namespace Vespal.Game;

/// <summary>
/// The title screen: New Game, Load Game, Settings, Quit (desktop layout only) and Language, with
/// the age-rating button in the top-left corner of the safe area. Opened after boot and whenever a
/// play-through ends; the layer it pushes stays on the stack after it hides.
/// </summary>
public sealed class TitleController : Component
{
    public const int SortOrder = 50;
    public const string CadpaTexturePath = "Title/cadpa12";
    public const int CadpaCommand = 1001;
    /// <summary>
    /// Only the width is fixed; the height follows from the texture's proportions.
    /// </summary>
    public const float CadpaWidth = 104f;
    public const float CadpaInset = 24f;

    /// <summary>The name of the background object; the title's scenery goes under it.</summary>
    public const string BackgroundName = "Background";

    public SceneObject? root;
    public UIButton? buttonNewGame, buttonLoadGame, buttonSettings, buttonQuit, buttonLanguageSelect;
    public LangageSelect? langageSelect;
    Canvas? titleCanvas;
    UiRect? cadpaIcon;
    Image? logo;
    /// <summary>
    /// Tracks the background and logo pictures. Open loads them and Hide releases them, so they are
    /// held only while the title is in use.
    /// </summary>
    ScreenArt? art;
    UiRect? background;

    // While one of the title's routines runs, New Game, Load and Settings are ignored, so a second
    // press cannot start a second play-through under the first one's fade.
    bool busy;

    /// <summary>Plays the title music and voices (scene setting).</summary>
    public SoundSystemManager? SoundSystemManager { get; set; }

    public bool IsOpen => root is { IsAlive: true, ActiveSelf: true };

    /// <summary>The canvas that holds the title.</summary>
    public Canvas? TitleCanvas => titleCanvas;

    /// <summary>The age-rating button's rectangle; null when it could not be made.</summary>
    public UiRect? CadpaIcon => cadpaIcon;

    /// <summary>The full-screen background; scenery is added under it.</summary>
    public UiRect? Background => background;

    /// <summary>
    /// Looked up at each use, so a manager that appears later is still found; the one set on this
    /// component wins.
    /// </summary>
    SoundSystemManager? Sound => SoundSystemManager ?? GameManager.Instance?.SoundSystemManager;

    protected override void OnCreate()
    {
        if (root is null) Build();
    }

    protected override void OnStart()
    {
        // Stays hidden until Open is called, whatever state the canvas was in.
        root?.SetActive(false);
        CreateCadpaButton();
        // The age-rating button was just added to the same canvas, so the language panel is moved
        // behind it in sibling order to be drawn on top.
        langageSelect?.root?.SetAsLastSibling();
        buttonQuit?.Owner.SetActive(!MobileUI.Enabled);
        // Without Quit the Language button closes the gap it leaves.
        if (MobileUI.Enabled && buttonLanguageSelect?.Owner.GetComponent<UiRect>() is { } language)
            language.PlaceFromTopLeft(new Vector2(150, 860), language.SizeDelta);
        // Must follow the SetActive on Quit, since LinkColumn takes in only the buttons that are
        // active.
        LinkColumn();
        buttonNewGame?.OnClick.AddListener(() =>
        {
            if (!busy) StartRoutine(NewGameAction());
        });
        buttonLoadGame?.OnClick.AddListener(() =>
        {
            if (!busy) StartRoutine(OpenLoadGame());
        });
        buttonSettings?.OnClick.AddListener(() =>
        {
            if (!busy) OpenSettings();
        });
        buttonQuit?.OnClick.AddListener(() => GameManager.Instance?.GameExit(null));
        buttonLanguageSelect?.OnClick.AddListener(() => langageSelect?.Open(null));
    }

    public void Open()
    {
        // The simulation's art is let go before the title's is loaded, so the two sets are not
        // held together.
        World.FindFirst<SimulationController>(includeInactive: true)?.ReleaseArt();
        art?.Load();
        root?.SetActive(true);
        busy = false;
        Log.Info("Title screen open.");
        RefreshTexts();
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false));
        StartRoutine(OpenAction());
    }

    public void Hide()
    {
        root?.SetActive(false);
        art?.Release();
    }

    /// <summary>
    /// Covers the screen, starts the music, then uncovers it. Focus and the title voice wait until
    /// the fade is over, and busy blocks New Game, Load and Settings until then. Without a
    /// GlobalFade the same steps run with no waiting.
    /// </summary>
    IEnumerator OpenAction()
    {
        busy = true;
        var fade = GlobalFade.Instance;
        if (fade is not null) yield return fade.FadeIn(GlobalFade.FadeSpeed.Fastest);
        Sound?.PlayBgm(SoundSystemManager.BGMType.Title, null);
        if (fade is not null) yield return fade.FadeOut(GlobalFade.FadeSpeed.Slow);
        InputManager.Instance?.SetFocus(buttonNewGame?.Selectable, true);
        Sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.Title, null);
        busy = false;
    }

    IEnumerator NewGameAction()
    {
        busy = true;
        Sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.NewGame, null);
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Slow);
        Sound?.StopBgm(0.2f);
        // Hidden only once the fade has covered the screen, so the player does not see the title
        // vanish.
        Hide();
        // Cleared before the hand-over, because this routine has nothing left to guard.
        busy = false;
        GameManager.Instance?.NewGame();
    }

    /// <summary>
    /// Opens the save/load screen in load mode. With no such screen it logs a warning, and the
    /// routine still runs to its end, so busy is cleared and the menu keeps working.
    /// </summary>
    IEnumerator OpenLoadGame()
    {
        busy = true;
        var view = SystemUIManager.Instance?.SaveLoadView;
        if (view is null) Log.Warning("There is no save/load screen in the scene; Load Game does nothing.", this);
        view?.OpenLoadView(OnLoadComplete, isTitle: true);
        // The screen stops voices when it shows, at the end of this frame's capture.
        yield return null;
        Sound?.PlaySystemVoice(SoundSystemManager.SystemVoiceType.Continue, null);
        busy = false;
    }

    void OnLoadComplete(SaveData data)
    {
        Sound?.StopBgm(0.2f);
        // Hide is passed on as a callback, so GameManager decides when the title goes away; it is
        // not hidden here.
        GameManager.Instance?.Load(data, Hide);
    }

    void OpenSettings()
    {
        if (SystemUIManager.Instance?.ConfigView is not { } config)
        {
            Log.Warning("There is no settings screen in the scene; Settings does nothing.", this);
            return;
        }
        // Starts no routine and leaves busy alone.
        config.Open(true);
    }

    // Keys and pad walk the column top to bottom without wrapping; a hidden Quit is skipped.
    void LinkColumn()
    {
        var column = new List<Selectable>();
        foreach (var b in new[] { buttonNewGame, buttonLoadGame, buttonSettings, buttonQuit, buttonLanguageSelect })
            if (b?.Selectable is { } s && b.Owner.ActiveSelf) column.Add(s);
        NavigationUtility.NavigationVertical(column);
    }

    void CreateCadpaButton()
    {
        // The canvas is found by walking up from the New Game button, so that button must exist
        // before this runs.
        titleCanvas = FindCanvas(buttonNewGame?.Owner);
        var texture = UiArt.Resources(World).Load<Texture2D>(CadpaTexturePath);
        if (titleCanvas is null || texture is null)
        {
            Log.Error("Cannot create CADPA button: title Canvas or icon texture is missing.", this);
            return;
        }
        var obj = titleCanvas.Owner.CreateChild("Cadpa12Button");
        obj.Layer = titleCanvas.Owner.Layer;
        var rect = obj.AddComponent<UiRect>();
        var image = obj.AddComponent<RawImage>();
        var button = obj.AddComponent<Button>();
        // Anchored to the canvas centre with the pivot at its own top-left corner.
        // PositionCadpaButton relies on this pair: the position it sets is the offset from the
        // centre to that corner.
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0, 1);
        // Scales the height with the width: a texture of 208 by 260 gives 260 * 104 / 208 = 130.
        rect.SizeDelta = new Vector2(CadpaWidth, texture.Height * CadpaWidth / texture.Width);
        image.Texture = texture;
        image.PointerTarget = true;
        button.TargetGraphic = image;
        button.Navigation = Navigation.None;
        button.OnClick.AddListener(() => HMCoreUtils.BroadcastCommand(CadpaCommand, ""));
        cadpaIcon = rect;
        PositionCadpaButton();
    }

    static Canvas? FindCanvas(SceneObject? from)
    {
        // Starts at the parent, so a canvas on the object itself is not considered. The nearest
        // one above wins.
        for (var o = from?.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>Keeps the button's top-left corner 24 units right of and below the safe area's top-left corner.</summary>
    void PositionCadpaButton()
    {
        if (cadpaIcon is not { IsAlive: true } icon || titleCanvas is not { IsAlive: true } canvas) return;
        var safe = MobileUI.SafeRect(canvas);
        var c = canvas.Rect.Rect;
        // Subtracts the canvas centre from the safe area's corner. For a canvas from -960 to 960
        // and a safe area starting at -900, x is -900 - 0 + 24 = -876. Y grows upwards, so the
        // inset is subtracted there.
        icon.AnchoredPosition = new Vector2(
            safe.XMin - (c.XMin + c.Width * 0.5f) + CadpaInset,
            safe.YMax - (c.YMin + c.Height * 0.5f) - CadpaInset);
    }

    protected override void OnLateUpdate()
    {
        // Placed again each frame while visible, so the button follows a change of the safe area
        // or canvas size.
        if (cadpaIcon is { IsAlive: true } icon && icon.Owner.ActiveInHierarchy) PositionCadpaButton();
        if (IsOpen) RefreshTexts();
    }

    /// <summary>
    /// Called on opening and every frame while open, so labels and logo follow the language. With
    /// no current language set, the Japanese logo is used.
    /// </summary>
    void RefreshTexts()
    {
        SetText(buttonNewGame, MobileUI.Localize("はじめから", "开始游戏", "開始遊戲"));
        SetText(buttonLoadGame, MobileUI.Localize("つづきから", "继续游戏", "繼續遊戲"));
        SetText(buttonSettings, MobileUI.Localize("設定", "设置", "設定"));
        SetText(buttonQuit, MobileUI.Localize("ゲーム終了", "退出游戏", "退出遊戲"));
        if (logo is not null)
            art?.Change(logo, "UI/Title/Logo_" + (LanguageProjectSystemText.CurrentLanguage is { Length: > 0 } l ? l : Vespal.Scenario.LanguageNames.Japanese));
    }

    static void SetText(UIButton? button, string text)
    {
        // Writes only when the text differs, since this runs every frame.
        if (button?.ButtonText is { } label && label.Text != text) label.Text = text;
    }

    void Build()
    {
        var canvas = ScreenCanvas.Create(Owner, "Title Canvas", SortOrder);
        root = canvas.Owner;
        root.SetActive(false);
        art = new ScreenArt(World);
        // The path goes to art.Add and not to FillArt, which with an empty path only sets the
        // plain colour.
        var backgroundImage = art.Add(ScreenParts.FillArt(canvas.Rect, BackgroundName, "", ScreenParts.Night), "UI/Title/Background", Vector4.Zero, ScreenParts.Night);
        backgroundImage.PreserveAspect = false;
        background = backgroundImage.Owner.GetComponent<UiRect>();
        TitleScenery.Decorate(background!);
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        logo = art.Add(ScreenParts.Art(frame, "Logo", new Rect(60, 60, 960, 400), "", Vector4.Zero, Color.Clear), "UI/Title/Logo_Japanese", Vector4.Zero, Color.Clear);
        // Without the logo picture, the name is shown as text in its place.
        if (!UiArt.Resources(World).HasPicture("UI/Title/Logo_Japanese"))
            ScreenParts.Text(frame, "LogoText", new Rect(60, 160, 960, 200), 150, ScreenParts.Cream, text: "Vespal");

        var look = ScreenParts.TitleLook;
        // Rows are 100 units apart and 80 high: row 3, Quit, starts at y = 840.
        UIButton Column(string name, int row) => ScreenParts.Button(frame, name, new Rect(150, 540 + row * 100, 480, 80), look);
        buttonNewGame = Column("NewGame", 0);
        buttonLoadGame = Column("LoadGame", 1);
        buttonSettings = Column("Settings", 2);
        buttonQuit = Column("Quit", 3);
        // The label is in several languages at once, so RefreshTexts leaves it alone; the smaller
        // font makes room for it.
        buttonLanguageSelect = ScreenParts.Button(frame, "LanguageSelect", new Rect(150, 960, 480, 80), look with { FontSize = 32 }, "Language / 言語 / 语言");
        foreach (var b in new[] { buttonNewGame, buttonLoadGame, buttonSettings, buttonQuit, buttonLanguageSelect }) b.restoreFocus = true;
        var icon = ScreenParts.Art(buttonLanguageSelect.Owner.GetComponent<UiRect>()!, "Icon", new Rect(28, 16, 48, 48), "UI/Title/LanguageIcon", Vector4.Zero, Color.Clear);
        icon.Owner.SetAsLastSibling();
        // The label centres in the room right of the globe.
        if (buttonLanguageSelect.text?.Owner.GetComponent<UiRect>() is { } languageLabel) languageLabel.OffsetMin = new Vector2(64, 0);

        // The component sits on its own child object, but its panel is built on the title canvas,
        // which is why OnStart can reorder it there.
        langageSelect = Owner.CreateChild("LangageSelect").AddComponent<LangageSelect>(l => l.Build(canvas.Rect));
    }
}

/*
 * Runs the closing thank-you screen, from its opening to the return to the title. Open shows the
 * root, pushes input settings and starts OpenAction, which chains two voices through callbacks
 * that end in ShowReturn. That reveals the return button, whose click leads through OnReturn and
 * GotoTitle to Hide. Open must come after OnStart, which hides the root and connects the button,
 * and Hide pops the settings that Open pushed.
 */
using System.Collections;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The thank-you screen after the closing movie: two thank-you voices one after the other, then a
/// tap on the screen (or the confirm key) returns to the title.
/// </summary>
public sealed class DemoEndController : Component
{
    public const int SortOrder = 700;

    public SceneObject? root;
    public UIButton? buttonEnd;
    Label? returnHint;
    /// <summary>
    /// True from the accepted tap until the next Open; it blocks a second return and a late
    /// ShowReturn.
    /// </summary>
    bool returning;
    /// <summary>
    /// Set only by Build; when the scene supplies the root it stays null and loading and releasing
    /// the art are skipped.
    /// </summary>
    ScreenArt? art;

    /// <summary>Plays the voices (scene setting).</summary>
    public SoundSystemManager? SoundSystemManager { get; set; }

    public bool IsOpen => root is { IsAlive: true, ActiveSelf: true };

    /// <summary>The return button shows: both voices have played.</summary>
    public bool IsWaitingForTap => IsOpen && buttonEnd is { IsAlive: true } b && b.Owner.ActiveSelf && !returning;

    public Label? ReturnHint => returnHint;

    /// <summary>
    /// A manager set on this component wins over the game manager's, and the lookup is repeated at
    /// each use.
    /// </summary>
    SoundSystemManager? Sound => SoundSystemManager ?? GameManager.Instance?.SoundSystemManager;

    protected override void OnCreate()
    {
        if (root is null) Build();
    }

    protected override void OnStart()
    {
        var canvas = FindCanvas(buttonEnd?.Owner);
        MobileDesignCanvas.Apply(canvas);
        // The hint is placed beside the button, not inside it, so it can be read while the button
        // is still inactive during the voices.
        if (buttonEnd?.Owner.Parent is { } parent)
        {
            returnHint = MobileUI.Label(parent, "ReturnHint");
            var rect = returnHint.Owner.GetComponent<UiRect>()!;
            rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            rect.AnchoredPosition = new Vector2(0, 150);
            rect.SizeDelta = new Vector2(1500, 90);
            returnHint.FontSize = 34;
            returnHint.Color = new Color(1, 1, 1, 0.8f);
        }
        root?.SetActive(false);
        buttonEnd?.OnClick.AddListener(OnReturn);
    }

    /// <summary>
    /// The search starts at the parent, so a canvas on the given object itself is not found; a null
    /// start gives null.
    /// </summary>
    static Canvas? FindCanvas(SceneObject? from)
    {
        for (var o = from?.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    public void Open()
    {
        returning = false;
        art?.Load();
        root?.SetActive(true);
        if (buttonEnd?.Button is { } b) b.Interactable = true;
        if (returnHint is not null)
        {
            returnHint.Text = MobileUI.Localize("ご挨拶を再生しています…", "正在播放致谢语音…", "正在播放致謝語音…");
            returnHint.Color = new Color(1, 1, 1, 0.8f);
        }
        // The button stays inactive until ShowReturn, so a tap during the voices cannot leave the
        // screen.
        buttonEnd?.Owner.SetActive(false);
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false));
        StartRoutine(OpenAction());
    }

    IEnumerator OpenAction()
    {
        var fade = GlobalFade.Instance;
        if (fade is not null) yield return fade.FadeIn(GlobalFade.FadeSpeed.Fastest);
        var sound = Sound;
        // Without a sound manager no callback would ever come, so the return button is shown at
        // once.
        if (sound is null) ShowReturn();
        else sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.ThanksPlaying,
            () => sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.ThankYouPlaying, ShowReturn));
        // The first voice has been started by now, so the fade-out does not delay it.
        if (fade is not null) yield return fade.FadeOut(GlobalFade.FadeSpeed.Slow);
    }

    void ShowReturn()
    {
        // The voice callback can arrive after the screen was hidden or the return has begun; it
        // must not bring the button back then.
        if (!IsOpen || returning) return;
        if (returnHint is not null)
        {
            returnHint.Text = MobileUI.Localize("画面をタップしてタイトルへ", "点击屏幕返回标题", "點擊畫面返回標題");
            returnHint.Color = Color.White;
        }
        buttonEnd?.Owner.SetActive(true);
        InputManager.Instance?.SetFocus(buttonEnd?.Selectable, true);
    }

    void OnReturn()
    {
        if (returning) return;
        // Set before the routine starts, so another click during the slow fade cannot start a
        // second return.
        returning = true;
        if (buttonEnd?.Button is { } b) b.Interactable = false;
        StartRoutine(GotoTitle());
    }

    IEnumerator GotoTitle()
    {
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Slow);
        // Hiding waits for the fade-in, and the input settings are popped before the title is
        // requested.
        Hide();
        GameManager.Instance?.GotoTitle();
    }

    public void Hide()
    {
        // A second call stops here; otherwise it would pop input settings that belong to someone
        // else.
        if (!IsOpen) return;
        root?.SetActive(false);
        art?.Release();
        InputManager.Instance?.PopSettings();
    }

    void Build()
    {
        var canvas = ScreenCanvas.Create(Owner, "Demo End Canvas", SortOrder);
        root = canvas.Owner;
        // Hidden before its contents are added, so nothing shows until Open activates it.
        root.SetActive(false);
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        var dark = new Color(0.05f, 0.06f, 0.1f);
        art = new ScreenArt(World);
        art.Add(ScreenParts.FillArt(frame, "ThankYou", "", dark), "UI/DemoEnd/ThankYou", Vector4.Zero, dark);
        // The return button is the whole screen: the hint asks the player to tap anywhere.
        var rect = frame.CreateChild("ButtonEnd");
        rect.FillParent();
        var hit = rect.Owner.AddComponent<Image>();
        // The image is transparent so the picture stays visible, yet it is a pointer target and so
        // gives the button its hit area.
        hit.Color = Color.Clear;
        hit.PointerTarget = true;
        var button = rect.Owner.AddComponent<Button>(b =>
        {
            b.TargetGraphic = hit;
            b.Transition = SelectableTransition.None;
            b.Navigation = Navigation.None;
        });
        buttonEnd = rect.Owner.AddComponent<UIButton>(u => u.selectable = button);
    }
}

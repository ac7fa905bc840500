using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The thank-you screen after the closing movie: two thank-you voices one after the other, then a
/// tap returns to the title.
/// </summary>
public sealed class DemoEndController : Component
{
    bool returning;

    /// <summary>Plays the voices (scene setting).</summary>
    public SoundSystemManager? SoundSystemManager { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>True once both voices have played and the tap-to-title button shows.</summary>
    public bool IsWaitingForTap { get; private set; }

    public const int SortOrder = 700;

    Canvas? canvas;
    Label? line;
    FullScreenButton? tapButton;

    /// <summary>The screen's canvas, shown while it is open.</summary>
    public Canvas Canvas => canvas ??= Build();

    public void Open()
    {
        IsOpen = true;
        IsWaitingForTap = false;
        returning = false;
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false));
        if (GlobalFade.Instance is { } fade)
        {
            StartRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Fastest));
            StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Slow));
        }
        var sound = SoundSystemManager ?? GameManager.Instance?.SoundSystemManager;
        if (sound is null)
        {
            IsWaitingForTap = true;
            return;
        }
        sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.ThanksPlaying,
            () => sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.ThankYouPlaying, () => IsWaitingForTap = true));
    }

    // The tap on the screen (or the confirm key): covers it, closes and goes to the title.
    void Tap()
    {
        if (!IsWaitingForTap || returning) return;
        returning = true;
        StartRoutine(Return());
    }

    public void Hide()
    {
        if (!IsOpen) return;
        IsOpen = false;
        IsWaitingForTap = false;
        InputManager.Instance?.PopSettings();
    }

    IEnumerator Return()
    {
        if (GlobalFade.Instance is { } fade) yield return fade.FadeIn(GlobalFade.FadeSpeed.Slow);
        Hide();
        GameManager.Instance?.GotoTitle();
    }

    protected override void OnCreate()
    {
        tapButton = Owner.CreateChild("TapButton").AddComponent<FullScreenButton>(b => b.sortOrder = SortOrder + 1);
        tapButton.AddClickListener(Tap);
        Refresh();
    }

    protected override void OnStart()
    {
        if (canvas is not null) MobileDesignCanvas.Apply(canvas);
    }

    protected override void OnLateUpdate() => Refresh();

    void Refresh()
    {
        Canvas.Enabled = IsOpen;
        var waiting = IsOpen && IsWaitingForTap && !returning;
        if (tapButton is not null && tapButton.Owner.ActiveSelf != waiting)
        {
            tapButton.Owner.SetActive(waiting);
            if (waiting) tapButton.Select();
        }
        if (!IsOpen) return;
        line!.Text = IsWaitingForTap
            ? MobileUI.Localize("画面をタップしてタイトルへ", "点击屏幕返回标题", "點擊畫面返回標題")
            : MobileUI.Localize("ご挨拶を再生しています…", "正在播放致谢语音…", "正在播放致謝語音…");
    }

    Canvas Build()
    {
        var built = ScreenCanvas.Create(Owner, "Demo End Canvas", SortOrder);
        var frame = ScreenCanvas.DesignFrame(built.Rect);
        ScreenCanvas.Box(frame, "Ground", new Rect(0, 0, Canvas.DesignFrame.X, Canvas.DesignFrame.Y), new Color(0.05f, 0.06f, 0.1f));
        line = ScreenCanvas.Text(frame, "Line", new Rect(0, 900, Canvas.DesignFrame.X, 80), 40, Color.White);
        return built;
    }
}

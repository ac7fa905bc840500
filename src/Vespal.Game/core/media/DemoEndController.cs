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

    /// <summary>The screen's canvas, shown while it is open.</summary>
    public Canvas Canvas => canvas ??= Build();

    public void Open()
    {
        IsOpen = true;
        IsWaitingForTap = false;
        returning = false;
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.ModuleType.Default, InputManager.KeyInputParam.Block, false));
        GlobalFade.Instance?.SetAlpha(1f);
        if (GlobalFade.Instance is { } fade) StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Slow));
        var sound = SoundSystemManager ?? GameManager.Instance?.SoundSystemManager;
        if (sound is null)
        {
            IsWaitingForTap = true;
            return;
        }
        sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.ThanksPlaying,
            () => sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.ThankYouPlaying, () => IsWaitingForTap = true));
    }

    /// <summary>The tap on the screen: covers it, closes and goes to the title.</summary>
    public void Tap()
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

    protected override void OnCreate() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    void Refresh()
    {
        Canvas.Enabled = IsOpen;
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

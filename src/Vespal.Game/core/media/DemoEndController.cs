using System.Collections;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// The thank-you screen after the closing movie: two thank-you voices one after the other, then a
/// tap returns to the title.
/// </summary>
public sealed class DemoEndController : Component, IScreenDrawable
{
    bool returning;

    /// <summary>Plays the voices (scene setting).</summary>
    public SoundSystemManager? SoundSystemManager { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>True once both voices have played and the tap-to-title button shows.</summary>
    public bool IsWaitingForTap { get; private set; }

    public int DrawOrder => 700;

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

    public void Draw(ScreenPainter painter)
    {
        if (!IsOpen) return;
        painter.Rect(new Rect(0, 0, ScreenPainter.DesignWidth, ScreenPainter.DesignHeight), new Color(0.05f, 0.06f, 0.1f));
        painter.Text(IsWaitingForTap
                ? MobileUI.Localize("画面をタップしてタイトルへ", "点击屏幕返回标题", "點擊畫面返回標題")
                : MobileUI.Localize("ご挨拶を再生しています…", "正在播放致谢语音…", "正在播放致謝語音…"),
            new Rect(0, 900, ScreenPainter.DesignWidth, 80), 40, Color.White);
    }
}

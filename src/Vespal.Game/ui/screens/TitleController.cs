using Vespal.Engine;

namespace Vespal.Game;

/// <summary>The title screen: opened after the splash and whenever a play-through ends.</summary>
public sealed class TitleController : Component, IScreenDrawable
{
    /// <summary>Plays the title music and voice (scene setting).</summary>
    public SoundSystemManager? SoundSystemManager { get; set; }

    public bool IsOpen { get; private set; }

    public int OpenCount { get; private set; }

    public int DrawOrder => 50;

    /// <summary>Shows the title, starts the title music, then the title voice.</summary>
    public void Open()
    {
        IsOpen = true;
        OpenCount++;
        if (GlobalFade.Instance is { } fade)
        {
            fade.SetAlpha(1f);
            StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Slow));
        }
        var sound = SoundSystemManager ?? GameManager.Instance?.SoundSystemManager;
        sound?.PlayBgm(SoundSystemManager.BGMType.Title, () => sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.Title, null));
    }

    public void Hide() => IsOpen = false;

    public void Draw(ScreenPainter painter)
    {
        if (!IsOpen) return;
        painter.Rect(new Rect(0, 0, ScreenPainter.DesignWidth, ScreenPainter.DesignHeight), new Color(0.09f, 0.11f, 0.2f));
        painter.Rect(new Rect(0, 640, ScreenPainter.DesignWidth, 440), new Color(0.16f, 0.2f, 0.3f));
        painter.Text("Vespal", new Rect(0, 250, ScreenPainter.DesignWidth, 200), 150, new Color(0.98f, 0.9f, 0.75f));
        painter.Text(MobileUI.Localize("湯けむりの宿", "温泉旅馆", "溫泉旅館"), new Rect(0, 450, ScreenPainter.DesignWidth, 90), 56, new Color(0.85f, 0.85f, 0.95f));
        painter.Text(MobileUI.Localize("はじめから", "从头开始", "從頭開始"), new Rect(0, 720, ScreenPainter.DesignWidth, 70), 48, Color.White);
        painter.Text(MobileUI.Localize("つづきから", "继续游戏", "繼續遊戲"), new Rect(0, 810, ScreenPainter.DesignWidth, 70), 48, new Color(0.7f, 0.7f, 0.8f));
    }
}

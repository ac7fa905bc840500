using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>The title screen: opened after the splash and whenever a play-through ends.</summary>
public sealed class TitleController : Component
{
    public const int SortOrder = 50;

    Canvas? canvas, background;
    Label? subtitle, newGame, continueGame;

    /// <summary>Plays the title music and voice (scene setting).</summary>
    public SoundSystemManager? SoundSystemManager { get; set; }

    public bool IsOpen { get; private set; }

    public int OpenCount { get; private set; }

    /// <summary>The title's canvas, shown while the title is open.</summary>
    public Canvas Canvas => canvas ??= Build();

    /// <summary>The title's background, with its scenery, drawn through the title's sprite camera.</summary>
    public Canvas Background
    {
        get
        {
            _ = Canvas;
            return background!;
        }
    }

    /// <summary>Shows the title, starts the title music, then the title voice.</summary>
    public void Open()
    {
        IsOpen = true;
        OpenCount++;
        Refresh();
        InputManager.Instance?.PushSettings(InputManager.InputSettings.Create(null, InputManager.InputModuleType.Default, InputManager.KeyInputParam.Block, false));
        if (GlobalFade.Instance is { } fade)
        {
            StartRoutine(fade.FadeIn(GlobalFade.FadeSpeed.Fastest));
            StartRoutine(fade.FadeOut(GlobalFade.FadeSpeed.Slow));
        }
        var sound = SoundSystemManager ?? GameManager.Instance?.SoundSystemManager;
        sound?.PlayBgm(SoundSystemManager.BGMType.Title, () => sound.PlaySystemVoice(SoundSystemManager.SystemVoiceType.Title, null));
    }

    public void Hide()
    {
        IsOpen = false;
        Refresh();
    }

    protected override void OnCreate() => Refresh();

    // The texts follow the text language while the title is shown.
    protected override void OnLateUpdate()
    {
        if (IsOpen) Refresh();
    }

    void Refresh()
    {
        Canvas.Enabled = IsOpen;
        Background.Enabled = IsOpen;
        if (!IsOpen) return;
        subtitle!.Text = MobileUI.Localize("湯けむりの宿", "温泉旅馆", "溫泉旅館");
        newGame!.Text = MobileUI.Localize("はじめから", "从头开始", "從頭開始");
        continueGame!.Text = MobileUI.Localize("つづきから", "继续游戏", "繼續遊戲");
    }

    Canvas Build()
    {
        var width = Canvas.DesignFrame.X;
        background = ScreenCanvas.Create(Owner, "Title Background", SortOrder);
        var scene = ScreenCanvas.DesignFrame(background.Rect, "Background");
        ScreenCanvas.Box(scene, "Sky", new Rect(0, 0, width, Canvas.DesignFrame.Y), new Color(0.09f, 0.11f, 0.2f));
        ScreenCanvas.Box(scene, "Ground", new Rect(0, 640, width, 440), new Color(0.16f, 0.2f, 0.3f));
        TitleScenery.Decorate(scene);

        var built = ScreenCanvas.Create(Owner, "Title Canvas", SortOrder);
        var frame = ScreenCanvas.DesignFrame(built.Rect);
        ScreenCanvas.Text(frame, "Title", new Rect(0, 250, width, 200), 150, new Color(0.98f, 0.9f, 0.75f), "Vespal");
        subtitle = ScreenCanvas.Text(frame, "Subtitle", new Rect(0, 450, width, 90), 56, new Color(0.85f, 0.85f, 0.95f));
        newGame = ScreenCanvas.Text(frame, "New Game", new Rect(0, 720, width, 70), 48, Color.White);
        continueGame = ScreenCanvas.Text(frame, "Continue", new Rect(0, 810, width, 70), 48, new Color(0.7f, 0.7f, 0.8f));
        return built;
    }
}

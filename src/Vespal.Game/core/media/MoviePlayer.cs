using System.Collections;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.Text;
using Vespal.Engine.UI;
using Vespal.Scenario;
using InputType = Vespal.Game.InputManager.InputType;
using KeyInputParam = Vespal.Game.InputManager.KeyInputParam;

namespace Vespal.Game;

/// <summary>
/// Plays one movie file full screen and calls back when it has ended, was skipped by holding a
/// button for over a second, or could not play. The movie's sound follows the player's movie volume.
/// </summary>
public sealed class MoviePlayer : Component
{
    public const float SkipButtonFadeDelay = 0.5f;
    public const float SkipButtonFadeDuration = 2f;
    public const float SkipStartDelay = 0.5f;
    public const float SkipHoldTime = 1f;
    public const float SkipButtonSize = 120f;
    public const float SkipButtonInset = 24f;
    // Above the screen cover: the end of the story leaves the screen covered when the movie starts.
    public const int SortOrder = 1050;

    /// <summary>Plays the file (scene setting); without one every movie ends at once.</summary>
    public MoviePlayback? videoPlayer { get; set; }

    /// <summary>Where the movie volume is read (scene setting).</summary>
    public ScenarioEngine? Engine { get; set; }

    public Canvas? canvas;
    public RawImage? rawImage;
    public Image? skipFillImage;
    public UIButton? skipButton;
    public CanvasGroup? skipButtonCanvasGroup;
    Label? skipHint;
    RenderTexture? renderTexture;
    MovieTextureSink? sink;
    Action? onComplete;
    Routine? skipRoutine, skipButtonVisibilityRoutine;
    InputManager.InputSettings? layer;
    bool isClick;

    public bool isMoviePlaying { get; private set; }

    public string? CurrentUrl { get; private set; }

    /// <summary>A skip hold is in progress.</summary>
    public bool IsHolding => isClick;

    public Label? SkipHint => skipHint;

    protected override void OnCreate()
    {
        if (canvas is null) Build();
        MobileUI.Backdrop(canvas!.Owner);
        if (rawImage is not null && rawImage.GetComponent<AspectFitter>() is null)
            rawImage.Owner.AddComponent<AspectFitter>(f =>
            {
                f.Mode = AspectMode.FitInParent;
                f.AspectRatio = 1.7777778f;
            });
        if (MobileUI.Enabled && skipButton is not null)
        {
            skipHint = MobileUI.Label(skipButton.Owner, "HoldToSkip");
            var rect = skipHint.Owner.GetComponent<UiRect>()!;
            rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            rect.Pivot = new Vector2(1, 0.5f);
            rect.AnchoredPosition = new Vector2(-12, 0);
            rect.SizeDelta = new Vector2(300, 80);
            skipHint.HorizontalAlignment = HorizontalAlignment.Right;
            skipHint.Color = new Color(1, 1, 1, 0.9f);
        }
        skipButton?.OnPress.AddListener(() => isClick = true);
        skipButton?.OnRelease.AddListener(() => isClick = false);
    }

    protected override void OnStart()
    {
        if (!isMoviePlaying) canvas!.Enabled = false;
    }

    protected override void OnDestroy() => ReleaseRenderTexture();

    /// <summary>Plays the movie at the path; a call while a movie plays is ignored with a warning.</summary>
    public void PlayMovie(string url, Action? onComplete)
    {
        if (isMoviePlaying)
        {
            Log.Warning("MoviePlayer is already playing a movie.", this);
            return;
        }
        isMoviePlaying = true;
        CurrentUrl = url;
        if (skipHint is not null)
        {
            skipHint.Language = LanguageProjectSystemText.CurrentLanguage switch
            {
                LanguageNames.Chinese => FontLanguage.ChineseSimplified,
                LanguageNames.ChineseTraditional => FontLanguage.ChineseTraditional,
                _ => FontLanguage.Japanese,
            };
            skipHint.Text = MobileUI.Localize("長押しでスキップ", "长按跳过", "長按跳過");
        }
        this.onComplete = onComplete;
        layer = InputManager.InputSettings.Create(
        [
            InputManager.InputSettingsKey.Create(InputType.Cross, null, KeyInputParam.Override, _ => isClick = true, _ => isClick = false),
            InputManager.InputSettingsKey.Create(InputType.Circle, null, KeyInputParam.Override, _ => isClick = true, _ => isClick = false),
        ], InputManager.InputModuleType.Default, KeyInputParam.Block, false);
        InputManager.Instance?.PushSettings(layer);

        renderTexture = new RenderTexture((int)Canvas.DesignFrame.X, (int)Canvas.DesignFrame.Y, depth: 24, name: "Movie");
        sink = new MovieTextureSink(renderTexture);
        canvas!.Enabled = true;
        if (rawImage is not null)
        {
            rawImage.Texture = renderTexture;
            rawImage.Color = Color.White;
        }

        if (videoPlayer is null)
        {
            Log.Error($"There is no movie player; {url} is skipped.", this);
            OnEnd();
            return;
        }
        videoPlayer.Target = sink;
        videoPlayer.EndReached += OnEndReached;
        videoPlayer.Error += OnError;
        videoPlayer.Url = url;
        videoPlayer.SetTrackVolume(0, Engine?.Config.MovieVolume ?? 1f);
        videoPlayer.Play();

        if (skipButtonCanvasGroup is not null) skipButtonCanvasGroup.Alpha = MobileUI.Enabled ? 1f : 0f;
        isClick = false;
        skipRoutine = StartRoutine(SkipRoutine());
        skipButtonVisibilityRoutine = StartRoutine(SkipButtonVisibilityRoutine());
    }

    IEnumerator SkipRoutine()
    {
        for (var waited = 0f; waited < SkipStartDelay; waited += World.Time.DeltaTime) yield return null;
        var hold = 0f;
        while (true)
        {
            if (skipFillImage is not null) skipFillImage.FillAmount = hold;
            if (isClick)
            {
                hold += World.Time.DeltaTime;
                if (hold > SkipHoldTime)
                {
                    videoPlayer?.Stop();
                    OnEnd();
                    yield break;
                }
            }
            else hold = 0f;
            yield return null;
        }
    }

    IEnumerator SkipButtonVisibilityRoutine()
    {
        var remaining = 0f;
        while (true)
        {
            float alpha;
            if (MobileUI.Enabled || HasUserInput())
            {
                remaining = SkipButtonFadeDelay + SkipButtonFadeDuration;
                alpha = 1f;
            }
            else if (remaining > 0f)
            {
                remaining = MathF.Max(0f, remaining - World.Time.UnscaledDeltaTime);
                alpha = MathF.Min(1f, remaining / SkipButtonFadeDuration);
            }
            else alpha = 0f;
            if (skipButtonCanvasGroup is not null) skipButtonCanvasGroup.Alpha = alpha;
            yield return null;
        }
    }

    /// <summary>Whether the player gives any input this frame: a hold, a touch, a key, the mouse or a pad.</summary>
    public bool HasUserInput()
    {
        if (isClick) return true;
        if (GameInput.Current?.Devices is not { } devices) return false;
        if (devices.Touchscreen is { } touch && touch.Press.IsPressed) return true;
        if (devices.Keyboard is { } keyboard && keyboard.AnyKey.WasPressedThisFrame) return true;
        if (devices.Mouse is { } mouse
            && (mouse.Delta.ReadValue().LengthSquared() > 0.01f || mouse.Scroll.ReadValue().LengthSquared() > 0.01f
                || mouse.LeftButton.WasPressedThisFrame || mouse.RightButton.WasPressedThisFrame || mouse.MiddleButton.WasPressedThisFrame))
            return true;
        foreach (var pad in devices.Gamepads)
        {
            foreach (var button in Enum.GetValues<GamepadButton>())
                if (pad[button].IsPressed) return true;
            if (pad.LeftTrigger.IsPressed || pad.RightTrigger.IsPressed) return true;
            if (pad.LeftStick.ReadValue().LengthSquared() > 0.04f || pad.RightStick.ReadValue().LengthSquared() > 0.04f) return true;
        }
        return false;
    }

    protected override void OnUpdate()
    {
        if (isMoviePlaying) videoPlayer?.Update(World.Time.UnscaledDeltaTime);
    }

    // The skip button keeps 24 units inside the bottom-right corner of the safe area.
    protected override void OnLateUpdate()
    {
        if (!isMoviePlaying || !MobileUI.Enabled || canvas is null || skipButton?.Owner.GetComponent<UiRect>() is not { } rect
            || rect.Parent is not { } parent) return;
        var safe = MobileUI.SafeRect(canvas);
        var corner = parent.InverseTransformPoint(canvas.Rect.TransformPoint(new Vector2(safe.XMax, safe.YMin)));
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(SkipButtonSize);
        rect.AnchoredPosition = corner - parent.Rect.Center + new Vector2(-SkipButtonInset, SkipButtonInset);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) isClick = false;
    }

    void OnEndReached(MoviePlayback _) => OnEnd();

    void OnError(MoviePlayback _, string message)
    {
        // A movie that cannot play must not hold the game on a black screen.
        Log.Error($"The movie {CurrentUrl} cannot play ({message}); it counts as ended.", this);
        OnEnd();
    }

    public void OnEnd()
    {
        if (!isMoviePlaying) return;
        isMoviePlaying = false;
        if (skipRoutine is not null) StopRoutine(skipRoutine);
        if (skipButtonVisibilityRoutine is not null) StopRoutine(skipButtonVisibilityRoutine);
        skipRoutine = skipButtonVisibilityRoutine = null;
        var callback = onComplete;
        onComplete = null;
        if (videoPlayer is not null)
        {
            videoPlayer.EndReached -= OnEndReached;
            videoPlayer.Error -= OnError;
            videoPlayer.Stop();
            videoPlayer.Url = "";
        }
        if (skipButtonCanvasGroup is not null) skipButtonCanvasGroup.Alpha = 0f;
        if (skipFillImage is not null) skipFillImage.FillAmount = 0f;
        if (rawImage is not null) rawImage.Color = Color.Black;
        if (canvas is not null) canvas.Enabled = false;
        ReleaseRenderTexture();
        isClick = false;
        // Only the movie's own layer goes, and only while it is on top: a layer pushed over it meanwhile stays.
        if (InputManager.Instance is { } input && layer is not null && ReferenceEquals(input.Top, layer)) input.PopSettings();
        layer = null;
        callback?.Invoke();
    }

    public void ReleaseRenderTexture()
    {
        if (videoPlayer is not null) videoPlayer.Target = null;
        if (rawImage is not null) rawImage.Texture = null;
        renderTexture?.Release();
        renderTexture?.Destroy();
        renderTexture = null;
        sink = null;
    }

    /// <summary>Movie frames shown in the current playback.</summary>
    public int FramesShown => sink?.FramesShown ?? 0;

    void Build()
    {
        canvas = ScreenCanvas.Create(Owner, "Movie Canvas", SortOrder);
        var frame = ScreenCanvas.DesignFrame(canvas.Rect);
        var picture = frame.CreateChild("Picture");
        picture.FillParent();
        rawImage = picture.Owner.AddComponent<RawImage>();
        rawImage.PointerTarget = false;

        // The skip button: a round button with its hold ring, bottom right.
        var look = new ScreenParts.ButtonLook("UI/Movie/SkipButton", "UI/Focus/Frame", Vector4.Zero,
            new Color(0.1f, 0.11f, 0.2f, 0.85f), new Color(0, 0, 0, 0), ScreenParts.Cream, 28);
        skipButton = ScreenParts.Button(frame, "SkipButton", new Rect(1920 - 24 - 120, 1080 - 24 - 120, 120, 120), look);
        skipButton.imageSelected?.Owner.SetActive(false);
        skipButton.imageSelected = null;
        skipButton.clickSound = SoundSystemManager.SystemSEType.None;
        skipButton.selectSound = SoundSystemManager.SystemSEType.None;
        if (skipButton.Selectable is { } s) s.Navigation = Navigation.None;
        var rect = skipButton.Owner.GetComponent<UiRect>()!;
        var fill = rect.CreateChild("Fill");
        fill.FillParent();
        skipFillImage = fill.Owner.AddComponent<Image>();
        skipFillImage.PointerTarget = false;
        UiArt.Apply(skipFillImage, "UI/Movie/SkipFill", Vector4.Zero, ScreenParts.Amber);
        skipFillImage.Type = ImageType.Filled;
        skipFillImage.FillMethod = FillMethod.Radial360;
        skipFillImage.FillOrigin = 0;
        skipFillImage.FillClockwise = true;
        skipFillImage.FillAmount = 0f;
        skipButtonCanvasGroup = skipButton.Owner.AddComponent<CanvasGroup>();
        skipButtonCanvasGroup.Alpha = 0f;
    }
}

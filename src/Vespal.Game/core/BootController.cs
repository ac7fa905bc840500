using System.Collections;
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Runs once at start: reads the system file, chooses the text language from the device on a
/// first run, hands the languages to the scenario engine, preloads the title music and voice and
/// plays a skippable splash of about 6.5 s, then calls the callback it was given.
/// </summary>
public sealed class BootController : Component
{
    /// <summary>The object that holds the splash (scene setting).</summary>
    public SceneObject? splashRoot { get; set; }

    /// <summary>The splash's opacity (scene setting).</summary>
    public IOpacityGroup? splash { get; set; }

    /// <summary>Asks to skip when clicked (scene setting).</summary>
    public IClickButton? skipButton { get; set; }

    public SystemSaveManager? SystemSaveManager { get; set; }
    public SoundSystemManager? SoundSystemManager { get; set; }
    public ScenarioEngine? Engine { get; set; }
    public IWindowResolution? ScreenResolution { get; set; }

    public bool isSkip { get; private set; }

    Action? end;

    protected override void OnCreate() => splashRoot?.SetActive(false);

    /// <summary>Runs the boot; <paramref name="onEnd"/> runs when the splash is over.</summary>
    public void Action(Action? onEnd)
    {
        end = onEnd;
        var system = SystemSaveManager ?? throw new InvalidOperationException("BootController: no SystemSaveManager is set.");
        var firstRun = system.Init();

        if (!MobileUI.Enabled && ScreenResolution is { } screen)
        {
            var config = system.ConfigSave.ConfigScreenSave;
            var size = config.ScreenSizeType switch
            {
                ConfigScreenSave.ScreenSize.FHD => (1920, 1080),
                ConfigScreenSave.ScreenSize.HDP => (1600, 900),
                ConfigScreenSave.ScreenSize.HD => (1280, 720),
                _ => ((int, int)?)null,
            };
            if (size is var (w, h)) screen.SetDefaultWindowSize(w, h);
            screen.ChangeScreen(config.IsFullScreen);
        }

        var status = system.GameSystemData.GameStatusParam;
        if (firstRun)
        {
            status.Language = GetDeviceLanguage(World.App.SystemLanguage);
            status.VoiceLanguage = LanguageNames.Japanese;
            system.Write();
        }

        if (Engine?.Language is { } language)
        {
            if (!string.IsNullOrEmpty(status.Language)) language.CurrentLanguage = status.Language;
            if (!string.IsNullOrEmpty(status.VoiceLanguage)) language.VoiceLanguage = status.VoiceLanguage;
        }

        skipButton?.AddClickListener(() => isSkip = true);
        if (DebugManager.SkipSplash) StartRoutine(WaitStart());
        else StartRoutine(SplashAction());
    }

    /// <summary>The text language for a device language: Japanese, Traditional Chinese, or Chinese for every other.</summary>
    public static string GetDeviceLanguage(string language) => language switch
    {
        SystemLanguages.Japanese => LanguageNames.Japanese,
        SystemLanguages.ChineseTraditional => LanguageNames.ChineseTraditional,
        _ => LanguageNames.Chinese,
    };

    public IEnumerator SplashAction()
    {
        bool musicReady = false, voiceReady = false;
        var sound = SoundSystemManager;
        if (sound is not null)
        {
            sound.ReserveBgm(SoundSystemManager.BGMType.Title, () => musicReady = true);
            sound.ReserveVoice(SoundSystemManager.SystemVoiceType.Title, () => voiceReady = true);
        }
        yield return null;

        skipButton?.Select();
        splashRoot?.SetActive(true);
        SetOpacity(1f);
        yield return Wait.Seconds(0.5f);

        for (var elapsed = 0f; elapsed < 2f;)
        {
            if (isSkip && musicReady && voiceReady) elapsed = 2f;
            else elapsed += World.Time.DeltaTime;
            SetOpacity(Math.Clamp(1f - elapsed / 2f, 0f, 1f));
            if (elapsed < 2f) yield return null;
        }

        isSkip = false;
        yield return Wait.Seconds(1f);

        for (var elapsed = 0f; elapsed < 2f;)
        {
            if (isSkip) elapsed = 2f;
            else elapsed += World.Time.DeltaTime;
            SetOpacity(Math.Clamp(elapsed / 2f, 0f, 1f));
            if (elapsed < 2f) yield return null;
        }

        yield return Wait.Seconds(1f);
        yield return WaitStart();
    }

    public IEnumerator WaitStart()
    {
        splashRoot?.SetActive(false);
        yield return null;
        end?.Invoke();
    }

    void SetOpacity(float alpha)
    {
        if (splash is not null) splash.Alpha = alpha;
    }
}

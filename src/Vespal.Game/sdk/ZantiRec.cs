using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Interop;

namespace Vespal.Game.Sdk;

/// <summary>
/// The scene object that starts the SDK: at its creation it becomes the one lasting instance, starts
/// the services in a fixed order, starts the launch counter, and last switches the engine log by
/// <see cref="LogON"/>. A failure at any step ends the rest (the log switch included).
/// </summary>
public sealed class ZantiRec : Component
{
    public const string LaunchCountKey = "APPSTART_TIMES";
    const int MaxLaunchCount = 100;
    const float CountDelay = 2f;

    sealed class Statics
    {
        public ZantiRec? _rec;
        public int app_start_times;
    }

    static Statics Current => SdkState<Statics>.Current;

    /// <summary>Whether the engine log stays on after creation (a scene setting).</summary>
    public bool LogON;

    bool isShownAd;
    int count;

    /// <summary>The launch count stored by this launch.</summary>
    public static int app_start_times => Current.app_start_times;

    public bool IsShownAd => isShownAd;
    public int RefocusCount => count;

    public static ZantiRec? Instance
    {
        get
        {
            var state = Current;
            if (state._rec is { IsAlive: true } known) return known;
            state._rec = SdkEnvironment.CurrentWorld.FindFirst<ZantiRec>();
            if (state._rec is null) Log.Error(nameof(ZantiRec) + "is nothing");
            return state._rec;
        }
    }

    protected override void OnCreate()
    {
        if (Instance != this)
        {
            Owner.Destroy();
            return;
        }
        World.KeepAcrossLoads(Owner);
        HollomeshSystem.InitAllSystem();
        XPlayerPrefs.Init();
        HollomeshAppRate.Init();
        SingletonMono<HMAppState>.Instance.Initialize();
        SingletonMono<HMAppState>.Instance.BindEvent_OnGameIsFocused(OnGameRefocused, "ZantiRec->OnGameRefocused");
        StartRoutine(TryRateStars());
        Log.Enabled = LogON;
    }

    /// <summary>Counts this launch two seconds in (when the network is up) and offers the rating prompt at the 6th and 7th.</summary>
    public IEnumerator TryRateStars()
    {
        if (!SdkEnvironment.Current.IsNetworkReachable()) yield break;
        yield return Wait.Seconds(CountDelay);
        var stored = XPlayerPrefs.GetInt(LaunchCountKey, 0);
        var state = Current;
        state.app_start_times = stored >= MaxLaunchCount ? MaxLaunchCount + 1 : stored + 1; // no overflow past the cap
        if (stored is 5 or 6) HollomeshAppRate.ShowRateApp();
        if (state.app_start_times > MaxLaunchCount) state.app_start_times = MaxLaunchCount;
        XPlayerPrefs.SetInt(LaunchCountKey, state.app_start_times);
        XPlayerPrefs.Save();
        Log.Info("app start times" + state.app_start_times);
    }

    public void OnGameRefocused()
    {
        count++;
        if (!isShownAd && count > 1 && !SdkEnvironment.Current.IsEditor) isShownAd = true;
    }

    /// <summary>Only sets <see cref="LogON"/>; the switch is applied at creation.</summary>
    public void DebugLogStart() => LogON = true;

    public void ShowZantiAd() { }
}

/// <summary>The SDK's static entry point: starts the tracker, and offers a game-pause switch.</summary>
public static class HollomeshSystem
{
    sealed class Statics
    {
        public bool isGamePause;
        public float timeScale = 1f;
    }

    static Statics Current => SdkState<Statics>.Current;

    public static bool IsGamePause => Current.isGamePause;

    public static void InitAllSystem()
    {
        var tracker = SingletonMono<HollomeshTrackerMgr>.Instance;
        tracker.Init();
        tracker.GetPlugin().SetChargeTrackEnabled(true);
    }

    public static void SetGamePauseActive(bool pause)
    {
        var state = Current;
        var time = SdkEnvironment.CurrentWorld.Time;
        var bus = GameEventMgr.Instance;
        if (pause)
        {
            state.isGamePause = true;
            bus.Send(TGlobalEvents.PAUSE_GAME, (int)TEventLayer.LayerEnum.AUDIO_EVT, []);
            state.timeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        else
        {
            time.TimeScale = state.timeScale;
            state.isGamePause = false;
            bus.Send(TGlobalEvents.LIVE_GAME, (int)TEventLayer.LayerEnum.AUDIO_EVT, []);
        }
    }
}

/// <summary>The publisher's rating plugin on the Java side; the SDK uses its static members only.</summary>
public sealed class HollomeshAppRate : SingletonMono<HollomeshAppRate>
{
    public static string JAVA_CLASS = DesktopJavaSide.AppRateClass;
    public static string PLAYER_JAVA_CLASS = JavaPlayer.ClassName;

    sealed class Statics
    {
        public bool isPCEditor;
        public JavaClass? proxy, playerClass;
    }

    static Statics Current => SdkState<Statics>.Current;

    public bool isPause;
    public bool isFocus;

    /// <summary>True once <see cref="Init"/> ran in the editor or on a platform other than Android and iPhone.</summary>
    public static bool isPCEditor => Current.isPCEditor;

    static JavaClass Proxy => Current.proxy ??= SdkEnvironment.Current.Java.Class(JAVA_CLASS);
    static JavaClass PlayerClass => Current.playerClass ??= SdkEnvironment.Current.Java.Class(PLAYER_JAVA_CLASS);
    static JavaObject Activity => PlayerClass.GetStatic<JavaObject>(JavaPlayer.ActivityField);

    public static void Init()
    {
        var env = SdkEnvironment.Current;
        if (env.IsAndroidPlayer)
        {
            using var rate = Proxy.CallStatic<JavaObject>("with", Activity);
            rate.Call("setRemindInterval", 1);
        }
        else if (!env.IsIPhonePlayer) Current.isPCEditor = true;
    }

    public static void ShowRateApp()
    {
        if (Current.isPCEditor)
        {
            Log.Info("AppGoesToBackground");
            return;
        }
        if (!SdkEnvironment.Current.IsAndroidPlayer) return;
        Log.Info("Show RateApp");
        Proxy.CallStatic<bool>("showRateDialogIfMeetsConditions", Activity);
    }

    public static void AppGoesToBackground(bool isInBackground)
    {
        if (Current.isPCEditor || SdkEnvironment.Current.IsAndroidPlayer) Log.Info("AppGoesToBackground");
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPause = paused;
        if (!paused) AppGoesToBackground(false);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        isFocus = focused;
        if (focused) AppGoesToBackground(false);
    }
}

/*
 * Tests what the SDK bootstrap does at launch: the order of its services, the launch counter, the
 * rating prompt, the refocus count and the game pause switch. A rig stands in for the platform and
 * its Java side, records the Java calls and can be told to make one throw. Creating the component
 * runs the start steps in sequence, and a failure in one skips those after it. The counter runs
 * later as a routine, so tests that need it must step the host past its delay.
 */
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Interop;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

/// <summary>The bootstrap sets the process-wide log switch, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogSwitchCollection
{
    public const string Name = "Engine log switch";
}

[Collection(EngineLogSwitchCollection.Name)]
public sealed class BootstrapTests : IDisposable
{
    const string AppRate = DesktopJavaSide.AppRateClass;

    /// <summary>
    /// The switch is static and a test may leave it off. It is turned on before and after each
    /// test, or captured logs would come out empty in whatever runs next.
    /// </summary>
    public BootstrapTests() => Log.Enabled = true;

    public void Dispose() => Log.Enabled = true;

    static ZantiRec Boot(SdkRig rig, bool logOn = true) =>
        rig.World.CreateObject("SDK").AddComponent<ZantiRec>(z => z.LogON = logOn);

    /// <summary>Runs one launch to its end: the counter fires two seconds in.</summary>
    static void RunLaunch(SdkRig rig) => rig.Host.Step(150);

    [Fact]
    public void Creation_starts_the_services_in_order_and_keeps_the_bootstrap()
    {
        using var rig = new SdkRig();
        // The bootstrap is created inside a scene load, so that finding it in the kept scene shows
        // it was moved there.
        rig.World.LoadScene("First", _ => rig.World.CreateObject("SDK").AddComponent<ZantiRec>(z => z.LogON = true));
        var rec = ZantiRec.Instance!;
        Assert.True(rec.Owner.Scene.IsKeptScene);
        // The first two calls belong to the files directory and the last two to the rating plugin.
        // The failure tests below rely on this order to tell which steps are skipped.
        Assert.Equal(["getFilesDir", "getCanonicalPath", "with", "setRemindInterval"], rig.Java.Calls.Select(c => c.Method));
        Assert.Equal(new object[] { 1 }, rig.Java.CallsOf("setRemindInterval")[0].Args);
        Assert.Equal("HollomeshTrackerMgr", rig.World.FindFirst<HollomeshTrackerMgr>()!.Owner.Name);
        Assert.NotNull(rig.World.FindObject("[Singleton]HMAppState"));
        Assert.NotNull(rig.World.FindObject("[Singleton]XPlayerPrefsAppListener"));

        // A second bootstrap must remove its own object and start nothing again, so the plugin is
        // still set up only once.
        rig.World.LoadScene("Second", _ => rig.World.CreateObject("SDK again").AddComponent<ZantiRec>());
        Assert.Same(rec, ZantiRec.Instance);
        Assert.Null(rig.World.FindObject("SDK again"));
        Assert.Single(rig.Java.CallsOf("with"));
    }

    [Fact]
    public void Without_a_bootstrap_the_instance_is_none_with_an_error()
    {
        using var rig = new SdkRig();
        using var log = Log.Capture();
        Assert.Null(ZantiRec.Instance);
        Assert.Contains("ZantiRecis nothing", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Over_eight_launches_the_rating_prompt_comes_at_the_sixth_and_seventh()
    {
        // The launches share one data directory, which carries the count from one rig to the next.
        using var dir = new TempDirectory();
        var prompted = new List<int>();
        for (var launch = 1; launch <= 8; launch++)
        {
            // A new rig for each pass acts as a restart of the application. Disposing it at the
            // end of the pass leaves only the saved files.
            using var rig = new SdkRig(dataDir: dir.Path);
            using var log = Log.Capture();
            Boot(rig);
            RunLaunch(rig);
            Assert.Equal(launch, ZantiRec.app_start_times);
            Assert.Contains("app start times" + launch, log.Messages(LogLevel.Info));
            if (rig.Java.CallsOf("showRateDialogIfMeetsConditions").Count > 0) prompted.Add(launch);
        }
        Assert.Equal([6, 7], prompted);
    }

    /// <summary>
    /// Stored 99 still counts up to 100, and 100 stays there. Larger values are brought down to
    /// 100, and the largest int must not overflow into a negative count.
    /// </summary>
    [Theory]
    [InlineData(99, 100)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    [InlineData(int.MaxValue, 100)]
    public void The_count_stops_at_100(int stored, int expected)
    {
        using var rig = new SdkRig();
        XPlayerPrefs.SetInt(ZantiRec.LaunchCountKey, stored);
        Boot(rig);
        RunLaunch(rig);
        Assert.Equal(expected, XPlayerPrefs.GetInt(ZantiRec.LaunchCountKey));
        // Reads the save file itself, since the value in memory would look right even if nothing
        // had been written.
        Assert.Contains($"\"Value\":{expected}", File.ReadAllText(Path.Combine(rig.DataPath, XPlayerPrefs.SaveFileName)));
    }

    [Fact]
    public void A_launch_without_network_counts_nothing()
    {
        using var rig = new SdkRig { Network = false };
        using var log = Log.Capture();
        // With 5 stored, this launch would be the sixth and would prompt. The missing prompt is
        // therefore due to the network and not to the count.
        XPlayerPrefs.SetInt(ZantiRec.LaunchCountKey, 5);
        Boot(rig);
        RunLaunch(rig);
        Assert.Equal(5, XPlayerPrefs.GetInt(ZantiRec.LaunchCountKey));
        Assert.Empty(rig.Java.CallsOf("showRateDialogIfMeetsConditions"));
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.StartsWith("app start times", StringComparison.Ordinal));
    }

    [Fact]
    public void With_LogON_off_the_log_falls_silent_after_creation()
    {
        using var rig = new SdkRig();
        using var log = Log.Capture();
        Boot(rig, logOn: false);
        Assert.False(Log.Enabled);
        RunLaunch(rig);
        // The launch was still counted, so the message checked next is missing because the log is
        // off and not because the routine did not run.
        Assert.Equal(1, ZantiRec.app_start_times);
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.StartsWith("app start times", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rating_plugin_failure_at_start_ends_the_steps_before_the_log_switch()
    {
        using var rig = new SdkRig();
        // The failing call comes after the tracker's files directory calls and before the app
        // state and the log switch, so the steps on both sides can be told apart.
        rig.Java.Throw(AppRate, "with");
        Boot(rig, logOn: false);
        Assert.True(Log.Enabled); // step 9 never ran
        Assert.Null(rig.World.FindObject("[Singleton]HMAppState"));
        RunLaunch(rig);
        Assert.Equal(0, XPlayerPrefs.GetInt(ZantiRec.LaunchCountKey)); // the counter never started
    }

    [Fact]
    public void A_files_directory_failure_ends_the_steps_at_the_tracker()
    {
        using var rig = new SdkRig();
        // This failure comes one service earlier, so the rating plugin is not reached at all.
        rig.Java.Throw("activity", "getFilesDir");
        Boot(rig, logOn: false);
        Assert.True(Log.Enabled);
        Assert.Empty(rig.Java.CallsOf("with"));
    }

    [Fact]
    public void A_prompt_failure_ends_the_routine_before_the_count_is_stored()
    {
        using var rig = new SdkRig();
        // The count of 5 makes this the sixth launch, which is needed for the prompt to be called
        // and to throw. It stays at 5 because the new count is stored only after the prompt.
        XPlayerPrefs.SetInt(ZantiRec.LaunchCountKey, 5);
        rig.Java.Throw(AppRate, "showRateDialogIfMeetsConditions");
        Boot(rig);
        RunLaunch(rig);
        Assert.Equal(5, XPlayerPrefs.GetInt(ZantiRec.LaunchCountKey));
    }

    [Theory]
    [InlineData(SdkPlatform.Other, false, "AppGoesToBackground", false)]
    [InlineData(SdkPlatform.Android, true, "AppGoesToBackground", false)]
    [InlineData(SdkPlatform.IPhone, false, null, false)]
    [InlineData(SdkPlatform.Android, false, "Show RateApp", true)]
    public void The_rating_prompt_depends_on_the_platform(SdkPlatform platform, bool editor, string? logged, bool asksJava)
    {
        using var rig = new SdkRig(platform, editor);
        using var log = Log.Capture();
        HollomeshAppRate.Init();
        HollomeshAppRate.ShowRateApp();
        if (logged is null) Assert.Empty(log.Messages(LogLevel.Info));
        else Assert.Equal(logged, log.Messages(LogLevel.Info).First());
        Assert.Equal(asksJava, rig.Java.CallsOf("showRateDialogIfMeetsConditions").Count == 1);
        // Init follows the same platform rule as the prompt: the plugin is set up only on an
        // Android device.
        Assert.Equal(platform == SdkPlatform.Android && !editor, rig.Java.CallsOf("with").Count == 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_refocus_callback_marks_the_ad_at_the_second_refocus_outside_the_editor(bool editor, bool marked)
    {
        using var rig = new SdkRig(editor: editor);
        var rec = Boot(rig);
        for (var i = 0; i < 2; i++)
        {
            // Checked at the start of both rounds, so one refocus is shown not to be enough. Each
            // round uses the order of pause and focus that makes the app state fire its events.
            Assert.False(rec.IsShownAd);
            rig.Host.Pause(true);
            rig.Host.Focus(false);
            rig.Host.Focus(true);
            rig.Host.Pause(false);
        }
        Assert.Equal(2, rec.RefocusCount);
        Assert.Equal(marked, rec.IsShownAd);
    }

    [Fact]
    public void The_game_pause_switch_stops_time_and_mutes_then_restores_both()
    {
        using var rig = new SdkRig();
        var source = new AudioSystem(new HeadlessAudioBackend()).CreateSource();
        rig.World.CreateObject("Sound").AddComponent<SoundPauseComponents>(c => c.CAudiosources = [source]);
        // A time scale other than 1 shows that resuming restores the scale from before the pause
        // and not a fixed normal speed.
        rig.World.Time.TimeScale = 0.5f;
        HollomeshSystem.SetGamePauseActive(true);
        // One switch has to change the flag, the time scale and, through the pause event, the
        // pitch of the sound source.
        Assert.Equal((true, 0f, 0f), (HollomeshSystem.IsGamePause, rig.World.Time.TimeScale, source.Pitch));
        HollomeshSystem.SetGamePauseActive(false);
        Assert.Equal((false, 0.5f, 1f), (HollomeshSystem.IsGamePause, rig.World.Time.TimeScale, source.Pitch));
    }
}

/*
 * Follows the game from its first frame to the open title: choosing languages, writing the system
 * file, the timing of the splash and its skips, and the title's music and voice. The timing tests
 * share TitleTime, which steps the world and returns the game time at which the title opens. Times
 * are game time at 60 frames a second, so they don't depend on how fast the test machine runs.
 * Sound loading is instant unless a test holds it back with ManualSoundFiles.
 */
using Vespal.Engine;
using Vespal.Scenario;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class BootTests
{
    [Theory]
    [InlineData("ja_JP.UTF-8", LanguageNames.Japanese)]
    [InlineData("zh_TW.UTF-8", LanguageNames.ChineseTraditional)]
    [InlineData("zh_CN.UTF-8", LanguageNames.Chinese)]
    [InlineData("en_US.UTF-8", LanguageNames.Chinese)]
    public void A_first_run_takes_the_text_language_from_the_device_and_writes_the_system_file_before_the_splash(string locale, string language)
    {
        using var h = new GameHarness(Of(Day("D0", "End")), locale: locale);

        h.Step(1);

        var status = h.Objects.SystemSave.GameSystemData.GameStatusParam;
        Assert.Equal((language, LanguageNames.Japanese), (status.Language, status.VoiceLanguage));
        Assert.Equal(language, h.Engine.Language!.CurrentLanguage);
        Assert.True(File.Exists(h.Objects.SystemSave.FilePath));
        Assert.False(h.Objects.SplashRoot.ActiveSelf);
    }

    [Fact]
    public void A_second_run_keeps_the_stored_languages_whatever_the_device_says()
    {
        // The folder belongs to the test, so disposing the first harness leaves its files for the
        // second run to read.
        using var data = new TempDirectory();
        using (var first = new GameHarness(Of(Day("D0", "End")), locale: "zh_TW.UTF-8", dataDirectory: data))
        {
            first.Step(1);
            // No frame runs after this change, so the second run sees it only if it is stored by
            // the time the first harness has been disposed.
            first.Objects.SystemSave.GameSystemData.GameStatusParam.VoiceLanguage = LanguageNames.Chinese;
        }

        using var second = new GameHarness(Of(Day("D0", "End")), locale: "ja_JP.UTF-8", dataDirectory: data);
        second.Step(1);

        var status = second.Objects.SystemSave.GameSystemData.GameStatusParam;
        Assert.Equal((LanguageNames.ChineseTraditional, LanguageNames.Chinese), (status.Language, status.VoiceLanguage));
        Assert.Equal(LanguageNames.Chinese, second.Engine.Language!.VoiceLanguage);
    }

    /// <summary>
    /// Runs the observer before looking at the title on each check, so an observer can note a state
    /// or press a key first. The start value of -1 means not opened yet, since 0 is a valid time.
    /// </summary>
    static double TitleTime(GameHarness h, Action<GameHarness>? during = null)
    {
        var opened = -1.0;
        h.RunUntil(() =>
        {
            during?.Invoke(h);
            if (h.Objects.Title.IsOpen && opened < 0) opened = h.Time;
            return opened >= 0;
        }, 1000, "the title opens");
        return opened;
    }

    [Fact]
    public void Without_a_skip_the_splash_runs_six_and_a_half_seconds_and_the_title_opens_a_frame_after_it_hides()
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        var hiddenAt = -1.0;
        var opened = TitleTime(h, x =>
        {
            // The splash root is also inactive in the first frames, before the splash begins; the
            // time limit keeps that from counting as the hide.
            if (hiddenAt < 0 && x.Time > 1 && !x.Objects.SplashRoot.ActiveSelf) hiddenAt = x.Time;
        });

        // 0.5 s, a 2 s fade, 1 s, another 2 s fade and 1 s make 6.5 s; six frames (0.1 s) of slack
        // are allowed.
        Assert.InRange(opened, 6.5, 6.5 + 6 / 60.0);
        Assert.Equal(1 / 60.0, opened - hiddenAt, 3);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("pad")]
    [InlineData("click")]
    public void A_skip_ends_the_first_fade_and_the_second_needs_a_press_of_its_own(string by)
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        var pad = h.Devices.ConnectGamepad("DualSenseGamepad");
        var pressed = 0;
        var opened = TitleTime(h, x =>
        {
            // The state goes from 0 to 1 on the press and to 2 on the release at the next check,
            // so the input is held briefly and given once. A second press would cut the second
            // fade too.
            if (pressed == 0 && x.Time >= 1.0)
            {
                pressed = 1;
                Press(true);
            }
            else if (pressed == 1)
            {
                pressed = 2;
                Press(false);
            }
        });

        // 0.5 s, the first fade cut at 1 s, 1 s, the whole second fade, 1 s.
        Assert.InRange(opened, 5.0, 5.0 + 6 / 60.0);

        void Press(bool down)
        {
            switch (by)
            {
                case "enter": if (down) h.Devices.Press(Vespal.Engine.Input.Key.Enter); else h.Devices.Release(Vespal.Engine.Input.Key.Enter); break;
                case "pad": if (down) h.Devices.Press(pad, Vespal.Engine.Input.GamepadButton.South); else h.Devices.Release(pad, Vespal.Engine.Input.GamepadButton.South); break;
                default: if (down) h.Devices.Press(Vespal.Engine.Input.MouseButton.Left); else h.Devices.Release(Vespal.Engine.Input.MouseButton.Left); break;
            }
        }
    }

    [Fact]
    public void A_skip_before_the_title_sounds_have_loaded_waits_for_them_then_ends_the_fade_at_once()
    {
        // Each sound stays pending until CompleteAll, which keeps the title sounds unloaded while
        // the skip is pressed.
        var sounds = new ManualSoundFiles();
        using var h = new GameHarness(Of(Day("D0", "End")), sounds);
        h.RunUntil(() => h.Time >= 0.7, 200);
        h.Click(new System.Numerics.Vector2(960, 540));
        h.RunUntil(() => h.Time >= 1.5, 200);
        // The click at 0.7 s has not cut the fade: at 1.5 s the splash is still partly visible.
        Assert.True(h.Objects.Splash.Alpha < 1f && h.Objects.Splash.Alpha > 0f);

        sounds.CompleteAll();
        h.Step(2);
        Assert.Equal(0f, h.Objects.Splash.Alpha);

        // Then 1 s, the second fade in full, 1 s: about 1.5 + 4.
        var opened = TitleTime(h);
        Assert.InRange(opened, 5.5, 5.5 + 6 / 60.0);
    }

    [Fact]
    public void The_title_opens_with_the_preloaded_title_music_and_then_the_title_voice()
    {
        var sounds = new InstantSoundFiles();
        using var h = new GameHarness(Of(Day("D0", "End")), sounds);
        h.BootToTitle();
        h.Step(3);
        Assert.Equal("VESPAL_ADV/Sound/BGM/BGM_01.wav", h.Objects.Sound.CurrentBgm?.FileName);
        Assert.Null(h.Objects.Sound.Current(ScenarioSoundGroup.Voice));
        // The voice comes once the title has faded in (1.1 s).
        h.RunUntil(() => h.Objects.Sound.Current(ScenarioSoundGroup.Voice) is not null, 120, "the title voice");

        // The list holds each sound request in order, so an extra, repeated or early voice load
        // would fail here.
        Assert.Equal(["VESPAL_ADV/Sound/BGM/BGM_01.wav", "VESPAL_ADV/Sound/Voice/DIVA_SY_000.wav"], sounds.Loaded);
        Assert.Equal("VESPAL_ADV/Sound/Voice/DIVA_SY_000.wav", h.Objects.Sound.Current(ScenarioSoundGroup.Voice)?.FileName);
        Assert.Equal(SoundSystemManager.SystemSpeaker, h.Objects.Sound.Current(ScenarioSoundGroup.Voice)?.Label);
    }
}

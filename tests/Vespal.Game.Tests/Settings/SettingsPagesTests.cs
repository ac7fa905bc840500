/*
 * Checks the link between the rows of the Text, Sound and Screen pages and the settings behind
 * them, in both directions. A test opens the settings from the title, changes a property and
 * reopens the page to read the row, then moves the row's slider or toggle and reads the property
 * back. A page takes the values over when Open is called, so a property changed directly needs a
 * new Open and a frame step before its row is checked. The screen test follows the change one step
 * further, to the calls on the window.
 */
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;
using InputType = Vespal.Game.InputManager.InputType;

namespace Vespal.Game.Tests;

public sealed class SettingsPagesTests
{
    /// <summary>
    /// Boots to the title, waits for its focus and opens the settings; the caller disposes the
    /// returned harness.
    /// </summary>
    static GameHarness Open(out ConfigView config, string locale = "ja_JP.UTF-8")
    {
        var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)), locale: locale);
        h.BootToTitle();
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject is not null, 300, "the title's focus");
        config = h.Objects.SystemUI.ConfigView!;
        config.Open(true);
        h.Step(3);
        return h;
    }

    static ScenarioConfig Settings(GameHarness h) => h.Objects.SystemSave.ConfigSave.AdvConfig!;

    [Fact]
    public void Slider_steps_round_trip_in_single_precision()
    {
        // Covers each of the eleven slider positions: a setting written by the slider must come
        // back as the same step.
        for (var n = 0; n <= 10; n++) Assert.Equal(n, ConfigContentsColumnView.ToSlider(ConfigContentsColumnView.FromSlider(n)));
        // The fraction is cut off and not rounded: 0.75 is seven and a half steps and shows as 7.
        Assert.Equal(7, ConfigContentsColumnView.ToSlider(0.75f));
        Assert.Equal(0.8f, ConfigContentsColumnView.FromSlider(8));
        // The same value read back through a double-precision product loses a step.
        Assert.Equal(6, (int)(0.7f * 10.0));
    }

    /// <summary>A Text or Sound page row: how the setting is written, and what the row must show for it.</summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "textSpeed", "slider MessageSpeed" },
        { "messageDelay", "slider AutoPageSpeed" },
        { "masterVolume", "slider MasterVolume" },
        { "bgmVolume", "slider BgmVolume" },
        { "seVolume", "slider SeVolume" },
        { "systemSeVolume", "slider SystemSeVolume" },
        { "voiceVolume", "slider VoiceVolume" },
        { "movieVolume", "slider MovieVolume" },
        { "changeReadTextColor", "choice ChangeReadTextColor 0=true" },
        { "continueSkipAfterChoice", "choice SkipStopsAtChoices 1=true" },
        { "continueAutoAfterChoice", "choice AutoStopsAtChoices 1=true" },
        { "configTitleSkipUnreadText", "choice SkipUnread 0=true" },
    };

    /// <summary>
    /// The mapping text is taken apart at run time. "slider MessageSpeed" names a property to
    /// compare in tenths; "choice SkipUnread 0=true" says that toggle 0 stands for the value true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_shows_its_setting_and_writes_it_back(string row, string mapping)
    {
        using var h = Open(out var config);
        var c = Settings(h);
        var parts = mapping.Split(' ');
        var property = typeof(ScenarioConfig).GetProperty(parts[1])!;
        var text = (ConfigContentsTextView)config.Pages[(int)ConfigView.PageType.Text]!;
        var sound = (ConfigContentsSoundView)config.Pages[(int)ConfigView.PageType.Sound]!;
        // The row name is looked up on the text page first and then on the sound page; the
        // declaring type then decides which page to open. The names must match the public fields
        // exactly.
        var field = typeof(ConfigContentsTextView).GetField(row) ?? typeof(ConfigContentsSoundView).GetField(row)!;
        ConfigContentsColumnView page = field.DeclaringType == typeof(ConfigContentsTextView) ? text : sound;
        var item = (ConfigItem)field.GetValue(page)!;

        if (parts[0] == "slider")
        {
            // A value between two steps separates showing from writing: the row shows 7, yet the
            // property stays 0.75 until the slider moves.
            property.SetValue(c, 0.75f);
            page.Open(false, h.Objects.SystemSave.ConfigSave, null, null, null, null);
            h.Step();
            Assert.Equal(7, item.Value);
            var slider = ((ConfigItemSlider)item.configItem!).slider!;
            // The slider already stands at 7, so it goes to 8 first; the later return to 7 is then
            // a real change and writes 0.7.
            slider.Value = 8;
            Assert.Equal(0.8f, (float)property.GetValue(c)!);
            slider.Value = 7;
            Assert.Equal(0.7f, (float)property.GetValue(c)!);
            // The sound-effect row has a second target: it sets the ambience volume to the same
            // value.
            if (row == "seVolume") Assert.Equal(0.7f, c.AmbienceVolume);
            return;
        }
        // "1=true" gives choice 1 and meaning true: the first character is the toggle's index and
        // the text after the equals sign its value.
        var (choice, meaning) = (int.Parse(parts[2][..1]), bool.Parse(parts[2][2..]));
        foreach (var value in new[] { true, false })
        {
            property.SetValue(c, value);
            page.Open(false, h.Objects.SystemSave.ConfigSave, null, null, null, null);
            h.Step();
            // With "1=true", the value true expects toggle 1 and the value false expects 1 - 1 =
            // 0.
            Assert.Equal(value == meaning ? choice : 1 - choice, item.Value);
        }
        var toggles = ((ConfigItemToggles)item.configItem!).toggles;
        // The loop ended with the property false and the listed meanings are true, so this toggle
        // is off and switching it on is a change.
        toggles[choice].IsOn = true;
        Assert.Equal(meaning, (bool)property.GetValue(c)!);
        toggles[1 - choice].IsOn = true;
        Assert.Equal(!meaning, (bool)property.GetValue(c)!);
    }

    [Fact]
    public void Voice_cut_stores_type_1_for_its_first_choice_and_the_voice_slider_plays_the_volume_check()
    {
        using var h = Open(out var config);
        var c = Settings(h);
        var text = (ConfigContentsTextView)config.Pages[(int)ConfigView.PageType.Text]!;
        c.VoiceStop = VoiceStopType.PlayOn;
        text.Open(false, h.Objects.SystemSave.ConfigSave, null, null, null, null);
        h.Step();
        // PlayOn is the second choice, index 1, so choosing index 0 below has to change the stored
        // type.
        Assert.Equal(1, text.voiceCut!.Value);
        ((ConfigItemToggles)text.voiceCut.configItem!).toggles[0].IsOn = true;
        Assert.Equal(VoiceStopType.StopOnAdvance, c.VoiceStop);

        var sound = (ConfigContentsSoundView)config.Pages[(int)ConfigView.PageType.Sound]!;
        sound.Open(false, h.Objects.SystemSave.ConfigSave, null, null, null, null);
        h.Step();
        var slider = ((ConfigItemSlider)sound.voiceVolume!.configItem!).slider!;
        slider.Value = 4;
        // The check voice needs a few frames after the slider change before it is among the
        // playing sounds.
        h.Step(5);
        Assert.Contains(h.Objects.Sound.Playing, s => s.FileName.Contains("DIVA_SY_006", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_screen_page_switches_full_screen_and_the_window_size_through_the_window_component()
    {
        // The layout is chosen before the harness boots, because the pages are built for it; being
        // declared first, it is also disposed last.
        using var layout = MobileUI.UseLayout(mobile: false);
        using var h = Open(out var config);
        var window = h.Window;
        var screen = (ConfigContentsScreenView)config.Pages[(int)ConfigView.PageType.Screen]!;
        Assert.True(screen.displayMode!.Owner.ActiveSelf);
        Assert.False(config.buttonExit!.Owner.ActiveSelf); // opened from the title
        var save = h.Objects.SystemSave.ConfigSave.ConfigScreenSave;
        Assert.Equal(["1920x1080", "full screen"], window.Calls); // the boot applied the stored mode
        // The boot's own calls are removed so that the list below holds just what the two toggles
        // cause.
        window.Calls.Clear();
        ((ConfigItemToggles)screen.displayMode.configItem!).toggles[1].IsOn = true;
        Assert.False(save.IsFullScreen);
        ((ConfigItemToggles)screen.screenSize!.configItem!).toggles[1].IsOn = true;
        Assert.Equal(ConfigScreenSave.ScreenSize.HDP, save.ScreenSizeType);
        // The first "window" comes from leaving full screen; the size choice then sets 1600x900
        // and applies window mode again.
        Assert.Equal(["window", "1600x900", "window"], window.Calls);
        // The rows stay one column: the size row's chosen choice links up to the display row's.
        Assert.Equal(screen.displayMode.LastSelectedSelectable, screen.screenSize.LastSelectedSelectable!.FindSelectableOnUp());
    }
}

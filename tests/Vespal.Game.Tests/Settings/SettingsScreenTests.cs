/*
 * Plays the settings screen from start to end: opening it from the title or in play, walking its
 * tabs by keyboard, resetting, closing, saving the result and hearing or seeing its effect. Input
 * goes through the harness as key taps, with frame steps between them so that focus and pages can
 * follow. The tests then look at the live settings, the focused object, the number of input
 * layers, the system file, the measured loudness or the frames a page takes to appear.
 */
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class SettingsScreenTests
{
    /// <summary>Boots to the title, focuses Settings and opens it with Enter, as a player does.</summary>
    static GameHarness OpenFromTitle(string locale = "ja_JP.UTF-8")
    {
        var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)), locale: locale);
        h.BootToTitle();
        var title = h.Objects.Title;
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject == title.buttonNewGame!.Owner, 300, "New Game focused");
        // Two steps down lead from New Game to Settings, which is why the wait above insists on
        // New Game having the focus.
        h.Tap(Key.DownArrow);
        h.Tap(Key.DownArrow);
        h.Tap(Key.Enter);
        h.RunUntil(() => Config(h).IsOpen, 60, "the settings open");
        h.Step(3);
        return h;
    }

    static ConfigView Config(GameHarness h) => h.Objects.SystemUI.ConfigView!;

    static ScenarioConfig Settings(GameHarness h) => h.Objects.SystemSave.ConfigSave.AdvConfig!;

    static SceneObject? Selected(GameHarness h) => h.Objects.EventSystem.SelectedObject;

    /// <summary>
    /// Finds a page by its type, so the caller needs no page index; First throws if the view has no
    /// such page.
    /// </summary>
    static T Page<T>(GameHarness h) where T : ConfigContentsBaseView => (T)Config(h).Pages.First(p => p is T)!;

    [Fact]
    public void Opening_from_the_title_shows_the_screen_page_with_its_one_row_focused_and_hides_title_exit_and_the_binding_pages()
    {
        using var h = OpenFromTitle();
        var config = Config(h);
        // Three tabs remain from the title: Screen, Text and Sound, in the order that the R1 key
        // walks them.
        Assert.Equal(3, config.configViews.Length);
        Assert.False(config.buttonTitle!.Owner.ActiveSelf);
        Assert.False(config.buttonExit!.Owner.ActiveSelf);
        Assert.False(config.Pages[(int)ConfigView.PageType.Keyboard]!.Owner.ActiveSelf);
        var screen = Page<ConfigContentsScreenView>(h);
        Assert.True(screen.IsOpen);
        Assert.False(screen.displayMode!.Owner.ActiveSelf);
        // The display mode row is hidden here, so the window transparency row is the one to
        // receive the focus.
        Assert.Equal(screen.windowTransparency!.LastSelectedSelectable!.Owner, Selected(h));
        Assert.True(screen.windowTransparency.IsFrameOn);
        Assert.Equal(LanguageProjectSystemText.LocalizeText(ProjectSystemText.ConfigTitleWindowTransparencyHelp), config.textTitle!.Text);
        // The scenario engine's input is off while the settings are open, so menu keys do not also
        // act on the story.
        Assert.False(h.Engine.Input.EnableInput);
    }

    [Fact]
    public void Keys_walk_the_tabs_and_change_the_live_settings_and_closing_twice_pops_one_layer()
    {
        using var h = OpenFromTitle();
        var config = Config(h);
        // Counted with the settings' own layer already on the stack, so one proper close must give
        // layers - 1.
        var layers = h.Objects.Input.Count;
        // Down from the page's row reaches its tab; R1 (A) walks the ring to Text, which opens its page.
        h.Tap(Key.DownArrow);
        Assert.Equal(config.configViews[0].Toggle!.Owner, Selected(h));
        h.Tap(Key.A);
        h.Step();
        Assert.Equal(config.configViews[1].Toggle!.Owner, Selected(h));
        var text = Page<ConfigContentsTextView>(h);
        Assert.True(text.IsOpen);
        Assert.False(Page<ConfigContentsScreenView>(h).IsOpen);
        Assert.Equal(ConfigView.PageType.Text, config.CurrentPageType);

        // Up enters the page at its first row; Right raises the text speed a step.
        var before = Settings(h).MessageSpeed;
        h.Tap(Key.UpArrow);
        h.Step();
        Assert.Equal(text.textSpeed!.LastSelectedSelectable!.Owner, Selected(h));
        h.Tap(Key.RightArrow);
        Assert.Equal(ConfigContentsColumnView.FromSlider(ConfigContentsColumnView.ToSlider(before) + 1), Settings(h).MessageSpeed);

        // Down to "skip after choice" and Left picks "yes": skip no longer stops, and the help follows.
        h.Tap(Key.DownArrow); h.Tap(Key.DownArrow); h.Tap(Key.DownArrow);
        // Checked before the key press so that the change to false below is known to come from
        // Left.
        Assert.True(Settings(h).SkipStopsAtChoices);
        Assert.Equal(text.continueSkipAfterChoice!.LastSelectedSelectable!.Owner, Selected(h));
        h.Tap(Key.LeftArrow);
        h.Step();
        Assert.False(Settings(h).SkipStopsAtChoices);
        Assert.Equal(LanguageProjectSystemText.LocalizeText(ProjectSystemText.ConfigTitleContinueSkipAfterChoiceHelpYes), config.textTitle!.Text);

        h.Tap(Key.Escape);
        Assert.False(config.IsOpen);
        Assert.Equal(layers - 1, h.Objects.Input.Count);
        // A second close must not pop again, or the layer of the screen underneath would be lost.
        config.Close();
        Assert.Equal(layers - 1, h.Objects.Input.Count);
        Assert.True(h.Engine.Input.EnableInput);
        // The choice outlives the screen: closing keeps the changes made in it.
        Assert.False(Settings(h).SkipStopsAtChoices);
    }

    [Fact]
    public void Reset_answered_yes_reopens_the_open_page_at_the_defaults_and_removes_binding_overrides()
    {
        using var h = OpenFromTitle();
        var config = Config(h);
        var cross = h.Objects.Input.ActionMap!.FindAction("Cross")!;
        // Set directly on the action, without the binding page; Reset must remove it all the same.
        cross.ApplyBindingOverride(0, "<Keyboard>/x");
        Settings(h).MasterVolume = 0.3f;
        // Moved away from full screen on purpose: the check after the reset expects it to be still
        // false, so Reset leaves the display mode alone.
        h.Objects.SystemSave.ConfigSave.ConfigScreenSave.IsFullScreen = false;
        h.Tap(Key.DownArrow);
        // Two taps go from Screen over Text to Sound, the page that has to be open again after the
        // reset.
        h.Tap(Key.A); h.Tap(Key.A);
        h.Step();
        Assert.Equal(ConfigView.PageType.Sound, config.CurrentPageType);

        h.Tap(Key.K); // Start: reset
        h.RunUntil(() => h.Objects.Dialog.IsShown, 30, "the question");
        // The dialog gets two frames to take the focus before the keys are sent to it.
        h.Step(2);
        h.Tap(Key.RightArrow); // from No (the default) to Yes
        h.Tap(Key.Enter);
        h.Step(2);
        Assert.False(h.Objects.Dialog.IsShown);
        Assert.Equal(ScenarioConfig.DefaultMasterVolume, Settings(h).MasterVolume);
        Assert.Equal("<Keyboard>/enter", cross.Bindings[0].EffectivePath);
        Assert.False(h.Objects.SystemSave.ConfigSave.ConfigScreenSave.IsFullScreen);
        var sound = Page<ConfigContentsSoundView>(h);
        Assert.True(sound.IsOpen);
        // The row is checked besides the setting: the page was opened again and shows the default
        // as step 10, not the 3 that 0.3 would give.
        Assert.Equal(10, sound.masterVolume!.Value);
    }
}

public sealed class SettingsSystemFileTests
{
    /// <summary>
    /// Holds the decoded payload and not the file as saved, since the test decodes the file before
    /// it compares.
    /// </summary>
    public const string Fixture = "savesystem-settings.payload.bin";

    [Fact]
    public void The_system_file_after_a_volume_change_and_a_rebind_matches_its_fixture_byte_for_byte()
    {
        // A fresh harness with a fixed schedule and fixed key presses makes the saved bytes
        // repeatable; a change to these steps or to a default setting also changes the expected
        // payload.
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)));
        h.BootToTitle();
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject is not null, 300, "the title's focus");
        var config = h.Objects.SystemUI.ConfigView!;
        config.Open(true);
        h.Step(2);
        // To the Sound tab with R1 twice, up into Master and three steps down.
        h.Tap(Key.DownArrow);
        h.Tap(Key.A); h.Tap(Key.A);
        h.Step();
        h.Tap(Key.UpArrow);
        h.Step();
        h.Tap(Key.LeftArrow); h.Tap(Key.LeftArrow); h.Tap(Key.LeftArrow);
        // Three steps down from 10 give 7, stored as 0.7.
        Assert.Equal(0.7f, h.Objects.SystemSave.ConfigSave.AdvConfig!.MasterVolume);
        // The callbacks may be null; the rebinding still swaps the keys.
        h.Objects.SystemSave.ConfigSave.ConfigKeyboardSave.StartRebind(InputManager.InputType.Cross, null, null, null);
        h.Tap(Key.B);
        // The rebinding ended with B, so this Escape reaches the settings and closes them.
        h.Tap(Key.Escape);
        Assert.False(config.IsOpen);

        Assert.True(h.Objects.SystemSave.Write());
        // If decoding fails, the problem text becomes the assertion's message.
        Assert.True(EncodedFileFormat.TryDecode(File.ReadAllBytes(h.Objects.SystemSave.FilePath), out var payload, out var problem), problem);
        // With the variable set to a path, the new payload is written there before the comparison,
        // so a fixture can be renewed even when the assertion then fails.
        if (Environment.GetEnvironmentVariable("VESPAL_WRITE_FIXTURE") is { Length: > 0 } path) File.WriteAllBytes(path, payload.ToArray());
        // Compared as hex text, so a failure shows the differing bytes in readable form.
        Assert.Equal(TestBytes.ToHex(RepoPaths.Fixture(Fixture)), TestBytes.ToHex(payload.Span));
    }
}

/// <summary>
/// Measures loudness at the audio backend, so the whole way from the slider to the mixed output is
/// covered and not just the stored number.
/// </summary>
public sealed class SettingsVolumeTests
{
    [Fact]
    public void Lowering_the_master_volume_on_the_sound_page_makes_the_title_music_quieter_at_once()
    {
        var meter = new LevelMeterBackend();
        // Real files are needed here because the meter has to receive actual music.
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)), GameHarness.RealFiles, audioBackend: meter);
        h.BootToTitle();
        // Only the music is measured: voices that finish loading late (the screen's own voice) stay silent.
        h.Objects.SystemSave.ConfigSave.AdvConfig!.VoiceVolume = 0f;
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject is not null, 300, "the title's focus");
        // More than three seconds in, the music has reached its full level; an earlier reading
        // would compare a fade-in with a steady level.
        h.RunUntilDecoded(() => h.Objects.Sound.CurrentBgm is { Status: ScenarioSoundStatus.Playing, Time: > 3 }, "the title music at full level");
        // Only the music: the title's voice would swamp the comparison.
        h.Objects.SoundSystem.StopVoice();
        h.Step(10);
        // This reading is thrown away, so that the next one covers the 60 frames that follow and
        // nothing from before.
        meter.TakeRms();
        h.Step(60);
        var before = meter.TakeRms();
        // Guards the ratio below: without audible music it would divide by almost nothing.
        Assert.True(before > 0.01, $"the title music is heard ({before})");

        var config = h.Objects.SystemUI.ConfigView!;
        config.Open(true);
        h.Step(2);
        h.Tap(Key.DownArrow);
        h.Tap(Key.A); h.Tap(Key.A);
        h.Step();
        h.Tap(Key.UpArrow);
        h.Step();
        // Eight steps down from 10 leave 2, which is 0.2.
        for (var i = 0; i < 8; i++) h.Tap(Key.LeftArrow);
        Assert.Equal(0.2f, h.Objects.SystemSave.ConfigSave.AdvConfig!.MasterVolume);
        // The settings screen has a voice of its own, which is stopped before the second
        // measurement as the title's was before the first.
        h.Objects.SoundSystem.StopVoice();
        h.Step(10);
        meter.TakeRms();
        h.Step(60);
        var after = meter.TakeRms();
        // A volume of 0.2 should give about a fifth of the level; the wide band allows for the
        // music itself being louder or softer in the two windows.
        Assert.InRange(after / before, 0.1, 0.3);
    }
}

/// <summary>
/// Covers closing the settings while the return to the title is already under way, when two closes
/// meet on one open screen.
/// </summary>
public sealed class SettingsInGameTests
{
    [Fact]
    public void Opened_in_play_it_shows_Title_and_a_close_under_the_title_fade_does_not_stop_the_road_to_the_title()
    {
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, false, true, Morning, Night)));
        h.BootToTitle();
        h.NewGame();
        // The settings are opened once the scenario plays, so the layer count taken next includes
        // the play screen's layer.
        h.RunUntil(() => h.Engine.IsPlaying, 400, "the first scene");
        var config = h.Objects.SystemUI.ConfigView!;
        var layers = h.Objects.Input.Count;
        // False means not opened from the title, which is what makes the Title button appear.
        config.Open(false);
        h.Step(3);
        Assert.True(config.buttonTitle!.Owner.ActiveSelf);
        Assert.False(config.buttonExit!.Owner.ActiveSelf);
        Assert.Equal(layers + 1, h.Objects.Input.Count);

        // Title asks, Yes starts the fade; Escape closes the screen under it, then the fade's own close comes.
        config.buttonTitle.OnClick.Invoke();
        h.RunUntil(() => h.Objects.Dialog.IsShown, 30, "the question");
        h.Step(2);
        h.Tap(Key.RightArrow);
        h.Tap(Key.Enter);
        // Sent right after Yes, while the fade runs, so the player's close comes before the
        // fade's.
        h.Tap(Key.Escape);
        Assert.False(config.IsOpen);
        // Back to the count from before opening; a second pop by the fade's close would take a
        // layer of the game.
        Assert.Equal(layers, h.Objects.Input.Count);
        // Reaching the title shows that the early close did not cancel the fade's remaining work.
        h.RunUntil(() => h.Objects.Title.IsOpen, 600, "the title");
        Assert.False(config.IsOpen);
    }
}

/// <summary>
/// Compares two complete play-throughs, because the speed set at the title must still hold in the
/// new game that starts afterwards.
/// </summary>
public sealed class SettingsTextSpeedTests
{
    /// <summary>Frames the first page of the play-through takes to show whole, after the text speed was raised by some steps at the title.</summary>
    static int RevealFrames(int steps)
    {
        using var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, false, true, Morning, Night)));
        h.BootToTitle();
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject is not null, 300, "the title's focus");
        var config = h.Objects.SystemUI.ConfigView!;
        config.Open(true);
        h.Step(2);
        h.Tap(Key.DownArrow);
        h.Tap(Key.A);
        h.Step();
        h.Tap(Key.UpArrow);
        h.Step();
        // Each Right adds one slider step of 0.1; with zero steps the same path is walked at the
        // default speed, so both runs differ in the speed alone.
        for (var i = 0; i < steps; i++) h.Tap(Key.RightArrow);
        h.Tap(Key.Escape);
        h.NewGame();
        h.RunUntil(() => h.Engine.Page.IsRevealing, 600, "the first page");
        // RunUntil returns the frames it needed, counted from the moment the page began to reveal;
        // loading and fades before that are left out.
        return h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the page shown whole");
    }

    [Fact]
    public void A_higher_text_speed_shows_the_next_page_faster()
    {
        var normal = RevealFrames(0);
        var fast = RevealFrames(4);
        // The bound of 0.6 asks for a clear gain and not just a frame or two: if the normal run
        // took 100 frames, the fast one must stay below 60.
        Assert.True(fast < normal * 0.6, $"{fast} frames at speed 0.9 against {normal} at 0.5");
    }
}

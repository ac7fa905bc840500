/*
 * Drives the title screen as a player would, with key taps and clicks on a booted GameHarness, and
 * checks what each button leads to: a new game, the load list, the language screen, the quit
 * question and the age rating command. AtTitle boots and waits until New Game has the focus,
 * because input sent earlier would meet the opening routine. Actions that take time are awaited
 * with RunUntil under a step limit, so a missing result fails instead of hanging. The last test
 * stops at the boot itself and records the calls made on the window.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;
using static Vespal.Game.ScenarioTimeType;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class TitleScreenTests
{
    /// <summary>Boots to the title and waits until it has focused New Game (its opening routine is over).</summary>
    static GameHarness AtTitle(string locale = "ja_JP.UTF-8", TempDirectory? data = null)
    {
        // The default locale makes Japanese the current language; the quit and language tests
        // below rely on that.
        var h = new GameHarness(Of(Day("D0", "End", ScenarioChapter.Chapter1, true, true, Morning, Night)), locale: locale, dataDirectory: data);
        h.BootToTitle();
        WaitForFocus(h, h.Objects.Title.buttonNewGame!);
        return h;
    }

    /// <summary>
    /// The selection holds the widget's owner object, not the component, so the owner is what gets
    /// compared. The text names the widget when the 300-step limit runs out.
    /// </summary>
    static void WaitForFocus(GameHarness h, UISelectable widget) =>
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject == widget.Owner, 300, $"{widget.Owner.Name} focused");

    /// <summary>The centre of a widget in screen points (origin top-left), for a click.</summary>
    internal static Vector2 Centre(GameHarness h, Component widget) => ScreenCanvasTests.ScreenPoint(h, widget.Owner.GetComponent<UiRect>()!);

    [Fact]
    public void New_game_pressed_twice_during_its_fade_starts_one_play_through_after_the_cover_and_stops_the_music_then()
    {
        using var h = AtTitle();
        // Music must be playing at this point, or the later wait for it to stop would prove
        // nothing.
        Assert.NotNull(h.Objects.Sound.CurrentBgm);
        var pressed = h.Time;
        h.Tap(Key.Enter);
        // Ten frames are about 0.17 seconds, well inside the fade of over a second, so all the
        // input that follows lands while the cover is still rising.
        h.Step(10);
        h.Tap(Key.Enter);
        h.Click(Centre(h, h.Objects.Title.buttonNewGame!));
        h.Tap(Key.DownArrow);
        h.Tap(Key.Enter); // Load Game, under the fade
        Assert.False(h.Objects.SaveLoad.IsOpen);

        h.RunUntil(() => h.Engine.IsPlaying, 200, "the first scene");
        // The scene starts only once the cover is complete: at least 1.1 seconds after the first
        // press, with 0.3 seconds of slack for the frames around it.
        Assert.InRange(h.Time - pressed, 1.1, 1.4);
        Assert.False(h.Objects.Title.IsOpen);
        h.RunUntil(() => h.Objects.Sound.CurrentBgm is null, 30, "the music stops");
        // Thirty more frames give a second start, had one been queued by the extra presses, time
        // to show up in the list of labels.
        h.Step(30);
        Assert.Equal(["D0_Morning"], h.StartedLabels);
    }

    [Fact]
    public void The_title_layer_blocks_every_key_stays_after_hiding_and_the_quit_button_is_hidden_on_the_mobile_layout()
    {
        using var h = AtTitle();
        var title = h.Objects.Title;
        var layers = h.Objects.Input.Count;
        Assert.False(title.buttonQuit!.Owner.ActiveSelf);
        // Directions are the one kind of input allowed in this list; an entry of another type
        // fails the test.
        Assert.DoesNotContain(h.Objects.Input.debugCurrentSettings, k => k.inputType is not (InputManager.InputType.Left or InputManager.InputType.Right or InputManager.InputType.Up or InputManager.InputType.Down));

        // The column skips the hidden Quit: Settings leads down to Language.
        Assert.Equal(title.buttonLanguageSelect!.Selectable, title.buttonSettings!.Selectable!.FindSelectableOnDown());
        // The column does not wrap round: nothing lies above New Game.
        Assert.Null(title.buttonNewGame!.Selectable!.FindSelectableOnUp());

        // Hiding leaves the title's input layer on the stack, and opening again pushes another.
        // With n layers at the start, the count is n after Hide and n + 1 after Open.
        title.Hide();
        Assert.Equal(layers, h.Objects.Input.Count);
        title.Open();
        Assert.Equal(layers + 1, h.Objects.Input.Count);
    }

    [Fact]
    public void On_the_desktop_layout_quit_asks_and_ends_the_game_on_yes()
    {
        // The layout is chosen before the harness boots. Usings are disposed in reverse order, so
        // it also stays in force until the harness is gone.
        using var layout = MobileUI.UseLayout(false);
        using var h = AtTitle();
        var title = h.Objects.Title;
        Assert.True(title.buttonQuit!.Owner.ActiveSelf);
        Assert.Equal(title.buttonQuit.Selectable, title.buttonSettings!.Selectable!.FindSelectableOnDown());

        h.Click(Centre(h, title.buttonQuit));
        h.RunUntil(() => h.Objects.Dialog.Current is not null, 10, "the quit question");
        // The button is found by its Japanese caption, so this depends on the default locale of
        // AtTitle.
        var yes = h.Objects.Dialog.Current!.Buttons.Single(b => b.ButtonText!.Text == "はい");
        h.Click(Centre(h, yes));
        // The quit is not expected in the frame of the answer; up to 600 steps may pass before the
        // request.
        h.RunUntil(() => h.World.App.QuitRequested, 600, "the quit");
    }

    [Fact]
    public void The_age_rating_button_sits_24_units_inside_the_safe_area_and_sends_command_1001()
    {
        using var log = Log.Capture();
        using var h = AtTitle();
        var icon = h.Objects.Title.CadpaIcon!;
        Assert.Equal("Cadpa12Button", icon.Owner.Name);
        Assert.Equal(104f, icon.SizeDelta.X);
        // Without navigation, neither keys nor the pad can move the focus onto this button, so it
        // stays out of the title's column.
        Assert.Equal(NavigationMode.None, icon.GetComponent<Button>()!.Navigation.Mode);
        var canvas = h.Objects.Title.TitleCanvas!;
        var safe = MobileUI.SafeRect(canvas);
        // The icon's top-left corner goes from its own space through world space into the canvas's
        // space, where it can be compared with the safe area. Y grows upwards there, so the top
        // edge is YMax and 24 units inside it is YMax - 24.
        var topLeft = canvas.Rect.InverseTransformPoint(icon.TransformPoint(new Vector2(icon.Rect.XMin, icon.Rect.YMax)));
        Assert.Equal(safe.XMin + 24, topLeft.X, 2);
        Assert.Equal(safe.YMax - 24, topLeft.Y, 2);

        h.Click(Centre(h, icon));
        Assert.Contains(log.Entries, e => e.Message.Contains("command 1001", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_game_from_the_title_opens_the_load_list_without_the_mode_key_or_the_title_button_and_plays_the_continue_voice()
    {
        using var h = AtTitle();
        h.Tap(Key.DownArrow);
        WaitForFocus(h, h.Objects.Title.buttonLoadGame!);
        h.Tap(Key.Enter);
        var view = h.Objects.SaveLoad;
        h.RunUntil(() => view.IsOpen, 10, "the load list");
        h.Step(2);

        Assert.Equal(SaveLoadView.ViewMode.Load, view.Mode);
        // Square is the mode key; the load list's own layer, on top of the stack, must block it
        // because saving is not offered from the title.
        Assert.Equal(InputManager.KeyInputParam.Block, h.Objects.Input.Top![InputManager.InputType.Square]!.param);
        Assert.False(view.buttonTitle!.Owner.ActiveSelf);
        Assert.False(view.buttonExit!.Owner.ActiveSelf);
        // Only the file number is compared, so the check holds for either voice folder.
        Assert.EndsWith("DIVA_SY_002.wav", h.Objects.Sound.Current(ScenarioSoundGroup.Voice)?.FileName);

        h.Tap(Key.Escape);
        Assert.False(view.IsOpen);
        // Closing the list must hand the focus back to the button that opened it, or the keys
        // would have nothing to act on.
        WaitForFocus(h, h.Objects.Title.buttonLoadGame!);
    }

    /// <summary>
    /// Opens the language screen with a click; it is open in the same frame. The two extra steps
    /// let the focus settle on a language button before the caller sends keys. The title must
    /// already be showing.
    /// </summary>
    static LangageSelect OpenLanguage(GameHarness h)
    {
        var title = h.Objects.Title;
        h.Click(Centre(h, title.buttonLanguageSelect!));
        var screen = title.langageSelect!;
        Assert.True(screen.IsOpen);
        h.Step(2);
        return screen;
    }

    [Fact]
    public void Clicking_the_chosen_text_language_closes_the_screen_and_writes_nothing()
    {
        using var h = AtTitle();
        var file = h.Objects.SystemSave.FilePath;
        // Any file left by the boot is removed, so that its absence at the end proves that nothing
        // was written.
        File.Delete(file);
        var screen = OpenLanguage(h);
        var japanese = screen.languageJapanese!;
        // The screen opens on the language in use: its button has the focus and bold text, and
        // only its group of objects is active.
        Assert.Equal(japanese.Owner, h.Objects.EventSystem.SelectedObject);
        Assert.True(japanese.ButtonText!.Bold);
        Assert.All(screen.languageJapaneseObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(screen.languageChineseObjects, o => Assert.False(o.ActiveSelf));

        // Enter on the focused button acts as a click on the language already chosen.
        h.Tap(Key.Enter);
        Assert.False(screen.IsOpen);
        Assert.False(File.Exists(file));
        Assert.Equal(LanguageNames.Japanese, h.Engine.Language!.CurrentLanguage);
    }

    [Fact]
    public void Focus_chooses_and_a_click_on_a_voice_button_closes_with_both_choices_applied_and_stored()
    {
        using var h = AtTitle();
        var screen = OpenLanguage(h);
        h.Tap(Key.RightArrow); // the text language follows the focus at once
        Assert.Equal(LanguageNames.Chinese, screen.CurrentLanguage);
        Assert.False(screen.languageJapanese!.ButtonText!.Bold);
        // The way up from the voice row follows the choice: from the Japanese voice button it now
        // leads to Chinese, the text language just chosen, and not to the button directly in its
        // own language.
        Assert.Equal(screen.languageChinese!.Selectable, screen.voiceJapanese!.Selectable!.FindSelectableOnUp());
        h.Tap(Key.RightArrow);
        Assert.Equal(LanguageNames.ChineseTraditional, screen.CurrentLanguage);
        Assert.Equal(LanguageNames.Japanese, h.Engine.Language!.CurrentLanguage); // nothing applied yet

        File.Delete(h.Objects.SystemSave.FilePath);
        // One click both chooses the Chinese voice and confirms the text language picked earlier
        // by focus, so the pair becomes traditional Chinese text with Chinese voice.
        h.Click(Centre(h, screen.voiceChinese!));

        Assert.False(screen.IsOpen);
        Assert.Equal((LanguageNames.ChineseTraditional, LanguageNames.Chinese), (h.Engine.Language!.CurrentLanguage, h.Engine.Language!.VoiceLanguage));
        var stored = h.Objects.SystemSave.GameSystemData.GameStatusParam;
        Assert.Equal((LanguageNames.ChineseTraditional, LanguageNames.Chinese), (stored.Language, stored.VoiceLanguage));
        // The file was deleted just before the click, so its presence shows that closing the
        // screen saved it.
        Assert.True(File.Exists(h.Objects.SystemSave.FilePath));
        // The title speaks the new voice language.
        Assert.Contains("VoiceChinese", h.Objects.SoundSystem.VoiceAddress(SoundSystemManager.SystemVoiceType.Title));
    }

    [Fact]
    public void A_stored_text_language_the_screen_does_not_know_focuses_the_first_button_so_keys_can_close_it()
    {
        using var h = AtTitle();
        // Only the stored value is changed; the running language service keeps Japanese.
        h.Objects.SystemSave.GameSystemData.GameStatusParam.Language = "Klingon";
        var screen = OpenLanguage(h);

        Assert.Equal(screen.languageJapanese!.Owner, h.Objects.EventSystem.SelectedObject);
        h.Tap(Key.Enter);
        Assert.False(screen.IsOpen);
        // Confirming the fallback button replaces the unknown stored name with Japanese, so the
        // next opening finds a language it knows.
        Assert.Equal(LanguageNames.Japanese, h.Objects.SystemSave.GameSystemData.GameStatusParam.Language);
    }

    /// <summary>
    /// Notes each window call as text, in order. Its default size of 1280x720 differs from the
    /// stored 1920x1080, so applying the wrong one of the two would show in the list.
    /// </summary>
    sealed class RecordingWindow : IWindowResolution
    {
        public List<string> Calls { get; } = [];
        public int DefaultWidth => 1280;
        public int DefaultHeight => 720;
        public void SetDefaultWindowSize(int width, int height) => Calls.Add($"size {width}x{height}");
        public void ChangeScreen(bool fullScreen) => Calls.Add(fullScreen ? "full screen" : "window");
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "size 1920x1080", "full screen" })] // the first run's stored settings
    public void Only_the_desktop_layout_applies_the_stored_window_settings_at_boot(bool mobile, string[] calls)
    {
        using var layout = MobileUI.UseLayout(mobile);
        var window = new RecordingWindow();
        using var h = new GameHarness(Of(Day("D0", "End")), window: window);
        h.BootToTitle();

        // The comparison includes the order: the size is set before the switch to full screen. On
        // the mobile layout the window must not be touched at all.
        Assert.Equal(calls, window.Calls);
    }
}

/*
 * Plays one long session through the game's own screens: new game, a few story pages, save, back
 * to the title, load, and on with the story. Input goes in as key taps and clicks at screen
 * positions, and waits on visible state separate the steps, since each screen must be open before
 * it can be used. Position, picture and music noted before saving are compared after loading.
 */
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class StorySaveLoadTests
{
    /// <summary>
    /// Clicks the screen point worked out from the button's rectangle instead of calling its
    /// handler, so the button must have a rectangle.
    /// </summary>
    static void Click(GameHarness h, UIButton button) => h.Click(ScreenCanvasTests.ScreenPoint(h, button.SelectableRect!));

    static void AnswerYes(GameHarness h)
    {
        h.RunUntil(() => h.Objects.Dialog.Current is { IsOpen: true }, 60, "a question");
        h.Step(2);
        // Finds the button by its Japanese caption for "yes"; First throws if the dialog has no
        // such button.
        Click(h, h.Objects.Dialog.Current!.Buttons.First(b => b.ButtonText!.Text == "はい"));
        h.Step(2);
    }

    /// <summary>Clicks a slot until it is selected, then once more to act on it, and answers yes.</summary>
    static void Pick(GameHarness h, int position)
    {
        var item = h.Objects.SaveLoad.saveItems[position];
        Click(h, item.buttonSelect!);
        if (!item.IsSelected) Click(h, item.buttonSelect!);
        Click(h, item.buttonSelect!);
        AnswerYes(h);
    }

    [Fact]
    public void A_save_made_with_L1_on_a_story_page_loads_from_the_title_onto_the_same_page_picture_and_music()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(sounds: GameHarness.RealFiles);
        h.BootToTitle();
        h.RunUntilDecoded(() => h.Objects.Starter.IsBooted, "the chapters loaded");
        h.NewGame();
        h.RunUntilDecoded(() => h.Engine.Page.IsWaitInput && h.Objects.Fade.Alpha == 0f, "the first page");
        // Moves three pages on, so that a load which merely restarted the story would not match
        // the saved page.
        for (var i = 0; i < 3; i++)
        {
            h.Tap(Key.Enter);
            h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the next page");
        }
        // Noted before saving, because going to the title and loading both change the engine's
        // state.
        var (label, page) = (h.Engine.Page.Label, h.Engine.Page.PageIndex);
        var picture = h.Engine.GraphicManager.Background?.File;
        var music = h.Engine.ScenarioBgmFile;
        Assert.NotNull(picture);
        Assert.NotNull(music);

        h.Tap(Key.S); // L1
        h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 200, "the save screen");
        h.Step(3);
        Pick(h, 0);
        Assert.True(h.Objects.SaveLoad.saveItems[0].SaveData!.IsSaved);
        Click(h, h.Objects.SaveLoad.buttonTitle!);
        AnswerYes(h);
        h.RunUntil(() => h.Objects.Title.IsOpen, 600, "the title");
        // Also guards the wait after loading: IsPlaying must be false here, or that wait could be
        // met by the session that was just left.
        Assert.False(h.Engine.IsPlaying);

        var newGame = h.Objects.Title.buttonNewGame!.Owner;
        // The arrow key moves relative to the focused button, so Continue is reached only once New
        // Game has the focus.
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject == newGame, 300, "New Game focused");
        h.Tap(Key.DownArrow);
        h.Tap(Key.Enter); // Continue
        h.RunUntil(() => h.Objects.SaveLoad.IsOpen, 200, "the load screen");
        h.Step(3);
        Pick(h, 0);
        h.RunUntilDecoded(() => h.Engine.IsPlaying && h.Engine.Page.IsActive, "the saved page");

        Assert.Equal((label, page), (h.Engine.Page.Label, h.Engine.Page.PageIndex));
        Assert.Equal(picture, h.Engine.GraphicManager.Background?.File);
        Assert.Equal(music, h.Engine.ScenarioBgmFile);
        // The story's keys work again on the loaded page.
        h.RunUntil(() => h.Engine.Page.IsWaitInput, 600, "the loaded page shown");
        h.Tap(Key.Enter);
        Assert.Equal(page + 1, h.Engine.Page.PageIndex);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}

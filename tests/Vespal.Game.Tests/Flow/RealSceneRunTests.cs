using Vespal.Engine;
using Vespal.Engine.Movie;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class RealSceneRunTests
{
    // Once with the first option of every choice and once with the second, so that every branch's
    // pictures, sounds, voices and labels are reached.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_real_first_scene_boots_through_the_splash_and_plays_every_day_of_the_schedule_to_the_demo_end(int choicePick)
    {
        using var log = Log.Capture();
        var movie = new HeadlessMovieDecoder(length: 2);
        using var h = new GameHarness(sounds: GameHarness.RealFiles, locale: "ja_JP.UTF-8", movie: movie) { ChoicePick = choicePick };

        h.RunUntil(() => h.Objects.Title.IsOpen, 1200, "the title after the splash");
        h.RunUntilDecoded(() => h.Objects.Sound.Current(ScenarioSoundGroup.Voice) is not null, "the title voice");
        // Frames outrun the wall clock here: the long title music may still be decoding.
        h.RunUntilDecoded(() => h.Objects.Sound.CurrentBgm is not null, "the title music");
        Assert.Equal("VESPAL_ADV/Sound/BGM/BGM_01.wav", h.Objects.Sound.CurrentBgm?.FileName);

        // The player presses New Game with the confirm key once the title has focused it.
        var newGame = h.Objects.Title.buttonNewGame!.Owner;
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject == newGame, 200, "New Game focused");
        h.Tap(Vespal.Engine.Input.Key.Enter);
        h.RunUntil(() => h.Engine.IsPlaying, 300, "the first scene");
        Assert.False(h.Objects.Title.IsOpen);

        var days = new List<string>();
        var scenes = 0;
        var simulations = 0;
        while (!h.Objects.Movie.isMoviePlaying)
        {
            h.RunUntilHandOver();
            if ((h.Engine.IsPlaying || h.Simulation.IsOpen) && (days.Count == 0 || days[^1] != h.Status.DayId)) days.Add(h.Status.DayId);
            if (h.Engine.IsPlaying)
            {
                scenes++;
                h.ReadScene();
            }
            else if (h.Simulation.IsOpen)
            {
                simulations++;
                h.Simulation.HandBack();
            }
            else break;
            Assert.True(scenes + simulations < 500, "the play-through does not end");
        }

        var schedule = h.Game.scenarioListData!;
        Assert.Equal(schedule.ScenarioDayDatas.Select(d => d.Id), days);
        // Every scene played from its own label in the real chapters, and every page of it was read.
        Assert.Equal(GameScene.ChapterKeys.Count, h.Engine.DataManager.Chapters.Count);
        Assert.Equal(schedule.ScenarioDayDatas.SelectMany(d => d.Scenarios.Select(s => s.ScenarioLabel)), h.StartedLabels);
        Assert.All(h.StartedLabels, label => Assert.True(h.Objects.SystemSave.ReadData.IsRead(label, 0), label));
        Assert.Equal(schedule.ScenarioDayDatas.Sum(d => d.Scenarios.Length), scenes);
        Assert.True(simulations > 0);
        // Every day of the story asks the player at least once.
        Assert.Equal(schedule.ScenarioDayDatas.Select(d => d.Id), schedule.ScenarioDayDatas.Where(d => d.Scenarios.Any(s => h.Choices.Any(c => c.Label.StartsWith(s.ScenarioLabel, StringComparison.Ordinal)))).Select(d => d.Id));
        Assert.EndsWith("/Movie/demo_jp.mp4", Assert.Single(movie.Opened));

        h.RunUntilDecoded(() => h.Objects.DemoEnd.IsWaitingForTap, "both thank-you voices");
        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
        Assert.False(h.Objects.Title.IsOpen);
        h.Step();
        h.Tap(Vespal.Engine.Input.Key.Enter);
        h.RunUntil(() => h.Objects.Title.IsOpen, 200, "the title again");

        Assert.False(h.Objects.DemoEnd.IsOpen);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    // The first chapter's last scene turns a poorly kept inn into the game-over scene: Stain of 15 or
    // more, or the five inn parameters summing to less than 40.
    [Theory]
    [InlineData(15, 10, 10, true)]
    [InlineData(14, 10, 0, false)]
    [InlineData(0, 9, 0, true)]
    public void A_poorly_kept_inn_at_the_end_of_the_first_chapter_plays_the_game_over_scene_and_returns_to_the_title(int stain, int clean, int service, bool over)
    {
        using var log = Log.Capture();
        using var h = new GameHarness(locale: "ja_JP.UTF-8");
        h.BootToTitle();
        h.RunUntilDecoded(() => h.Objects.Starter.IsBooted, "the chapters loaded");
        h.NewGame();
        // The inn's state as the planner would leave it: in the status and in the scene already playing.
        h.RunUntilHandOver();
        (h.Status.Stain, h.Status.Clean, h.Status.Service) = (stain, clean, service);
        foreach (var (name, value) in (ReadOnlySpan<(string, int)>)[("Stain", stain), ("Clean", clean), ("Service", service)])
            Assert.True(h.Engine.Parameters.TrySetInt(name, value));
        Assert.False(h.Objects.Title.IsOpen);
        for (var turns = 0; !h.StartedLabels.Contains("S02_Day00_Morning"); turns++)
        {
            Assert.True(turns < 100, "the first chapter does not end");
            h.RunUntilHandOver();
            if (h.Objects.Title.IsOpen) break;
            if (h.Engine.IsPlaying) h.ReadScene();
            else if (h.Simulation.IsOpen) h.Simulation.HandBack();
        }

        Assert.True(over == h.Objects.SystemSave.ReadData.IsRead("GO_Chapter1", 0), string.Join(" ", h.StartedLabels));
        Assert.Equal(over, !h.StartedLabels.Contains("S02_Day00_Morning"));
        if (over)
        {
            h.RunUntil(() => h.Objects.Title.IsOpen, 300, "the title after the game over");
            Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
            Assert.False(h.Objects.Movie.isMoviePlaying);
        }
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    // The inspection's result turns into the last game-over scene when Stain is 20 or more, the five
    // inn parameters sum to less than 45, or Clean, Service or Cooking is below 5; the first
    // chapter's bar (a sum of 40) lets this inn through.
    [Fact]
    public void An_inn_that_fails_the_inspection_plays_the_last_game_over_scene_and_returns_to_the_title_without_the_movie()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(locale: "ja_JP.UTF-8");
        h.BootToTitle();
        h.RunUntilDecoded(() => h.Objects.Starter.IsBooted, "the chapters loaded");
        h.NewGame();
        h.RunUntilHandOver();
        h.Status.Clean = 4;
        Assert.True(h.Engine.Parameters.TrySetInt("Clean", 4));
        Assert.False(h.Objects.Title.IsOpen);
        for (var turns = 0; !h.Objects.Title.IsOpen; turns++)
        {
            Assert.True(turns < 200, "the play-through does not end");
            Assert.False(h.Objects.Movie.isMoviePlaying);
            if (h.Engine.IsPlaying) h.ReadScene();
            else if (h.Simulation.IsOpen) h.Simulation.HandBack();
            else h.Step();
        }

        Assert.True(h.Objects.SystemSave.ReadData.IsRead("GO_Final", 0));
        Assert.False(h.Objects.SystemSave.ReadData.IsRead("S02_Day13_Night", 0));
        Assert.Contains("S02_Day13_AfterEvening", h.StartedLabels);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}

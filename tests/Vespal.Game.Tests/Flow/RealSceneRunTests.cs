using Vespal.Engine;
using Vespal.Engine.Movie;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

public sealed class RealSceneRunTests
{
    [Fact]
    public void The_real_first_scene_boots_through_the_splash_and_plays_every_day_of_the_schedule_to_the_demo_end()
    {
        using var log = Log.Capture();
        var movie = new HeadlessMovieDecoder(length: 2);
        using var h = new GameHarness(sounds: GameHarness.RealFiles, locale: "ja_JP.UTF-8", movie: movie);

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
}

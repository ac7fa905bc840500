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
        // The chapters load off the main thread: under load the scene may wait for them a while.
        h.RunUntilDecoded(() => h.Engine.IsPlaying, "the first scene");
        Assert.False(h.Objects.Title.IsOpen);

        var days = new List<string>();
        var scenes = 0;
        var simulations = 0;
        var reached = new Dictionary<ScenarioChapter, (int, int, int, int, int)>();
        (int Stain, int Sum)? chapterOneEnd = null;
        while (!h.Objects.Movie.isMoviePlaying)
        {
            h.RunUntilHandOver();
            if ((h.Engine.IsPlaying || h.Simulation.IsOpen) && (days.Count == 0 || days[^1] != h.Status.DayId)) days.Add(h.Status.DayId);
            if (h.Engine.IsPlaying)
            {
                if (h.Label == ChapterOneEnd) chapterOneEnd = (h.Status.Stain, Sum(h.Status));
                scenes++;
                // Through the game's message window with its keys; at a choice the picks go round the options.
                h.ReadScene(pick: choices => h.ChoicesMade % choices.Items.Count);
            }
            else if (h.Simulation.IsOpen)
            {
                simulations++;
                var chapter = h.Status.Chapter;
                h.PlayPlan(SensiblePlan(h));
                reached[chapter] = (h.Status.Clean, h.Status.Quality, h.Status.Cooking, h.Status.Service, h.Status.Facility);
            }
            else break;
            Assert.True(scenes + simulations < 500, "the play-through does not end");
        }

        var schedule = h.Game.scenarioListData!;
        Assert.Equal(schedule.ScenarioDayDatas.Select(d => d.Id), days);
        // Every scene played from its own label in the real chapters, and every page of it was read.
        Assert.Equal(GameScene.ChapterKeys.Count, h.Engine.DataManager.Chapters.Count);
        var events = h.StartedLabels.Where(l => l.StartsWith("EV_", StringComparison.Ordinal)).ToList();
        Assert.Equal(schedule.ScenarioDayDatas.SelectMany(d => d.Scenarios.Select(s => s.ScenarioLabel)), h.StartedLabels.Except(events));
        Assert.All(h.StartedLabels, label => Assert.True(h.Objects.SystemSave.ReadData.IsRead(label, 0), label));
        Assert.Equal(schedule.ScenarioDayDatas.Sum(d => d.Scenarios.Length) + events.Count, scenes);
        // The chapter-one end scene turns to the game-over branch at a stain of 15 or five parameters summing below 40.
        Assert.True(chapterOneEnd is { Stain: < 15, Sum: >= 40 }, $"the chapter-one end sees {chapterOneEnd}");
        // A balanced plan reaches every chapter's goals by the chapter's last planner, and meets the action events.
        Assert.True(events.Count >= 8, string.Join(", ", events));
        var rules = h.Simulation.ConstData!;
        foreach (var (chapter, (clean, quality, cooking, service, facility)) in reached)
        {
            var goal = rules.GetGoal(chapter)!;
            Assert.True(clean >= goal.Clean && quality >= goal.Quality && cooking >= goal.Cooking && service >= goal.Service && facility >= goal.Facility,
                $"{chapter}: {(clean, quality, cooking, service, facility)} below its goals");
        }
        Assert.True(simulations > 0);
        // Every choice reached was picked with the keys and recorded in the choice history.
        Assert.Equal(h.ChoicesMade, h.Objects.SystemSave.SelectionData.Count);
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

    const string ChapterOneEnd = "S01_Day04_Night";

    static int Sum(GameStatusSave.Param s) => s.Clean + s.Service + s.Quality + s.Facility + s.Cooking;

    [Fact]
    public void A_player_who_only_cooks_and_never_cleans_meets_the_game_over_at_the_end_of_chapter_one_and_returns_to_the_title()
    {
        using var log = Log.Capture();
        using var h = new GameHarness(locale: "zh_CN.UTF-8");
        h.BootToTitle();
        h.RunUntilDecoded(() => h.Engine.DataManager.Chapters.Count == GameScene.ChapterKeys.Count, "the chapters");
        var newGame = h.Objects.Title.buttonNewGame!.Owner;
        h.RunUntil(() => h.Objects.EventSystem.SelectedObject == newGame, 400, "New Game focused");
        h.Tap(Vespal.Engine.Input.Key.Enter);
        h.RunUntil(() => h.Engine.IsPlaying, 300, "the first scene");
        var goals = h.Simulation.ConstData!.GetGoal(ScenarioChapter.Chapter1)!;
        for (var i = 0; i < 200; i++)
        {
            h.RunUntilHandOver();
            if (h.Engine.IsPlaying)
            {
                if (h.Label == ChapterOneEnd) break;
                h.ReadScene();
            }
            else if (h.Simulation.IsOpen) h.PlayPlan(SimulationActionType.Cooking, SimulationActionType.Cooking);
            else Assert.Fail("the play-through ended before the end of chapter one");
        }

        Assert.Equal(ChapterOneEnd, h.Label);
        Assert.True(h.Status.Stain >= 15, $"stain {h.Status.Stain}");
        Assert.True(h.Status.Clean < goals.Clean && h.Status.Service < goals.Service && h.Status.Quality < goals.Quality);

        // The chapter's end turns to its game-over scene, and the game goes back to the title.
        for (var turns = 0; !h.Objects.Title.IsOpen; turns++)
        {
            Assert.True(turns < 20, "the game over does not reach the title");
            if (h.Engine.IsPlaying) h.ReadScene();
            else h.Step();
        }
        Assert.True(h.Objects.SystemSave.ReadData.IsRead("GO_Chapter1", 0));
        Assert.DoesNotContain("S02_Day00_Morning", h.StartedLabels);
        Assert.Equal(GameManager.ScreenMode.Title, h.Game.CurrentScreenMode);
        Assert.False(h.Objects.Movie.isMoviePlaying);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A player who keeps the inn balanced: each action goes to the lowest parameter that the points still pay for.</summary>
    static SimulationActionType[] SensiblePlan(GameHarness h)
    {
        var data = h.Simulation.simulationData!;
        var s = h.Status;
        var values = new Dictionary<SimulationActionType, int>
        {
            [SimulationActionType.Cleaning] = s.Stain >= 6 ? 0 : s.Clean,
            [SimulationActionType.Yumori] = Math.Min(s.Quality, s.Facility),
            [SimulationActionType.Cooking] = s.Cooking,
            [SimulationActionType.Service] = s.Service,
        };
        var plan = new List<SimulationActionType>();
        var left = s.ActionPoint;
        while (true)
        {
            var pick = values.Where(v => data.GetAction(v.Key)!.Cost <= left).OrderBy(v => v.Value).Select(v => (SimulationActionType?)v.Key).FirstOrDefault();
            if (pick is not { } kind) break;
            plan.Add(kind);
            left -= data.GetAction(kind)!.Cost;
            values[kind] += 8;
        }
        return [.. plan];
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
            else if (h.Simulation.IsOpen) h.PlayPlan();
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
            else if (h.Simulation.IsOpen) h.PlayPlan();
            else h.Step();
        }

        Assert.True(h.Objects.SystemSave.ReadData.IsRead("GO_Final", 0));
        Assert.False(h.Objects.SystemSave.ReadData.IsRead("S02_Day13_Night", 0));
        Assert.Contains("S02_Day13_AfterEvening", h.StartedLabels);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}

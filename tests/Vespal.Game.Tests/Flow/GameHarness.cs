using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Movie;

namespace Vespal.Game.Tests;

/// <summary>The real first scene on a headless host, with a data folder of its own.</summary>
sealed class GameHarness : IDisposable
{
    readonly TempDirectory data;

    public GameHarness(ScenarioListData? schedule = null, ISoundFiles? sounds = null, string locale = "ja_JP.UTF-8",
        IMovieDecoder? movie = null, TempDirectory? dataDirectory = null)
    {
        data = dataDirectory ?? new TempDirectory();
        OwnsData = dataDirectory is null;
        var app = new AppInfo
        {
            Platform = AppPlatform.Linux,
            Locale = locale,
            PersistentDataPath = data.Path,
            ContentRoot = RepoPaths.Content(),
        };
        Host = new HeadlessHost(app);
        Audio = new AudioSystem(new HeadlessAudioBackend());
        Movie = movie ?? new HeadlessMovieDecoder(length: 2);
        Objects = GameScene.Load(Host.World, new GameSceneSetup
        {
            Audio = Audio,
            MovieDecoder = Movie,
            Schedule = schedule,
            SoundFiles = sounds ?? new InstantSoundFiles(),
        });
    }

    bool OwnsData { get; }
    public HeadlessHost Host { get; }
    public AudioSystem Audio { get; }
    public IMovieDecoder Movie { get; }
    public GameSceneObjects Objects { get; }
    public World World => Host.World;
    public GameManager Game => Objects.GameManager;
    public StandInAdvEngine Engine => Objects.Engine;
    public SimulationController Simulation => Objects.Simulation;
    public GameStatusSave.Param Status => Game.GameStatusParam!;
    public double Time => World.Time.Time;

    public void Step(int frames = 1) => Host.Step(frames);

    public int RunUntil(Func<bool> condition, int maxFrames = 2000, string? what = null) => Host.RunUntil(condition, maxFrames, what);

    /// <summary>Steps with a pause between frames, for conditions that wait on files decoded off the main thread.</summary>
    public void RunUntilDecoded(Func<bool> condition, string what, double seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"'{what}' did not hold within {seconds} s.");
            Step();
            Thread.Sleep(1);
        }
    }

    public void BootToTitle() => RunUntil(() => Objects.Title.IsOpen, 1000, "the title opens");

    /// <summary>Starts a play-through as the title's new-game routine does.</summary>
    public void NewGame()
    {
        Objects.Title.Hide();
        Game.NewGame();
    }

    /// <summary>Waits until something asks the player for something: a scene, the planner, the movie or the thank-you screen.</summary>
    public void RunUntilHandOver() =>
        RunUntil(() => Engine.IsPlaying || Simulation.IsOpen || Objects.Movie.isMoviePlaying || Objects.DemoEnd.IsOpen || Objects.Title.IsOpen,
            600, "a hand-over");

    public void Dispose()
    {
        Host.Dispose();
        Audio.Dispose();
        if (OwnsData) data.Dispose();
    }
}

/// <summary>Sound files that load at once as silence of a set length, or fail when told to.</summary>
sealed class InstantSoundFiles(float seconds = 1f) : ISoundFiles
{
    public List<string> Loaded { get; } = [];
    public int Released { get; private set; }
    public Func<string, bool> Fails { get; set; } = _ => false;

    public SoundFile Load(string address, object user)
    {
        Loaded.Add(address);
        var file = new SoundFile(address, _ => Released++);
        if (Fails(address)) file.Fail("made to fail");
        else file.Complete(new AudioClip(address, new float[(int)(seconds * 8000)], 1, 8000));
        return file;
    }
}

/// <summary>Sound files that finish loading only when the test says.</summary>
sealed class ManualSoundFiles : ISoundFiles
{
    public List<SoundFile> Pending { get; } = [];

    public SoundFile Load(string address, object user)
    {
        var file = new SoundFile(address);
        Pending.Add(file);
        return file;
    }

    public void CompleteAll()
    {
        foreach (var file in Pending) if (!file.IsLoadEnd) file.Complete(new AudioClip(file.Address, new float[8000], 1, 8000));
    }
}

/// <summary>Small schedules written inline.</summary>
static class Schedules
{
    public static ScenarioDay Day(string id, string next, ScenarioChapter chapter = ScenarioChapter.Chapter1, bool skipFirst = false,
        bool skipSecond = false, params ScenarioTimeType[] scenes) => new()
        {
            Id = id,
            NextDayId = next,
            Chapter = chapter,
            DayCount = 1,
            DayRemaining = 3,
            SkipSimulationFirst = skipFirst,
            SkipSimulationSecond = skipSecond,
            Scenarios = [.. scenes.Select(t => new ScenarioDay.Scenario { TimeType = t, ScenarioLabel = $"{id}_{t}" })],
        };

    public static ScenarioListData Of(params ScenarioDay[] days) => new() { ScenarioDayDatas = days };
}

using System.Collections;
using System.Text;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.Rendering;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

/// <summary>
/// The real first scene on a headless host, with a data folder of its own. Sound files come from
/// <paramref name="sounds"/> (instant silence by default) or, with <see cref="RealFiles"/>, from the
/// content by address. A small schedule gets a chapter of its own with one page per label; the real
/// schedule plays the real chapter files.
/// </summary>
sealed class GameHarness : IDisposable
{
    /// <summary>Pass as the sound files to load every file from the content by address.</summary>
    public static TestSoundFiles RealFiles => new AddressedSoundFiles();

    readonly TempDirectory data;
    readonly LabelWatch labels = new();

    public GameHarness(ScenarioListData? schedule = null, TestSoundFiles? sounds = null, string locale = "ja_JP.UTF-8",
        IMovieDecoder? movie = null, TempDirectory? dataDirectory = null, string[]? extraLabels = null, bool drawn = false,
        IWindowResolution? window = null, IAudioBackend? audioBackend = null, string? chapter = null)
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
        Audio = new AudioSystem(audioBackend ?? new HeadlessAudioBackend());
        Movie = movie ?? new HeadlessMovieDecoder(length: 2);
        Assets = new AssetLoader(Host.World);
        sounds ??= new InstantSoundFiles();
        if (drawn)
        {
            // The frame is drawn; a test that reads the picture adds a renderer (CPU rasterising is slow, so only when needed).
            var frame = new FrameDrawList(320, 180);
            Host.World.AddSystem(frame);
            Frame = frame;
        }
        Devices = new ScriptedInputSource();
        Input = new InputSystem(Devices);
        Objects = GameScene.Load(Host.World, new GameSceneSetup
        {
            Input = Input,
            PollInput = true,
            Frame = Frame,
            Audio = Audio,
            Assets = Assets,
            MovieDecoder = Movie,
            Schedule = schedule,
            FindAsset = sounds.FindAsset,
            Scenarios = chapter is not null ? Chapter(chapter) : schedule is null ? null : StoryFor(schedule, extraLabels ?? []),
            WindowResolution = window ?? Window,
        });
        Host.World.AddSystem(labels);
    }

    public FrameDrawList? Frame { get; }

    /// <summary>The window the game sizes, recording what it is asked.</summary>
    public RecordingWindow Window { get; } = new();

    /// <summary>The keyboard, mouse and pads the game reads; calls take effect at the next frame.</summary>
    public ScriptedInputSource Devices { get; }

    public InputSystem Input { get; }

    /// <summary>Presses and lets go of a key, a frame each, as a player taps it.</summary>
    public void Tap(Key key)
    {
        Devices.Press(key);
        Step();
        Devices.Release(key);
        Step();
    }

    /// <summary>Presses and lets go of a pad button, a frame each.</summary>
    public void Tap(Gamepad pad, GamepadButton button)
    {
        Devices.Press(pad, button);
        Step();
        Devices.Release(pad, button);
        Step();
    }

    /// <summary>Moves the mouse to a point of the 1920 x 1080 screen (origin top-left) and clicks there.</summary>
    public void Click(System.Numerics.Vector2 at)
    {
        Devices.MoveMouse(at);
        Step();
        Devices.Press(MouseButton.Left);
        Step();
        Devices.Release(MouseButton.Left);
        Step();
    }

    /// <summary>Rasterises the drawn frame from now on, so captures read it.</summary>
    public HeadlessRenderer Render()
    {
        var renderer = new HeadlessRenderer(Frame!.List, Frame.ScreenWidth, Frame.ScreenHeight);
        Host.World.AddSystem(renderer);
        return renderer;
    }

    /// <summary>A chapter with the scenario parameters and one text page per label of the schedule.</summary>
    public static ScenarioSet StoryFor(ScenarioListData schedule, params string[] extraLabels)
    {
        var text = new StringBuilder();
        text.AppendLine("param Clean int 10\nparam Service int 10\nparam Quality int 10\nparam Facility int 10\nparam Cooking int 10");
        text.AppendLine("param ActionPoint int 3\nparam Stain int 0\nparam IsGameOver bool false");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = schedule.ScenarioDayDatas.SelectMany(d => d.Scenarios.Select(s => s.ScenarioLabel))
            .Concat(schedule.ActionScenarioDatas.SelectMany(a => a.ScenarioDatas.Select(e => e.ScenarioLabel))).Concat(extraLabels);
        foreach (var label in all)
            if (!string.IsNullOrEmpty(label) && seen.Add(label)) text.AppendLine($"*{label}").AppendLine($"text | {label}");
        var set = new ScenarioSet();
        set.AddChapter(ScenarioParser.ParseOrLog(text.ToString(), "Test.scenario") ?? throw new InvalidOperationException("the test chapter does not parse"));
        return set;
    }

    /// <summary>A chapter of the test's own, after the scenario parameters and the main speakers.</summary>
    public static ScenarioSet Chapter(string text)
    {
        var source = "param Clean int 10\nparam Service int 10\nparam Quality int 10\nparam Facility int 10\nparam Cooking int 10\n"
            + "param ActionPoint int 3\nparam Stain int 0\nparam IsGameOver bool false\n"
            + "speaker Diva | ディーバ | 蒂娃 | 蒂娃\nspeaker Gen | 源さん | 阿源 | 阿源\n" + text;
        var set = new ScenarioSet();
        set.AddChapter(ScenarioParser.ParseOrLog(source, "Test.scenario") ?? throw new InvalidOperationException("the test chapter does not parse"));
        return set;
    }

    bool OwnsData { get; }
    public HeadlessHost Host { get; }
    public AudioSystem Audio { get; }
    public IMovieDecoder Movie { get; }
    public GameSceneObjects Objects { get; }
    public World World => Host.World;
    public GameManager Game => Objects.GameManager;
    public ScenarioEngine Engine => Objects.Engine;
    public AssetLoader Assets { get; }

    /// <summary>The label of the scene playing; null when none plays.</summary>
    public string? Label => Engine.ScenarioPlayer.CurrentLabel?.Name;

    /// <summary>Every label a scene started at, in order.</summary>
    public IReadOnlyList<string> StartedLabels => labels.Started;

    /// <summary>Ends the page that waits (the player's advance), or shows its whole text first.</summary>
    public void Advance() => Engine.Page.InputSendMessage();

    /// <summary>How many choices <see cref="ReadScene"/> made.</summary>
    public int ChoicesMade => Choices.Count;

    /// <summary>The option <see cref="ReadScene"/> picks at a choice, from the top (the last one when there are fewer), unless it is given a pick.</summary>
    public int ChoicePick { get; set; }

    /// <summary>Every choice <see cref="ReadScene"/> answered, as (label, option target), in order.</summary>
    public List<(string Label, string Target)> Choices { get; } = [];

    /// <summary>
    /// Reads the story scene that plays to its end as a player does: Enter (Cross) shows a page's
    /// whole text and then turns it; at a choice the first arrow press focuses the first option,
    /// more presses move down to the option picked (<paramref name="pick"/>, else <see cref="ChoicePick"/>), and Enter picks.
    /// </summary>
    public void ReadScene(int maxFrames = 5000, Func<ScenarioSelectionManager, int>? pick = null)
    {
        // One scene only: the next may start within the frames of the last key press.
        var ended = false;
        void End(ScenarioEndReason _) => ended = true;
        Engine.ScenarioPlayer.OnEndScenario += End;
        try
        {
            var start = World.Time.FrameCount;
            while (Engine.IsPlaying && !ended)
            {
                if (World.Time.FrameCount - start > maxFrames) throw new TimeoutException($"the scene {Label} did not end within {maxFrames} frames");
                if (Engine.SelectionManager is { IsWaitInput: true } choices)
                {
                    var index = Math.Clamp(pick?.Invoke(choices) ?? ChoicePick, 0, choices.Items.Count - 1);
                    var label = Label ?? "";
                    // Nothing has the focus yet: the first arrow press gives it to the first option.
                    Step();
                    Tap(Key.DownArrow);
                    for (var down = index; down > 0; down--) Tap(Key.DownArrow);
                    Choices.Add((label, choices.Items[index].Target));
                    Tap(Key.Enter);
                }
                else if (Engine.Page.IsActive) Tap(Key.Enter);
                else Step();
            }
        }
        finally
        {
            Engine.ScenarioPlayer.OnEndScenario -= End;
        }
    }

    public SimulationController Simulation => Objects.Simulation;

    /// <summary>
    /// Plans the open planner as a player does: moves the focus along the action buttons with the arrow
    /// keys and confirms each action with Enter, starts with B (Triangle), holds F (R2) through the
    /// reveal, and returns once the planner handed back.
    /// </summary>
    public void PlayPlan(params SimulationActionType[] plan)
    {
        var buttons = Simulation.actionButtons;
        RunUntil(() => Simulation.IsOpen && Objects.EventSystem.SelectedObject == buttons[0].Selectable?.Owner, 60, "the planner focuses its first action");
        var at = 0;
        foreach (var kind in plan)
        {
            var target = Array.FindIndex(buttons, b => b.ActionType == kind);
            for (; at < target; at++) Tap(Key.RightArrow);
            for (; at > target; at--) Tap(Key.LeftArrow);
            Tap(Key.Enter);
        }
        var opens = Simulation.OpenCount;
        Tap(Key.B);
        Devices.Press(Key.F);
        // The next planner may open in the same frame as the hand-back.
        RunUntil(() => !Simulation.IsOpen || Simulation.OpenCount > opens, 20000, "the planned actions play and the planner hands back");
        Devices.Release(Key.F);
    }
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
        // A player can press New Game only once the title has finished opening and focused it.
        if (Objects.Title.IsOpen && Objects.Title.buttonNewGame?.Owner is { } newGame)
            RunUntil(() => Objects.EventSystem.SelectedObject == newGame, 400, "the title focuses New Game");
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
        Assets.Dispose();
        Audio.Dispose();
        if (OwnsData) data.Dispose();
    }
}

/// <summary>
/// Records the label of every scene that starts, from frame to frame. A jump or a choice inside a
/// scene moves to another label without a new start, so a scene counts from the start of its player.
/// </summary>
sealed class LabelWatch : IWorldSystem
{
    string? last;

    public List<string> Started { get; } = [];

    void IWorldSystem.EndOfFrame(World world) => Look(world);
    void IWorldSystem.Input(World world) => Look(world);

    void Look(World world)
    {
        var label = world.FindFirst<ScenarioEngine>(includeInactive: true)?.ScenarioPlayer.CurrentLabel?.Name;
        if (label is not null && last is null) Started.Add(label);
        last = label;
    }
}

/// <summary>Serves the sound files of the asset-file service in a test; every other file goes by address.</summary>
abstract class TestSoundFiles
{
    public List<string> Loaded { get; } = [];
    public List<TestSoundFile> Files { get; } = [];

    /// <summary>Files unloaded because their last user let go.</summary>
    public int Released { get; set; }

    public void FindAsset(AssetFileManager manager, AssetFileInfo info, object? settingData, out AssetFile? asset)
    {
        asset = null;
        if (info.FileType != AssetFileType.Sound || Make(manager, info) is not { } file) return;
        Loaded.Add(info.FileName);
        Files.Add(file);
        asset = file;
    }

    /// <summary>The test's file; null lets it go by address.</summary>
    protected abstract TestSoundFile? Make(AssetFileManager manager, AssetFileInfo info);

    public static AudioClip Silence(string name, float seconds) => new(name, new float[Math.Max(1, (int)(seconds * 8000))], 1, 8000);
}

/// <summary>A sound file a test finishes by hand, or at once.</summary>
sealed class TestSoundFile(AssetFileManager manager, AssetFileInfo info, TestSoundFiles owner, Func<TestSoundFile, bool> startNow)
    : AssetFile(manager, info, null)
{
    Action? complete, fail;

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        complete = onComplete;
        fail = onFailed;
        if (!startNow(this)) while (!IsDone) yield return null;
    }

    public void Complete(AudioClip clip)
    {
        if (IsDone) return;
        Sound = clip;
        IsLoadEnd = true;
        complete?.Invoke();
    }

    public void Fail(string why)
    {
        if (IsDone) return;
        FailureMessage = why;
        fail?.Invoke();
    }

    public override bool CheckCacheOrLocal() => true;

    public override void Unload()
    {
        owner.Released++;
        base.Unload();
    }
}

/// <summary>Serves nothing: every sound loads from the content by address.</summary>
sealed class AddressedSoundFiles : TestSoundFiles
{
    protected override TestSoundFile? Make(AssetFileManager manager, AssetFileInfo info) => null;
}

/// <summary>Sound files that load at once as silence of a set length, or fail when told to.</summary>
sealed class InstantSoundFiles(float seconds = 1f) : TestSoundFiles
{
    public Func<string, bool> Fails { get; set; } = _ => false;

    protected override TestSoundFile Make(AssetFileManager manager, AssetFileInfo info) => new(manager, info, this, file =>
    {
        if (Fails(file.FileName)) file.Fail("made to fail");
        else file.Complete(Silence(file.FileName, seconds));
        return true;
    });
}

/// <summary>Sound files that finish loading only when the test says.</summary>
sealed class ManualSoundFiles : TestSoundFiles
{
    public List<TestSoundFile> Pending { get; } = [];

    protected override TestSoundFile Make(AssetFileManager manager, AssetFileInfo info)
    {
        var file = new TestSoundFile(manager, info, this, _ => false);
        Pending.Add(file);
        return file;
    }

    public void CompleteAll()
    {
        foreach (var file in Pending) if (!file.IsLoadEnd) file.Complete(Silence(file.FileName, 1f));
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

/// <summary>A window that records its size and mode changes ("1600x900", "full screen", "window").</summary>
sealed class RecordingWindow : Vespal.Scenario.IWindowResolution
{
    public List<string> Calls { get; } = [];
    public int DefaultWidth { get; private set; } = 1920;
    public int DefaultHeight { get; private set; } = 1080;

    public void SetDefaultWindowSize(int width, int height)
    {
        DefaultWidth = width;
        DefaultHeight = height;
        Calls.Add($"{width}x{height}");
    }

    public void ChangeScreen(bool fullScreen) => Calls.Add(fullScreen ? "full screen" : "window");
}

/// <summary>A device that keeps the loudness of what the mixer wrote since the last <see cref="TakeRms"/>.</summary>
sealed class LevelMeterBackend : IAudioBackend
{
    IAudioRenderer? renderer;
    double sum;
    long count;
    double owed;
    readonly float[] buffer = new float[1024 * 2];

    public int SampleRate => 48_000;
    public bool IsAudible => false;
    public double Latency => 0;

    public void Start(IAudioRenderer audioRenderer) => renderer = audioRenderer;

    public void Update(double deltaTime)
    {
        if (renderer is null) return;
        owed += deltaTime * SampleRate;
        while (owed >= 1024)
        {
            renderer.Render(buffer);
            foreach (var s in buffer) sum += s * (double)s;
            count += buffer.Length;
            owed -= 1024;
        }
    }

    public double TakeRms()
    {
        var rms = count == 0 ? 0 : Math.Sqrt(sum / count);
        sum = 0;
        count = 0;
        return rms;
    }

    public void Dispose() => renderer = null;
}

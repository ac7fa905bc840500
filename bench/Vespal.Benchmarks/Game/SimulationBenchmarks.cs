using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Engine.Input;
using Vespal.Engine.Movie;
using Vespal.Engine.Rendering;
using Vespal.Game;

namespace Vespal.Benchmarks;

/// <summary>The real first scene booted to the title, driven headless at 1/60 s a frame without waiting on real time.</summary>
sealed class SimulationScene : IDisposable
{
    readonly string data;
    readonly AudioSystem audio;

    public HeadlessHost Host { get; }

    /// <summary>The largest managed heap seen during the play-through, sampled every 30 frames.</summary>
    public long PeakHeap { get; private set; }
    public GameSceneObjects Objects { get; }

    public SimulationScene(bool drawn)
    {
        Log.Enabled = false;
        var content = AppPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the benchmarks");
        data = Path.Combine(Path.GetTempPath(), "vespal-bench-sim-" + Guid.NewGuid().ToString("N"));
        var app = new AppInfo { Platform = AppPlatform.Linux, Locale = "ja_JP.UTF-8", PersistentDataPath = data, ContentRoot = content };
        Host = new HeadlessHost(app);
        audio = new AudioSystem(new HeadlessAudioBackend());
        FrameDrawList? frame = null;
        if (drawn)
        {
            frame = new FrameDrawList(1920, 1080);
            Host.World.AddSystem(frame);
        }
        Objects = GameScene.Load(Host.World, new GameSceneSetup
        {
            Audio = audio, MovieDecoder = new HeadlessMovieDecoder(length: 1), Frame = frame, Input = new InputSystem(new ScriptedInputSource()), PollInput = true,
        });
        Host.RunUntil(() => Objects.Title.IsOpen && !Objects.Fade.IsFadeIn, 2000, "the title");
        World.Current = Host.World;
    }

    /// <summary>
    /// Queues a balanced plan on the open planner through its action buttons; <paramref name="fill"/> tops it up
    /// with rests (which would cost the next day's first cleaning its stain removal, so the play-through leaves them out).
    /// </summary>
    public void QueuePlan(bool fill)
    {
        var planner = Objects.Simulation;
        var kinds = new[] { SimulationActionType.Cleaning, SimulationActionType.Cooking, SimulationActionType.Service, SimulationActionType.Yumori };
        for (var i = 0; i < 8; i++)
            foreach (var button in planner.actionButtons)
                if (button.ActionType == kinds[i % kinds.Length]) button.OnClickEvent();
        if (!fill) return;
        var list = planner.taskList!;
        foreach (var button in planner.actionButtons)
            if (button.ActionType == SimulationActionType.Refresh)
                for (var k = 0; k < SimulationTaskList.SlotCount && list.CurrentConst < list.TaskCost; k++) button.OnClickEvent();
    }

    /// <summary>New Game to the closing movie: every page read, every planner planned and its reveal clicked through.</summary>
    public int PlayThrough()
    {
        var newGame = Objects.Title.buttonNewGame?.Owner;
        Host.RunUntil(() => Objects.EventSystem.SelectedObject == newGame, 2000, "the title focuses New Game");
        Objects.Title.Hide();
        Objects.GameManager.NewGame();
        var planners = 0;
        for (var frame = 0; frame < 400_000; frame++)
        {
            if (frame % 30 == 0) PeakHeap = Math.Max(PeakHeap, GC.GetTotalMemory(false));
            if (Objects.Movie.isMoviePlaying || Objects.DemoEnd.IsOpen) return planners;
            var engine = Objects.Engine;
            var planner = Objects.Simulation;
            if (engine.IsPlaying && engine.SelectionManager is { IsWaitInput: true } selection) selection.OnTap(selection.Items[0]);
            else if (engine.IsPlaying && engine.Page.IsActive) engine.Page.InputSendMessage();
            else if (planner is { IsOpen: true, IsPlaying: false } && Objects.EventSystem.SelectedObject is not null)
            {
                planners++;
                QueuePlan(fill: false);
                planner.buttonActionStart!.OnClickEvent();
            }
            else if (planner.IsPlaying) planner.simulationActionMode!.buttonNext!.OnClickEvent();
            Host.Step();
        }
        var st = Objects.GameManager.GameStatusParam;
        throw new InvalidOperationException($"the play-through did not reach the movie: day {st?.DayId} {st?.TimeType}, title {Objects.Title.IsOpen}, planner {Objects.Simulation.IsOpen}/{Objects.Simulation.IsPlaying}, scene {Objects.Engine.ScenarioPlayer.CurrentLabel?.Name}, planners {planners}");
    }

    public void Dispose()
    {
        Host.Dispose();
        Objects.Assets.Dispose();
        audio.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}

/// <summary>The whole headless play-through from New Game to the closing movie with scripted plans (19 days).</summary>
[MemoryDiagnoser]
public class SimulationPlayThroughBenchmarks
{
    SimulationScene? scene;

    [IterationSetup]
    public void Setup() => scene = new SimulationScene(drawn: false);

    [IterationCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// peak managed heap {scene!.PeakHeap / (1024 * 1024)} MB, process peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB, " +
            $"large-object threshold {AppContext.GetData("System.GC.LOHThreshold") ?? "default"}, conserve memory {AppContext.GetData("System.GC.ConserveMemory") ?? "default"}");
        scene.Dispose();
        // Not held while the next iteration's scene is built.
        scene = null;
    }

    [Benchmark]
    public int PlayThrough() => scene!.PlayThrough();
}

/// <summary>One frame of the planner with a full queue and the radar shown (drawn into the frame's list; no rasteriser).</summary>
[MemoryDiagnoser]
public class SimulationPlannerFrameBenchmarks
{
    SimulationScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new SimulationScene(drawn: true);
        var o = scene.Objects;
        var newGame = o.Title.buttonNewGame?.Owner;
        scene.Host.RunUntil(() => o.EventSystem.SelectedObject == newGame, 2000, "the title focuses New Game");
        o.Title.Hide();
        o.GameManager.NewGame();
        scene.Host.RunUntil(() =>
        {
            if (o.Engine.IsPlaying && o.Engine.SelectionManager is { IsWaitInput: true } selection) selection.OnTap(selection.Items[0]);
            else if (o.Engine.IsPlaying && o.Engine.Page.IsActive) o.Engine.Page.InputSendMessage();
            return o.Simulation.IsOpen && o.EventSystem.SelectedObject is not null;
        }, 20000, "the first planner");
        scene.QueuePlan(fill: true);
        scene.Host.Step(30);
        if (o.Simulation.taskList!.CurrentConst != o.Simulation.taskList.TaskCost) throw new InvalidOperationException("the queue is not full");
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame() => scene.Host.Step();
}

using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.UI;

namespace Vespal.Game.Tests;

/// <summary>A scene root that records what the transitions and the test start tell it.</summary>
public sealed class RecordingScene : SceneBase
{
    public readonly List<string> Calls = [];
    public override void OnTestActive() => Calls.Add("test");
    public override void OnInitialize(object? param) => Calls.Add($"init {param}");
    public override void OnActive(object? param) => Calls.Add($"active {param}");
}

/// <summary>A world with an asset loader and a UI, and async operations started on its frame loop.</summary>
sealed class SceneRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly AssetLoader Assets;
    public readonly UiSystem Ui;

    public SceneRig()
    {
        Assets = new AssetLoader(Host.World);
        Host.World.AddSystem(Assets);
        Ui = UiSystem.Install(Host.World);
        Ui.SetScreenSize(new System.Numerics.Vector2(1920, 1080));
    }

    public World World => Host.World;

    /// <summary>Serves every scene address with a scene of one root carrying a <see cref="RecordingScene"/>.</summary>
    public void RegisterRecordingScenes()
    {
        foreach (var (type, address) in ConstSceneList.ScenePaths)
            Assets.RegisterScene(address, _ => World.CreateObject(type + " Root").AddComponent<RecordingScene>());
    }

    /// <summary>A director (and so a transition manager and a scene loader) kept across loads.</summary>
    public GameDirector Director() => World.CreateObject("Director").AddComponent<GameDirector>();

    /// <summary>Starts <paramref name="start"/> as the frame loop would, then steps until its task is done.</summary>
    public T Await<T>(Func<Task<T>> start, int frames = 30) => Finish(Start(start), frames);

    /// <summary>Steps until a started task is done and gives its result.</summary>
    public T Finish<T>(Task<T> task, int frames = 30)
    {
        Host.RunUntil(() => task.IsCompleted, frames, "the task");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Func<Task> start, int frames = 30) => Await(async () => { await start(); return true; }, frames);

    public Task<T> Start<T>(Func<Task<T>> start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.SynchronizationContext);
        World.Current = World;
        try { return start(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public void Dispose()
    {
        Host.Dispose();
        Assets.Dispose();
    }
}

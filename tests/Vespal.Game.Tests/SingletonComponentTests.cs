/*
 * Checks the life cycle of SingletonComponent: how Instance finds or creates a manager, what
 * happens to further copies, and how the instance is forgotten on destruction or quit. TestManager
 * counts its create and destroy hooks, while LateManager leaves a log line if it is ever created.
 * Reading Instance is what makes an instance known, so the order of reading and creating decides
 * the outcome in these tests. Each test starts its own HeadlessHost, and instances belong to that
 * host's world. SingletonDuringBuildTests covers a first read in the middle of a scene build.
 */
using Vespal.Engine;

namespace Vespal.Game.Tests;

public sealed class TestManager : SingletonComponent<TestManager>
{
    public int CreatedSingleton;
    public int DestroyedSingleton;
    protected override void OnCreateSingleton() => CreatedSingleton++;
    protected override void OnDestroySingleton() => DestroyedSingleton++;
}

/// <summary>
/// It is first read during quit, so the absence of its log line proves that no object was made.
/// </summary>
public sealed class LateManager : SingletonComponent<LateManager>
{
    protected override void OnCreateSingleton() => Log.Info("LateManager created");
}

/// <summary>Reads another manager's Instance while quitting.</summary>
public sealed class QuitReader : Component
{
    /// <summary>
    /// Tells a hook that ran and got null apart from a hook that never ran, since Seen is null in
    /// both cases.
    /// </summary>
    public bool Read;
    public LateManager? Seen;
    protected override void OnApplicationQuit()
    {
        Read = true;
        Seen = LateManager.Instance;
    }
}

public class SingletonComponentTests
{
    [Fact]
    public void Instance_creates_one_lasting_object_named_after_the_type_when_the_scene_has_none()
    {
        using var host = new HeadlessHost();
        Assert.False(TestManager.IsInstantiated);
        var first = TestManager.Instance!;
        Assert.Equal("Vespal.Game.Tests.TestManager", first.Owner.Name);
        // The created object lives in the kept scene, which is why it outlasts the LoadScene call
        // below.
        Assert.True(first.Owner.Scene.IsKeptScene);
        Assert.Equal(1, first.CreatedSingleton);
        Assert.Same(first, TestManager.Instance);
        Assert.True(TestManager.IsInstantiated);

        host.World.LoadScene("Next", _ => { });
        Assert.Same(first, TestManager.Instance); // survived the load
    }

    [Fact]
    public void A_manager_found_in_the_scene_is_used_as_is_and_IsInstantiated_waits_for_the_first_read()
    {
        using var host = new HeadlessHost();
        var placed = host.World.CreateObject("GameManager").AddComponent<TestManager>();
        // Placing the component does not register it; IsInstantiated turns true only through a
        // read of Instance.
        Assert.False(TestManager.IsInstantiated);
        Assert.Same(placed, TestManager.Instance);
        // A manager found in a scene stays there and is not moved to the kept scene.
        Assert.False(placed.Owner.Scene.IsKeptScene);
    }

    [Fact]
    public void A_copy_made_once_the_instance_is_known_removes_its_own_object()
    {
        using var host = new HeadlessHost();
        var known = TestManager.Instance!;
        var copyObject = host.World.CreateObject("Copy");
        var copy = copyObject.AddComponent<TestManager>();
        // The copy goes away within AddComponent, before any step, and its create hook is not run.
        Assert.False(copyObject.IsAlive);
        Assert.Equal(0, copy.CreatedSingleton);
        // Gives delayed destruction a chance to run, so that removing the copy is shown not to
        // touch the known instance.
        host.Step();
        Assert.Same(known, TestManager.Instance);
        Assert.Equal(0, known.DestroyedSingleton);
    }

    /// <summary>
    /// With no instance known there is nothing to compare a copy with, so both run their create
    /// hook and the first read settles on A.
    /// </summary>
    [Fact]
    public void Two_copies_made_before_any_read_both_stay_and_the_first_found_wins()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("A").AddComponent<TestManager>();
        var b = host.World.CreateObject("B").AddComponent<TestManager>();
        Assert.Same(a, TestManager.Instance);
        Assert.True(b.IsAlive);
        Assert.Equal(1, b.CreatedSingleton);
    }

    [Fact]
    public void Destroying_the_known_instance_forgets_it_and_a_destroyed_copy_changes_nothing()
    {
        using var host = new HeadlessHost();
        var known = TestManager.Instance!;
        // A plain object without the component; destroying it must leave the instance alone.
        var other = host.World.CreateObject("Other");
        host.World.Destroy(other);
        host.Step();
        Assert.Same(known, TestManager.Instance);

        known.Owner.Destroy();
        host.Step();
        Assert.Equal(1, known.DestroyedSingleton);
        Assert.False(TestManager.IsInstantiated);
        // After the instance is forgotten, the next read creates a new one.
        var next = TestManager.Instance!;
        Assert.NotSame(known, next);

        // Takes effect at once, with no step in between.
        TestManager.DestroyInstance();
        Assert.False(next.Owner.IsAlive);
        Assert.False(TestManager.IsInstantiated);
        TestManager.DestroyInstance(); // nothing known: nothing happens
    }

    [Fact]
    public void Instance_read_during_quit_returns_none_instead_of_creating_an_object()
    {
        using var cap = Log.Capture();
        // Not a using declaration, because the test quits the host itself, looks at the state
        // afterwards and only then disposes it.
        var host = new HeadlessHost();
        var reader = host.World.CreateObject("Reader").AddComponent<QuitReader>();
        var known = TestManager.Instance!;
        host.Quit();
        Assert.True(reader.Read);
        Assert.Null(reader.Seen);
        // Reads stay empty after the quit has finished, not just inside the hook.
        Assert.Null(LateManager.Instance);
        Assert.False(cap.Contains(LogLevel.Info, "LateManager created"));
        Assert.False(known.IsAlive);
        host.Dispose();
    }

    /// <summary>
    /// Both tasks may overlap, so an instance shared across the whole process could show up as the
    /// same object in a and b.
    /// </summary>
    [Fact]
    public async Task Parallel_worlds_keep_their_own_instances()
    {
        TestManager? a = null, b = null;
        var t1 = Task.Run(() => { using var h = new HeadlessHost(); a = TestManager.Instance; });
        var t2 = Task.Run(() => { using var h = new HeadlessHost(); b = TestManager.Instance; });
        await Task.WhenAll(t1, t2);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
    }
}

public class SingletonDuringBuildTests
{
    public sealed class Wiring : Component
    {
        public bool ManagerReady;
        /// <summary>
        /// True only if the manager's create hook had already run when this component was created.
        /// </summary>
        protected override void OnCreate() => ManagerReady = TestManager.Instance!.CreatedSingleton == 1;
    }

    [Fact]
    public void A_manager_first_read_inside_a_scene_build_is_created_at_once()
    {
        using var host = new HeadlessHost();
        TestManager? seen = null;
        host.World.LoadScene("Boot", s =>
        {
            // The read happens while the scene is still being built, and the hook must have run by
            // the next line rather than after the build.
            seen = TestManager.Instance;
            Assert.Equal(1, seen!.CreatedSingleton);
            s.CreateObject("Wiring").AddComponent<Wiring>();
        });
        Assert.True(host.World.FindFirst<Wiring>()!.ManagerReady);
        // The manager goes to the kept scene although Boot was the scene under construction.
        Assert.True(seen!.Owner.Scene.IsKeptScene);
    }
}

/*
 * Checks the two singleton bases: a plain class built through a non-public constructor, and a
 * component that is found in the scene or created there. The small types at the top count
 * constructions and OnSingletonInit calls, and the tests read these counts after going through
 * Instance. Each test opens a HeadlessHost first, since the instances live in its world.
 */
using Vespal.Engine;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class CountedSingleton : Singleton<CountedSingleton>
{
    /// <summary>
    /// Static, so it outlives a single host; tests compare the difference and not the total.
    /// Interlocked keeps the count right if several threads construct at once.
    /// </summary>
    public static int Built;
    public int Inits;
    CountedSingleton() => Interlocked.Increment(ref Built);
    public override void OnSingletonInit() => Inits++;
}

public sealed class PublicOnlySingleton : Singleton<PublicOnlySingleton>
{
    public PublicOnlySingleton() { }
}

public sealed class ProbeMono : SingletonMono<ProbeMono>
{
    public int Inits;
    public override void OnSingletonInit() => Inits++;
}

public sealed class SingletonTests
{
    [Fact]
    public void A_plain_singleton_is_built_once_through_its_hidden_constructor_even_from_many_threads()
    {
        using var host = new HeadlessHost();
        var seen = new CountedSingleton[16];
        var before = CountedSingleton.Built;
        Parallel.For(0, seen.Length, i => seen[i] = CountedSingleton.Instance); // the world flows into the workers
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, seen[0].Inits);
        Assert.Equal(1, CountedSingleton.Built - before);

        seen[0].Dispose();
        // Disposing drops the held instance, so the next read builds a new one.
        Assert.NotSame(seen[0], CountedSingleton.Instance);
    }

    [Fact]
    public void A_type_without_a_hidden_constructor_fails_at_every_read_and_the_lock_is_released()
    {
        using var host = new HeadlessHost();
        // The second pass would hang or give another error if the first failure had left the lock
        // held or a half-built instance behind.
        for (var i = 0; i < 2; i++)
        {
            var error = Assert.Throws<InvalidOperationException>(() => PublicOnlySingleton.Instance);
            Assert.Equal("Non-public ctor() not found! in " + typeof(PublicOnlySingleton).FullName, error.Message);
        }
    }

    [Fact]
    public void A_component_singleton_uses_one_in_the_scene_as_is_or_makes_one_kept_object_and_forgets_it_when_destroyed()
    {
        using var host = new HeadlessHost();
        var placed = host.World.CreateObject("Placed").AddComponent<ProbeMono>();
        Assert.Same(placed, ProbeMono.Instance);
        // An object found in the scene is used as it stands; OnSingletonInit runs only for one
        // that Instance creates.
        Assert.Equal(0, placed.Inits);

        placed.Owner.Destroy();
        host.Step();
        var made = ProbeMono.Instance;
        Assert.NotSame(placed, made);
        Assert.Equal("[Singleton]ProbeMono", made.Owner.Name);
        Assert.True(made.Owner.Scene.IsKeptScene);
        Assert.Equal(1, made.Inits);
        Assert.Same(made, ProbeMono.Instance);

        made.Owner.Destroy(); // not alive from now on: the next read makes another
        Assert.NotSame(made, ProbeMono.Instance);
    }
}

using System.Runtime.CompilerServices;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// Base of the game's managers: one component reached from anywhere through <see cref="Instance"/>.
/// The first read finds the manager in the loaded scenes, or creates a lasting object for it;
/// a copy created once an instance is known removes its own object.
/// </summary>
/// <remarks>
/// The known instance is kept per world (the ambient <see cref="World.Current"/>), so worlds that run
/// side by side, as parallel tests do, never share managers.
/// </remarks>
public abstract class SingletonComponent<T> : Component where T : Component
{
    sealed class Slot { public T? Known; }

    static readonly ConditionalWeakTable<World, Slot> Slots = new();

    /// <summary>
    /// The known instance when it is alive; else the first <typeparamref name="T"/> in the loaded
    /// scenes, which becomes known; else a new object named after the type's full name, kept across
    /// scene loads. Once quit calls have begun nothing new is created: the answer is then null.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (world is null)
            {
                Log.Error($"{typeof(T).Name}.Instance was read outside any world.");
                return null;
            }
            var slot = Slots.GetOrCreateValue(world);
            if (slot.Known is { IsAlive: true } known) return known;
            slot.Known = null;

            if (world.FindFirst<T>() is { } found)
            {
                slot.Known = found;
                return found;
            }
            if (world.IsQuitting) return null; // no object is born during shutdown
            if (typeof(T).IsAbstract)
            {
                Log.Error($"{typeof(T).Name}.Instance: none in the scene and the type is abstract, so none can be made.");
                return null;
            }

            var obj = world.CreateObject(ObjectName);
            var created = (T)obj.AddComponent(typeof(T));
            world.CreateNow(created); // even when first read inside a scene build
            slot.Known = created;
            world.KeepAcrossLoads(obj);
            return created;
        }
    }

    /// <summary>Whether an instance is known and alive; never searches or creates.</summary>
    public static bool IsInstantiated =>
        World.Current is { } world && Slots.TryGetValue(world, out var slot) && slot.Known is { IsAlive: true };

    /// <summary>Destroys the known instance's whole object and forgets it; nothing happens when none is known.</summary>
    public static void DestroyInstance()
    {
        if (World.Current is not { } world || !Slots.TryGetValue(world, out var slot)) return;
        if (slot.Known is { IsAlive: true } known) known.Owner.Destroy();
        slot.Known = null;
    }

    /// <summary>"Namespace.Class", or the bare class name for types without a namespace.</summary>
    internal static string ObjectName => typeof(T).Namespace is { Length: > 0 } ns ? $"{ns}.{typeof(T).Name}" : typeof(T).Name;

    protected override void OnCreate()
    {
        if (Slots.TryGetValue(World, out var slot) && slot.Known is { IsAlive: true } known && !ReferenceEquals(known, this))
        {
            Owner.Destroy();
            return;
        }
        OnCreateSingleton();
    }

    protected override void OnDestroy()
    {
        if (!Slots.TryGetValue(World, out var slot) || !ReferenceEquals(slot.Known, this)) return;
        OnDestroySingleton();
        slot.Known = null;
    }

    /// <summary>Runs at the creation of every copy that does not meet an already known instance.</summary>
    protected virtual void OnCreateSingleton() { }

    /// <summary>Runs when the known instance is destroyed, before it is forgotten.</summary>
    protected virtual void OnDestroySingleton() { }
}

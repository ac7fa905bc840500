using System.Reflection;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

public interface ISingleton
{
    void OnSingletonInit();
}

/// <summary>
/// A lazy plain singleton, built through its non-public parameterless constructor. Every read takes
/// the type's lock. The instance is kept per world, so side-by-side runs never share one.
/// </summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>
{
    sealed class Slot { public T? Instance; }

    static readonly object mLock = new();

    static T? mInstance
    {
        get => SdkState<Slot>.Current.Instance;
        set => SdkState<Slot>.Current.Instance = value;
    }

    public static T Instance
    {
        get
        {
            lock (mLock)
            {
                mInstance ??= SingletonCreator.CreateSingleton<T>();
                return mInstance;
            }
        }
    }

    public virtual void OnSingletonInit() { }

    /// <summary>Forgets the instance; the next read builds a new one.</summary>
    public virtual void Dispose()
    {
        lock (mLock) mInstance = null;
    }
}

/// <summary>
/// A lazy component singleton: the first <typeparamref name="T"/> in the loaded scenes, or a new kept
/// object "[Singleton]"+name. Takes no lock. Kept per world.
/// </summary>
public abstract class SingletonMono<T> : Component, ISingleton where T : SingletonMono<T>, new()
{
    sealed class Slot { public T? Instance; }

    public static T Instance
    {
        get
        {
            var slot = SdkState<Slot>.Current;
            if (slot.Instance is not { IsAlive: true }) slot.Instance = SingletonCreator.CreateSingletonMono<T>();
            return slot.Instance;
        }
    }

    public virtual void OnSingletonInit() { }

    /// <summary>Destroying any instance forgets the known one; the next read finds or creates again.</summary>
    protected override void OnDestroy()
    {
        var slot = SdkState<Slot>.Current;
        slot.Instance = null;
    }
}

public static class SingletonCreator
{
    public static T CreateSingleton<T>() where T : class, ISingleton
    {
        var ctor = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic)
            .FirstOrDefault(c => c.GetParameters().Length == 0)
            ?? throw new InvalidOperationException("Non-public ctor() not found! in " + typeof(T).FullName);
        var made = (T)ctor.Invoke(null);
        made.OnSingletonInit();
        return made;
    }

    public static T CreateSingletonMono<T>() where T : Component, ISingleton, new()
    {
        var world = SdkEnvironment.CurrentWorld;
        if (world.FindFirst<T>() is { } found) return found;
        var obj = world.CreateObject("[Singleton]" + typeof(T).Name);
        world.KeepAcrossLoads(obj);
        var made = obj.AddComponent<T>();
        world.CreateNow(made); // its creation step runs now, even inside a scene build
        made.OnSingletonInit();
        return made;
    }
}

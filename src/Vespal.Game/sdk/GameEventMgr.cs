using System.Runtime.CompilerServices;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>The bus's layers; each owns a range of <see cref="maxEventCount"/> ids.</summary>
public static class TEventLayer
{
    public const int maxEventCount = 65536;

    public enum LayerEnum
    {
        KERNEL_EVT = 0,
        UI_EVT = 1,
        AUDIO_EVT = 2,
        GAMEPLAY_EVT = 3,
        HOLLOMESH_INTERNAL = 4,
    }
}

public enum TGlobalEvents
{
    PAUSE_GAME = 1000,
    LIVE_GAME = 1001,
    APP_ISBACKGROUND = 1002,
    APP_ISFOCUS = 1003,
    UI_LOCALIZE = 1004,
    TRACK_PURCHASE_REQUEST = 6000,
    TRACK_PURCHASE_PURCHASE_SUCCESS = 6001,
    TRACK_PURCHASE_PURCHASE_FAIL = 6002,
    TRACK_PURCHASE_PURCHASE_SUCCESSONLY = 6003,
}

/// <summary>A bus listener: the combined key (layer × 65536 + id) and the sender's arguments.</summary>
public delegate void OnEvent(int key, object[] param);

/// <summary>A component that subscribes to the bus from its creation to its destruction (the sound pause).</summary>
public interface IGameEventReceiver
{
    void RegisterEvents();
    void UnRegisterEvents();
}

/// <summary>Marks a component that sends on the bus (the app state); it declares nothing.</summary>
public interface IGameEventSender { }

public sealed class TGameEventMgrSettings { }

/// <summary>
/// The SDK's event bus: listeners filed under layer × 65536 + event id. Firing tolerates listeners
/// that unsubscribe themselves or subscribe more while it runs.
/// </summary>
public sealed class GameEventMgr : Singleton<GameEventMgr>
{
    Dictionary<int, ListenerWrap> mAllListenerMap = new(50);

    GameEventMgr() { }

    public void InitModule() { }

    public bool Subscribe<T>(T key, OnEvent fun, int layer) where T : struct, Enum
    {
        if (!InRange(key)) return false;
        var combined = Combine(key, layer);
        if (!mAllListenerMap.TryGetValue(combined, out var wrap)) mAllListenerMap[combined] = wrap = new ListenerWrap();
        if (wrap.Add(fun)) return true;
        Log.Info("Already Register Same Event:" + key);
        return false;
    }

    public bool Send<T>(T key, int layer, object[] param) where T : struct, Enum
    {
        if (!InRange(key)) return false;
        var combined = Combine(key, layer);
        return mAllListenerMap.TryGetValue(combined, out var wrap) && wrap.Fire(combined, param);
    }

    public void Unsubscribe<T>(T key, OnEvent fun, int layer) where T : struct, Enum
    {
        if (mAllListenerMap.TryGetValue(Combine(key, layer), out var wrap)) wrap.Remove(fun);
    }

    /// <summary>Drops every key of the layer's range, its upper end included.</summary>
    public void CleanUp(int layer)
    {
        long low = (long)layer * TEventLayer.maxEventCount, high = low + TEventLayer.maxEventCount;
        foreach (var k in mAllListenerMap.Keys.Where(k => k >= low && k <= high).ToArray()) mAllListenerMap.Remove(k);
    }

    public void CleanUpAll() => mAllListenerMap = new Dictionary<int, ListenerWrap>(50);

    static bool InRange<T>(T key) where T : struct, Enum
    {
        if (Id(key) <= TEventLayer.maxEventCount) return true;
        Log.Info("键值超出TEventLayer的极限范围:" + key);
        return false;
    }

    static int Combine<T>(T key, int layer) where T : struct, Enum => layer * TEventLayer.maxEventCount + Id(key);

    // The event's int32 value without boxing, so a send allocates nothing.
    static int Id<T>(T key) where T : struct, Enum =>
        Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.As<T, int>(ref key) : Convert.ToInt32(key);

    public sealed class ListenerWrap
    {
        LinkedList<OnEvent>? mEventList;

        /// <summary>Appends the listener; false when an equal one (same target, same method) is there.</summary>
        public bool Add(OnEvent fun)
        {
            mEventList ??= new LinkedList<OnEvent>();
            if (mEventList.Contains(fun)) return false;
            mEventList.AddLast(fun);
            return true;
        }

        public void Remove(OnEvent fun) => mEventList?.Remove(fun);

        /// <summary>Calls every listener in order; true when there is a list, even an empty one.</summary>
        public bool Fire(int key, object[] param)
        {
            if (mEventList is null) return false;
            var node = mEventList.First;
            while (node is not null)
            {
                var next = node.Next;
                node.Value(key, param);
                // A node removed during its call has lost its links: go on with the one remembered.
                node = node.Next ?? next;
            }
            return true;
        }
    }
}

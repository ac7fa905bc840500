/*
 * Remembers the last pause and focus state the engine reported and runs named actions when the
 * paused app loses or regains focus. OnCreate subscribes two handlers to the kernel layer of
 * GameEventMgr. OnApplicationFocus sends on that same bus, so its events come back to this
 * object's handlers, which run the bound actions. Pause has to be reported before the focus
 * change, since a focus change while isPause is false sends nothing.
 */
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>
/// Turns the engine's pause and focus notifications into the bus's app events and runs the
/// callbacks bound under names. The events fire only while paused: focus lost while paused is
/// "in the background", focus gained while paused is "focused again".
/// </summary>
public sealed class HMAppState : SingletonMono<HMAppState>, IGameEventSender
{
    public bool isPause;
    public bool isFocus;
    readonly OrderedDictionary<string, Action?> OnGameInBackgroudEvents = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, Action?> OnGameIsFocusedEvents = new(StringComparer.Ordinal);

    /// <summary>Only makes sure the singleton exists.</summary>
    public void Initialize() { }

    protected override void OnCreate() => RegisterInternalEvents();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnRegisterInternalEvents();
    }

    protected override void OnApplicationPause(bool paused) => isPause = paused;

    protected override void OnApplicationFocus(bool focused)
    {
        isFocus = focused;
        var bus = GameEventMgr.Instance;
        // isFocus was just set from focused, so at most one of the two sends happens in a call.
        if (focused && isPause) bus.Send(TGlobalEvents.APP_ISFOCUS, (int)TEventLayer.LayerEnum.KERNEL_EVT, []);
        if (isPause && !isFocus) bus.Send(TGlobalEvents.APP_ISBACKGROUND, (int)TEventLayer.LayerEnum.KERNEL_EVT, []);
    }

    /// <summary>
    /// Binding a name again replaces its earlier callback, so a name holds one callback in each
    /// map.
    /// </summary>
    public void BindEvent_OnGameInBackgroud(Action callback, string eventName) => OnGameInBackgroudEvents[eventName] = callback;

    public void BindEvent_OnGameIsFocused(Action callback, string eventName) => OnGameIsFocusedEvents[eventName] = callback;

    public void UnBindEvent(string eventName)
    {
        OnGameInBackgroudEvents.Remove(eventName);
        OnGameIsFocusedEvents.Remove(eventName);
    }

    public void OnGameInBackgroud(int key, object[] param)
    {
        Log.Info("[HMAppState]应用切入到了后台");
        Run(OnGameInBackgroudEvents);
    }

    public void OnGameIsFocused(int key, object[] param)
    {
        Log.Info("[HMAppState]应用回到了前台");
        Run(OnGameIsFocusedEvents);
    }

    static void Run(OrderedDictionary<string, Action?> map)
    {
        // The copy lets a callback bind or unbind names while the loop runs; one unbound meanwhile
        // is still called in this round.
        foreach (var callback in map.Values.ToArray()) callback?.Invoke();
    }

    public void RegisterInternalEvents()
    {
        var bus = GameEventMgr.Instance;
        bus.Subscribe(TGlobalEvents.APP_ISBACKGROUND, OnGameInBackgroud, (int)TEventLayer.LayerEnum.KERNEL_EVT);
        bus.Subscribe(TGlobalEvents.APP_ISFOCUS, OnGameIsFocused, (int)TEventLayer.LayerEnum.KERNEL_EVT);
    }

    public void UnRegisterInternalEvents()
    {
        var bus = GameEventMgr.Instance;
        // Delegates compare by target and method, so the new one made here matches the one
        // subscribed earlier.
        bus.Unsubscribe(TGlobalEvents.APP_ISBACKGROUND, OnGameInBackgroud, (int)TEventLayer.LayerEnum.KERNEL_EVT);
        bus.Unsubscribe(TGlobalEvents.APP_ISFOCUS, OnGameIsFocused, (int)TEventLayer.LayerEnum.KERNEL_EVT);
        OnGameInBackgroudEvents.Clear();
        OnGameIsFocusedEvents.Clear();
    }
}

/*
 * Checks the event bus that GameEventMgr.Instance gives for the current HeadlessHost: subscribing,
 * sending, refusals, and what happens when the listener list changes or a listener throws during a
 * pass. Each test creates its host first and only then asks for the bus, because the instance
 * belongs to the current world. Listeners write into one shared list, so its content shows who was
 * called, with which key and in which order.
 */
using Vespal.Engine;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class EventBusTests
{
    const int Kernel = (int)TEventLayer.LayerEnum.KERNEL_EVT;
    const int Audio = (int)TEventLayer.LayerEnum.AUDIO_EVT;

    /// <summary>
    /// Straddles the highest accepted id: 65536 can be subscribed, 65537 is refused by both
    /// Subscribe and Send.
    /// </summary>
    enum Probe { AtLimit = 65536, PastLimit = 65537 }

    /// <summary>
    /// Records name and key in a list shared between listeners. Every use of Handle as an argument
    /// makes a new delegate, yet two of them are equal when they come from the same Listener.
    /// </summary>
    sealed class Listener(List<string> seen, string name)
    {
        public void Handle(int key, object[] param) => seen.Add($"{name}:{key}");
    }

    [Fact]
    public void Listeners_get_the_combined_key_and_each_layer_is_its_own_subscription()
    {
        using var host = new HeadlessHost();
        var bus = GameEventMgr.Instance;
        var seen = new List<string>();
        var a = new Listener(seen, "a");

        Assert.True(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, a.Handle, Kernel));
        Assert.True(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, a.Handle, Audio)); // another layer, another key
        Assert.True(bus.Send(TGlobalEvents.APP_ISFOCUS, Kernel, []));
        Assert.True(bus.Send(TGlobalEvents.APP_ISFOCUS, Audio, []));
        // The key is the event id plus an offset for the layer: id 1003 stays 1003 on Kernel, and
        // on Audio becomes 1003 + 131072 = 132075.
        Assert.Equal(["a:1003", "a:132075"], seen);
        Assert.Same(bus, GameEventMgr.Instance);
    }

    [Fact]
    public void The_id_range_ends_at_65536_and_duplicates_are_refused_with_their_log_lines()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var bus = GameEventMgr.Instance;
        var seen = new List<string>();
        var a = new Listener(seen, "a");

        Assert.True(bus.Subscribe(Probe.AtLimit, a.Handle, Kernel));
        Assert.False(bus.Subscribe(Probe.PastLimit, a.Handle, Kernel));
        Assert.False(bus.Send(Probe.PastLimit, Kernel, []));
        Assert.Contains("键值超出TEventLayer的极限范围:PastLimit", log.Messages(LogLevel.Info));

        Assert.True(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, a.Handle, Kernel));
        Assert.False(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, new OnEvent(a.Handle), Kernel)); // equal: same target and method
        Assert.Contains("Already Register Same Event:APP_ISFOCUS", log.Messages(LogLevel.Info));
        bus.Send(TGlobalEvents.APP_ISFOCUS, Kernel, []);
        // One entry after one Send shows that the refused duplicate was not added beside the
        // first.
        Assert.Single(seen, "a:1003");
    }

    [Fact]
    public void Send_is_false_without_a_wrap_and_true_once_every_listener_has_left()
    {
        using var host = new HeadlessHost();
        var bus = GameEventMgr.Instance;
        var seen = new List<string>();
        var a = new Listener(seen, "a");

        Assert.False(bus.Send(TGlobalEvents.PAUSE_GAME, Audio, []));
        bus.Subscribe(TGlobalEvents.PAUSE_GAME, a.Handle, Audio);
        // This is a new delegate, not the one subscribed above; removal works because delegates
        // compare by target and method.
        bus.Unsubscribe(TGlobalEvents.PAUSE_GAME, a.Handle, Audio);
        Assert.True(bus.Send(TGlobalEvents.PAUSE_GAME, Audio, []));
        Assert.Empty(seen);

        // CleanUp drops the layer's emptied entry, which is why the same Send turns from true back
        // to false.
        bus.CleanUp(Audio);
        Assert.False(bus.Send(TGlobalEvents.PAUSE_GAME, Audio, []));
    }

    [Fact]
    public void Firing_survives_a_listener_leaving_and_calls_one_added_by_the_last_listener_in_the_same_pass()
    {
        using var host = new HeadlessHost();
        var bus = GameEventMgr.Instance;
        var seen = new List<string>();
        var late = new Listener(seen, "late");
        // Declared before the lambda is assigned, since leaver's body names itself; it reads the
        // captured variable only when it fires, by which time it is set.
        OnEvent? leaver = null, last = null;
        leaver = (k, _) => { seen.Add("leaver"); bus.Unsubscribe(TGlobalEvents.APP_ISBACKGROUND, leaver!, Kernel); };
        var middle = new Listener(seen, "middle");
        last = (k, _) => { seen.Add("last"); bus.Subscribe(TGlobalEvents.APP_ISBACKGROUND, late.Handle, Kernel); };

        bus.Subscribe(TGlobalEvents.APP_ISBACKGROUND, leaver, Kernel);
        bus.Subscribe(TGlobalEvents.APP_ISBACKGROUND, middle.Handle, Kernel);
        bus.Subscribe(TGlobalEvents.APP_ISBACKGROUND, last, Kernel);
        bus.Send(TGlobalEvents.APP_ISBACKGROUND, Kernel, []);
        // Removing the first listener during the pass must not skip middle, and the list is still
        // open when last runs, so late is reached as well.
        Assert.Equal(["leaver", "middle:1002", "last", "late:1002"], seen);

        seen.Clear();
        bus.Send(TGlobalEvents.APP_ISBACKGROUND, Kernel, []);
        // In this pass last subscribes late again; the bus refuses it as a duplicate, so late
        // appears once and not twice.
        Assert.Equal(["middle:1002", "last", "late:1002"], seen); // the late one is there now, once
    }

    [Fact]
    public void A_listener_that_throws_ends_the_pass_and_the_error_reaches_the_sender()
    {
        using var host = new HeadlessHost();
        var bus = GameEventMgr.Instance;
        var seen = new List<string>();
        // The thrower is subscribed first on purpose: the empty list at the end then proves that
        // the pass stopped before the second listener.
        bus.Subscribe(TGlobalEvents.LIVE_GAME, (_, _) => throw new InvalidOperationException("boom"), Audio);
        bus.Subscribe(TGlobalEvents.LIVE_GAME, new Listener(seen, "after").Handle, Audio);
        Assert.Throws<InvalidOperationException>(() => bus.Send(TGlobalEvents.LIVE_GAME, Audio, []));
        Assert.Empty(seen);
    }

    [Fact]
    public void Worlds_side_by_side_have_their_own_bus()
    {
        using var first = new HeadlessHost();
        var firstBus = GameEventMgr.Instance;
        using var second = new HeadlessHost(); // now current
        Assert.NotSame(firstBus, GameEventMgr.Instance);
    }
}

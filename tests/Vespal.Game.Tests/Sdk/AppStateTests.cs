/*
 * Covers the application state singleton, which turns the host's pause and focus changes into
 * background and foreground callbacks, and the component that mutes sound on game pause. Callbacks
 * are bound by name in one map per event, and global events carry the signals to them. Each test
 * creates a host first, because the singleton is fetched after it. Both parts are driven through
 * the host or the event manager, except where a handler is called directly to look at its map
 * alone.
 */
using Vespal.Engine;
using Vespal.Engine.Audio;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class AppStateTests
{
    /// <summary>
    /// Binds both events under the same name, which lets a single unbind call be checked against
    /// both maps. The list records the callbacks in the order they ran.
    /// </summary>
    static (HMAppState State, List<string> Seen) Start()
    {
        var state = SingletonMono<HMAppState>.Instance;
        var seen = new List<string>();
        state.BindEvent_OnGameInBackgroud(() => seen.Add("background"), "test");
        state.BindEvent_OnGameIsFocused(() => seen.Add("focused"), "test");
        return (state, seen);
    }

    [Fact]
    public void In_the_hosts_order_going_away_and_coming_back_fire_both_events()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var (_, seen) = Start();
        // Pause comes before the loss of focus, and focus returns before the pause ends. Both
        // focus changes thus fall inside the pause, which is what makes the events fire.
        host.Pause(true);
        host.Focus(false);
        host.Focus(true);
        host.Pause(false);
        Assert.Equal(["background", "focused"], seen);
        Assert.Contains("[HMAppState]应用切入到了后台", log.Messages(LogLevel.Info));
        Assert.Contains("[HMAppState]应用回到了前台", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void In_the_other_order_nothing_fires_because_focus_changes_while_not_paused()
    {
        using var host = new HeadlessHost();
        var (_, seen) = Start();
        host.Focus(false);
        host.Pause(true);
        host.Pause(false);
        host.Focus(true);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_name_bound_again_replaces_its_callback_and_unbinding_removes_it_from_both_maps()
    {
        using var host = new HeadlessHost();
        var (state, seen) = Start();
        state.BindEvent_OnGameIsFocused(() => seen.Add("second"), "other");
        state.BindEvent_OnGameIsFocused(() => seen.Add("replaced"), "test");
        // The handler is called directly, so the result depends on the callback map alone and not
        // on how the event is sent.
        state.OnGameIsFocused(1003, []);
        Assert.Equal(["replaced", "second"], seen); // the replaced name keeps its place

        seen.Clear();
        state.UnBindEvent("test");
        state.OnGameIsFocused(1003, []);
        state.OnGameInBackgroud(1002, []);
        Assert.Equal(["second"], seen);
    }

    [Fact]
    public void Destroying_the_app_state_unsubscribes_it()
    {
        using var host = new HeadlessHost();
        var (state, seen) = Start();
        state.Owner.Destroy();
        host.Step();
        // Send reports true although no listener is left, so its result does not tell whether
        // anyone handled the event.
        Assert.True(GameEventMgr.Instance.Send(TGlobalEvents.APP_ISFOCUS, 0, [])); // the wrap stays, empty
        Assert.Empty(seen);
    }

    [Fact]
    public void The_sound_pause_component_mutes_on_the_pause_event_and_skips_empty_slots()
    {
        using var host = new HeadlessHost();
        var source = new AudioSystem(new HeadlessAudioBackend()).CreateSource();
        // The null slot comes after a real source: both messages must get past it without an
        // exception.
        var pause = host.World.CreateObject("Sound").AddComponent<SoundPauseComponents>(c => c.CAudiosources = [source, null]);
        GameEventMgr.Instance.Send(TGlobalEvents.PAUSE_GAME, (int)TEventLayer.LayerEnum.AUDIO_EVT, []);
        // Muting sets the pitch to 0, and the live event sets it back to 1.
        Assert.Equal(0f, source.Pitch);
        GameEventMgr.Instance.Send(TGlobalEvents.LIVE_GAME, (int)TEventLayer.LayerEnum.AUDIO_EVT, []);
        Assert.Equal(1f, source.Pitch);
        pause.CAudiosources = null;
        pause.PauseSound(); // nothing to do
    }
}

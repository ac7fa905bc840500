/*
 * Drives the tracking add-ons through a real AddonBroadcast and the HollomeshTrackerMgr singleton,
 * while an SdkRig records what reaches the Java bridge and the attribution SDK. A call enters at
 * the plugin or the broadcast, walks the add-ons in the order they were registered, and ends as an
 * entry in rig.Attribution.Reports or as an exception. Each test builds its rig before it touches
 * the singleton or a broadcast, because Init already reads through the bridge.
 */
using Vespal.Engine;
using Vespal.Engine.Interop;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class TrackerTests
{
    sealed class Recorder : HollomeshTrackerTemplate
    {
        /// <summary>
        /// Static because RegisterAddon takes a type and the test never holds the instance; it
        /// therefore outlives a test and is locked and cleared around use.
        /// </summary>
        public static readonly List<string> Seen = [];
        public override void TrackServer(string serverName) { lock (Seen) Seen.Add("recorder:" + serverName); }
    }

    sealed class Thrower : HollomeshTrackerTemplate
    {
        public override void TrackServer(string serverName) => throw new InvalidOperationException("add-on failed");
        /// <summary>
        /// A distinct channel lets the test see that the first add-on answered, although its
        /// TrackServer throws.
        /// </summary>
        public override string GetChannelID() => "thrower";
    }

    [Fact]
    public void Init_runs_once_renames_the_object_and_loads_the_store()
    {
        using var rig = new SdkRig();
        var tracker = SingletonMono<HollomeshTrackerMgr>.Instance;
        Assert.Equal("[Singleton]HollomeshTrackerMgr", tracker.Owner.Name);
        tracker.Init();
        Assert.Equal("HollomeshTrackerMgr", tracker.Owner.Name);
        Assert.Contains(rig.Java.Calls, c => c.Method == "getCanonicalPath"); // the store's first read
        var plugin = tracker.GetPlugin();
        // The new name would be overwritten if Init ran its body again, so "moved" surviving the
        // second call proves the run-once rule.
        tracker.Owner.Rename("moved");
        tracker.Init();
        Assert.Equal("moved", tracker.Owner.Name);
        Assert.Same(plugin, tracker.GetPlugin());
        Assert.IsType<HollomeshTrackerPlugin>(Assert.Single(plugin.Addons));
    }

    [Fact]
    public void Registering_is_by_exact_type_and_the_channel_comes_from_the_first_addon()
    {
        using var rig = new SdkRig();
        var broadcast = new AddonBroadcast();
        Assert.Equal("zanti8", broadcast.GetChannelID());
        broadcast.RegisterAddon<HollomeshTrackerPlugin>();
        // The repeated type is dropped, so three registrations leave two add-ons.
        broadcast.RegisterAddon<HollomeshTrackerPlugin>();
        broadcast.RegisterAddon<Recorder>();
        Assert.Equal(2, broadcast.Addons.Count);
        Assert.Equal("AppStore", broadcast.GetChannelID()); // no GameConf.json in the package
        rig.GameConf("{\"AnalyticsChannelID\":\"Tap\"}");
        Assert.Equal("Tap", SingletonMono<HollomeshTrackerMgr>.Instance.GetChannelID());
    }

    [Fact]
    public void An_addon_that_fails_ends_the_walk_and_the_error_reaches_the_caller()
    {
        using var rig = new SdkRig();
        var broadcast = new AddonBroadcast();
        broadcast.RegisterAddon<Thrower>();
        broadcast.RegisterAddon<Recorder>();
        // Clearing first means that a "recorder:s1" found later could come from this walk alone.
        lock (Recorder.Seen) Recorder.Seen.Clear();
        Assert.Throws<InvalidOperationException>(() => broadcast.TrackServer("s1"));
        lock (Recorder.Seen) Assert.DoesNotContain("recorder:s1", Recorder.Seen);
        Assert.Equal("thrower", broadcast.GetChannelID());
    }

    /// <summary>
    /// A signature is enough by itself; a receipt counts when its ProductId equals the bought
    /// "gem". So "other" with a receipt is dropped, while "other" with "sig" is reported. The null
    /// row makes the bridge answer with an empty string.
    /// </summary>
    [Theory]
    [InlineData("gem", "receipt", "", true)]
    [InlineData("other", "receipt", "", false)]
    [InlineData("other", "", "sig", true)]
    [InlineData("gem", "", "", false)]
    [InlineData(null, null, null, false)]
    public void Revenue_is_reported_for_a_matching_receipt_or_any_signature(string? product, string? receipt, string? signature, bool reported)
    {
        using var rig = new SdkRig();
        GameChannelFacade.Init(null);
        rig.Java.Script(FakePlayerBridge.InstanceLabel, "FindRawPurchaseDetailInfoByCpOrder", _ => product is null ? ""
            : $"{{\"ProductId\":\"{product}\",\"ChannelRawPurchaseData\":\"{receipt}\",\"ChannelRawSignature\":\"{signature}\"}}");
        SingletonMono<HollomeshTrackerMgr>.Instance.GetPlugin().OnTrackPurchaseSuccess("ord", "gem", 1.25f, "USD", "card");
        // 1.25 is exact in binary, so the float price equals the double in the report.
        if (reported) Assert.Equal(new AttributionReport("revenue", "", "USD", 1.25, receipt!, signature!), Assert.Single(rig.Attribution.Reports));
        else Assert.Empty(rig.Attribution.Reports);
    }

    [Fact]
    public void Named_events_reach_the_attribution_sdk_and_the_rest_stays_silent()
    {
        using var rig = new SdkRig();
        var plugin = SingletonMono<HollomeshTrackerMgr>.Instance.GetPlugin();
        plugin.OnTrackEvent("tutorial_done");
        plugin.OnTrackPurchaseRequest("o", "p", 1, "USD", "m");
        plugin.OnTrackAdEvent(ADAnalyticsType.VIDEO, true);
        // Three calls leave one report: the purchase request and the ad event add nothing.
        Assert.Equal([new AttributionReport("event", "tutorial_done")], rig.Attribution.Reports);
    }
}

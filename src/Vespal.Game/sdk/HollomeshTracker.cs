/*
 * Sends purchase and event tracking from the game to the attribution SDK. HollomeshTrackerMgr owns
 * one AddonBroadcast, built on first use with HollomeshTrackerPlugin as its add-on, and each
 * tracking call on the broadcast is passed to the add-ons in turn. The template's empty methods
 * let an add-on override just what it reports. For a purchase the plugin first asks the payment
 * manager for the order's raw details, so revenue is reported only for orders found there.
 */
using Vespal.Engine;

namespace Vespal.Game.Sdk;

public enum ADAnalyticsType { BANNER = 0, INST = 1, VIDEO = 2 }

/// <summary>The tracker operations; all do nothing here.</summary>
public class HollomeshTrackerTemplate
{
    public const string DefaultChannelID = "zanti8";

    public virtual void Init() { }
    public virtual string GetChannelID() => DefaultChannelID;
    public virtual void SetChargeTrackEnabled(bool value) { }
    public virtual void TrackUser() { }
    public virtual void TrackServer(string serverName) { }
    public virtual void OnTrackPurchaseRequest(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnTrackPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnTrackPurchaseFail(string orderId, string productId) { }
    public virtual void OnTrackPurchaseSuccessOnly(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnTrackAdEvent(ADAnalyticsType adType, bool isSuccess) { }
    public virtual void OnTrackEvent(string EventName) { }
}

/// <summary>Forwards every operation to its add-ons in order; an add-on's failure ends the walk and reaches the caller.</summary>
public sealed class AddonBroadcast : HollomeshTrackerTemplate
{
    List<HollomeshTrackerTemplate>? addons = [];

    /// <summary>
    /// A read-only view of the live list, not a copy, so add-ons registered later show up in it.
    /// </summary>
    public IReadOnlyList<HollomeshTrackerTemplate> Addons => addons ?? [];

    /// <summary>Adds a <typeparamref name="T"/> unless one of exactly that type is there.</summary>
    public void RegisterAddon<T>() where T : HollomeshTrackerTemplate, new()
    {
        addons ??= [];
        // Exact type match: an add-on derived from T does not stop a T from being added.
        if (addons.Any(a => a?.GetType() == typeof(T))) return;
        addons.Add(new T());
    }

    void Each(Action<HollomeshTrackerTemplate> call)
    {
        if (addons is null) return;
        // Walks a copy, so an add-on may register another during the call; the new one is first
        // reached by the next call.
        foreach (var addon in addons.ToArray())
            if (addon is not null) call(addon);
    }

    /// <summary>
    /// One answer is needed, so the first add-on registered speaks for all and the rest are not
    /// asked.
    /// </summary>
    public override string GetChannelID() => addons is { Count: > 0 } ? addons[0].GetChannelID() : DefaultChannelID;

    public override void Init() => Each(a => a.Init());
    public override void SetChargeTrackEnabled(bool value) => Each(a => a.SetChargeTrackEnabled(value));
    public override void TrackUser() => Each(a => a.TrackUser());
    public override void TrackServer(string serverName) => Each(a => a.TrackServer(serverName));

    /// <summary>
    /// HollomeshTrackerPlugin does not override this, so for it the call ends in the template's
    /// empty method, as do purchase failures and ad events.
    /// </summary>
    public override void OnTrackPurchaseRequest(string orderId, string productId, float price, string currencyType, string paymentMethod) =>
        Each(a => a.OnTrackPurchaseRequest(orderId, productId, price, currencyType, paymentMethod));

    public override void OnTrackPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod) =>
        Each(a => a.OnTrackPurchaseSuccess(orderId, productId, price, currencyType, paymentMethod));

    public override void OnTrackPurchaseFail(string orderId, string productId) => Each(a => a.OnTrackPurchaseFail(orderId, productId));

    public override void OnTrackPurchaseSuccessOnly(string orderId, string productId, float price, string currencyType, string paymentMethod) =>
        Each(a => a.OnTrackPurchaseSuccessOnly(orderId, productId, price, currencyType, paymentMethod));

    public override void OnTrackAdEvent(ADAnalyticsType adType, bool isSuccess) => Each(a => a.OnTrackAdEvent(adType, isSuccess));
    public override void OnTrackEvent(string EventName) => Each(a => a.OnTrackEvent(EventName));
}

/// <summary>The add-on that reports revenue and named events to the attribution SDK.</summary>
public sealed class HollomeshTrackerPlugin : HollomeshTrackerTemplate
{
    public const string TotalRevenueKey = "totalRevenue";

    public float totalRevenue;

    /// <summary>The first read of the preferences store at start-up, so it loads the store.</summary>
    public override void Init() => totalRevenue = XPlayerPrefs.GetFloat(TotalRevenueKey, 0);

    /// <summary>
    /// This plugin is the first add-on in the broadcast, so this is the channel id that
    /// HollomeshTrackerMgr.GetChannelID returns.
    /// </summary>
    public override string GetChannelID() => HMCoreUtils.GetGameConf().AnalyticsChannelID;

    public override void OnTrackPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod)
    {
        // The lookup goes by order number. It gives null when there is no platform manager yet or
        // the platform finds no such order, and then no revenue is sent.
        if (SingletonMono<HollomeshPaymentMgr>.Instance.FindRawPurchaseDetailInfoByCpOrderNo(orderId) is not { } detail) return;
        var receipt = detail.ChannelRawPurchaseData;
        var signature = detail.ChannelRawSignature;
        // Either the product matches and there is purchase data, or there is a signature. An order
        // with data "r", no signature and product "gem60" is thus reported for "gem60" and for no
        // other id, and one with both texts empty is not reported.
        if ((productId == detail.ProductId && !string.IsNullOrEmpty(receipt)) || !string.IsNullOrEmpty(signature))
            SdkEnvironment.Current.Attribution.Revenue(currencyType, price, receipt, signature);
    }

    public override void OnTrackEvent(string EventName) => SdkEnvironment.Current.Attribution.Event(EventName);
}

/// <summary>The lasting owner of the tracker fan-out.</summary>
public sealed class HollomeshTrackerMgr : SingletonMono<HollomeshTrackerMgr>
{
    public const string ObjectName = "HollomeshTrackerMgr";

    bool isInit;
    AddonBroadcast? m_AddonBroadcast;

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        Owner.Rename(ObjectName);
        GetPlugin().Init();
    }

    public AddonBroadcast GetPlugin()
    {
        // Built on demand, so GetPlugin and GetChannelID also work before Init.
        if (m_AddonBroadcast is null)
        {
            m_AddonBroadcast = new AddonBroadcast();
            m_AddonBroadcast.RegisterAddon<HollomeshTrackerPlugin>();
        }
        return m_AddonBroadcast;
    }

    public string GetChannelID() => GetPlugin().GetChannelID();
}

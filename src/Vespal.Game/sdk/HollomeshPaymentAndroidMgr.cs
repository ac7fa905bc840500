/*
 * Runs logins, purchases, restores and price or subscription queries against a Java payment
 * bridge, with one purchase at a time. A request stores its callback in a field and calls Java;
 * the answer arrives later in one of the public On methods, which runs the stored callback. Init
 * has to come before SetEnvironment, which runs the callback Init stored. Outside the Android
 * player, StartPurchase answers at once from the product dictionary. Products and prices are held
 * by HollomeshPaymentMgr, and purchase requests and successes are reported to the tracker.
 */
using System.Globalization;
using System.Text.Json;
using Vespal.Engine;
using Vespal.Engine.Interop;

namespace Vespal.Game.Sdk;

/// <summary>
/// The platform payment manager over the publisher's Java payment bridge. Requests become Java
/// calls; the store's answers come back as one-text methods called by name on this object.
/// </summary>
public sealed class HollomeshPaymentAndroidMgr : Component, IPaymentMgr, IStoreCallback
{
    public const string ObjectName = "HollomeshPaymentAndroidMgr";

    sealed class Slot { public HollomeshPaymentAndroidMgr? s_instance; }

    Action<SubscriptionResponseData?>? subscriptionDelegate;
    /// <summary>
    /// Set by the first Init and not set back, so it says that Init was called, not that Java has
    /// answered.
    /// </summary>
    bool m_bInitialized;
    /// <summary>
    /// True from the start of a purchase until its answer. While it is true BuyConsumable returns
    /// without calling any delegate, so each path that ends a purchase has to reset it or later
    /// purchases are refused in silence.
    /// </summary>
    bool isPurchasing;
    Action? onInitAction;
    ILoginCallback? _cachedLoginCallback;
    /// <summary>
    /// Carries the payment method from OnRequestPurchaseCallback to the later
    /// OnProcessPurchaseCallback, which does not read one from its own text.
    /// </summary>
    string lastPaymentMethod = "";
    Action<string>? onPriceTableGet;
    /// <summary>
    /// These three belong to one purchase: BuyConsumable sets them together and
    /// ClearPurchaseCallbacks empties them together.
    /// </summary>
    Action<IPaymentCallbackMsg>? consumableDelegate, nonconsumableDelegate, failDelegate;
    Action<string[]>? restoreDelegate;
    JavaObject? mBridgeInstance;

    static Slot Registered => SdkState<Slot>.Current;

    public static HollomeshPaymentAndroidMgr Instance
    {
        get
        {
            // A destroyed manager can still be referenced by the slot, so being non-null is not
            // enough; one that is no longer alive is replaced by a new one.
            if (Registered.s_instance is { IsAlive: true } known) return known;
            var world = SdkEnvironment.CurrentWorld;
            var made = world.CreateObject(ObjectName).AddComponent<HollomeshPaymentAndroidMgr>();
            world.CreateNow(made);
            return made;
        }
    }

    /// <summary>
    /// Goes through Instance, so merely reading it creates the manager when there is none.
    /// </summary>
    public static bool Initialized => Instance.m_bInitialized;

    public bool IsPurchasing => isPurchasing;
    public string LastPaymentMethod => lastPaymentMethod;

    static HollomeshPaymentMgr PaymentMgr => SingletonMono<HollomeshPaymentMgr>.Instance;
    static HollomeshTrackerTemplate Tracker => SingletonMono<HollomeshTrackerMgr>.Instance.GetPlugin();

    // ----- registration -----

    protected override void OnCreate()
    {
        // A second manager destroys its own object and returns before it registers, so the first
        // keeps its bridge and its waiting callbacks.
        if (Registered.s_instance is { IsAlive: true } other && other != this)
        {
            Owner.Destroy();
            return;
        }
        Registered.s_instance = this;
        World.KeepAcrossLoads(Owner);
        // Initialised by Init, so that Init reaches the plugin and its callback is kept.
    }

    protected override void OnEnable()
    {
        // Takes the slot only when no live manager holds it, so enabling a duplicate cannot push
        // out the first.
        if (Registered.s_instance is not { IsAlive: true }) Registered.s_instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the holder empties the slot; a duplicate destroyed by OnCreate must not unregister
        // the live manager.
        if (Registered.s_instance == this) Registered.s_instance = null;
        mBridgeInstance?.Dispose();
        mBridgeInstance = null;
    }

    // ----- the bridge -----

    static JavaObject NewBridge()
    {
        using var bridgeClass = SdkEnvironment.Current.Java.Class(AndroidConfig.MGR_CLASS_NAME);
        // The constructor runs before GetInstance and its object is disposed on return. The bridge
        // handed out is the one GetInstance gives, and the caller has to dispose it.
        using var constructed = bridgeClass.New();
        return bridgeClass.CallStatic<JavaObject>("GetInstance");
    }

    /// <summary>
    /// Made on first use and held until OnDestroy disposes it, whereas Afresh makes and disposes a
    /// proxy for a single call.
    /// </summary>
    JavaObject Kept => mBridgeInstance ??= NewBridge();

    static void Afresh(string method, params object?[] args)
    {
        using var bridge = NewBridge();
        bridge.Call(method, args);
    }

    static T Afresh<T>(string method, params object?[] args)
    {
        using var bridge = NewBridge();
        return bridge.Call<T>(method, args);
    }

    // ----- requests -----

    public void Init(Action? onInitCallback)
    {
        // A repeated Init ends here and its callback is dropped; only the first caller's is kept.
        if (m_bInitialized) return;
        m_bInitialized = true;
        Kept.Call("InitPlugin");
        onInitAction = onInitCallback;
    }

    public void SetEnvironment()
    {
        Log.Info("mHollomeshInstance.Call(SetEnvironment);");
        Kept.Call("SetEnvironment");
        Log.Info("onInitAction.Invoke();");
        // The callback stays stored, so it runs again each time SetEnvironment is called.
        onInitAction?.Invoke();
    }

    public void Login(ILoginCallback callback)
    {
        _cachedLoginCallback = callback;
        Log.Info("mHollomeshInstance.Call(Login);");
        Kept.Call("Login");
    }

    public void OnLoginComplete(string text)
    {
        // The field is emptied before the callback runs, so a callback that calls Login again
        // keeps its new registration, and a repeated answer finds nothing to call. OnLoginFailed
        // works the same way.
        var callback = _cachedLoginCallback;
        _cachedLoginCallback = null;
        callback?.OnLoginComplete(text);
    }

    public void OnLoginFailed(string text)
    {
        var callback = _cachedLoginCallback;
        _cachedLoginCallback = null;
        callback?.OnLoginFailed(text);
    }

    public void AddProducts(GameStoreProduct product)
    {
        var products = PaymentMgr.ProductDictionary;
        // The first product under an id stays; adding the same id again changes nothing.
        if (products.ContainsKey(product.ProductID)) return;
        products.Add(product.ProductID, product);
        Log.Info("[HollomeshPaymentAndroidMgr]add product " + product.ProductID);
    }

    public Dictionary<string, GameStoreProduct> GetProductDictionary() => PaymentMgr.ProductDictionary;

    /// <summary>A purchase while one runs is refused before its callbacks replace those of the running one.</summary>
    public void BuyConsumable(GameStorePurchaserOptions options)
    {
        if (isPurchasing) return;
        consumableDelegate = options.consumableDelegate;
        nonconsumableDelegate = options.nonconsumableDelegate;
        failDelegate = options.failDelegate;
        StartPurchase(options.product);
    }

    void StartPurchase(string productId)
    {
        if (isPurchasing) return;
        isPurchasing = true;
        var products = GetProductDictionary();
        if (SdkEnvironment.Current.IsAndroidPlayer)
        {
            string? refusal = null;
            // The network check comes before the product lookup, so a false answer gives "Network
            // Error" even for an unknown product.
            if (!Afresh<bool>("GetNetworkAndIMEI")) refusal = "Network Error";
            else if (products.TryGetValue(productId, out var product))
            {
                Log.Info("product=" + product);
                Log.Info("product.isConsumable=" + (product.Consumable ? "True" : "False"));
                // A consumable with id "gem1", name "Gems" and description "Pack" gives
                // "gem1,Gems,Pack,true," with the trailing comma. The parts are not escaped, so
                // they must hold no comma themselves if the fields are to keep their places.
                var order = $"{product.ProductID},{product.ProductName},{product.ProductDesc},{(product.Consumable ? "true" : "false")},";
                Afresh("PurchaseItem", order);
                return; // the callbacks wait for the store's answer
            }
            else refusal = "Item not avaliable.";

            // The delegate is copied before the fields are emptied, and the flag drops before it
            // runs, so the callback can start a new purchase straight away.
            var fail = failDelegate;
            ClearPurchaseCallbacks();
            isPurchasing = false;
            fail?.Invoke(new PaymentCallbackMsg(refusal));
            return;
        }

        // Outside the Android player no store is asked: a known product succeeds with its own id
        // as the message and an unknown one fails, both before this method returns.
        Action<IPaymentCallbackMsg>? answer;
        IPaymentCallbackMsg message;
        if (products.TryGetValue(productId, out var known))
        {
            Log.Info("product found :" + productId);
            answer = known.Consumable ? consumableDelegate : nonconsumableDelegate;
            message = new PaymentCallbackMsg(productId);
        }
        else
        {
            Log.Error("not product found :" + productId);
            answer = failDelegate;
            message = new PaymentCallbackMsg("Item not avaliable.");
        }
        ClearPurchaseCallbacks();
        isPurchasing = false;
        answer?.Invoke(message);
    }

    void ClearPurchaseCallbacks() => consumableDelegate = nonconsumableDelegate = failDelegate = null;

    public void RefreshRecipt() { }

    public void RestorePurchases(Action<string[]>? callback)
    {
        // The old callback goes first, so when the network is unreachable the method returns with
        // none waiting and the new one is not called.
        restoreDelegate = null;
        if (!SdkEnvironment.Current.IsNetworkReachable()) return;
        Log.Info("RestorePurchases ");
        restoreDelegate = callback;
        Afresh("RestorePurchase");
    }

    public void GetPriceTable(Action<string>? callback)
    {
        // Kept after use, unlike subscriptionDelegate, so each later price answer runs it again
        // until another GetPriceTable replaces it.
        onPriceTableGet = callback;
        Afresh("GetPriceTable");
    }

    public void GetSubscriptionDetails(Action<SubscriptionResponseData?>? callback)
    {
        subscriptionDelegate = callback;
        Afresh("GetSubscriptionDetails");
    }

    /// <summary>
    /// Java's text is wrapped in a new object without a check, so the caller cannot rely on null to
    /// learn that no order was found.
    /// </summary>
    public RawPurchaseDetailInfo? FindRawPurchaseDetailInfoByCpOrderNo(string cpOrderNo) =>
        new(Kept.Call<string>("FindRawPurchaseDetailInfoByCpOrder", cpOrderNo));

    public void ShowSystemAlert(string title, string desc)
    {
        Log.Info(title + ":" + desc);
        Kept.Call("ShowAlartDialog", title, desc);
    }

    public void EnablePaymentSandbox(bool actived)
    {
        Log.Info($"Sandbox enabled :{actived}");
        Kept.Call("EnablePaymentSandbox", actived);
    }

    public void SavePaymentState() => Afresh("SaveInventory");

    public string Internal_ReadFromAssets(string configName)
    {
        Log.Info("[PAYMENTMGR] Internal_ReadFromAssets:" + configName);
        var text = Afresh<string>("ReadTextFileFromAssets", configName) ?? "";
        Log.Info(text);
        return text;
    }

    // ----- the store's answers -----

    public void OnRequestPurchaseCallback(string text)
    {
        Log.Info("OnRequestPurchaseCallback :" + text);
        if (!text.Contains(',')) return;
        var fields = text.Split(',');
        // At least five fields are needed, of which the first is the order id, the second the
        // product id and the fourth the payment method. "o1,p1,a,pay,b" is reported to the
        // tracker, while "o1,p1,a,pay" is dropped.
        if (fields.Length <= 4) return;
        lastPaymentMethod = fields[3];
        var price = PaymentMgr.GetLocalPrice(fields[1]);
        OnTrackPurchaseRequest(fields[0], fields[1], price.Price, price.CurrencyType, fields[3]);
    }

    public void OnProcessPurchaseCallback(string text)
    {
        // The flag drops before the text is examined, so a new purchase is possible whatever the
        // answer holds.
        isPurchasing = false;
        Log.Info("OnProcessPurchaseCallback" + text);
        var fields = text.Split(',');
        // Success takes three or more fields, with a known product id first and the success code
        // second; the third goes to the tracker as the order id. An answer that misses any of
        // these goes to failDelegate.
        if (text.Contains(',') && fields.Length >= 3 && fields[1] == GamepayConst.RESULT_CODE_SUCCESS
            && GetProductDictionary().TryGetValue(fields[0], out var product))
        {
            var price = PaymentMgr.GetLocalPrice(fields[0]);
            // The tracker hears of the success only when the price table holds this product; the
            // purchase delegate is chosen without regard to that.
            if (HollomeshPaymentMgr.PriceDict.ContainsKey(fields[0]))
                OnTrackPurchaseSuccsee(fields[2], fields[0], price.Price, price.CurrencyType, lastPaymentMethod);
            Log.Info((product.Consumable ? "consumableDelegate" : "nonconsumableDelegate") + text);
            // The pattern copies the delegate before the fields are emptied. Emptying them before
            // the call lets a purchase started inside it keep its own callbacks.
            if ((product.Consumable ? consumableDelegate : nonconsumableDelegate) is { } success)
            {
                ClearPurchaseCallbacks();
                success(new PaymentCallbackMsg(text));
                return;
            }
        }
        failDelegate?.Invoke(new PaymentCallbackMsg(text));
    }

    public void OnPurchaseFailedCallback(string text)
    {
        isPurchasing = false;
        Log.Info("OnPurchaseFailedCallback");
        failDelegate?.Invoke(new PaymentCallbackMsg(text));
    }

    public void OnRestoreCallback(string text)
    {
        var restored = new List<string>();
        // Text without both braces skips the parser and leaves the list empty; a waiting callback
        // still runs, with no ids.
        if (text.Contains('{') && text.Contains('}'))
        {
            try
            {
                // A map of texts: any other value makes the whole answer unreadable.
                using var doc = JsonDocument.Parse(text.Trim('\uFEFF'));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    // The exception also discards ids already collected: {"a":"true","b":1}
                    // restores nothing, while {"a":"true","b":"false"} restores only "a".
                    if (p.Value.ValueKind != JsonValueKind.String) throw new JsonException($"'{p.Name}' is not a text");
                    if (p.Value.GetString() == "true") restored.Add(p.Name);
                }
            }
            catch (JsonException) { restored.Clear(); }
        }
        if (restoreDelegate is { } callback)
        {
            Log.Info("OnRestoreCallback:" + text);
            callback(restored.ToArray());
            // Runs after the callback has returned, so a callback that throws leaves SaveInventory
            // uncalled.
            SavePaymentState();
        }
        else Log.Info("OnRestoreCallback delegate is null");
    }

    public void OnPriceGetCallback(string text)
    {
        Log.Info("OnPriceGetCallback :" + text);
        if (text.Contains('{') && text.Contains('}'))
        {
            try
            {
                var prices = FrameworkUtils.JsonDeserialize<Dictionary<string, GProductPrice>>(text) ?? [];
                // Prices are merged by id: a new one overwrites the old, and ids missing from the
                // answer keep the price they had.
                foreach (var (id, price) in prices) HollomeshPaymentMgr.PriceDict[id] = price;
            }
            catch (Exception ex)
            {
                Log.Error(ex.Message);
            }
        }
        // Runs after PriceDict is updated and gets the raw text, even when that text could not be
        // parsed.
        onPriceTableGet?.Invoke(text);
    }

    public void OnSubscriptionDetailResponse(string json)
    {
        var data = FrameworkUtils.JsonDeserialize<SubscriptionResponseData>(json);
        // Taken and emptied before the call, so a request is answered once and the callback can
        // ask again. The data is null when the JSON is the word null.
        var callback = subscriptionDelegate;
        subscriptionDelegate = null;
        callback?.Invoke(data);
    }

    // ----- tracker hooks -----

    static float ParsePrice(string price) =>
        float.TryParse(price, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>
    /// ParsePrice reads with the invariant culture, so "4.99" gives 4.99 whatever the device's
    /// language, and text that is not a number gives 0. The price has to use a dot as its decimal
    /// mark.
    /// </summary>
    public void OnTrackPurchaseRequest(string orderId, string productId, string price, string currencyType, string paymentMethod) =>
        Tracker.OnTrackPurchaseRequest(orderId, productId, ParsePrice(price), currencyType, paymentMethod);

    public void OnTrackPurchaseSuccsee(string orderId, string productId, string price, string currencyType, string paymentMethod) =>
        Tracker.OnTrackPurchaseSuccess(orderId, productId, ParsePrice(price), currencyType, paymentMethod);

    /// <summary>
    /// Reports a request and a success under the same trade number, so the tracker gets the full
    /// pair from one call.
    /// </summary>
    public void OnTrackPurchaseSuccessOnly(string tradeNo, string productId, string price, string currencyType, string tradeType)
    {
        var value = ParsePrice(price);
        Tracker.OnTrackPurchaseRequest(tradeNo, productId, value, currencyType, tradeType);
        Tracker.OnTrackPurchaseSuccess(tradeNo, productId, value, currencyType, tradeType);
    }

    public void OnTrackPurchaseFail(string orderId, string productId) { }

    /// <summary>The bridge's configuration file; nothing reads it.</summary>
    public sealed class AndroidConfig
    {
        public static readonly string MGR_CLASS_NAME = DesktopJavaSide.PlayerBridgeClass;

        public QAndroidConfigFile Config = new();

        public sealed class QAndroidConfigFile
        {
            public string WXPAY_APP_ID = "";
            public string ALIPAY_APP_ID = "";
            public string SUB_CHANNEL_ID = "";
            public string PRUCHASE_BASE_UR = "";
            public bool ACTIVE_ALIPAY = true;
            public bool ACTIVE_WXPAY = true;
            public bool USE_DEBUG_MODE;
        }

        public void ReadConfig(string json) => Config = Load(json);

        public static QAndroidConfigFile Load(string json)
        {
            // A null text becomes an empty one, which has no braces and so ends in the default
            // configuration below.
            json = (json ?? "").Trim('\uFEFF');
            // Only text lacking a brace falls back to the defaults; text with both that is not
            // valid JSON throws to the caller.
            if (json.Contains('{') && json.Contains('}'))
            {
                Log.Info("Load QAndroidConfigFile... ok");
                return FrameworkUtils.JsonDeserialize<QAndroidConfigFile>(json) ?? new QAndroidConfigFile();
            }
            Log.Info("Load QAndroidConfigFile... failed");
            return new QAndroidConfigFile();
        }
    }
}

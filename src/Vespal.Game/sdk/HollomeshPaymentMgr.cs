/*
 * Carries shop requests from static calls to the platform's payment code. The facade hands its
 * calls to the one manager, which keeps the overlay and the early products and passes the rest to
 * a platform manager that Init puts in place. Init comes first, then the products, then
 * SetEnvironment, since a purchase is refused until the environment flag is set. A purchase runs
 * as a routine: it shows the overlay, hooks its hiding onto the caller's delegates, waits briefly
 * and then calls the platform's BuyConsumable.
 */
using System.Collections;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>The static front of the payment layer.</summary>
public static class GameChannelFacade
{
    const float PurchaseDelay = 0.2f;

    static HollomeshPaymentMgr Manager => SingletonMono<HollomeshPaymentMgr>.Instance;

    public sealed class LoginCallback(Action<string>? onLoginSuccess, Action<string>? onLoginFail) : ILoginCallback
    {
        public void OnLoginComplete(string text) => onLoginSuccess?.Invoke(text);
        public void OnLoginFailed(string text) => onLoginFail?.Invoke(text);
    }

    public static void Init(Action? onComplete) => Manager.Init(onComplete);

    public static void SetAllProductsInfo(GameStoreProduct[] products)
    {
        // SetEnvironment comes after the loop because it also asks the platform for prices, and by
        // then the products are known.
        foreach (var product in products) Manager.AddProducts(product);
        Manager.SetEnvironment();
    }

    public static void Login(Action<string>? onSuccess, Action<string>? onFail) => Login(new LoginCallback(onSuccess, onFail));

    public static void Login(ILoginCallback callback) => Manager.Login(callback);

    public static void RequestNetworkPrice(Action<string>? onDoneAction) => Manager.GetPriceTable(onDoneAction);

    /// <summary>
    /// The caller's isConsumable picks the delegate here; unlike BuyProduct, this path does not
    /// look the product up before it starts the purchase.
    /// </summary>
    public static void BuyItem(string productId, bool isConsumable, Action<IPaymentCallbackMsg>? successCallback, Action<IPaymentCallbackMsg>? failCallback)
    {
        var options = new GameStorePurchaserOptions { product = productId, failDelegate = failCallback };
        if (isConsumable) options.consumableDelegate = successCallback;
        else options.nonconsumableDelegate = successCallback;
        Manager.StartPurchase(options, PurchaseDelay);
    }

    public static void RestorePurchase(Action<string[]>? onDoneAction) => Manager.RestorePurchases(onDoneAction);

    /// <summary>
    /// Upper-cases first, so "krw" gives ₩; null or an unlisted code such as "GBP" falls through to
    /// $.
    /// </summary>
    public static string GetCurrencyTag(string tag) => HollomeshPaymentMgr.GetCurrencyTag(tag);
}

/// <summary>
/// The payment manager: keeps the products and local prices, shows a waiting overlay while a
/// purchase starts, and forwards every request to the platform manager (always the Android one).
/// </summary>
public sealed class HollomeshPaymentMgr : SingletonMono<HollomeshPaymentMgr>, IPaymentMgr
{
    const float PurchaseDelay = 0.2f;
    const float RestoreDelay = 0.5f;
    const string EnvError = "[HollomeshPaymentMgr] ERROR : Please SetEnvironment first.";
    const string EnvFail = "error: Please SetEnvironment first.";

    sealed class Prices { public readonly Dictionary<string, GProductPrice> Map = []; }

    IPaymentMgr? platformPayMgr;
    bool isInit;
    SceneObject? m_modelWait;
    bool bIsEnvSet;

    /// <summary>Shared by every payment manager of the run.</summary>
    public static Dictionary<string, GProductPrice> PriceDict => SdkState<Prices>.Current.Map;

    public Dictionary<string, GameStoreProduct> ProductDictionary { get; } = [];

    public bool IsEnvironmentSet => bIsEnvSet;
    public SceneObject? Overlay => m_modelWait;
    public IPaymentMgr? PlatformManager => platformPayMgr;

    public void Init(Action? onInitAction)
    {
        // Only the first call has an effect; a later one returns here and its callback is not
        // invoked.
        if (isInit) return;
        m_modelWait = SdkResources.Instantiate(SdkResources.ModelWait, Owner);
        m_modelWait?.SetActive(false);
        isInit = true;
        var android = HollomeshPaymentAndroidMgr.Instance;
        android.Init(onInitAction);
        platformPayMgr = android;
    }

    public void AddProducts(GameStoreProduct product)
    {
        // Once Init has run, the platform manager decides where a product goes; before that it is
        // kept here, and the first product with an id wins.
        if (platformPayMgr is not null)
        {
            platformPayMgr.AddProducts(product);
            return;
        }
        if (ProductDictionary.ContainsKey(product.ProductID)) return;
        ProductDictionary.Add(product.ProductID, product);
        Log.Info("[HollomeshPaymentAndroidMgr]add product " + product.ProductID);
    }

    public void SetEnvironment()
    {
        bIsEnvSet = true;
        if (Platform("SetEnvironment") is not { } platform) return;
        platform.SetEnvironment();
        // The request is made for its effect on the platform side; the text it answers with is
        // dropped here.
        platform.GetPriceTable(_ => { });
    }

    public void Login(ILoginCallback callback) => Platform("Login")?.Login(callback);
    public void GetPriceTable(Action<string>? callback) => Platform("GetPriceTable")?.GetPriceTable(callback);
    public void GetSubscriptionDetails(Action<SubscriptionResponseData?>? callback) => Platform("GetSubscriptionDetails")?.GetSubscriptionDetails(callback);
    /// <summary>
    /// Without a platform manager this and the other plain forwards do nothing and log nothing,
    /// while those that go through Platform() log an error.
    /// </summary>
    public void BuyConsumable(GameStorePurchaserOptions options) => platformPayMgr?.BuyConsumable(options);
    public void RefreshRecipt() => platformPayMgr?.RefreshRecipt();
    public void EnablePaymentSandbox(bool actived) => platformPayMgr?.EnablePaymentSandbox(actived);
    public RawPurchaseDetailInfo? FindRawPurchaseDetailInfoByCpOrderNo(string cpOrderNo) => platformPayMgr?.FindRawPurchaseDetailInfoByCpOrderNo(cpOrderNo);
    /// <summary>
    /// Before Init the caller gets a new empty dictionary that nobody keeps, so adding to it stores
    /// nothing.
    /// </summary>
    public Dictionary<string, GameStoreProduct> GetProductDictionary() => platformPayMgr?.GetProductDictionary() ?? [];

    public void RestorePurchases(Action<string[]>? callback)
    {
        RefreshRecipt();
        StartRoutine(RestoreRoutine(callback));
    }

    IEnumerator RestoreRoutine(Action<string[]>? callback)
    {
        yield return Vespal.Engine.Wait.RealSeconds(RestoreDelay);
        platformPayMgr?.RestorePurchases(callback);
    }

    public void BuyProduct(string productID, Action<IPaymentCallbackMsg>? successCallback, Action<IPaymentCallbackMsg>? failCallback)
    {
        if (!bIsEnvSet)
        {
            Log.Error(EnvError);
            failCallback?.Invoke(new PaymentCallbackMsg(EnvFail));
            return;
        }
        // Needs the product's entry to learn whether it is consumable, which decides the delegate
        // that gets the success callback. Before Init the dictionary is empty, so every id ends
        // here.
        if (!GetProductDictionary().TryGetValue(productID, out var product))
        {
            Log.Error($"[HollomeshPaymentMgr] product_id: [{productID}] not exist, please try AddProducts()");
            failCallback?.Invoke(new PaymentCallbackMsg("error: please try AddProducts"));
            return;
        }
        var options = new GameStorePurchaserOptions { product = productID, failDelegate = failCallback };
        if (product.Consumable) options.consumableDelegate = successCallback;
        else options.nonconsumableDelegate = successCallback;
        StartPurchase(options, PurchaseDelay);
    }

    public void BuyProduct(GameStorePurchaserOptions options) => StartPurchase(options, PurchaseDelay);

    internal void StartPurchase(GameStorePurchaserOptions options, float delay) => StartRoutine(PurchaseRoutine(options, delay));

    IEnumerator PurchaseRoutine(GameStorePurchaserOptions options, float delay)
    {
        // Checked here as well, since BuyItem and the options overload reach the routine without
        // the check in BuyProduct.
        if (!bIsEnvSet)
        {
            Log.Error(EnvError);
            options.failDelegate?.Invoke(new PaymentCallbackMsg(EnvFail));
            yield break;
        }
        Wait(true);
        // Whichever answer comes, the overlay goes after the caller has had it.
        options.consumableDelegate += _ => Wait(false);
        // The appended handlers change the caller's options object. They run after the delegates
        // already there, and += on a null delegate gives one with just the hiding step, so all
        // three are set when the platform gets them.
        options.nonconsumableDelegate += _ => Wait(false);
        options.failDelegate += _ => Wait(false);
        yield return Vespal.Engine.Wait.RealSeconds(delay);
        platformPayMgr?.BuyConsumable(options);
    }

    public void Wait(bool b)
    {
        // The overlay may be missing or already destroyed; then there is nothing to switch and the
        // purchase goes on without it.
        if (m_modelWait is { IsAlive: true } overlay) overlay.SetActive(b);
    }

    public void UpdateLocalPrice(string productId, string price, string currency) => PriceDict[productId] = new GProductPrice(productId, price, currency);

    /// <summary>
    /// An unknown id yields a fresh default entry, price "0" in CNY, which is not put into the
    /// dictionary.
    /// </summary>
    public GProductPrice GetLocalPrice(string productId) => PriceDict.TryGetValue(productId, out var p) ? p : GProductPrice.GetDefaultPrice();

    /// <summary>The sign of a currency code, compared in upper case.</summary>
    public static string GetCurrencyTag(string CurrencyType) => (CurrencyType ?? "").ToUpperInvariant() switch
    {
        "CNY" or "JPY" => "￥",
        "KOR" or "KRW" => "₩",
        "EUR" => "€",
        _ => "$",
    };

    IPaymentMgr? Platform(string what)
    {
        if (platformPayMgr is null) Log.Error($"[HollomeshPaymentMgr] {what} before Init: there is no platform payment manager yet.");
        return platformPayMgr;
    }
}

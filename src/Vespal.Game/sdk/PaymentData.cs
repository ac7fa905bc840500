/*
 * Holds the data and the contracts that the payment managers, the store side and the tracker
 * exchange. A purchase is described by a product and an options object carrying the caller's
 * delegates, and its outcome comes back as one message text. Prices, raw purchase details and
 * subscription details are read from JSON by code that meets malformed text with empty values or
 * false instead of an exception. IPaymentMgr is the common shape of the payment managers, which
 * lets one manager forward to another.
 */
using System.Text.Json;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>
/// A product keeps only whether its kind is Consumable, so the other two are treated alike once it
/// is built: a Subscription is answered through nonconsumableDelegate.
/// </summary>
public enum E_GameStoreConsumable { Consumable = 0, NonConsumable = 1, Subscription = 2 }

public sealed class GameStoreProduct
{
    public string ProductID;
    public string ProductName;
    public string ProductDesc;
    public bool Consumable;

    public GameStoreProduct(string id, E_GameStoreConsumable kind) : this(id, id, id, kind) { }

    public GameStoreProduct(string id, string name, string description, E_GameStoreConsumable kind)
    {
        ProductID = id;
        ProductName = name;
        ProductDesc = description;
        Consumable = kind == E_GameStoreConsumable.Consumable;
    }
}

public interface IPaymentCallbackMsg
{
    string GetMsg();
}

public sealed class PaymentCallbackMsg : IPaymentCallbackMsg
{
    public string tMsg = "";

    public PaymentCallbackMsg() { }
    public PaymentCallbackMsg(string msg) => tMsg = msg;

    public string GetMsg() => tMsg;
}

/// <summary>
/// The success delegate to fill depends on the product's kind. HollomeshPaymentMgr appends its own
/// handlers to all three delegates before the purchase goes to the platform, so an instance is
/// changed by being used.
/// </summary>
public sealed class GameStorePurchaserOptions
{
    public string product = "";
    public Action<IPaymentCallbackMsg>? consumableDelegate;
    public Action<IPaymentCallbackMsg>? nonconsumableDelegate;
    public Action<IPaymentCallbackMsg>? failDelegate;
}

public sealed class GProductPrice
{
    public string ProductID = "";
    public string Price = "";
    public string LocalizedPrice = "";
    public string CurrencyType = "";

    public GProductPrice() { }

    public GProductPrice(string productId, string price, string currencyType)
    {
        ProductID = productId;
        Price = price;
        LocalizedPrice = price;
        CurrencyType = currencyType;
    }

    /// <summary>
    /// Stands for an unknown product. The id is the word "null", not a null reference, and each
    /// call makes a new object, so a caller may change it without touching others.
    /// </summary>
    public static GProductPrice GetDefaultPrice() => new("null", "0", "CNY");

    /// <summary>A JSON object of product id to price; a text that does not parse gives an empty map and its stack trace in the log.</summary>
    public static Dictionary<string, GProductPrice> ParseJsonData(string value)
    {
        try
        {
            return FrameworkUtils.JsonDeserialize<Dictionary<string, GProductPrice>>(value) ?? [];
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
            return [];
        }
    }
}

/// <summary>What the store side knows of one purchase, by the shop's order number.</summary>
public sealed class RawPurchaseDetailInfo
{
    /// <summary>
    /// The names are matched case-sensitively: a property "productId" would not fill ProductId.
    /// </summary>
    public static readonly string KEY_ChannelId = "ChannelId";
    public static readonly string KEY_ProductId = "ProductId";
    public static readonly string KEY_CpOrderNumber = "CpOrderNumber";
    public static readonly string KEY_ChannelRawPrice = "ChannelRawPrice";
    public static readonly string KEY_ChannelRawCurrency = "ChannelRawCurrency";
    public static readonly string KEY_ChannelRawTransaction = "ChannelRawTransaction";
    public static readonly string KEY_ChannelRawSku = "ChannelRawSku";
    public static readonly string KEY_ChannelRawPurchaseData = "ChannelRawPurchaseData";
    public static readonly string KEY_ChannelRawSignature = "ChannelRawSignature";

    public string ChannelId = "";
    public string ProductId = "";
    public string CpOrderNumber = "";
    public string ChannelRawPrice = "";
    public string ChannelRawCurrency = "";
    public string ChannelRawTransaction = "";
    public string ChannelRawSku = "";
    public string ChannelRawPurchaseData = "";
    public string ChannelRawSignature = "";

    public RawPurchaseDetailInfo() { }

    /// <summary>Empty fields for an empty text or one that is not a JSON object.</summary>
    public RawPurchaseDetailInfo(string? json)
    {
        // Must come before Trim, which would throw on null; the catch below covers only
        // JsonException.
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            // The parser rejects a byte order mark inside a string, so one at either end is cut
            // off first. The document can be disposed on leaving because the fields receive
            // strings of their own.
            using var doc = JsonDocument.Parse(json.Trim('\uFEFF'));
            // Looking up a property on an array or a plain value throws InvalidOperationException,
            // which the catch does not take.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            var root = doc.RootElement;
            ChannelId = Field(root, KEY_ChannelId);
            ProductId = Field(root, KEY_ProductId);
            CpOrderNumber = Field(root, KEY_CpOrderNumber);
            ChannelRawPrice = Field(root, KEY_ChannelRawPrice);
            ChannelRawCurrency = Field(root, KEY_ChannelRawCurrency);
            ChannelRawTransaction = Field(root, KEY_ChannelRawTransaction);
            ChannelRawSku = Field(root, KEY_ChannelRawSku);
            ChannelRawPurchaseData = Field(root, KEY_ChannelRawPurchaseData);
            ChannelRawSignature = Field(root, KEY_ChannelRawSignature);
        }
        catch (JsonException) { /* not JSON: nothing known */ }
    }

    /// <summary>
    /// Turns any kind of value into text: a missing or null property gives "", "abc" gives abc, and
    /// a number such as 4.99 gives its raw text 4.99. A nested object comes back as its JSON text.
    /// </summary>
    static string Field(JsonElement root, string key) =>
        !root.TryGetProperty(key, out var v) ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : v.ValueKind is JsonValueKind.Null ? "" : v.GetRawText();
}

/// <summary>
/// FromJson takes the state as a bare number and these constants are compared with it, so changing
/// a value changes how received data is read.
/// </summary>
public static class SubscriptionStates
{
    public static readonly int SUBSCRIPTION_UNAVAILABLE = 0;
    public static readonly int SUBSCRIPTION_PURCHASED = 1;
    public static readonly int SUBSCRIPTION_CANCEL = 2;
    public static readonly int SUBSCRIPTION_IN_GRACE_PERIOD = 3;
    public static readonly int SUBSCRIPTION_EXPIRED = 13;
}

public sealed class SubscriptionDetail
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Dates before this count as unset, which also catches small values in the wrong unit:
    /// 1700000000 read as milliseconds falls in January 1970.
    /// </summary>
    static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string productId = "";
    public string sku = "";
    public string transactionId = "";
    public string originalTransactionId = "";
    public int state;
    public bool autoRenewing;
    public bool freeTrial;
    public bool introductoryPricePeriod;
    /// <summary>
    /// Milliseconds since 1970 in UTC, despite the name, not .NET ticks of 100 nanoseconds; 0 means
    /// no date was given.
    /// </summary>
    public long purchaseDateTicks;

    DateTime m_PurchaseDate = DateTime.MinValue;
    DateTime m_SubscriptionExpireDate = DateTime.MinValue;
    DateTime m_SubscriptionCancelDate = DateTime.MinValue;

    public SubscriptionDetail() { }

    public SubscriptionDetail(string productId)
    {
        this.productId = productId;
        sku = productId;
        state = SubscriptionStates.SUBSCRIPTION_UNAVAILABLE;
    }

    /// <summary>From milliseconds since 1970; the minimum date when that lies before 2000.</summary>
    public DateTime GetPurchaseDate()
    {
        // At 0 the last computed date is returned, which is the minimum date if none was.
        // 946684800000 is exactly the start of 2000 and is kept; one millisecond less gives the
        // minimum date.
        if (purchaseDateTicks != 0)
        {
            var date = Epoch.AddMilliseconds(purchaseDateTicks);
            m_PurchaseDate = date < Earliest ? DateTime.MinValue : date;
        }
        return m_PurchaseDate;
    }

    public DateTime GetSubscriptionExpireDate() => m_SubscriptionExpireDate;
    public DateTime GetSubscriptionCancelDate() => m_SubscriptionCancelDate;

    /// <summary>Takes every known field present with its type; false when the text is not a JSON object.</summary>
    public bool FromJson(string json)
    {
        try
        {
            // The whole text is parsed before a field is touched, so malformed JSON leaves the
            // object as it was.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            // Each field is written only on a match, so absent or mistyped ones keep their earlier
            // value.
            Text(root, "productId", ref productId);
            Text(root, "sku", ref sku);
            Text(root, "transactionId", ref transactionId);
            Text(root, "originalTransactionId", ref originalTransactionId);
            if (root.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var st)) state = st;
            Flag(root, "autoRenewing", ref autoRenewing);
            if (root.TryGetProperty("purchaseDateTicks", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out var ticks)) purchaseDateTicks = ticks;
            Flag(root, "freeTrial", ref freeTrial);
            Flag(root, "introductoryPricePeriod", ref introductoryPricePeriod);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }

        static void Text(JsonElement root, string name, ref string field)
        {
            if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) field = v.GetString()!;
        }

        static void Flag(JsonElement root, string name, ref bool field)
        {
            // Both kinds belong to the one is pattern, so the && guards them together; GetBoolean
            // would throw for a string or number.
            if (root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) field = v.GetBoolean();
        }
    }

    public string ToJson() => FrameworkUtils.JsonSerialize(this, false);

    public void UpdateSku(string sku) => this.sku = sku;

    /// <summary>
    /// Sets the renewal flag as well: 1 turns it on, while 2, 3 and 13 turn it off, replacing what
    /// FromJson had read.
    /// </summary>
    public void UpdateState(int state)
    {
        this.state = state;
        autoRenewing = state == SubscriptionStates.SUBSCRIPTION_PURCHASED;
    }

    public string GetProductId() => productId;
    public bool IsAutoRenewing() => autoRenewing;
    public bool IsExpired() => state == SubscriptionStates.SUBSCRIPTION_EXPIRED;
}

public sealed class SubscriptionResponseData
{
    public const int RESPONSE_OK = 0;

    public int code;
    public List<SubscriptionDetail>? result;

    /// <summary>The last detail of that product, or none when the answer is not OK.</summary>
    public SubscriptionDetail? GetDetailByProductId(string productId)
    {
        // A new response has code 0, which equals RESPONSE_OK, so the null test on result is what
        // stops an unfilled one.
        if (code != RESPONSE_OK || result is null) return null;
        SubscriptionDetail? found = null;
        foreach (var detail in result)
            if (detail is not null && detail.productId == productId) found = detail;
        return found;
    }
}

public interface ILoginCallback
{
    void OnLoginComplete(string text);
    void OnLoginFailed(string text);
}

/// <summary>
/// HollomeshPaymentMgr implements this and also holds its platform manager as one, so a new member
/// needs a forward there and an implementation in the stub.
/// </summary>
public interface IPaymentMgr
{
    void Init(Action? onInit);
    void Login(ILoginCallback callback);
    void AddProducts(GameStoreProduct product);
    void SetEnvironment();
    /// <summary>
    /// HollomeshPaymentMgr uses this for every kind of product, not just consumables; the stub then
    /// picks the delegate by the product's kind.
    /// </summary>
    void BuyConsumable(GameStorePurchaserOptions options);
    void RefreshRecipt();
    void RestorePurchases(Action<string[]>? callback);
    void EnablePaymentSandbox(bool actived);
    void GetPriceTable(Action<string>? callback);
    void GetSubscriptionDetails(Action<SubscriptionResponseData?>? callback);
    RawPurchaseDetailInfo? FindRawPurchaseDetailInfoByCpOrderNo(string cpOrderNo);
    Dictionary<string, GameStoreProduct> GetProductDictionary();
}

/// <summary>The store side's answers, each one text.</summary>
public interface IStoreCallback
{
    void OnProcessPurchaseCallback(string text);
    void OnPurchaseFailedCallback(string text);
    void OnRestoreCallback(string text);
    void OnRequestPurchaseCallback(string text);
    void OnPriceGetCallback(string text);
}

/// <summary>
/// Result codes are text and must be compared as text: as a number, "0000" would lose its leading
/// zeros.
/// </summary>
public static class GamepayConst
{
    public const int REQUEST_TYPE_ALIPAY = 0;
    public const int REQUEST_TYPE_WXPAY = 1;
    public const string RESULT_CODE_SUCCESS = "9000";
    public const string RESULT_CODE_PAYING = "8000";
    public const string RESULT_CODE_FAIL = "4000";
    public const string RESULT_CODE_CANCEL = "6001";
    public const string RESULT_CODE_NETWORK_ERR = "6002";
    public const string RESULT_CODE_UNKNOWN = "6004";
    public const string RESULT_CODE_ALLUNKNOWN = "0000";
    public const string UNKNOWN = "unknown";
    public const string REQUEST_STATE_PURCHASE = "dopurchase";
    public const string REQUEST_STATE_RESTORE = "restorepurchase";
    public const string REQUEST_PAYMETHOD_ALIPAY = "alipay";
    public const string REQUEST_PAYMETHOD_WXPAY = "wxpay";
}

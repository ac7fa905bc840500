/*
 * Stands in for a store by asking in a dialog whether a purchase should succeed. BuyConsumable
 * keeps the caller's three delegates, BuyProduct picks one by the product's kind and hands it with
 * the failure delegate to a new FakeStoreDialog, whose buttons call one of them and close it.
 * Products live in the payment manager's dictionary, while the current instance sits in a shared
 * slot that the component fills and clears in its lifecycle methods. Login, price, restore and
 * subscription requests are answered at once with empty results.
 */
using System.Runtime.CompilerServices;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game.Sdk;

/// <summary>A payment manager that confirms purchases in its own dialog. The payment manager never selects it.</summary>
public sealed class HollomeshPaymentPCStubMgr : Component, IPaymentMgr, IStoreCallback
{
    public const string ObjectName = "HollomeshPaymentAndroidMgr";

    sealed class Slot { public HollomeshPaymentPCStubMgr? s_instance; }

    bool m_bInitialized;
    Action? onInitAction;
    Action<string>? onPriceTableGet;
    Action<IPaymentCallbackMsg>? consumableDelegate, nonconsumableDelegate, failDelegate;
    Action<string[]>? restoreDelegate;

    static Slot Registered => SdkState<Slot>.Current;

    public static HollomeshPaymentPCStubMgr Instance
    {
        get
        {
            // A destroyed component may still be referenced by the slot, so only a live one is
            // returned.
            if (Registered.s_instance is { IsAlive: true } known) return known;
            var world = SdkEnvironment.CurrentWorld;
            var made = world.CreateObject(ObjectName).AddComponent<HollomeshPaymentPCStubMgr>();
            world.CreateNow(made);
            return made;
        }
    }

    /// <summary>
    /// Reading this goes through Instance, so it creates the component when there is none.
    /// </summary>
    public static bool Initialized => Instance.m_bInitialized;

    /// <summary>The dialog of the last purchase asked for.</summary>
    public FakeStoreDialog? LastDialog { get; private set; }

    protected override void OnCreate()
    {
        // The first live instance keeps the slot; a later one destroys its own object and returns
        // before it registers or is kept across loads.
        if (Registered.s_instance is { IsAlive: true } other && other != this)
        {
            Owner.Destroy();
            return;
        }
        Registered.s_instance = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnEnable()
    {
        if (Registered.s_instance is not { IsAlive: true }) Registered.s_instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate that is being destroyed must not clear the slot of the instance that stays.
        if (Registered.s_instance == this) Registered.s_instance = null;
    }

    /// <summary>Runs once: keeps and calls the callback.</summary>
    public void Init(Action? onInitCallback)
    {
        if (m_bInitialized) return;
        onInitAction = onInitCallback;
        // Set before the callback runs, so a callback that calls Init again or reads Initialized
        // finds the work done.
        m_bInitialized = true;
        Log.Info("HollomeshPaymentPCStubMgr::Init()");
        onInitCallback?.Invoke();
    }

    public void Login(ILoginCallback callback) => callback?.OnLoginComplete("");

    /// <summary>
    /// The manager's own ProductDictionary, so products added there before its Init are also found
    /// here.
    /// </summary>
    static Dictionary<string, GameStoreProduct> Products => SingletonMono<HollomeshPaymentMgr>.Instance.ProductDictionary;

    public void AddProducts(GameStoreProduct product)
    {
        if (Products.ContainsKey(product.ProductID)) return;
        Products.Add(product.ProductID, product);
        Log.Info("[HollomeshPaymentPCStubMgr]add product " + product.ProductID);
    }

    public Dictionary<string, GameStoreProduct> GetProductDictionary() => Products;
    public void SetEnvironment() { }
    public void RefreshRecipt() { }
    public RawPurchaseDetailInfo? FindRawPurchaseDetailInfoByCpOrderNo(string cpOrderNo) => null;

    public void BuyConsumable(GameStorePurchaserOptions options)
    {
        consumableDelegate = options.consumableDelegate;
        nonconsumableDelegate = options.nonconsumableDelegate;
        failDelegate = options.failDelegate;
        BuyProduct(options.product);
    }

    public void BuyProduct(string id)
    {
        if (Products.TryGetValue(id, out var product))
        {
            Log.Info("product found :" + id);
            // The product's own kind decides, not which delegate the caller filled in.
            var callback = product.Consumable ? consumableDelegate : nonconsumableDelegate;
            if (callback is not null)
            {
                Log.Info((product.Consumable ? "consumableDelegate found :" : "nonconsumableDelegate found :") + id);
                if (SdkResources.Instantiate(SdkResources.FakeStoreDialog, Owner)?.GetComponent<FakeStoreDialog>() is { } dialog)
                {
                    dialog.ButItem(id, callback, failDelegate);
                    LastDialog = dialog;
                }
            }
        }
        else
        {
            ShowSystemAlert("错误", "暂时无法购买指定的商品");
            failDelegate?.Invoke(new PaymentCallbackMsg("product not found"));
        }
        // The dialog already holds its delegates, so clearing these leaves it working, and a later
        // BuyProduct by id cannot reach the callbacks of an earlier purchase.
        consumableDelegate = nonconsumableDelegate = failDelegate = null;
    }

    public void ShowSystemAlert(string title, string desc) => Log.Info(title + ":" + desc);

    public void RestorePurchases(Action<string[]>? callback)
    {
        Log.Info("RestorePurchasesore ");
        restoreDelegate = callback;
        callback?.Invoke([]);
    }

    public void GetPriceTable(Action<string>? callback)
    {
        onPriceTableGet = callback;
        // An empty JSON object, which GProductPrice.ParseJsonData turns into an empty map.
        callback?.Invoke("{}");
    }

    public void GetSubscriptionDetails(Action<SubscriptionResponseData?>? callback) => callback?.Invoke(null);
    public void EnablePaymentSandbox(bool actived) => Log.Info($"Sandbox enabled :{actived}");

    public void OnProcessPurchaseCallback(string text) => throw new NotImplementedException();
    public void OnPurchaseFailedCallback(string text) => throw new NotImplementedException();
    public void OnRestoreCallback(string text) => throw new NotImplementedException();
    public void OnRequestPurchaseCallback(string text) => throw new NotImplementedException();
    public void OnPriceGetCallback(string text) => throw new NotImplementedException();
}

/// <summary>The stub's "Buy ... ?" dialog: OK reports success, Cancel failure; either closes it.</summary>
public sealed class FakeStoreDialog : Component
{
    public const string mDefaultMsg = "Buy {@@purchase_id} ?";

    Label? mDialogTitle, mDialogMessage;
    Button? mButtonOK, mButtonCancel;
    Action<IPaymentCallbackMsg>? t_successCallback, t_failCallback;

    public Label? Title => mDialogTitle;
    public Label? Message => mDialogMessage;
    public Button? ButtonOK => mButtonOK;
    public Button? ButtonCancel => mButtonCancel;

    protected override void OnStart() => FindParts();

    void FindParts()
    {
        mDialogTitle = Owner.FindChild("DialogPanel/DialogTitle")?.GetComponent<Label>();
        mDialogMessage = Owner.FindChild("DialogPanel/DialogMessage")?.GetComponent<Label>();
        mButtonOK = Owner.FindChild("DialogPanel/ButtonOK")?.GetComponent<Button>();
        mButtonCancel = Owner.FindChild("DialogPanel/ButtonCancel")?.GetComponent<Button>();
    }

    public void SetTitle(string title)
    {
        if (mDialogTitle is not null) mDialogTitle.Text = title;
    }

    public void ButItem(string currentProductID, Action<IPaymentCallbackMsg>? successCallback, Action<IPaymentCallbackMsg>? failCallback)
    {
        // Called straight after the dialog is instantiated, so the parts are looked up here rather
        // than relying on OnStart having run. A part that is not found stays null and is skipped
        // below.
        FindParts();
        // For the id "gem60" the text becomes "Buy gem60 ?".
        if (mDialogMessage is not null) mDialogMessage.Text = mDefaultMsg.Replace("{@@purchase_id}", currentProductID);
        t_successCallback = successCallback;
        t_failCallback = failCallback;
        // Old listeners go first, or a dialog used twice would answer one click twice.
        mButtonOK?.OnClick.RemoveAllListeners();
        mButtonCancel?.OnClick.RemoveAllListeners();
        mButtonOK?.OnClick.AddListener(() => Close(t_successCallback));
        mButtonCancel?.OnClick.AddListener(() => Close(t_failCallback));
    }

    void Close(Action<IPaymentCallbackMsg>? callback)
    {
        // The message is empty for both outcomes, so the delegate that is called is what tells
        // success from failure. The callback runs before the object is destroyed.
        callback?.Invoke(new PaymentCallbackMsg(""));
        Owner.Destroy();
    }
}

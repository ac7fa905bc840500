/*
 * Follows purchases, restores, prices, logins and subscriptions from GameChannelFacade through
 * HollomeshPaymentMgr and HollomeshPaymentAndroidMgr to a recorded Java bridge. Answers come back
 * as text messages to a named object in the world, which Deliver imitates. Order matters: Init,
 * then SetAllProductsInfo, and only then a purchase; Started does the first two. Tests that call
 * the Android manager directly skip the facade's overlay and delay. The remaining tests cover the
 * stub manager and the parsing of prices, details and configuration.
 */
using Vespal.Engine;
using Vespal.Engine.Interop;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class PaymentTests
{
    /// <summary>
    /// Both labels must be constants, because the purchase test uses them as patterns when it
    /// filters the recorded calls by target.
    /// </summary>
    const string Bridge = DesktopJavaSide.PlayerBridgeClass;
    const string Instance = FakePlayerBridge.InstanceLabel;
    /// <summary>
    /// Price is text here, as the bridge sends it; the purchase test expects it back as the number
    /// 6.5 in the revenue report.
    /// </summary>
    const string PriceTable = "{\"gem\":{\"ProductID\":\"gem\",\"Price\":\"6.5\",\"LocalizedPrice\":\"￥6.5\",\"CurrencyType\":\"CNY\"}}";

    /// <summary>
    /// Keeps successes and failures in one list with a prefix, so a test sees their order and also
    /// that nothing else was called.
    /// </summary>
    sealed class Answers
    {
        public readonly List<string> Seen = [];
        public Action<IPaymentCallbackMsg> Ok(string who = "ok") => m => Seen.Add($"{who}:{m.GetMsg()}");
        public Action<IPaymentCallbackMsg> Fail(string who = "fail") => m => Seen.Add($"{who}:{m.GetMsg()}");
    }

    /// <summary>
    /// Plays the plugin's part: finds the object by name, passes the text to the named method, then
    /// steps the host once so that the effects are in place before the test looks.
    /// </summary>
    static void Deliver(SdkRig rig, string method, string text)
    {
        rig.World.SendMessageByName(HollomeshPaymentAndroidMgr.ObjectName, method, text);
        rig.Host.Step();
    }

    /// <summary>
    /// Returns a rig that is ready to buy; the caller must dispose it. The count goes through a
    /// local because a lambda cannot capture an out parameter, and it is copied at the end, so
    /// inits does not follow later callbacks.
    /// </summary>
    static SdkRig Started(out int inits, SdkPlatform platform = SdkPlatform.Android)
    {
        var rig = new SdkRig(platform);
        var count = 0;
        GameChannelFacade.Init(() => count++);
        GameChannelFacade.SetAllProductsInfo([
            new GameStoreProduct("gem", E_GameStoreConsumable.Consumable),
            new GameStoreProduct("vip", "VIP", "Monthly", E_GameStoreConsumable.NonConsumable),
        ]);
        inits = count;
        return rig;
    }

    /// <summary>
    /// Looked up at each use and not stored, so a test never holds the manager of an earlier rig.
    /// </summary>
    static HollomeshPaymentMgr Manager => SingletonMono<HollomeshPaymentMgr>.Instance;

    /// <summary>
    /// BuyItem shows the overlay at once but reaches the bridge later. The wait ends with the
    /// PurchaseItem call or, when the purchase fails before it, with the overlay hidden. It looks
    /// at all calls of the rig, so after one recorded PurchaseItem it would return at once.
    /// </summary>
    void RunPurchaseDelay(SdkRig rig) => rig.Host.RunUntil(() => rig.Java.CallsOf("PurchaseItem").Count > 0 || !Manager.Overlay!.ActiveSelf, 60, "the purchase");

    [Fact]
    public void A_purchase_runs_from_the_order_to_the_callback_the_overlay_and_tracked_revenue()
    {
        using var rig = Started(out var inits);
        Assert.Equal(1, inits); // Init reached the plugin and called back once the environment was set
        // The price has to be known before the success arrives, otherwise no revenue is reported.
        Deliver(rig, "OnPriceGetCallback", PriceTable);
        Assert.Equal("6.5", Manager.GetLocalPrice("gem").Price);
        // Answers only for ord1, so the receipt in the report proves that the order number from
        // the callback was used for the lookup.
        rig.Java.Script(Instance, "FindRawPurchaseDetailInfoByCpOrder",
            args => (string)args[0]! == "ord1" ? "{\"ProductId\":\"gem\",\"ChannelRawPurchaseData\":\"receipt\",\"ChannelRawSignature\":\"\"}" : "");

        var answers = new Answers();
        GameChannelFacade.BuyItem("gem", true, answers.Ok(), answers.Fail());
        Assert.True(Manager.Overlay!.ActiveSelf);
        RunPurchaseDelay(rig);
        // The fields are id, name, description, consumable flag and an empty last one. Gem was
        // made without a name or description, so its id fills all three places.
        Assert.Equal(new object[] { "gem,gem,gem,true," }, rig.Java.CallsOf("PurchaseItem").Single().Args);

        // Five fields, of which the fourth is kept as the payment method.
        Deliver(rig, "OnRequestPurchaseCallback", "ord1,gem,x,alipay,y");
        Assert.Equal("alipay", HollomeshPaymentAndroidMgr.Instance.LastPaymentMethod);
        // The fields are product, result code and order. 9000 counts as success here, while
        // another test sends 6001 and lands in the fail callback.
        Deliver(rig, "OnProcessPurchaseCallback", "gem,9000,ord1");
        Assert.Equal(["ok:gem,9000,ord1"], answers.Seen);
        Assert.False(Manager.Overlay.ActiveSelf);
        Assert.False(HollomeshPaymentAndroidMgr.Instance.IsPurchasing);
        // Put together from two sources: amount and currency from the price table, receipt and
        // signature from the raw purchase details.
        Assert.Equal(new AttributionReport("revenue", "", "CNY", 6.5, "receipt", ""), Assert.Single(rig.Attribution.Reports));

        // Kept calls reuse the first bridge instance; the others fetch it afresh.
        var bridgeCalls = rig.Java.Calls.Where(c => c.Target is Bridge or Instance)
            .Select(c => c.Method).ToArray();
        // The list is exact and ordered, so an added, dropped or moved bridge call breaks it. The
        // network check must come before PurchaseItem, and the raw details are fetched last, after
        // the success.
        Assert.Equal([
            "<init>", "GetInstance", "InitPlugin", "SetEnvironment",
            "<init>", "GetInstance", "GetPriceTable",
            "<init>", "GetInstance", "GetNetworkAndIMEI",
            "<init>", "GetInstance", "PurchaseItem",
            "FindRawPurchaseDetailInfoByCpOrder",
        ], bridgeCalls);
    }

    [Fact]
    public void Init_runs_once_and_the_callback_comes_when_the_environment_is_set()
    {
        using var rig = new SdkRig();
        var inits = 0;
        GameChannelFacade.Init(() => inits++);
        // Adds 10 so that the callbacks can be told apart: a final count of 1 means only the first
        // ran, where 10 or 11 would mean this one did.
        GameChannelFacade.Init(() => inits += 10);
        Assert.Single(rig.Java.CallsOf("InitPlugin"));
        Assert.Equal(0, inits);
        // An empty product list is enough: setting the environment is what releases the callback.
        GameChannelFacade.SetAllProductsInfo([]);
        Assert.Equal(1, inits);
        Assert.True(HollomeshPaymentAndroidMgr.Initialized);
    }

    [Fact]
    public void A_second_purchase_while_one_runs_is_refused_and_the_first_caller_still_gets_its_answer()
    {
        using var rig = Started(out _);
        var answers = new Answers();
        var android = HollomeshPaymentAndroidMgr.Instance;
        android.BuyConsumable(new GameStorePurchaserOptions { product = "gem", consumableDelegate = answers.Ok("first"), failDelegate = answers.Fail("first-fail") });
        // Refused without a word: neither of its callbacks is called, then or when the first
        // purchase succeeds.
        android.BuyConsumable(new GameStorePurchaserOptions { product = "gem", consumableDelegate = answers.Ok("second"), failDelegate = answers.Fail("second-fail") });
        Assert.Single(rig.Java.CallsOf("PurchaseItem"));

        Deliver(rig, "OnProcessPurchaseCallback", "gem,9000,ord");
        Assert.Equal(["first:gem,9000,ord"], answers.Seen);
    }

    [Fact]
    public void Without_network_the_purchase_fails_with_network_error_and_the_next_one_can_start()
    {
        using var rig = Started(out _);
        var answers = new Answers();
        // The bridge itself reports no network, so the purchase stops after the check and before
        // PurchaseItem.
        rig.Java.Script(Instance, "GetNetworkAndIMEI", _ => false);
        GameChannelFacade.BuyItem("gem", true, answers.Ok(), answers.Fail());
        RunPurchaseDelay(rig);
        Assert.Equal(["fail:Network Error"], answers.Seen);
        Assert.False(Manager.Overlay!.ActiveSelf);

        rig.Java.Unscript(Instance, "GetNetworkAndIMEI");
        GameChannelFacade.BuyItem("nope", true, answers.Ok(), answers.Fail());
        RunPurchaseDelay(rig);
        Assert.Equal("fail:Item not avaliable.", answers.Seen[^1]);
        // Two failures came before this one. That it reaches the bridge shows that each of them
        // cleared the running purchase.
        GameChannelFacade.BuyItem("vip", false, answers.Ok(), answers.Fail());
        RunPurchaseDelay(rig);
        Assert.Equal("vip,VIP,Monthly,false,", rig.Java.CallsOf("PurchaseItem").Single().Args[0]);
    }

    [Fact]
    public void Results_that_are_not_a_matching_success_go_to_the_fail_callback_and_keep_the_callbacks()
    {
        using var rig = Started(out _);
        var answers = new Answers();
        var android = HollomeshPaymentAndroidMgr.Instance;
        // Vip is registered as non-consumable but gets only a consumable callback, so even code
        // 9000 finds no matching success callback and goes to fail.
        android.BuyConsumable(new GameStorePurchaserOptions { product = "vip", consumableDelegate = answers.Ok(), failDelegate = answers.Fail() });
        Deliver(rig, "OnProcessPurchaseCallback", "vip,9000,ord"); // a non-consumable, but only a consumable callback
        Deliver(rig, "OnProcessPurchaseCallback", "vip,6001,ord");
        Deliver(rig, "OnProcessPurchaseCallback", "garbage");
        Deliver(rig, "OnPurchaseFailedCallback", "cancelled");
        // Four answers reach the same fail callback, so a failure does not clear it. The text is
        // passed on whole, even when it cannot be split into fields.
        Assert.Equal(["fail:vip,9000,ord", "fail:vip,6001,ord", "fail:garbage", "fail:cancelled"], answers.Seen);
    }

    [Fact]
    public void A_success_for_a_product_without_a_price_reaches_the_caller_but_is_not_tracked()
    {
        using var rig = Started(out _);
        // Scripted although it must not be used: the last check shows that a missing price ends
        // the tracking before the details are requested.
        rig.Java.Script(Instance, "FindRawPurchaseDetailInfoByCpOrder", _ => "{\"ProductId\":\"vip\",\"ChannelRawSignature\":\"sig\"}");
        var answers = new Answers();
        GameChannelFacade.BuyItem("vip", false, answers.Ok(), answers.Fail());
        RunPurchaseDelay(rig);
        Deliver(rig, "OnProcessPurchaseCallback", "vip,9000,ord");
        Assert.Equal(["ok:vip,9000,ord"], answers.Seen);
        Assert.Empty(rig.Attribution.Reports);
        Assert.Empty(rig.Java.CallsOf("FindRawPurchaseDetailInfoByCpOrder"));
    }

    [Fact]
    public void A_purchase_notice_of_four_fields_or_fewer_changes_nothing()
    {
        using var rig = Started(out _);
        // A payment method stands in fourth place, yet the notice is ignored because a fifth field
        // is required.
        Deliver(rig, "OnRequestPurchaseCallback", "ord,gem,x,alipay");
        Deliver(rig, "OnRequestPurchaseCallback", "no commas");
        Assert.Equal("", HollomeshPaymentAndroidMgr.Instance.LastPaymentMethod);
    }

    [Fact]
    public void A_restore_yields_exactly_the_ids_marked_true_then_saves_the_inventory()
    {
        using var rig = Started(out _);
        string[]? restored = null;
        GameChannelFacade.RestorePurchase(ids => restored = ids);
        rig.Host.RunUntil(() => rig.Java.CallsOf("RestorePurchase").Count > 0, 60, "the restore request"); // after 0.5 s
        Deliver(rig, "OnRestoreCallback", "{\"gem\":\"true\",\"vip\":\"false\",\"old\":\"TRUE\",\"box\":\"true\"}");
        // Only the exact lower-case text true counts, so TRUE is left out. Box passes although it
        // was never registered: the ids are not compared with the product list.
        Assert.Equal(["gem", "box"], restored!);
        Assert.Single(rig.Java.CallsOf("SaveInventory"));

        // Back to null, so that the empty array below can only come from the callback and not from
        // a value left over.
        restored = null;
        HollomeshPaymentAndroidMgr.Instance.RestorePurchases(ids => restored = ids);
        Deliver(rig, "OnRestoreCallback", "{not json}");
        Assert.Equal([], restored!);
        // One value of another type spoils the whole map: gem is marked true but is not restored
        // either.
        Deliver(rig, "OnRestoreCallback", "{\"gem\":\"true\",\"vip\":true}"); // not a map of texts: nothing restored
        Assert.Equal([], restored!);
    }

    [Fact]
    public void Without_network_a_restore_never_asks_and_never_answers()
    {
        using var rig = Started(out _);
        rig.Network = false;
        var called = false;
        HollomeshPaymentAndroidMgr.Instance.RestorePurchases(_ => called = true);
        // Sent although nothing was requested, to show that the refused restore did not leave its
        // callback waiting.
        Deliver(rig, "OnRestoreCallback", "{\"gem\":\"true\"}");
        Assert.False(called);
        Assert.Empty(rig.Java.CallsOf("RestorePurchase"));
    }

    [Fact]
    public void A_price_answer_that_is_not_json_leaves_the_table_and_still_reaches_the_caller()
    {
        using var rig = Started(out _);
        // Loads a good table first, so that the last check can show the two bad answers did not
        // overwrite it.
        Deliver(rig, "OnPriceGetCallback", PriceTable);
        var seen = new List<string>();
        GameChannelFacade.RequestNetworkPrice(seen.Add);
        using var log = Log.Capture();
        Deliver(rig, "OnPriceGetCallback", "not json");
        Deliver(rig, "OnPriceGetCallback", "{\"gem\": [broken}");
        Assert.Equal(["not json", "{\"gem\": [broken}"], seen);
        // Both bad answers reach the caller, but between them they leave a single error line.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal("6.5", Manager.GetLocalPrice("gem").Price);
    }

    [Fact]
    public void Login_and_subscription_answers_reach_their_callbacks_once()
    {
        using var rig = Started(out _);
        var seen = new List<string>();
        GameChannelFacade.Login(t => seen.Add("in:" + t), t => seen.Add("out:" + t));
        Deliver(rig, "OnLoginComplete", "user");
        // The first answer clears both login callbacks, so this failure finds nobody to tell.
        Deliver(rig, "OnLoginFailed", "late"); // forgotten after the first answer
        SubscriptionResponseData? data = null;
        Manager.GetSubscriptionDetails(d => data = d);
        // Two details share one product id, with states 1 and 13. The lookup takes the later one,
        // and 13 reads as expired.
        Deliver(rig, "OnSubscriptionDetailResponse",
            "{\"code\":0,\"result\":[{\"productId\":\"vip\",\"state\":1},{\"productId\":\"vip\",\"state\":13}]}");
        Assert.Equal(["in:user"], seen);
        Assert.True(data!.GetDetailByProductId("vip")!.IsExpired()); // the later of two details
        Assert.Single(rig.Java.CallsOf("Login"));
    }

    /// <summary>
    /// Without the Android bridge the manager answers inside the call itself, so no Deliver or step
    /// is needed. The success text is the bare product id, without code and order.
    /// </summary>
    [Theory]
    [InlineData(SdkPlatform.Other)]
    [InlineData(SdkPlatform.IPhone)]
    public void Off_Android_a_known_product_succeeds_at_once_and_an_unknown_one_fails(SdkPlatform platform)
    {
        using var rig = Started(out _, platform);
        var answers = new Answers();
        var android = HollomeshPaymentAndroidMgr.Instance;
        android.BuyConsumable(new GameStorePurchaserOptions { product = "gem", consumableDelegate = answers.Ok(), failDelegate = answers.Fail() });
        android.BuyConsumable(new GameStorePurchaserOptions { product = "nope", consumableDelegate = answers.Ok(), failDelegate = answers.Fail() });
        Assert.Equal(["ok:gem", "fail:Item not avaliable."], answers.Seen);
        Assert.Empty(rig.Java.CallsOf("PurchaseItem"));
    }

    [Fact]
    public void Buying_before_the_environment_is_set_fails_without_showing_the_overlay()
    {
        // Built directly and not with Started, because Started would already set the environment.
        using var rig = new SdkRig();
        using var log = Log.Capture();
        var answers = new Answers();
        GameChannelFacade.Init(null);
        GameChannelFacade.BuyItem("gem", true, answers.Ok(), answers.Fail());
        Manager.BuyProduct("gem", answers.Ok(), answers.Fail());
        Assert.Equal(["fail:error: Please SetEnvironment first.", "fail:error: Please SetEnvironment first."], answers.Seen);
        Assert.False(Manager.Overlay!.ActiveSelf);
        Assert.Contains("[HollomeshPaymentMgr] ERROR : Please SetEnvironment first.", log.Messages(LogLevel.Error));

        // Sets the environment with no products, so the next purchase passes the first check and
        // is stopped by the second, with another message.
        GameChannelFacade.SetAllProductsInfo([]);
        Manager.BuyProduct("gem", answers.Ok(), answers.Fail());
        Assert.Equal("fail:error: please try AddProducts", answers.Seen[^1]);
    }

    /// <summary>
    /// Lower-case codes match too, KOR and krw share a sign, and so do CNY and jpy. A code without
    /// an entry of its own, such as GBP or the empty text, falls back to the dollar sign.
    /// </summary>
    [Theory]
    [InlineData("CNY", "￥")]
    [InlineData("jpy", "￥")]
    [InlineData("KOR", "₩")]
    [InlineData("krw", "₩")]
    [InlineData("EUR", "€")]
    [InlineData("GBP", "$")]
    [InlineData("", "$")]
    public void Currency_codes_map_to_their_signs(string code, string sign) => Assert.Equal(sign, GameChannelFacade.GetCurrencyTag(code));

    [Fact]
    public void Products_prices_and_raw_details_keep_their_defaults()
    {
        using var rig = new SdkRig();
        Assert.False(new GameStoreProduct("s", E_GameStoreConsumable.Subscription).Consumable);
        Assert.Equal(("s", "s"), (new GameStoreProduct("s", E_GameStoreConsumable.Consumable).ProductName, new GameStoreProduct("s", E_GameStoreConsumable.Consumable).ProductDesc));
        // An unknown product gives a filled placeholder and not a null reference; its ProductID is
        // the text null, so test that text or the price 0.
        var price = Manager.GetLocalPrice("unknown");
        Assert.Equal(("null", "0", "CNY"), (price.ProductID, price.Price, price.CurrencyType));
        Manager.UpdateLocalPrice("gem", "3", "JPY");
        // No localized price was passed, so the plain price is used for it.
        Assert.Equal("3", Manager.GetLocalPrice("gem").LocalizedPrice);
        // Valid JSON of the wrong shape and text that is no JSON at all both end in empty fields,
        // without an exception.
        Assert.Equal("", new RawPurchaseDetailInfo("[1,2]").ProductId);
        Assert.Equal("", new RawPurchaseDetailInfo("nope").ChannelRawSignature);
        Assert.Empty(GProductPrice.ParseJsonData("nope"));
    }

    [Fact]
    public void Subscription_details_read_typed_fields_and_dates_before_2000_are_the_minimum()
    {
        var detail = new SubscriptionDetail("vip");
        Assert.Equal(("vip", "vip", SubscriptionStates.SUBSCRIPTION_UNAVAILABLE), (detail.productId, detail.sku, detail.state));
        // Reads field by field: a value of the wrong type is skipped and the field keeps its
        // default, while the call still returns true. So the text 1 leaves state at 0, and the
        // number 1 leaves freeTrial false.
        Assert.True(detail.FromJson("{\"sku\":\"vip.month\",\"state\":\"1\",\"autoRenewing\":true,\"purchaseDateTicks\":1000,\"freeTrial\":1}"));
        Assert.Equal(("vip.month", 0, true, false), (detail.sku, detail.state, detail.autoRenewing, detail.freeTrial)); // "1" is not an int
        Assert.Equal(DateTime.MinValue, detail.GetPurchaseDate());
        // Milliseconds since 1970: 1,600,000,000 seconds is 13 September 2020, 12:26:40 UTC. The
        // earlier value 1000 is one second into 1970, before the 2000 limit, and gave the minimum
        // date.
        detail.purchaseDateTicks = 1_600_000_000_000;
        Assert.Equal(new DateTime(2020, 9, 13, 12, 26, 40, DateTimeKind.Utc), detail.GetPurchaseDate());
        Assert.False(detail.FromJson("[]"));
        Assert.False(detail.FromJson("{"));

        detail.UpdateState(SubscriptionStates.SUBSCRIPTION_PURCHASED);
        Assert.True(detail.IsAutoRenewing());
        using var rig = new SdkRig();
        Assert.Equal("{\"productId\":\"vip\",\"sku\":\"vip.month\",\"transactionId\":\"\",\"originalTransactionId\":\"\",\"state\":1,\"autoRenewing\":true," +
                     "\"freeTrial\":false,\"introductoryPricePeriod\":false,\"purchaseDateTicks\":1600000000000}", detail.ToJson());
        // Any detail is withheld when the response code is not 0, even though vip is in the
        // result.
        Assert.Null(new SubscriptionResponseData { code = 1, result = [detail] }.GetDetailByProductId("vip"));
    }

    [Fact]
    public void The_stub_confirms_in_its_dialog_and_reports_unknown_products()
    {
        using var rig = new SdkRig();
        using var log = Log.Capture();
        var stub = HollomeshPaymentPCStubMgr.Instance;
        // The stub's object carries the Android manager's name, so messages sent by that name find
        // it.
        Assert.Equal("HollomeshPaymentAndroidMgr", stub.Owner.Name);
        var inits = 0;
        stub.Init(() => inits++);
        stub.Init(() => inits++);
        Assert.Equal(1, inits);
        stub.AddProducts(new GameStoreProduct("gem", E_GameStoreConsumable.Consumable));

        var answers = new Answers();
        stub.BuyConsumable(new GameStorePurchaserOptions { product = "gem", consumableDelegate = answers.Ok(), failDelegate = answers.Fail() });
        // Kept in a local, because the dialog is destroyed by the click and is still examined
        // afterwards.
        var dialog = stub.LastDialog!;
        Assert.Equal("Buy gem ?", dialog.Message!.Text);
        dialog.ButtonOK!.OnClick.Invoke();
        Assert.Equal(["ok:"], answers.Seen);
        Assert.False(dialog.IsAlive);

        stub.BuyConsumable(new GameStorePurchaserOptions { product = "gem", consumableDelegate = answers.Ok(), failDelegate = answers.Fail() });
        stub.LastDialog!.ButtonCancel!.OnClick.Invoke();
        // Without a matching product the stub fails at once and opens no dialog.
        stub.BuyConsumable(new GameStorePurchaserOptions { product = "none", failDelegate = answers.Fail() });
        Assert.Equal(["ok:", "fail:", "fail:product not found"], answers.Seen);
        Assert.Contains("错误:暂时无法购买指定的商品", log.Messages(LogLevel.Info));

        string[]? restored = null;
        stub.RestorePurchases(ids => restored = ids);
        Assert.Equal([], restored!);
        Assert.Throws<NotImplementedException>(() => stub.OnPriceGetCallback("{}"));
    }

    [Fact]
    public void The_bridge_configuration_loads_json_and_falls_back_to_both_channels()
    {
        using var rig = new SdkRig();
        // ACTIVE_ALIPAY is missing and stays true, while ACTIVE_WXPAY is switched off by the file;
        // the leading byte order mark does no harm.
        var loaded = HollomeshPaymentAndroidMgr.AndroidConfig.Load("\uFEFF{\"PRUCHASE_BASE_UR\":\"https://pay.example\",\"ACTIVE_WXPAY\":false}");
        Assert.Equal(("https://pay.example", true, false), (loaded.PRUCHASE_BASE_UR, loaded.ACTIVE_ALIPAY, loaded.ACTIVE_WXPAY));
        var fallback = HollomeshPaymentAndroidMgr.AndroidConfig.Load("nothing");
        Assert.True(fallback.ACTIVE_ALIPAY && fallback.ACTIVE_WXPAY);
    }
}

using System.Security.Cryptography;
using System.Text;
using Vespal.Engine;
using Vespal.Engine.Interop;

namespace Vespal.Game.Sdk;

/// <summary>
/// The desktop's Java side for the SDK: the recording stand-in with the publisher's classes
/// registered, answering as a device without the publisher's services would. The activity's files
/// directory is the game's persistent-data folder, so the preferences file lands beside the saves.
/// </summary>
public static class DesktopJavaSide
{
    public const string AppRateClass = "com.tavren.hollomesh_payment_java.appreview.AppRate";
    public const string CoreUtilsClass = "com.tavren.hmjniutils.hmcoreutils.HMCoreUtils";
    public const string ApkUtilsClass = "com.tavren.hmjniutils.hmcoreutils.apk.HMApkUtils";
    public const string PlayerBridgeClass = "com.tavren.playerbridge.PlayerBridge";

    public static RecordingJavaHost Create(AppInfo app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var host = new RecordingJavaHost();
        var assets = Path.Combine(app.ContentRoot, "assets");

        var filesDir = new FakeJavaObject("filesDir").On("getCanonicalPath", _ => Path.GetFullPath(app.PersistentDataPath));
        host.Activity
            .On("getFilesDir", _ => filesDir)
            .On("joinQQGroup", _ => false);

        var rateHandle = new FakeJavaObject("appRate").On("setRemindInterval", _ => { });
        host.Register(AppRateClass)
            .Static("with", _ => rateHandle)
            .Static("showRateDialogIfMeetsConditions", _ =>
            {
                Log.Info("Rating prompt: a desktop has no store to rate in.");
                return false;
            });

        host.Register(CoreUtilsClass)
            .Static("broadcastCommand", args => Log.Info($"command {args[1]}"))
            .Static("openShareDialog", args => Log.Info($"share: {args[1]}"))
            .Static("readTextFileFromAssets", args => File.ReadAllText(AssetFile(assets, args[1])))
            .Static("encodeBase64", args => Convert.ToBase64String(Encoding.UTF8.GetBytes((string)args[0]!)))
            .Static("decodeBase64", args => Encoding.UTF8.GetString(Convert.FromBase64String((string)args[0]!)))
            .Static("getDeviceCRC", _ => DeviceHash())
            .Static("getAppName", _ => app.ProductName)
            .Static("getAppVersion", _ => typeof(DesktopJavaSide).Assembly.GetName().Version?.ToString() ?? "0.0.0")
            .Static("isDebugVersion", _ => IsDebugBuild)
            .Static("showAlertDialog", args => Log.Info($"alert: [{args[1]}] {args[2]}"))
            .Static("isAppOnDevice", _ => false);

        host.Register(ApkUtilsClass)
            .Static("getDataFromAPK", args => File.ReadAllBytes(AssetFile(assets, args[1])));

        FakePlayerBridge.Register(host, app);
        return host;
    }

    static string AssetFile(string assets, object? name)
    {
        var relative = name as string ?? "";
        var full = Path.GetFullPath(Path.Combine(assets, relative));
        // Names are asset names: nothing outside the assets folder is read.
        if (!full.StartsWith(Path.GetFullPath(assets) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            throw new JavaException($"java.io.FileNotFoundException: {relative}");
        return full;
    }

    static string DeviceHash() =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)))[..8];

#if DEBUG
    const bool IsDebugBuild = true;
#else
    const bool IsDebugBuild = false;
#endif
}

/// <summary>
/// The publisher's payment bridge as played on the desktop: a class with a no-argument constructor
/// and a static "GetInstance", whose instance accepts the bridge's calls and answers neutrally.
/// Tests script answers over these through <see cref="RecordingJavaHost.Script"/> and send the
/// store's replies by object name.
/// </summary>
public static class FakePlayerBridge
{
    public const string InstanceLabel = "PlayerBridge.instance";

    public static void Register(RecordingJavaHost host, AppInfo app)
    {
        var instance = new FakeJavaObject(InstanceLabel);
        foreach (var name in (string[])["InitPlugin", "SetEnvironment", "Login", "GetPriceTable", "GetSubscriptionDetails", "PurchaseItem",
                     "RestorePurchase", "SaveInventory", "ShowAlartDialog", "EnablePaymentSandbox"])
            instance.On(name, _ => { });
        instance
            .On("GetNetworkAndIMEI", _ => app.Reachability != NetworkReachability.NotReachable)
            .On("ReadTextFileFromAssets", _ => "")
            .On("FindRawPurchaseDetailInfoByCpOrder", _ => "");
        host.Register(DesktopJavaSide.PlayerBridgeClass)
            .OnNew(_ => new FakeJavaObject("PlayerBridge"))
            .Static("GetInstance", _ => instance);
    }
}

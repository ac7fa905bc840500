/*
 * Wraps calls into Java helper classes as plain C# methods and adds a few helpers that need no
 * Java, such as MD5 and Base64. The class proxies are made on first use and kept in SdkState,
 * while the activity is fetched for each call that needs it. Readers pass through Neutral, which
 * swaps any exception for a fallback value. GetGameConf reads its text through the asset reader
 * and parses it with FrameworkUtils, and GameConsts uses the result to choose the Android policy
 * link.
 */
using System.Security.Cryptography;
using System.Text;
using Vespal.Engine;
using Vespal.Engine.Interop;

namespace Vespal.Game.Sdk;

/// <summary>
/// The SDK's bridge to the publisher's Java helpers. The readers give a neutral answer when the
/// Java side fails; commands, sharing, the app check and the package reader let the failure through.
/// </summary>
public static class HMCoreUtils
{
    public static string JAVA_CLASS = DesktopJavaSide.CoreUtilsClass;
    public static string PLAYER_JAVA_CLASS = JavaPlayer.ClassName;
    public const string JNIAPKHELPER_PACKAGE_NAME = "com.tavren.hmjniutils.hmcoreutils.apk";
    public const string JNIAPKHELPER_CLASS_NAME = "HMApkUtils";
    public const string JNIAPKHELPER_METHOD_getDataFromAPK = "getDataFromAPK";
    const string Unknown = "unknown";

    /// <summary>The publisher's configuration, read from the package's "GameConf.json".</summary>
    public sealed class GameConf
    {
        /// <summary>
        /// Parsing writes over these initial values, so changing one changes the behaviour for a
        /// package whose file omits the field. A file that sets only IsCn leaves ShowContact true
        /// and EnableIap false.
        /// </summary>
        public bool ShowZantiAd = true;
        public bool ShowExternalLinks = true;
        public bool ShowContact = true;
        public bool EnableFcm;
        public bool EnableIap;
        public bool IsCn = true;
        public string AnalyticsChannelID = "AppStore";
    }

    sealed class Proxies
    {
        public JavaClass? proxy, playerClass, apkproxy;
    }

    static Proxies Kept => SdkState<Proxies>.Current;
    static IJavaHost Java => SdkEnvironment.Current.Java;

    /// <summary>
    /// JAVA_CLASS is read only when the proxy is first made; a later change to it does not reach a
    /// proxy already kept. The same holds for PLAYER_JAVA_CLASS in getPlayerClass.
    /// </summary>
    public static JavaClass getUtilClass() => Kept.proxy ??= Java.Class(JAVA_CLASS);
    public static JavaClass getPlayerClass() => Kept.playerClass ??= Java.Class(PLAYER_JAVA_CLASS);
    public static JavaClass getAPKHelperClass() => Kept.apkproxy ??= Java.Class(JNIAPKHELPER_PACKAGE_NAME + "." + JNIAPKHELPER_CLASS_NAME);

    /// <summary>The engine's current activity, read afresh at every call.</summary>
    public static JavaObject getPlayerActivity() => getPlayerClass().GetStatic<JavaObject>(JavaPlayer.ActivityField);

    public static void BroadcastCommand(int code, string command) =>
        getUtilClass().CallStatic("broadcastCommand", getPlayerActivity(), code, command);

    public static void SocialShare(string? title, string desc, string url, string imagePath)
    {
        // With title "A", desc "B" and url "C" the text is 【A】, a line break and "B C"; a null or
        // empty title leaves just "B C".
        var text = string.IsNullOrEmpty(title) ? $"{desc} {url}" : $"【{title}】\n{desc} {url}";
        getUtilClass().CallStatic("openShareDialog", getPlayerActivity(), text, imagePath);
    }

    /// <summary>
    /// A null from Java and an exception both end as an empty text, so the caller cannot tell a
    /// missing file from an empty one. The activity is fetched inside the lambda so that a failure
    /// there is caught too.
    /// </summary>
    public static string ReadTextFileFromAssets(string fileName) =>
        Neutral(() => getUtilClass().CallStatic<string>("readTextFileFromAssets", getPlayerActivity(), fileName) ?? "", "");

    /// <summary>
    /// The encoding is done in Java and a failure gives an empty text, whereas
    /// Encrypter.Base64Encode works in .NET and gives the source back.
    /// </summary>
    public static string EncodeBase64(string value) => Neutral(() => getUtilClass().CallStatic<string>("encodeBase64", value) ?? "", "");
    public static string DecodeBase64(string value) => Neutral(() => getUtilClass().CallStatic<string>("decodeBase64", value) ?? "", "");
    /// <summary>
    /// Callers have to treat "unknown" as no answer, not as a real value; the name and version
    /// readers below follow the same rule.
    /// </summary>
    public static string GetDeviceCRC() => Neutral(() => getUtilClass().CallStatic<string>("getDeviceCRC", getPlayerActivity()) ?? Unknown, Unknown);
    public static string GetAppName() => Neutral(() => getUtilClass().CallStatic<string>("getAppName", getPlayerActivity()) ?? Unknown, Unknown);
    public static string GetAppVersion() => Neutral(() => getUtilClass().CallStatic<string>("getAppVersion", getPlayerActivity()) ?? Unknown, Unknown);
    public static bool IsDebugVersion() => Neutral(() => getUtilClass().CallStatic<bool>("isDebugVersion", getPlayerActivity()), false);

    /// <summary>An instance call on the activity, reached through a new proxy of the player class.</summary>
    public static bool JoinQQGroup() => Neutral(() =>
    {
        // Both proxies are local and disposed on the way out, even when the call throws, so the
        // kept player class proxy is not touched.
        using var player = Java.Class(PLAYER_JAVA_CLASS);
        using var activity = player.GetStatic<JavaObject>(JavaPlayer.ActivityField);
        return activity.Call<bool>("joinQQGroup");
    }, false);

    public static void ShowAlertDialog(string title, string desc)
    {
        if (SdkEnvironment.Current.IsEditor)
        {
            Log.Info($"[{title}]{desc}");
            return;
        }
        try { getUtilClass().CallStatic("showAlertDialog", getPlayerActivity(), title, desc); }
        catch (Exception) { /* an alert that cannot show changes nothing */ }
    }

    /// <summary>
    /// An exception reaches the caller, so false comes only from Java's own answer and never stands
    /// for a failed call.
    /// </summary>
    public static bool IsAppOnDevice(string packageName) =>
        getUtilClass().CallStatic<bool>("isAppOnDevice", getPlayerActivity(), packageName);

    public static byte[] GetDataFromAPK(string fileName) =>
        getAPKHelperClass().CallStatic<byte[]>(JNIAPKHELPER_METHOD_getDataFromAPK, getPlayerActivity(), fileName);

    public static void UnlockAchievement(string achievementId)
    {
        Log.Info("UnlockAchievement: " + achievementId);
        BroadcastCommand(GameConsts.UnlockAchievement, achievementId);
    }

    public static void ShowAchievement() => BroadcastCommand(GameConsts.ShowAchievement, "");

    /// <summary>Read afresh at every call; fields the file leaves out, and a missing or broken file, give the defaults.</summary>
    public static GameConf GetGameConf()
    {
        var text = ReadTextFileFromAssets("GameConf.json");
        // Blank text, which is also what a failed read gives, skips the parser. A file holding
        // only the JSON word null gets past this test and ends in the defaults through the ??
        // below.
        if (string.IsNullOrWhiteSpace(text)) return new GameConf();
        try { return FrameworkUtils.JsonDeserialize<GameConf>(text) ?? new GameConf(); }
        catch (Exception) { return new GameConf(); }
    }

    public static string GetMD5Hash(string msg)
    {
        // MD5 gives 16 bytes and "x2" writes two lower-case digits for each, leading zero
        // included: byte 10 becomes "0a". The message is hashed as UTF-8, so another system must
        // use the same encoding to get the same hash.
        var hex = new StringBuilder(32);
        foreach (var b in MD5.HashData(Encoding.UTF8.GetBytes(msg))) hex.Append(b.ToString("x2"));
        return hex.ToString().PadLeft(32, '0');
    }

    /// <summary>
    /// Looks at the system language and not at GameConf.IsCn, so the two can disagree.
    /// </summary>
    public static bool isChineseUser() => SdkEnvironment.CurrentWorld.App.SystemLanguage == SystemLanguages.ChineseSimplified;

    /// <summary>
    /// Covers only what runs inside the lambda; anything worked out before the call to Neutral
    /// still throws to the caller.
    /// </summary>
    static T Neutral<T>(Func<T> call, T neutral)
    {
        try { return call(); }
        catch (Exception) { return neutral; }
    }

    /// <summary>Base64 of a text's bytes in a given encoding (UTF-8 by default).</summary>
    public static class Encrypter
    {
        public static string Base64Encode(string source) => Base64Encode(Encoding.UTF8, source);

        public static string Base64Encode(Encoding encoding, string source)
        {
            // Encoding.UTF8 replaces broken characters instead of throwing, so the catch serves
            // encodings set to throw and a null source, which comes back as null.
            try { return Convert.ToBase64String(encoding.GetBytes(source)); }
            catch (Exception) { return source; }
        }

        public static string Base64Decode(string text) => Base64Decode(Encoding.UTF8, text);

        /// <summary>Text that is not Base64 raises <see cref="FormatException"/>; bytes the encoding cannot read give the input back.</summary>
        public static string Base64Decode(Encoding encoding, string text)
        {
            // Stands outside the try so that the FormatException gets out. The catch below is
            // reached by encodings that throw on invalid bytes; Encoding.UTF8 puts replacement
            // characters in their place.
            var bytes = Convert.FromBase64String(text);
            try { return encoding.GetString(bytes); }
            catch (Exception) { return text; }
        }
    }
}

/// <summary>The command codes the Java helper understands, and the store and policy links.</summary>
public static class GameConsts
{
    /// <summary>
    /// HMCoreUtils sends UnlockAchievement and ShowAchievement through BroadcastCommand as bare
    /// numbers, so renumbering one changes which command Java receives.
    /// </summary>
    public const int OnLogin = 1000;
    public const int OpenCadpa = 1001;
    public const int OpenMoment = 1002;
    public const int UnlockAchievement = 1003;
    public const int ShowAchievement = 1004;

    public const string PRODUCT_NAME = "Vespal";
    public const string AD_APP_ID = "";
    public const string APPSTORE_ID = "0000000000";

    const string PublisherSite = "https://publisher.example/";

    public static string BUNDLE_ID => SdkEnvironment.CurrentWorld.App.Identifier;

    public static string GAME_INFO_URL => Platform switch
    {
        SdkPlatform.Android => "market://details?id=" + BUNDLE_ID,
        SdkPlatform.IPhone => $"{PublisherSite}store/{APPSTORE_ID}",
        _ => PublisherSite,
    };

    public static string GAME_REVIEW_URL => Platform switch
    {
        SdkPlatform.Android => "market://details?id=" + BUNDLE_ID,
        SdkPlatform.IPhone => $"{PublisherSite}store/{APPSTORE_ID}/reviews",
        _ => PublisherSite,
    };

    /// <summary>
    /// On Android each read loads and parses the configuration again. When that read fails, IsCn
    /// keeps its default of true and the link is the privacy-cn page.
    /// </summary>
    public static string GAME_PP_URL => Platform switch
    {
        SdkPlatform.Android => HMCoreUtils.GetGameConf().IsCn ? PublisherSite + "privacy-cn.html" : PublisherSite + "privacy.html",
        SdkPlatform.IPhone => PublisherSite + "privacy-ios.html",
        _ => PublisherSite,
    };

    /// <summary>
    /// An environment that is neither player falls to Other, for which the three links above all
    /// give the publisher's front page.
    /// </summary>
    static SdkPlatform Platform => SdkEnvironment.Current switch
    {
        { IsAndroidPlayer: true } => SdkPlatform.Android,
        { IsIPhonePlayer: true } => SdkPlatform.IPhone,
        _ => SdkPlatform.Other,
    };
}

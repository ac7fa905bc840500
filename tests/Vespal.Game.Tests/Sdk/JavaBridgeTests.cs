/*
 * Checks the calls that HMCoreUtils, HollomeshNativeShare and GameConsts make to the Java side,
 * and the answers they turn into C# values. An SdkRig must exist first: it fixes the platform, the
 * editor flag and the Java helpers, and records every call with its target, static flag and
 * arguments. Tests then read those records back. Argument 0 of the static helper calls is a Java
 * object, so the comparisons start at index 1.
 */
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Interop;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class JavaBridgeTests
{
    [Fact]
    public void The_age_rating_command_reaches_the_helper_with_a_boxed_int_and_an_empty_text()
    {
        using var rig = new SdkRig();
        // Taken before the two commands, so the difference of 2 at the end counts just their
        // reads.
        var reads = rig.Java.ActivityReads;
        HMCoreUtils.BroadcastCommand(GameConsts.OpenCadpa, "");
        HMCoreUtils.ShowAchievement();

        var calls = rig.Java.CallsOf("broadcastCommand");
        Assert.Equal(2, calls.Count);
        Assert.All(calls, c => Assert.Equal((DesktopJavaSide.CoreUtilsClass, true), (c.Target, c.IsStatic)));
        Assert.IsAssignableFrom<JavaObject>(calls[0].Args[0]);
        // The declared types matter as well as the values: the command number has to travel as
        // int, not as object.
        Assert.Equal([typeof(int), typeof(string)], calls[0].ArgTypes[1..]);
        Assert.Equal(new object[] { 1001, "" }, calls[0].Args[1..]);
        Assert.Equal(new object[] { 1004, "" }, calls[1].Args[1..]);
        Assert.Equal(reads + 2, rig.Java.ActivityReads); // the activity is read afresh at every call
    }

    /// <summary>
    /// Null and empty titles both leave out the brackets and the line break; description and link
    /// are joined by one space.
    /// </summary>
    [Theory]
    [InlineData(null, "A game 🌸 https://x.example")]
    [InlineData("", "A game 🌸 https://x.example")]
    [InlineData("Inn", "【Inn】\nA game 🌸 https://x.example")]
    public void The_share_text_puts_a_title_in_corner_brackets_on_its_own_line(string? title, string expected)
    {
        using var rig = new SdkRig();
        HMCoreUtils.SocialShare(title, "A game 🌸", "https://x.example", "/tmp/i.jpg");
        var call = Assert.Single(rig.Java.CallsOf("openShareDialog"));
        Assert.Equal(new object[] { expected, "/tmp/i.jpg" }, call.Args[1..]);
    }

    /// <summary>
    /// The defaults are IsCn true and channel AppStore. A field in the file replaces only itself, a
    /// leading byte order mark is skipped, and broken, empty or null JSON gives the defaults
    /// instead of an error.
    /// </summary>
    [Theory]
    [InlineData("{\"IsCn\": false}", false, "AppStore")]
    [InlineData("\uFEFF{\"AnalyticsChannelID\":\"TapTap\"}", true, "TapTap")]
    [InlineData("not json", true, "AppStore")]
    [InlineData("", true, "AppStore")]
    [InlineData("null", true, "AppStore")]
    public void The_configuration_keeps_the_defaults_of_every_field_the_file_leaves_out(string json, bool isCn, string channel)
    {
        using var rig = new SdkRig();
        rig.GameConf(json);
        var conf = HMCoreUtils.GetGameConf();
        Assert.Equal((isCn, channel), (conf.IsCn, conf.AnalyticsChannelID));
        Assert.True(conf.ShowZantiAd && conf.ShowExternalLinks && conf.ShowContact);
        Assert.False(conf.EnableFcm || conf.EnableIap);
    }

    [Fact]
    public void Without_the_Java_helpers_every_reader_answers_neutrally_and_commands_fail()
    {
        // With bareJava the helper classes do not answer, which separates methods that catch the
        // Java error and return a neutral value from those that let JavaException through.
        using var rig = new SdkRig(bareJava: true);
        Assert.Equal("", HMCoreUtils.ReadTextFileFromAssets("GameConf.json"));
        Assert.Equal("", HMCoreUtils.EncodeBase64("a"));
        Assert.Equal("", HMCoreUtils.DecodeBase64("YQ=="));
        Assert.Equal("unknown", HMCoreUtils.GetDeviceCRC());
        Assert.Equal("unknown", HMCoreUtils.GetAppName());
        Assert.Equal("unknown", HMCoreUtils.GetAppVersion());
        Assert.False(HMCoreUtils.IsDebugVersion());
        Assert.False(HMCoreUtils.JoinQQGroup());
        HMCoreUtils.ShowAlertDialog("t", "d"); // ignored
        Assert.Equal("AppStore", HMCoreUtils.GetGameConf().AnalyticsChannelID);
        Assert.Throws<JavaException>(() => HMCoreUtils.BroadcastCommand(1001, ""));
        Assert.Throws<JavaException>(() => HMCoreUtils.SocialShare("", "d", "u", "p"));
        // These two return data but throw like the commands do, so a caller must be ready to
        // catch.
        Assert.Throws<JavaException>(() => HMCoreUtils.IsAppOnDevice("pkg"));
        Assert.Throws<JavaException>(() => HMCoreUtils.GetDataFromAPK("f"));
    }

    [Fact]
    public void The_group_join_is_an_instance_call_on_the_activity_through_a_new_player_proxy_released_after()
    {
        using var rig = new SdkRig();
        // Baseline for the release check: if the call left its player proxy alive, the count at
        // the end would be higher.
        var live = rig.Java.LiveReferences;
        Assert.False(HMCoreUtils.JoinQQGroup());
        var call = Assert.Single(rig.Java.CallsOf("joinQQGroup"));
        Assert.Equal(("activity", false), (call.Target, call.IsStatic));
        Assert.Equal(live, rig.Java.LiveReferences);
    }

    [Fact]
    public void The_alert_only_logs_in_the_editor()
    {
        using var rig = new SdkRig(editor: true);
        using var log = Log.Capture();
        HMCoreUtils.ShowAlertDialog("Title", "Text");
        Assert.Contains("[Title]Text", log.Messages(LogLevel.Info));
        Assert.Empty(rig.Java.CallsOf("showAlertDialog"));
    }

    [Fact]
    public void Hashes_and_base64_helpers()
    {
        using var rig = new SdkRig();
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", HMCoreUtils.GetMD5Hash(""));
        Assert.Equal("e10adc3949ba59abbe56e057f20f883e", HMCoreUtils.GetMD5Hash("123456"));
        // The character is three bytes in UTF-8, E6 B9 AF, which make exactly four base64 signs
        // and no padding.
        Assert.Equal("5rmv", HMCoreUtils.Encrypter.Base64Encode("湯"));
        Assert.Equal("湯", HMCoreUtils.Encrypter.Base64Decode("5rmv"));
        Assert.Throws<FormatException>(() => HMCoreUtils.Encrypter.Base64Decode("not base64!"));
        Assert.Equal("5rmv", HMCoreUtils.EncodeBase64("湯")); // the desktop helper answers too
    }

    /// <summary>
    /// Stands in for the renderer with an 8 by 4 picture of 4 bytes per pixel, 128 bytes in total,
    /// each 200. It has to be added to the world before a screenshot is requested.
    /// </summary>
    sealed class SolidScreen : IWorldSystem, IScreenCapture
    {
        public ScreenImage? Capture() => new(8, 4, Enumerable.Repeat((byte)200, 8 * 4 * 4).ToArray());
    }

    [Fact]
    public void Sharing_the_screen_writes_a_jpg_under_the_data_folder_and_opens_the_share_sheet_with_its_path()
    {
        using var rig = new SdkRig();
        rig.World.AddSystem(new SolidScreen());
        using var log = Log.Capture();
        SingletonMono<HollomeshNativeShare>.Instance.ShareScreenShot("", "desc", "url");
        // The capture and the file come in later frames, so the host is run until the share call
        // has been recorded; only then can the file be read.
        rig.Host.RunUntil(() => rig.Java.CallsOf("openShareDialog").Count > 0, 60, "the share sheet");

        var path = rig.DataPath + "/datas/screencapture.jpg";
        var bytes = File.ReadAllBytes(path);
        // FF D8 opens every JPEG file, so this checks the real encoding and not just the file
        // name.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        Assert.Equal(new object[] { "desc url", path }, rig.Java.CallsOf("openShareDialog")[0].Args[1..]);
        Assert.Contains("create temp screenshot directory", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Sharing_a_texture_encodes_that_texture_and_the_editor_shares_nothing()
    {
        using var rig = new SdkRig(editor: true);
        var texture = new Texture2D(4, 4, TextureFormat.RGBA32);
        SingletonMono<HollomeshNativeShare>.Instance.ShareTexture("t", "d", "u", texture);
        rig.Host.Step(30);
        // The editor still encodes and writes the image; only the call that opens the share sheet
        // is left out.
        Assert.True(File.Exists(HollomeshNativeShare.ImagePath));
        Assert.Empty(rig.Java.CallsOf("openShareDialog"));
    }

    [Fact]
    public void Store_links_follow_the_platform_and_the_privacy_link_the_configuration()
    {
        // The block disposes the Android rig before the next one is made, because the GameConsts
        // links are worked out from the current rig.
        using (var android = new SdkRig())
        {
            Assert.Equal("market://details?id=com.vespal.game", GameConsts.GAME_INFO_URL);
            Assert.Equal(GameConsts.GAME_INFO_URL, GameConsts.GAME_REVIEW_URL);
            // Read before the configuration changes and compared with a second read, which shows
            // that the link is not fixed at first use.
            var chinese = GameConsts.GAME_PP_URL;
            android.GameConf("{\"IsCn\":false}");
            Assert.NotEqual(chinese, GameConsts.GAME_PP_URL);
        }
        using var other = new SdkRig(SdkPlatform.Other);
        Assert.Equal(GameConsts.GAME_INFO_URL, GameConsts.GAME_PP_URL); // both the publisher's site
        Assert.StartsWith("https://", GameConsts.GAME_INFO_URL);
    }
}

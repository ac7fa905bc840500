/*
 * Checks the user id and JSON helpers of FrameworkUtils inside an SdkRig, which sets the platform
 * and editor flag they see. The id test compares two calls with the log and the preferences file;
 * the JSON test compares exact text and reads it back.
 */
using Vespal.Engine;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

public sealed class FrameworkUtilsTests
{
    public sealed class Sample
    {
        public string name = "湯";
        public int count = 2;
        public bool flag;
    }

    /// <summary>
    /// The editor flag outweighs the platform: Android gives android, but Android in the editor
    /// gives player, as does Other.
    /// </summary>
    [Theory]
    [InlineData(SdkPlatform.Android, false, "android")]
    [InlineData(SdkPlatform.IPhone, false, "ios")]
    [InlineData(SdkPlatform.Android, true, "player")]
    [InlineData(SdkPlatform.Other, false, "player")]
    public void The_random_user_id_is_made_once_with_its_platform_prefix_and_kept_in_the_engine_preferences(SdkPlatform platform, bool editor, string prefix)
    {
        using var rig = new SdkRig(platform, editor);
        var id = FrameworkUtils.GetRandomUserId();
        Assert.Matches($"^{prefix}[0-9a-f]{{32}}$", id);
        // Capture starts after the first call, so the logged id can only come from the second one.
        using var log = Log.Capture();
        Assert.Equal(id, FrameworkUtils.GetRandomUserId());
        Assert.Contains(id, log.Messages(LogLevel.Info));
        Assert.Contains(id, File.ReadAllText(rig.World.Prefs.FilePath));
    }

    [Fact]
    public void Json_helpers_write_public_fields_in_order_and_read_them_back_through_base64()
    {
        using var rig = new SdkRig();
        Assert.Equal("{\"name\":\"湯\",\"count\":2,\"flag\":false}", FrameworkUtils.JsonSerialize(new Sample(), false));
        Assert.Contains("\n", FrameworkUtils.JsonSerialize(new Sample(), true));
        var encoded = FrameworkUtils.JsonSerializeWithBase64(new Sample { count = 5 });
        Assert.Equal(5, FrameworkUtils.JsonDeserializeWithBase64<Sample>(encoded)!.count);
        // Text that is not base64 yields null, whereas the plain reader below throws on broken
        // JSON; callers have to handle both.
        Assert.Null(FrameworkUtils.JsonDeserializeWithBase64<Sample>("not base64"));
        Assert.Equal(3, FrameworkUtils.JsonDeserialize<Sample>("\uFEFF{\"count\":3}\uFEFF")!.count);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FrameworkUtils.JsonDeserialize<Sample>("{"));
    }
}

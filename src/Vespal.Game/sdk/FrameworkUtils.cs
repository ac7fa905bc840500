/*
 * Turns objects into JSON and back, plain or wrapped in Base64, and hands out a user id that stays
 * the same once it is stored. The Base64 pair is built on the plain pair. The plain methods let
 * exceptions reach the caller, while the Base64 ones turn any exception into an empty text or
 * null.
 */
using System.Text;
using System.Text.Json;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>The SDK's JSON helpers (public fields in declaration order) and its random user id.</summary>
public static class FrameworkUtils
{
    public const string PlayerUuidKey = "player-uuid";

    static readonly JsonSerializerOptions Compact = new(JsonConvention.Options) { WriteIndented = false };

    public static string GetRandomUserId()
    {
        var env = SdkEnvironment.Current;
        var prefix = env.IsIPhonePlayer ? "ios" : env.IsAndroidPlayer ? "android" : "player";
        var prefs = SdkEnvironment.CurrentWorld.Prefs;
        var known = prefs.GetString(PlayerUuidKey, "");
        if (known.Length > 0)
        {
            Log.Info(known);
            return known;
        }
        // Format "N" gives 32 hex digits without dashes, so an Android player gets "android" and
        // 32 digits, 39 characters in all.
        var id = prefix + Guid.NewGuid().ToString("N");
        prefs.SetString(PlayerUuidKey, id);
        prefs.Save();
        return id;
    }

    public static string JsonSerialize(object inputClass, bool isIntend) =>
        JsonSerializer.Serialize(inputClass, inputClass.GetType(), isIntend ? JsonConvention.Options : Compact);

    public static string JsonSerializeWithBase64(object inputClass)
    {
        try { return Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonSerialize(inputClass, false))); }
        catch (Exception) { return ""; }
    }

    /// <summary>Parses <paramref name="json"/> into a <typeparamref name="T"/>; parse failures pass on.</summary>
    public static T? JsonDeserialize<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json.Trim('\uFEFF'), JsonConvention.Options);

    public static T? JsonDeserializeWithBase64<T>(string b) where T : class
    {
        // A byte order mark is not a Base64 character, so it is cut before decoding;
        // JsonDeserialize cuts another one that may sit inside the decoded text.
        try { return JsonDeserialize<T>(Encoding.UTF8.GetString(Convert.FromBase64String(b.Trim('\uFEFF')))); }
        catch (Exception) { return null; }
    }
}

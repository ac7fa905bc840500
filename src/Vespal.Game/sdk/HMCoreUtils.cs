using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>
/// The SDK's bridge to the publisher's helpers, as far as the title needs it. On the desktop there
/// is no publisher's helper: a command is written to the log, as the desktop helper side does.
/// </summary>
public static class HMCoreUtils
{
    public static void BroadcastCommand(int code, string command) => Log.Info($"command {code}");
}

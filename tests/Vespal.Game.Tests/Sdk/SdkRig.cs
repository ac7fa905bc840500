using Vespal.Engine;
using Vespal.Engine.Interop;
using Vespal.Game.Sdk;

namespace Vespal.Game.Tests.Sdk;

/// <summary>A headless world whose SDK runs against the recording Java side, on the platform a test picks.</summary>
public sealed class SdkRig : IDisposable
{
    /// <param name="dataDir">A data folder that outlives the rig (a later "run" reads it); a fresh one when null.</param>
    public SdkRig(SdkPlatform platform = SdkPlatform.Android, bool editor = false, bool bareJava = false, string? dataDir = null)
    {
        Host = dataDir is null
            ? new HeadlessHost()
            : new HeadlessHost(new AppInfo { Platform = AppPlatform.Linux, PersistentDataPath = dataDir, ContentRoot = RepoPaths.Content() });
        Java = bareJava ? new RecordingJavaHost() : DesktopJavaSide.Create(Host.App);
        Environment = new SdkEnvironment
        {
            Platform = platform,
            IsEditor = editor,
            Java = Java,
            Attribution = Attribution,
            IsNetworkReachable = () => Network,
        };
        SdkEnvironment.Install(Host.World, Environment);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RecordingJavaHost Java { get; }
    public RecordingAttribution Attribution { get; } = new();
    public SdkEnvironment Environment { get; }
    public bool Network { get; set; } = true;
    public string DataPath => Host.App.PersistentDataPath;

    /// <summary>Makes the helper's asset reader answer "GameConf.json" with <paramref name="json"/>.</summary>
    public void GameConf(string json) =>
        Java.Script(DesktopJavaSide.CoreUtilsClass, "readTextFileFromAssets", args => (string)args[1]! == "GameConf.json" ? json : throw new JavaException("missing"));

    public void Dispose() => Host.Dispose();
}

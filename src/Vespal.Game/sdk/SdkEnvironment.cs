using System.Runtime.CompilerServices;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Interop;

namespace Vespal.Game.Sdk;

/// <summary>The player the SDK believes it runs on. It has its own view so its Android side can run on a desktop.</summary>
public enum SdkPlatform { Android, IPhone, Other }

/// <summary>
/// What the SDK reaches of the platform: its platform and editor flags, the Java side, the
/// attribution SDK, the bundle loader, network reachability and the package file. One per world;
/// without an installed one the desktop's is made at first use: an Android player whose Java side
/// is the recording stand-in of <see cref="DesktopJavaSide"/>.
/// </summary>
public sealed class SdkEnvironment
{
    static readonly ConditionalWeakTable<World, SdkEnvironment> Installed = new();

    public SdkPlatform Platform { get; init; } = SdkPlatform.Android;
    public bool IsEditor { get; init; }
    public required IJavaHost Java { get; init; }
    public IAttribution Attribution { get; init; } = new RecordingAttribution();
    public IBundleLoader BundleLoader { get; init; } = new RecordingBundleLoader();

    /// <summary>The application package (a ZIP) that the streaming-asset reader indexes.</summary>
    public string ApplicationDataPath { get; init; } = "";

    /// <summary>Whether the device reports a reachable network; read at each use.</summary>
    public Func<bool> IsNetworkReachable { get; init; } = static () => true;

    public bool IsAndroidPlayer => Platform == SdkPlatform.Android && !IsEditor;
    public bool IsIPhonePlayer => Platform == SdkPlatform.IPhone && !IsEditor;

    /// <summary>The desktop's SDK environment for <paramref name="world"/>.</summary>
    public static SdkEnvironment ForDesktop(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new SdkEnvironment
        {
            Java = DesktopJavaSide.Create(world.App),
            ApplicationDataPath = Path.Combine(world.App.ContentRoot, "streaming", "package.apk"),
            IsNetworkReachable = () => world.App.Reachability != NetworkReachability.NotReachable,
        };
    }

    /// <summary>Makes <paramref name="environment"/> the SDK's view of <paramref name="world"/>; install before the SDK starts.</summary>
    public static void Install(World world, SdkEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(environment);
        Installed.AddOrUpdate(world, environment);
    }

    /// <summary>The environment of the current world (the desktop's when none was installed).</summary>
    public static SdkEnvironment Current
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("The SDK runs inside a world.");
            return Installed.GetValue(world, ForDesktop);
        }
    }

    /// <summary>The current world; the SDK's statics live per world so side-by-side worlds never share them.</summary>
    internal static World CurrentWorld => World.Current ?? throw new InvalidOperationException("The SDK runs inside a world.");
}

/// <summary>
/// The SDK's static state, one copy per world (a world is one run of the game), and one shared copy
/// for code that runs outside every world.
/// </summary>
internal static class SdkState<T> where T : class, new()
{
    static readonly ConditionalWeakTable<World, T> PerWorld = new();
    static readonly T Outside = new();

    public static T Current => World.Current is { } world ? PerWorld.GetValue(world, static _ => new T()) : Outside;
}

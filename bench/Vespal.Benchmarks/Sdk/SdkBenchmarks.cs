/*
 * Times SDK calls against a headless world: saving preferences, sending an event and reading a
 * packaged asset. Each benchmark class calls StartWorld from its own setup, which makes a uniquely
 * named temporary folder and installs an SdkEnvironment on the host's world before any SDK call is
 * made. The SDK calls take no world argument, so the save and read benchmarks set World.Current
 * first. Cleanup disposes the host and then deletes what the setup left on disk.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Vespal.Engine;
using Vespal.Game.Sdk;
using Vespal.Game.Sdk.ResourceManagement;

namespace Vespal.Benchmarks.Sdk;

/// <summary>A headless world whose SDK writes into a temporary data folder.</summary>
public abstract class SdkBenchmarkBase
{
    protected HeadlessHost Host = null!;
    protected string DataDir = "";

    protected void StartWorld(string? package = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vespal-bench-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new AppInfo { Platform = AppPlatform.Linux, PersistentDataPath = DataDir, ContentRoot = DataDir });
        SdkEnvironment.Install(Host.World, new SdkEnvironment
        {
            Java = DesktopJavaSide.Create(Host.App),
            ApplicationDataPath = package ?? "",
        });
    }

    [GlobalCleanup]
    public virtual void Cleanup()
    {
        // The host goes first, so that nothing it holds in the data folder is still in use when
        // the folder is deleted. An IOException there leaves the folder behind without failing the
        // run.
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Saving a store of 1,000 keys: payload, CRC, the Base64 backup and both files on disk. Goal: below 5 ms.</summary>
[MemoryDiagnoser]
public class PreferencesSaveBenchmarks : SdkBenchmarkBase
{
    int tick;

    [GlobalSetup]
    public void Setup()
    {
        StartWorld();
        // The remainder by 4 gives 250 keys of each kind: 0 is an int, 1 a float, 2 a string, 3 a
        // bool.
        for (var i = 0; i < 1000; i++)
        {
            switch (i % 4)
            {
                case 0: XPlayerPrefs.SetInt("int-" + i, i); break;
                case 1: XPlayerPrefs.SetFloat("float-" + i, i * 0.25f); break;
                case 2: XPlayerPrefs.SetString("text-" + i, "value " + i); break;
                default: XPlayerPrefs.SetBool("flag-" + i, i % 3 == 0); break;
            }
        }
        XPlayerPrefs.Save();
    }

    [Benchmark]
    public void Save1000Keys()
    {
        World.Current = Host.World;
        // The key exists since the setup with value 0, so the first call stores 1 and the store
        // stays at 1,000 keys.
        XPlayerPrefs.SetInt("int-0", ++tick); // a change, so every save writes
        XPlayerPrefs.Save();
    }
}

/// <summary>One send on the bus to 100 listeners. Goal: below 0.01 ms, no allocation.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks : SdkBenchmarkBase
{
    sealed class Listener
    {
        public int Calls;
        public void Handle(int key, object[] param) => Calls++;
    }

    GameEventMgr bus = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartWorld();
        bus = GameEventMgr.Instance;
        // Listeners subscribe with key 0, the key the benchmark sends.
        for (var i = 0; i < 100; i++) bus.Subscribe(TGlobalEvents.APP_ISFOCUS, new Listener().Handle, 0);
    }

    [Benchmark]
    public bool FireTo100Listeners() => bus.Send(TGlobalEvents.APP_ISFOCUS, 0, Array.Empty<object>());
}

/// <summary>Reading a 1 MB stored entry out of the package. Goal: below 2 ms.</summary>
[MemoryDiagnoser]
public class StreamingAssetReadBenchmarks : SdkBenchmarkBase
{
    string package = "";

    [GlobalSetup]
    public void Setup()
    {
        package = Path.Combine(Path.GetTempPath(), "vespal-bench-package-" + Guid.NewGuid().ToString("N") + ".apk");
        var data = new byte[1 << 20];
        new Random(3).NextBytes(data);
        // The block must end before the world starts, because closing the archive is what writes
        // its directory of 201 entries.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            using (var s = zip.CreateEntry("assets/Movie/big.bin", CompressionLevel.NoCompression).Open()) s.Write(data);
            for (var i = 0; i < 200; i++)
                using (var s = zip.CreateEntry($"assets/Data/file{i}.json", CompressionLevel.NoCompression).Open()) s.Write("{}"u8);
        }
        StartWorld(package);
        StreamingAssetStream.Initialize();
    }

    [Benchmark]
    public int ReadAllBytes1MB()
    {
        World.Current = Host.World;
        // The path leaves out the "assets/" prefix that the entry has in the archive.
        return StreamingAssetStream.ReadAllBytes("Movie/big.bin").Length;
    }

    [Benchmark]
    public long OpenReadAndCopy1MB()
    {
        World.Current = Host.World;
        using var s = StreamingAssetStream.OpenRead("Movie/big.bin");
        // At 81,920 bytes a read, 1,048,576 bytes take at least 13 reads; a short read is fine, as
        // only 0 ends the loop.
        var buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0) total += n;
        return total;
    }

    public override void Cleanup()
    {
        base.Cleanup();
        File.Delete(package);
    }
}

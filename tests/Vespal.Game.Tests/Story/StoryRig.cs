/*
 * Runs a headless scenario engine over a temporary directory, so that a story test can put assets
 * on disk and step frames until something holds. The StoryRig constructor wires host, asset
 * loader, file managers and engine together. AddAsset then writes files under AssetsRoot,
 * AddStarter attaches a starter to the engine's own object, and RunUntil drives the frames.
 * HandFile is independent of the rig: its load ends when the test calls Finish, with the content
 * the test passes.
 */
using System.Collections;
using System.Text;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

/// <summary>A scenario engine whose files go by address through an asset loader over a folder of its own.</summary>
sealed class StoryRig : IDisposable
{
    readonly TempDirectory temp = new();

    public StoryRig(FindAssetHandler? before = null)
    {
        Host = new HeadlessHost(new AppInfo
        {
            Platform = AppPlatform.Linux,
            Locale = "ja_JP.UTF-8",
            PersistentDataPath = Path.Combine(temp.Path, "data"),
            ContentRoot = Path.Combine(temp.Path, "content"),
        });
        Directory.CreateDirectory(AssetsRoot);
        Loader = new AssetLoader(Host.World);
        ChapterAssetImporter.Register(Loader);
        Host.World.AddSystem(Loader);
        var root = Host.World.CreateObject("AdvEngine");
        Files = root.AddComponent<AssetFileManager>();
        // Subscribed before the addressable manager is added, so this handler runs ahead of
        // whatever that component subscribes to the same event.
        if (before is not null) Files.CustomLoadManager.FindAsset += before;
        Addressable = root.AddComponent<AddressableCustomFileManager>();
        Engine = root.AddComponent<ScenarioEngine>();
    }

    public HeadlessHost Host { get; }
    public AssetLoader Loader { get; }
    public AssetFileManager Files { get; }
    public AddressableCustomFileManager Addressable { get; }
    public ScenarioEngine Engine { get; }
    public string AssetsRoot => Path.Combine(temp.Path, "content", "assets");

    public void AddAsset(string address, string text) => AddAsset(address, Encoding.UTF8.GetBytes(text));

    public void AddAsset(string address, byte[] bytes)
    {
        // Slashes in the address become folders, so "bg/room" lands in assets/bg/room. Adding the
        // same address again overwrites the file.
        var path = Path.Combine(AssetsRoot, address.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public AddressableAdvEngineStarter AddStarter(Action<AddressableAdvEngineStarter> setup) =>
        Engine.Owner.AddComponent<AddressableAdvEngineStarter>(setup);

    /// <summary>Steps with a pause between frames: files are read off the main thread.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 10)
    {
        // The limit is wall-clock time, not a frame count. The condition is checked first, so one
        // that already holds steps no frame at all.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"'{what}' did not hold within {seconds} s.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A one-second mono 16-bit WAV of silence.</summary>
    public static byte[] Wav(int sampleRate = 8000, float seconds = 1f)
    {
        var samples = (int)(sampleRate * seconds);
        return TestBytes.Write(w =>
        {
            w.Write("RIFF"u8);
            // The RIFF size counts what follows this field: 4 bytes of "WAVE", 24 of format chunk,
            // 8 of data header, then 2 per sample. The defaults give 8000 samples, so 16036 here
            // and 16044 bytes in all.
            w.Write(36 + samples * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(sampleRate);
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples * 2);
            w.Write(new byte[samples * 2]);
        });
    }

    public void Dispose()
    {
        // The directory goes last, once the host and loader that work on its files are disposed.
        Host.Dispose();
        Loader.Dispose();
        temp.Dispose();
    }
}

/// <summary>An engine-object file a test finishes by hand, holding whatever the test gives it.</summary>
sealed class HandFile(AssetFileManager manager, AssetFileInfo info) : AssetFile(manager, info, null)
{
    /// <summary>
    /// Stays null until the LoadAsync iterator is first advanced, because an iterator body does not
    /// run at the call. A Finish before that sets the content and flag but calls nothing back.
    /// </summary>
    Action? complete;

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        complete = onComplete;
        while (!IsDone) yield return null;
    }

    public void Finish(object content)
    {
        Object = content;
        // Content and flag are both set before the callback, so whoever is called back sees a
        // finished file.
        IsLoadEnd = true;
        complete?.Invoke();
    }

    public override bool CheckCacheOrLocal() => true;
}

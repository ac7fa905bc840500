/*
 * Gives asset tests a world, a loader and a temporary assets folder with one shared lifetime. The
 * constructor writes the optional catalog before it builds the loader over the folder, then adds
 * the loader to the world as a system. Tests put files in with Write, start a load and step frames
 * until it is done.
 */
using Vespal.Engine.Assets;

namespace Vespal.Engine.Tests.Assets;

/// <summary>A headless world with an asset loader over a private content folder.</summary>
public sealed class AssetRig : IDisposable
{
    readonly TempDir dir = new();

    public AssetRig(string? catalogJson = null)
    {
        Host = new HeadlessHost();
        AssetsRoot = Path.Combine(dir.Path, "assets");
        Directory.CreateDirectory(AssetsRoot);
        if (catalogJson is not null) File.WriteAllText(Path.Combine(AssetsRoot, AssetCatalog.FileName), catalogJson);
        Loader = new AssetLoader(World, AssetsRoot);
        World.AddSystem(Loader);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public AssetLoader Loader { get; }
    public string AssetsRoot { get; }
    public string ContentDir => dir.Path;

    public void Write(string address, byte[] bytes)
    {
        var path = Path.Combine(AssetsRoot, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Write(string address, string text) => Write(address, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Steps frames until the condition holds; the loads run on worker threads, so this also waits on the clock.</summary>
    public int StepUntil(Func<bool> condition, string what, int timeoutMs = 10_000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"{what} did not happen within {timeoutMs} ms ({frames} frames)");
            Host.Step();
            // Sleeps only while the wait goes on; a condition met by this step returns at the top
            // of the loop, with the step counted.
            if (!condition()) Thread.Sleep(1);
        }
    }

    public int StepUntilDone(AssetHandle handle) => StepUntil(() => handle.IsDone, $"the load of '{handle.Address}'");

    public void Dispose()
    {
        // Undoes the constructor in reverse, so the folder outlives the loader that reads from it.
        Loader.Dispose();
        Host.Dispose();
        dir.Dispose();
    }
}

namespace Vespal.Engine.Assets;

/// <summary>A loaded asset bundle: where it was read from.</summary>
public sealed record AssetBundle(string Path, uint Crc, ulong Offset);

/// <summary>An asynchronous bundle load; a routine can wait on it.</summary>
public sealed class AssetBundleRequest : IWaitable
{
    public AssetBundleRequest(AssetBundle? bundle) => Bundle = bundle;

    public AssetBundle? Bundle { get; }
    public bool IsDone => true;
}

/// <summary>Loads asset bundles straight from a file, at a byte offset inside it.</summary>
public interface IBundleLoader
{
    AssetBundle? LoadFromFile(string path, uint crc, ulong offset);
    AssetBundleRequest LoadFromFileAsync(string path, uint crc, ulong offset);
}

/// <summary>The bundle loader of a desktop without bundles: records each request and hands back a handle naming it.</summary>
public sealed class RecordingBundleLoader : IBundleLoader
{
    readonly List<(string Path, uint Crc, ulong Offset, bool Async)> loads = [];

    public IReadOnlyList<(string Path, uint Crc, ulong Offset, bool Async)> Loads { get { lock (loads) return loads.ToArray(); } }

    public AssetBundle? LoadFromFile(string path, uint crc, ulong offset)
    {
        lock (loads) loads.Add((path, crc, offset, false));
        return new AssetBundle(path, crc, offset);
    }

    public AssetBundleRequest LoadFromFileAsync(string path, uint crc, ulong offset)
    {
        lock (loads) loads.Add((path, crc, offset, true));
        return new AssetBundleRequest(new AssetBundle(path, crc, offset));
    }
}

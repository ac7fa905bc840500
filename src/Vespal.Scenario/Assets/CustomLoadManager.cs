using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// Asked for a file of its own before the service makes its built-in one. A handler that serves
/// the file sets <paramref name="asset"/>; one that does not sets it to null.
/// </summary>
public delegate void FindAssetHandler(AssetFileManager manager, AssetFileInfo fileInfo, object? settingData, out AssetFile? asset);

/// <summary>The asset-file service's hook for other kinds of files (files by address, for one).</summary>
public sealed class CustomLoadManager
{
    /// <summary>Multicast: handlers are asked in the order they were added; the first file given wins.</summary>
    public event FindAssetHandler? FindAsset;

    internal AssetFile? Find(AssetFileManager manager, AssetFileInfo fileInfo, object? settingData)
    {
        var hook = FindAsset;
        if (hook is null) return null;
        foreach (var handler in hook.GetInvocationList())
        {
            try
            {
                ((FindAssetHandler)handler)(manager, fileInfo, settingData, out var asset);
                if (asset is not null) return asset;
            }
            catch (Exception e)
            {
                Log.Error($"A find-asset hook failed for {fileInfo.FileName}: {e}");
            }
        }
        return null;
    }
}

using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Makes the scenario engine's asset-file service fetch every file by address through the asset
/// loader. It sits on the object of the asset-file service, and hooks it as soon as it is created,
/// before anyone asks for a file.
/// </summary>
public sealed class AddressableCustomFileManager : Component
{
    AssetFileManager? hooked;
    AssetLoader? loader;

    /// <summary>The prefix of every file's address (scene setting).</summary>
    public string rootAddress = "";

    public string RootAddress
    {
        get => rootAddress;
        set => rootAddress = value ?? "";
    }

    /// <summary>The loader files come from; the world's when unset.</summary>
    public AssetLoader? Loader
    {
        get => loader ??= World.GetSystem<AssetLoader>();
        set => loader = value;
    }

    protected override void OnCreate()
    {
        hooked = GetComponent<AssetFileManager>();
        if (hooked is null)
        {
            Log.Error("AddressableCustomFileManager must sit on the object of the asset-file service; files keep their built-in loading.", this);
            return;
        }
        hooked.CustomLoadManager.FindAsset += FindAsset;
    }

    protected override void OnDestroy()
    {
        if (hooked is not null) hooked.CustomLoadManager.FindAsset -= FindAsset;
        hooked = null;
    }

    /// <summary>Every file is served by address, whatever it is.</summary>
    public void FindAsset(AssetFileManager mangager, AssetFileInfo fileInfo, object? settingData, out AssetFile? asset) =>
        asset = new AddressableCustomFile(mangager, fileInfo, settingData);
}

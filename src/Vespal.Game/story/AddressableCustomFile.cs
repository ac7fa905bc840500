using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.Audio;
using Vespal.Engine.Images;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// A file of the asset-file service loaded by address through the asset loader: its text, texture,
/// sound or chapter, or (with the DownloadOnly priority) only its dependencies. It holds the asset
/// until the service unloads it.
/// </summary>
public sealed class AddressableCustomFile : AssetFile
{
    AssetHandle? held;

    public AddressableCustomFile(AssetFileManager manager, AssetFileInfo fileInfo, object? settingData)
        : base(manager, fileInfo, settingData)
    {
        CustomFileManager = manager.GetComponent<AddressableCustomFileManager>();
    }

    /// <summary>The manager on the asset-file service's object when the file was made; null when there is none.</summary>
    public AddressableCustomFileManager? CustomFileManager { get; }

    /// <summary>The root address followed directly by the file name.</summary>
    public string GetAdress() => (CustomFileManager?.RootAddress ?? "") + FileName;

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed) =>
        FileInfo.LoadPriority == AssetLoadPriority.DownloadOnly ? DownLoadAsync(onComplete, onFailed) : LoadAsyncNormal(onComplete, onFailed);

    /// <summary>Never reported as at hand: the loader decides.</summary>
    public override bool CheckCacheOrLocal() => false;

    public override void Unload()
    {
        held?.Release();
        held = null;
        base.Unload();
    }

    IEnumerator DownLoadAsync(Action onComplete, Action onFailed)
    {
        var address = GetAdress();
        Log.Info("DownLoad" + address);
        if (Loader(onFailed) is not { } loader) yield break;
        var handle = loader.DownloadDependenciesAsync(address);
        yield return handle;
        if (handle.Status == AssetStatus.Failed)
        {
            FailureMessage = handle.Error;
            onFailed();
        }
        else onComplete();
    }

    IEnumerator LoadAsyncNormal(Action onComplete, Action onFailed) => FileInfo.FileType switch
    {
        AssetFileType.Text => LoadAsyncNormalSub<string>(text => { Text = text; onComplete(); }, onFailed),
        AssetFileType.Texture => LoadAsyncNormalSub<Texture2D>(texture => { Texture = texture; onComplete(); }, onFailed),
        AssetFileType.Sound => LoadAsyncNormalSub<AudioClip>(clip => { Sound = clip; onComplete(); }, onFailed),
        // Chapter files are the engine objects the game has; the loader imports them through the parser.
        _ => LoadAsyncNormalSub<ChapterData>(chapter => { Object = chapter; onComplete(); }, onFailed),
    };

    IEnumerator LoadAsyncNormalSub<T>(Action<T> onComplete, Action onFailed) where T : class
    {
        var address = GetAdress();
        Log.Info("Load" + address);
        if (Loader(onFailed) is not { } loader) yield break;
        var handle = loader.LoadAsync<T>(address);
        held = handle;
        yield return handle;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } result)
        {
            FailureMessage = handle.Error ?? "the load was given up";
            onFailed();
            yield break;
        }
        IsLoadEnd = true;
        onComplete(result);
    }

    AssetLoader? Loader(Action onFailed)
    {
        if (CustomFileManager?.Loader is { } loader) return loader;
        FailureMessage = "there is no asset loader in the world";
        onFailed();
        return null;
    }
}

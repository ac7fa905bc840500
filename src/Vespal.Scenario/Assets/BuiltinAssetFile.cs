using System.Collections;

namespace Vespal.Scenario;

/// <summary>The service's own file: read from the content's assets folder by its path.</summary>
internal sealed class BuiltinAssetFile(AssetFileManager manager, AssetFileInfo fileInfo, object? settingData)
    : AssetFile(manager, fileInfo, settingData)
{
    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        // Loads end on a later frame, as every asset load does.
        yield return null;
        if (!Manager.TryReadBuiltin(FileInfo, out var content, out var error))
        {
            FailureMessage = error;
            onFailed();
            yield break;
        }
        switch (FileInfo.FileType)
        {
            case AssetFileType.Text: Text = (string)content; break;
            case AssetFileType.Texture: Texture = content; break;
            case AssetFileType.Sound: Sound = content; break;
            default: Object = content; break;
        }
        IsLoadEnd = true;
        onComplete();
    }

    public override bool CheckCacheOrLocal() => Manager.BuiltinPath(FileName) is { } path && File.Exists(path);
}

using System.Collections;
using Vespal.Engine.Audio;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// A clip that is already in memory (an interface sound set in the scene), shaped as a file of the
/// asset-file service so the sound service can play it. It is never loaded or unloaded: the clip is
/// the scene's.
/// </summary>
public sealed class ClipAssetFile : AssetFile
{
    public ClipAssetFile(AssetFileManager manager, AudioClip clip)
        : base(manager, new AssetFileInfo((clip ?? throw new ArgumentNullException(nameof(clip))).Name, AssetFileType.Sound), null)
    {
        Clip = clip;
        Sound = clip;
        IsLoadEnd = true;
    }

    public AudioClip Clip { get; }

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        onComplete();
        yield break;
    }

    public override bool CheckCacheOrLocal() => true;

    // The clip belongs to the scene; a finished sound must not clear it.
    public override void Unload() { }
}

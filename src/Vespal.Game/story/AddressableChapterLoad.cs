/*
 * Takes a chapter by its index in the key list, has the scenario engine load it if it is not there
 * yet, and rebuilds the graphic layers from the engine's settings. The same routine then runs the
 * size measurement, which can also be started alone. Both are coroutines, so results arrive over
 * later frames.
 */
using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Loads one more chapter on demand and measures what is still to download for the files in use. Nothing in the game calls it.</summary>
public sealed class AddressableChapterLoad : Component
{
    public ScenarioEngine? engine;

    public List<string> chapterKeyList = [];

    public ScenarioEngine? Engine => engine ??= World.FindFirst<ScenarioEngine>(includeInactive: true);

    /// <summary>Bytes still to download for every file in use.</summary>
    public long DownloadSize { get; private set; }

    public void LoadChpater(int chapterIndex) => StartRoutine(LoadChaptersAsync(chapterIndex));

    public void DownloadResources() => Engine?.DataManager.DownloadResources();

    public IEnumerator GetDownloadSizeAync()
    {
        // Stays 0 when the engine or the asset loader is missing.
        DownloadSize = 0;
        if (Engine is not { } adv || World.GetSystem<AssetLoader>() is not { } loader) yield break;
        var handles = new List<AssetHandle<long>>();
        foreach (var file in adv.DataManager.AllFiles)
        {
            if (file is not AddressableCustomFile addressable)
            {
                Log.Error("Not Support Type", this);
                continue;
            }
            handles.Add(loader.GetDownloadSizeAsync(addressable.GetAdress()));
        }
        // Waiting starts only after every query was issued; the total grows handle by handle and
        // is complete when the routine ends.
        foreach (var handle in handles)
        {
            yield return handle;
            DownloadSize += handle.Result;
        }
    }

    IEnumerator LoadChaptersAsync(int chapterIndex)
    {
        if (Engine is not { } adv) yield break;
        // As uint, -1 becomes 4294967295, so one comparison rejects negative and too large
        // indexes.
        if ((uint)chapterIndex >= (uint)chapterKeyList.Count)
        {
            Log.Error($"There is no chapter key at index {chapterIndex}.", this);
            yield break;
        }
        var key = chapterKeyList[chapterIndex];
        if (!adv.HasChapter(key)) yield return StartRoutine(adv.LoadChapterAsync(key));
        adv.GraphicManager.RebuildLayers(adv.DataManager.SettingData.LayerSettings);
        yield return StartRoutine(GetDownloadSizeAync());
    }
}

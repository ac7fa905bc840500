using System.Collections;
using Vespal.Engine;

namespace Vespal.Scenario;

// Set-up, boot and chapters on demand.
public sealed partial class ScenarioEngine
{
    /// <summary>True once <see cref="BootFromExportData"/> ran.</summary>
    public bool IsBooted { get; private set; }

    /// <summary>
    /// Hands the engine the game's parameter table, configuration and system stores, and the way to
    /// save the system data, which the engine calls at the end of every scenario.
    /// </summary>
    public void Initialize(ParameterTable parameters, ScenarioConfig config, ReadHistory readHistory, ChoiceHistory choiceHistory,
        GalleryStore gallery, Action? saveSystemData)
    {
        Parameters = parameters ?? throw new ArgumentNullException(nameof(parameters));
        Config = config ?? throw new ArgumentNullException(nameof(config));
        ReadHistory = readHistory ?? throw new ArgumentNullException(nameof(readHistory));
        ChoiceHistory = choiceHistory ?? throw new ArgumentNullException(nameof(choiceHistory));
        Gallery = gallery ?? throw new ArgumentNullException(nameof(gallery));
        this.saveSystemData = saveSystemData;
        Sound.Config = config;
    }

    /// <summary>
    /// Boots from a scenario set: every custom-command manager in the scene gets OnBootInit (so its
    /// commands are known), then the chapters are compiled; a chapter with errors is logged with
    /// file, line and column and left out, and the others boot. The parameters the chapters declare
    /// enter the parameter table.
    /// </summary>
    public void BootFromExportData(ScenarioSet scenarioSet, string? rootResourceDir)
    {
        ArgumentNullException.ThrowIfNull(scenarioSet);
        if (ScenarioPlayer.IsPlaying) ClearScene();
        var offered = scenarioSet.Count;
        foreach (var manager in World.FindAll<ScenarioCustomCommandManager>(includeInactive: true))
        {
            try { manager.OnBootInit(); }
            catch (Exception e) { Log.Error($"{manager.GetType().Name}.OnBootInit failed: {e}"); }
        }
        DataManager.Boot(scenarioSet, rootResourceDir ?? "", Parameters);
        GraphicManager.RebuildLayers(DataManager.SettingData.LayerSettings);
        IsBooted = true;
        Log.Info($"The scenario engine booted {DataManager.Chapters.Count} of {offered} chapter(s).");
    }

    /// <summary>True when a chapter of that key is booted.</summary>
    public bool HasChapter(string key) => DataManager.HasChapter(key);

    /// <summary>
    /// A routine that loads one more chapter by key through the asset-file service and boots it.
    /// A chapter that fails to load or compile is logged and left out.
    /// </summary>
    public IEnumerator LoadChapterAsync(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (HasChapter(key)) yield break;
        var file = Files.Load(key, this, AssetFileType.Object);
        while (!file.IsDone) yield return null;
        try
        {
            if (file.Object is ChapterData chapter) DataManager.AddChapter(chapter, Parameters);
            else if (!file.IsLoadError) Log.Error($"{key} holds no scenario chapter.");
        }
        finally
        {
            file.Unuse(this);
        }
    }
}

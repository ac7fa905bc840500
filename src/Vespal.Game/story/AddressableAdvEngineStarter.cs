using System.Collections;
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Boots the scenario engine at its first frame, from a scenario set of the scene or from chapter
/// files loaded by key through the asset-file service. A chapter file that fails to load is logged
/// and left out; the boot goes on with the others.
/// </summary>
public sealed class AddressableAdvEngineStarter : Component
{
    /// <summary>The label the engine starts at; empty keeps the engine's own.</summary>
    public string startScenario = "";

    /// <summary>When false the engine downloads no resources in the background.</summary>
    public bool enableDownload;

    /// <summary>A ready scenario set; when set no chapter file is requested.</summary>
    public ScenarioSet? localScenarios;

    public List<string> chapterKeyList = [];

    public string? rootResourceDir;

    public ScenarioEngine? engine;

    public List<string> ChapterKeyList => chapterKeyList;

    public string? RootResourceDir
    {
        get => rootResourceDir;
        set => rootResourceDir = value;
    }

    public ScenarioEngine? Engine => engine ??= World.FindFirst<ScenarioEngine>(includeInactive: true);

    /// <summary>The scenario set that was booted; null before.</summary>
    public ScenarioSet? Scenarios { get; private set; }

    /// <summary>True once the engine was booted.</summary>
    public bool IsBooted { get; private set; }

    protected override void OnStart() => StartRoutine(LoadEngineAsync());

    IEnumerator LoadEngineAsync()
    {
        if (Engine is not { } adv)
        {
            Log.Error("AddressableAdvEngineStarter: there is no scenario engine in the scene.", this);
            yield break;
        }
        adv.Files.LoadType = AssetLoadType.Local;
        if (!enableDownload) adv.DataManager.BackgroundDownload = false;
        if (!string.IsNullOrEmpty(startScenario)) adv.StartLabel = startScenario;
        if (localScenarios is not null) Scenarios = localScenarios;
        else yield return StartRoutine(LoadScenarioAsync(adv));
        adv.BootFromExportData(Scenarios!, rootResourceDir);
        IsBooted = true;
    }

    IEnumerator LoadScenarioAsync(ScenarioEngine adv)
    {
        Scenarios = new ScenarioSet();
        // Every request goes out before the first wait; chapters still enter the set in key order.
        var files = new List<AssetFile>(chapterKeyList.Count);
        foreach (var key in chapterKeyList) files.Add(adv.Files.Load(key, this, AssetFileType.Object));
        foreach (var file in files) yield return StartRoutine(LoadChapterAsync(file));
    }

    IEnumerator LoadChapterAsync(AssetFile file)
    {
        // Loaded or failed: a chapter that cannot load must never hold the start-up.
        while (!file.IsDone) yield return null;
        if (file.IsLoadError)
            Log.Error($"The chapter file {file.FileName} could not be loaded ({file.LoadErrorMessage}); the engine boots without it.", this);
        else if (file.Object is ChapterData chapter) Scenarios!.AddChapter(chapter);
        else Log.Error(file.FileName + " is  not scenario file", this);
    }
}

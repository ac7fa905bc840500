using System.Diagnostics.CodeAnalysis;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The engine's scenario data: the booted scenario set, its compiled chapters and labels, the
/// speakers, the resource root and folders, and the files in use.
/// </summary>
public sealed class ScenarioDataManager
{
    readonly ScenarioEngine? engine;
    readonly Dictionary<string, ScenarioLabel> labels = new(StringComparer.Ordinal);
    readonly Dictionary<string, ScenarioSpeaker> speakers = new(StringComparer.Ordinal);
    readonly List<CompiledChapter> chapters = [];

    internal ScenarioDataManager(ScenarioEngine? engine) => this.engine = engine;

    /// <summary>The chapters booted (refused ones taken out).</summary>
    public ScenarioSet Scenarios { get; private set; } = new();

    public ScenarioSettingData SettingData { get; } = new();

    /// <summary>The folder every scenario resource lives under (for example "VESPAL_ADV").</summary>
    public string RootResourceDir { get; internal set; } = "";

    /// <summary>Whether resources may be fetched in the background; our content is local, so nothing is fetched either way.</summary>
    public bool BackgroundDownload { get; set; } = true;

    public IReadOnlyList<CompiledChapter> Chapters => chapters;

    public IReadOnlyDictionary<string, ScenarioSpeaker> Speakers => speakers;

    /// <summary>Every file the asset-file service holds.</summary>
    public IEnumerable<AssetFile> AllFiles => engine?.Files.AllFiles ?? [];

    public bool HasChapter(string name) => Scenarios.HasChapter(name);

    public bool TryFindLabel(string name, [MaybeNullWhen(false)] out ScenarioLabel label) => labels.TryGetValue(name, out label);

    /// <summary>Fetches every file in use ahead of time; with local content there is nothing to fetch.</summary>
    public void DownloadResources()
    {
        if (engine?.Files.LoadType == AssetLoadType.Local) return;
        Log.Info("Resources are local; nothing is downloaded.");
    }

    /// <summary>The address of a script's file in a resource folder: root/folder/file.</summary>
    public string ResourcePath(string directory, string file)
    {
        // Asked at every voiced page: the address of a name is made once.
        var key = (RootResourceDir, directory, file);
        if (resourcePaths.TryGetValue(key, out var path)) return path;
        if (resourcePaths.Count >= MaxResourcePaths) resourcePaths.Clear();
        path = AssetPaths.Combine(RootResourceDir, directory, file);
        resourcePaths[key] = path;
        return path;
    }

    const int MaxResourcePaths = 4096;
    readonly Dictionary<(string Root, string Directory, string File), string> resourcePaths = [];

    /// <summary>Compiles the set's chapters and makes their labels playable; refused chapters are logged and left out.</summary>
    internal void Boot(ScenarioSet set, string rootResourceDir, ParameterTable parameters)
    {
        Scenarios = set;
        RootResourceDir = rootResourceDir;
        labels.Clear();
        speakers.Clear();
        chapters.Clear();
        Register(ScenarioCompiler.Compile(set.Chapters, this, parameters, null), parameters);
    }

    /// <summary>Adds one chapter loaded on demand; false when it is refused.</summary>
    internal bool AddChapter(ChapterData chapter, ParameterTable parameters)
    {
        if (!Scenarios.AddChapter(chapter)) return false;
        var result = ScenarioCompiler.Compile([chapter], this, parameters, speakers);
        Register(result, parameters);
        return result.Refused.Count == 0;
    }

    void Register(ScenarioCompilation result, ParameterTable parameters)
    {
        foreach (var warning in result.Warnings) Log.Warning(warning.ToString());
        foreach (var refusal in result.Refused)
        {
            ScenarioParser.LogRefusal(refusal.Chapter.FileName, refusal.Errors);
            Scenarios.Remove(refusal.Chapter);
        }
        foreach (var definition in result.Parameters) parameters.Declare(definition);
        foreach (var speaker in result.Speakers) speakers.TryAdd(speaker.Id, speaker);
        foreach (var chapter in result.Chapters)
        {
            chapters.Add(chapter);
            foreach (var label in chapter.Labels) labels[label.Name] = label;
        }
        foreach (var chapter in result.Chapters) WarnMissingTargets(chapter);
    }

    void WarnMissingTargets(CompiledChapter chapter)
    {
        foreach (var command in chapter.Commands)
        {
            switch (command)
            {
                case JumpCommand jump when !labels.ContainsKey(jump.Target):
                    Log.Warning($"{jump.Row.Location}: the label \"{jump.Target}\" is in no loaded chapter (yet).");
                    break;
                case ChoiceCommand choice:
                    foreach (var option in choice.Options)
                        if (!labels.ContainsKey(option.Target))
                            Log.Warning($"{option.Row.Location}: the label \"{option.Target}\" is in no loaded chapter (yet).");
                    break;
            }
        }
    }
}

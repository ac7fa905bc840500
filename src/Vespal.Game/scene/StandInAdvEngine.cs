using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Holds the scenario engine's services in the first scene and plays a story scene as a plain
/// hand-over: a scene "plays" from <see cref="StartScenario"/> until <see cref="EndScenario"/>, which
/// whoever stands for the player calls. The scenario data it stands for declares the seven inn
/// parameters and "IsGameOver".
/// </summary>
public sealed class StandInAdvEngine : Component, IAdvEngine
{
    public const string PositionKey = "StandInPosition";

    readonly PositionBlock position;
    Action? saveSystemData;

    public StandInAdvEngine()
    {
        position = new PositionBlock(this);
        SaveManager = new ScenarioSaveManager(EngineBlocks);
    }

    public ScenarioConfig Config { get; } = new();
    public ParameterTable? Param { get; private set; }
    public LanguageService LanguageService { get; set; } = new();
    public ILanguageService? Language => LanguageService;
    public DialogRequest DialogRequest { get; } = new();
    public ScenarioSaveManager? SaveManager { get; }
    public EncodedFileService Files { get; set; } = null!;
    public ISoundService Sound { get; set; } = null!;
    public ISoundFiles AssetFiles { get; set; } = null!;
    public ReadHistory? ReadData { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The label of the scene playing (or last played).</summary>
    public string? CurrentLabel { get; private set; }

    /// <summary>Every label started, in order.</summary>
    public List<string> StartedLabels { get; } = [];

    public event Action? ScenarioEnded;

    public void InitEngine(ParameterTable paramTable, ReadHistory readData, ChoiceHistory selectionData, GalleryStore galleryData, Action saveSystemDataCallback)
    {
        Param = paramTable ?? throw new ArgumentNullException(nameof(paramTable));
        ReadData = readData;
        saveSystemData = saveSystemDataCallback;
        foreach (var (name, value) in (ReadOnlySpan<(string, int)>)[("Clean", 10), ("Service", 10), ("Quality", 10), ("Facility", 10), ("Cooking", 10), ("ActionPoint", 3), ("Stain", 0)])
            paramTable.Declare(name, ParameterValue.Of(value));
        paramTable.Declare("IsGameOver", ParameterValue.Of(false));
    }

    public void StartScenario(string label)
    {
        CurrentLabel = label;
        StartedLabels.Add(label);
        IsPlaying = true;
        ReadData?.MarkRead(label, 0);
        SavePoint();
    }

    public void OpenLoadedGame(ScenarioSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SaveManager?.Restore(data);
        IsPlaying = true;
        SavePoint();
    }

    public void EndScenario()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        saveSystemData?.Invoke();
        ScenarioEnded?.Invoke();
    }

    public bool TryGetCustomTexture(string name, out Texture2D? texture)
    {
        texture = null;
        return false;
    }

    public bool TryGetLabelArgument(string label, int index, out string value)
    {
        value = index == 0 ? label : "";
        return index == 0;
    }

    /// <summary>A save point on the scene's first page: the game refreshes its current auto-save data with the captions.</summary>
    void SavePoint()
    {
        var label = CurrentLabel ?? "";
        SaveManager?.SavePoint(new Dictionary<string, string>
        {
            [LanguageNames.Japanese] = label,
            [LanguageNames.Chinese] = label,
            [LanguageNames.ChineseTraditional] = label,
        });
    }

    IEnumerable<ISaveBlock> EngineBlocks()
    {
        yield return position;
        if (Param is not null) yield return Param.GameScopeBlock;
    }

    /// <summary>Where the story stands: the label playing.</summary>
    sealed class PositionBlock(StandInAdvEngine engine) : ISaveBlock
    {
        public string SaveKey => PositionKey;
        public void OnWrite(BinaryWriter writer) => writer.Write(engine.CurrentLabel ?? "");
        public void OnRead(BinaryReader reader) => engine.CurrentLabel = reader.ReadCheckedString();
    }
}

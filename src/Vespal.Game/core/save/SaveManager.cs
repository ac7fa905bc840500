using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Keeps the current auto-save data (the present moment) up to date, fills numbered slots from it,
/// reads, writes and deletes slot files, and writes the auto-save file when the application pauses
/// or quits. It owns the live game status of the play-through.
/// </summary>
public class SaveManager : Component
{
    public enum SaveType { Default = 0, SavePoint = 1, Disable = 2 }

    public enum ThumbnailType { Capture = 0, ThumbnailFile = 1, Both = 2 }

    SaveSlotFiles? slots;
    List<ISaveBlock>? saveIoList;

    /// <summary>The scenario engine's save manager (scene setting); null logs "AdvSaveManager is Null" at the first frame.</summary>
    public ScenarioSaveManager? advSaveManager { get; set; }

    /// <summary>The live game status of the play-through.</summary>
    public GameStatusSave GameStatusSave { get; } = new();

    /// <summary>The encoded file service (scene setting); one under the persistent data folder when the scene leaves it unset.</summary>
    public EncodedFileService? FileIOManager
    {
        get => fileIOManager ??= new EncodedFileService(World.App.PersistentDataPath);
        set
        {
            fileIOManager = value;
            slots = null;
        }
    }
    EncodedFileService? fileIOManager;

    public virtual SaveType Type { get; set; }
    public virtual bool IsAutoSave { get; set; } = true;
    public List<SceneObject> CustomSaveDataObjects { get; set; } = [];
    public virtual bool RestartSubThread { get; set; }
    public virtual ThumbnailType Thumbnail { get; set; }
    public virtual string ThumbnailParamName { get; set; } = "";
    public virtual bool DisableThumbnailParam => Thumbnail == ThumbnailType.Capture;

    /// <summary>The clock that dates saves (scene setting for tests); the system clock when null.</summary>
    public TimeProvider? Clock { get; set; }

    public SaveData? AutoSaveData { get; private set; }
    public SaveData? CurrentAutoSaveData { get; private set; }
    public SaveData? QuickSaveData { get; private set; }

    /// <summary>The last screen capture, the thumbnail of the next save; the capture overwrites it, so a save copies it.</summary>
    public Texture2D? CaptureTexture { get; set; }

    SaveSlotFiles Slots => slots ??= new SaveSlotFiles(FileIOManager ?? new EncodedFileService(World.App.PersistentDataPath), Clock);

    public static string ToDirPath(EncodedFileService files) => SavePaths.DirectoryOf(files);

    public static string ToFilePath(EncodedFileService files, string id) => SavePaths.FileOf(files, id);

    public string ToDirPath() => Slots.DirectoryPath;

    public string ToFilePath(string id) => Slots.ToFilePath(id);

    /// <summary>A new empty numbered slot (the save screen makes them).</summary>
    public SaveData CreateSlot(int index) => Slots.CreateSlot(SaveData.SaveDataType.Default, index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnStart()
    {
        Slots.CreateDirectory();
        AutoSaveData = Slots.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId);
        CurrentAutoSaveData = Slots.CreateSlot(SaveData.SaveDataType.Auto, SaveSlotFiles.AutoSaveId);
        QuickSaveData = Slots.CreateSlot(SaveData.SaveDataType.Quick, SaveSlotFiles.QuickSaveId);
        if (advSaveManager is null)
        {
            Log.Error("AdvSaveManager is Null");
            return;
        }
        advSaveManager.Register(AutoSaveData.AdvSaveData, CurrentAutoSaveData.AdvSaveData, QuickSaveData.AdvSaveData, UpdateAutoSaveData);
    }

    public virtual bool ReadSaveData(SaveData saveData) => Slots.ReadSaveData(saveData);

    /// <summary>Saves the present moment into the slot; false when nothing was written (the caller must not count it as saved).</summary>
    public virtual bool WriteSaveData(SaveData saveData)
    {
        if (CurrentAutoSaveData is null)
        {
            Log.Error("SaveData is Disabled");
            return false;
        }
        SaveThumbnail? thumbnail = null;
        if (CaptureTexture is { IsDestroyed: false } capture) thumbnail = SaveThumbnail.FromEncoded(capture.EncodeToPNG());
        return Slots.WriteSaveData(saveData, CurrentAutoSaveData, thumbnail);
    }

    public virtual bool DeleteSaveData(SaveData saveData) => Slots.DeleteSaveData(saveData);

    /// <summary>Refreshes the current auto-save data from the live game status, with a caption per language.</summary>
    public virtual void UpdateAutoSaveData(IDictionary<string, string> localizeText) =>
        CurrentAutoSaveData?.UpdateAutoSaveData(localizeText, null, GameStatusSave);

    /// <summary>The same in the simulation phase, keeping the story's game-scope parameters in the slot.</summary>
    public virtual void UpdateAutoSaveData(IDictionary<string, string> localizeText, ParameterTable storyParameters) =>
        CurrentAutoSaveData?.UpdateAutoSaveData(localizeText, null, GameStatusSave, storyParameters);

    /// <summary>The same with the engine's current page captions, then the engine's own refresh.</summary>
    public virtual void UpdateAutoSaveData(ScenarioSaveManager engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        UpdateAutoSaveData(new Dictionary<string, string>(engine.CurrentCaptions, StringComparer.Ordinal));
        engine.Refresh();
    }

    public virtual bool LoadGameStatusData(SaveData saveData) => saveData.LoadGameData(GameStatusSave);

    /// <summary>Writes the auto-save file when allowed and there is something to write.</summary>
    public virtual bool AutoSave() => Slots.AutoSave(CurrentAutoSaveData, IsAutoSave);

    protected override void OnApplicationQuit() => AutoSave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) AutoSave();
    }

    // ----- kept beside the others; nothing in the game calls them -----

    public virtual List<ISaveBlock> CustomSaveDataIOList
    {
        get
        {
            var list = new List<ISaveBlock>();
            foreach (var obj in CustomSaveDataObjects)
            {
                if (obj.GetComponent<ISaveBlock>() is { } block) list.Add(block);
                else Log.Error($"{obj.Name} has no save block.", obj);
            }
            return list;
        }
    }

    public virtual List<ISaveBlock> GetSaveIoListCreateIfMissing(ScenarioEngine engine)
    {
        _ = engine;
        return saveIoList ??= Owner.GetComponentsInChildren<ISaveBlock>(includeInactive: true);
    }

    public virtual bool ReadAutoSaveData() => IsAutoSave && AutoSaveData is not null && ReadSaveData(AutoSaveData);

    public virtual bool ReadQuickSaveData() => QuickSaveData is not null && ReadSaveData(QuickSaveData);

    public virtual void OnDeleteAllSaveDataAndQuit()
    {
        DeleteAllSaveData();
        IsAutoSave = false;
    }

    public virtual void DeleteAllSaveData()
    {
        if (AutoSaveData is not null) DeleteSaveData(AutoSaveData);
        if (QuickSaveData is not null) DeleteSaveData(QuickSaveData);
    }

    public virtual bool EnableCapture(ParameterTable param)
    {
        switch (Thumbnail)
        {
            case ThumbnailType.Capture: return true;
            case ThumbnailType.ThumbnailFile: return false;
            case ThumbnailType.Both: return !param.TryGetString(ThumbnailParamName, out var name) || string.IsNullOrEmpty(name);
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown ThumbnailType {0}", Thumbnail));
                return false;
        }
    }

    public virtual void SetThumbnailParam(string name, ScenarioEngine engine)
    {
        if (!TryGetUiTextureData(name, engine, out _)) return;
        if (!engine.Parameters.TrySetString(ThumbnailParamName, name))
            Log.Error($"The parameter {ThumbnailParamName} cannot hold the thumbnail name {name}.");
    }

    public virtual bool TryGetUiTextureData(string name, ScenarioEngine engine, out Texture2D? data)
    {
        if (string.IsNullOrEmpty(name) || !TryGetCustomTexture(engine, name, out data))
        {
            Log.Error($"There is no custom texture data named \"{name}\".");
            data = null;
            return false;
        }
        return true;
    }

    public virtual void OnStartScenarioLabel(string label, ScenarioEngine engine)
    {
        switch (Thumbnail)
        {
            case ThumbnailType.Capture:
                return;
            case ThumbnailType.Both:
                TryGetLabelArgument(engine, label, 2, out var both);
                SetThumbnailParam(both ?? "", engine);
                return;
            case ThumbnailType.ThumbnailFile:
                if (TryGetLabelArgument(engine, label, 2, out var file) && !string.IsNullOrEmpty(file)) SetThumbnailParam(file, engine);
                return;
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown ThumbnailType {0}", Thumbnail));
                return;
        }
    }

    // The engine keeps no interface textures by name: every thumbnail is a capture.
    static bool TryGetCustomTexture(ScenarioEngine engine, string name, out Texture2D? texture)
    {
        _ = engine;
        _ = name;
        texture = null;
        return false;
    }

    // A label line carries only its name, so the only argument of a label's row is the label itself.
    static bool TryGetLabelArgument(ScenarioEngine engine, string label, int index, out string value)
    {
        var known = index == 0 && engine.DataManager.TryFindLabel(label, out _);
        value = known ? label : "";
        return known;
    }
}

using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Owns the system file and the objects of its blocks: reads it once at boot (or takes the
/// defaults and reports a first run), rewrites it whole when asked, and when the application
/// pauses or quits while <see cref="IsAutoSaveOnQuit"/> is set.
/// </summary>
public class SystemSaveManager : Component, IDeleteAllSaveData
{
    SystemSaveFile? file;
    bool isAutoSaveOnQuit = true;

    /// <summary>The scenario engine's file service (scene setting); else the scenario engine's, found at first use.</summary>
    public EncodedFileService? FileIOManager { get; set; }

    /// <summary>The scenario engine's settings (scene setting), bound into <see cref="ConfigSave"/> at creation.</summary>
    public ScenarioConfig? advConfig { get; set; }

    /// <summary>The game's scenario parameter table, whose system scope is a block of the file (scene setting).</summary>
    public ParameterTable? ParamManager { get; set; }

    /// <summary>The input asset's binding overrides (scene setting); without them the stored text is kept as it is.</summary>
    public IBindingOverrides? BindingOverrides { get; set; }

    public static int MagicID => SystemSaveFile.MagicID;
    public const int Version = SystemSaveFile.Version;

    public bool IsAutoSaveOnQuit
    {
        get => isAutoSaveOnQuit;
        set
        {
            isAutoSaveOnQuit = value;
            if (file is not null) file.IsAutoSaveOnQuit = value;
        }
    }

    /// <summary>The file and its blocks, made at creation from the scene settings.</summary>
    public SystemSaveFile File => file ??= CreateFile();

    public ReadHistory ReadData { get => File.ReadData; set => File.ReadData = value; }
    public ChoiceHistory SelectionData { get => File.SelectionData; set => File.SelectionData = value; }
    public GalleryStore GalleryData { get => File.GalleryData; set => File.GalleryData = value; }
    public GameSystemStatusSave GameSystemData { get => File.GameSystemData; set => File.GameSystemData = value; }
    public ConfigSave ConfigSave { get => File.ConfigSave; set => File.ConfigSave = value; }
    public ScenarioConfig? AdvConfig => File.AdvConfig;
    public IReadOnlyList<ISaveBlock> DataList => File.DataList;
    public string FilePath => File.FilePath;
    public bool IsInit => File.IsInit;

    public string ToDirPath() => File.DirectoryPath;

    protected override void OnCreate() => File.ConfigSave.SetAdvConfig(advConfig ?? File.AdvConfig);

    public virtual bool Init() => File.Init();

    public virtual void InitDefault() => File.InitDefault();

    public virtual bool TryReadSaveData() => File.TryReadSaveData();

    /// <summary>Rewrites the file; false when nothing was written (before <see cref="Init"/>, or a failed write, which is logged).</summary>
    public virtual bool Write() => File.Write();

    public virtual void OnDeleteAllSaveDataAndQuit()
    {
        File.OnDeleteAllSaveDataAndQuit();
        isAutoSaveOnQuit = false;
    }

    public virtual bool Delete() => File.Delete();

    public virtual bool AutoSave() => File.AutoSave();

    public virtual void ReadBinary(BinaryReader reader) => File.ReadBinary(reader);

    public virtual void WriteBinary(BinaryWriter writer) => File.WriteBinary(writer);

    protected override void OnApplicationQuit() => AutoSave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) AutoSave();
    }

    SystemSaveFile CreateFile()
    {
        var files = FileIOManager ??= new EncodedFileService(World.App.PersistentDataPath);
        var created = new SystemSaveFile(files, ParamManager ?? new ParameterTable(), advConfig ?? new ScenarioConfig(), BindingOverrides)
        {
            IsAutoSaveOnQuit = isAutoSaveOnQuit,
        };
        return created;
    }
}

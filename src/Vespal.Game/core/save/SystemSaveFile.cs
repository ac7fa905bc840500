using System.Buffers.Binary;
using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The system file "savesystem": everything that outlives a play-through, as six blocks in a fixed
/// order. It is read once at boot (or falls back to defaults, a first run) and written whole.
/// </summary>
/// <remarks>
/// Layout before the file service's encoding: int32 magic "Syst", int32 version 4, then the keyed
/// block list of <see cref="DataList"/>. A file that exists but cannot be read is kept beside it as
/// "savesystem.bad" and every block goes back to how it was before the read (the defaults at boot),
/// never a mix of read and default values.
/// </remarks>
public sealed class SystemSaveFile : IDeleteAllSaveData
{
    /// <summary>The bytes "Syst" read as a little-endian int32.</summary>
    public static readonly int MagicID = BinaryPrimitives.ReadInt32LittleEndian("Syst"u8);

    public const int Version = 4;
    public const string BadFileSuffix = ".bad";

    readonly EncodedFileService files;

    /// <param name="paramManager">The game's scenario parameter table; its system scope is stored here.</param>
    /// <param name="advConfig">The scenario engine's settings, stored inside "ConfigSave".</param>
    /// <param name="bindingOverrides">The input asset's overrides; without one the stored text is kept as it is.</param>
    public SystemSaveFile(EncodedFileService files, ParameterTable paramManager, ScenarioConfig advConfig, IBindingOverrides? bindingOverrides = null)
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        ParamManager = paramManager ?? throw new ArgumentNullException(nameof(paramManager));
        ArgumentNullException.ThrowIfNull(advConfig);
        ConfigSave = new ConfigSave(bindingOverrides);
        ConfigSave.SetAdvConfig(advConfig);
    }

    public ReadHistory ReadData { get; set; } = new();
    public ChoiceHistory SelectionData { get; set; } = new();
    public GalleryStore GalleryData { get; set; } = new();
    public GameSystemStatusSave GameSystemData { get; set; } = new();
    public ConfigSave ConfigSave { get; set; }

    /// <summary>The scenario engine's settings held by <see cref="ConfigSave"/>.</summary>
    public ScenarioConfig? AdvConfig => ConfigSave.AdvConfig;

    public ParameterTable ParamManager { get; }

    /// <summary>True once <see cref="Init"/> has run; nothing is written before.</summary>
    public bool IsInit { get; private set; }

    /// <summary>Write the file when the application pauses or quits.</summary>
    public bool IsAutoSaveOnQuit { get; set; } = true;

    public string DirectoryPath => SavePaths.DirectoryOf(files);

    public string FilePath => SavePaths.FileOf(files, SavePaths.SystemFileId);

    /// <summary>The six blocks in file order, as a new list each time.</summary>
    public IReadOnlyList<ISaveBlock> DataList =>
        [ReadData, SelectionData, ConfigSave, GalleryData, ParamManager.SystemScopeBlock, GameSystemData];

    /// <summary>Reads the file once, at boot. True when nothing was read: a first run or an unreadable file.</summary>
    public bool Init()
    {
        IsInit = true;
        var read = TryReadSaveData();
        if (!read) InitDefault();
        return !read;
    }

    /// <summary>The scenario engine's settings back to their defaults, bound into "ConfigSave" again.</summary>
    public void InitDefault()
    {
        var config = ConfigSave.AdvConfig;
        if (config is null) return;
        config.Reset();
        ConfigSave.SetAdvConfig(config);
    }

    /// <summary>Reads the file when it exists. False when there is none or it cannot be read (it is then kept as "savesystem.bad").</summary>
    public bool TryReadSaveData()
    {
        files.CreateDirectory(DirectoryPath);
        if (!files.Exists(FilePath)) return false;

        var before = new BlockTable();
        before.Store(DataList);
        if (files.ReadDecoded(FilePath, ReadBinary)) return true;

        RestoreBlocks(before);
        KeepUnreadableFile();
        return false;
    }

    /// <summary>Writes the whole file. False when nothing was written: before <see cref="Init"/>, or the write failed (logged).</summary>
    public bool Write()
    {
        if (!IsInit) return false;
        return files.WriteEncoded(FilePath, WriteBinary);
    }

    /// <summary>Deletes the file; true when it is gone.</summary>
    public bool Delete() => files.Delete(FilePath);

    /// <summary>The engine's delete-all request: the file goes and is not written again at quit.</summary>
    public void OnDeleteAllSaveDataAndQuit()
    {
        Delete();
        IsAutoSaveOnQuit = false;
    }

    /// <summary>The pause and quit write, when auto-saving is on.</summary>
    public bool AutoSave() => IsAutoSaveOnQuit && Write();

    public void WriteBinary(BinaryWriter writer)
    {
        writer.Write(MagicID);
        writer.Write(Version);
        KeyedBlockList.Write(writer, DataList);
    }

    /// <summary>Reads the file's bytes into the blocks; throws on a wrong magic ("Read File Id Error"), a version other than 4, or damage.</summary>
    public void ReadBinary(BinaryReader reader)
    {
        if (reader.ReadInt32() != MagicID) throw new InvalidDataException("Read File Id Error");
        var version = reader.ReadInt32();
        if (version != Version) throw new InvalidDataException(EngineTexts.UnsupportedVersion(version));
        KeyedBlockList.Read(reader, DataList);
    }

    void RestoreBlocks(BlockTable before)
    {
        try
        {
            before.Restore(DataList);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or System.Text.Json.JsonException)
        {
            Log.Error($"The system blocks could not be put back after a failed read: {e.Message}");
        }
    }

    void KeepUnreadableFile()
    {
        var kept = FilePath + BadFileSuffix;
        if (files.MoveAside(FilePath, kept))
            Log.Warning($"The system file could not be read; it is kept as {kept} and the settings start from their defaults.");
        else
            Log.Error($"The unreadable system file could not be kept as {kept}.");
    }
}

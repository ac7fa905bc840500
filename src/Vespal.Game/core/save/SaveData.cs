using System.Text;
using System.Text.Json;
using Vespal.Engine;
using Vespal.Scenario;
using GameMode = Vespal.Game.GameStatusSave.Param.GameMode;

namespace Vespal.Game;

/// <summary>
/// One save slot in memory and its file format: the game's blocks (the game status), the scenario
/// engine's save data, a thumbnail, the date and a caption per language.
/// </summary>
/// <remarks>
/// File layout before the file service's encoding: int32 magic "Save"; int32 version 10; int64
/// local date ticks; int32 thumbnail length n (0: none) and n bytes of PNG; the caption JSON as a
/// string; the game's keyed block list; int32 game mode; when the mode is 0, the engine's keyed
/// block list.
/// </remarks>
public sealed class SaveData
{
    /// <summary>The bytes "Save" read as a little-endian int32.</summary>
    public const int MagicID = 83 + 97 * 256 + 118 * 65536 + 101 * 16777216;

    public const int Version = 10;

    readonly TimeProvider time;
    GameMode currentGameMode = GameMode.Adv;

    /// <param name="time">The clock that dates writes; the system clock when null.</param>
    public SaveData(SaveDataType type, string path, TimeProvider? time = null)
    {
        Type = type;
        Path = path ?? throw new ArgumentNullException(nameof(path));
        this.time = time ?? TimeProvider.System;
        AdvSaveData = new ScenarioSaveData(SetUpCaptions);
        Clear();
    }

    /// <summary>The scenario engine's part of the slot.</summary>
    public ScenarioSaveData AdvSaveData { get; set; }

    /// <summary>
    /// Whether the file carries the engine's save data (Adv) or not. Only
    /// <see cref="UpdateAutoSaveData"/> sets it, so numbered slots always write Adv.
    /// </summary>
    public GameMode CurrentGameMode => currentGameMode;

    /// <summary>The slot file's full path.</summary>
    public string Path { get; set; }

    public SaveDataType Type { get; set; }

    public LocalizeSaveText LocalizeSaveText { get; set; } = new();

    /// <summary>The thumbnail, or null when the slot has none.</summary>
    public SaveThumbnail? Texture { get; set; }

    /// <summary>The local date of the save; zero ticks when empty.</summary>
    public DateTime Date { get; set; }

    /// <summary>The version of the file the slot was read from; -1 when empty.</summary>
    public int FileVersion { get; set; }

    /// <summary>The game's blocks by key; it holds "GameStatusSave" when the slot holds a save.</summary>
    public BlockTable Buffer { get; private set; } = new();

    public bool IsSaved => !Buffer.IsEmpty;

    /// <summary>Empties the slot. The game mode stays.</summary>
    public void Clear()
    {
        // Emptied in place: the refill at every save point then keeps the status block's bytes when they did not change.
        Buffer.Clear();
        AdvSaveData.Clear();
        Texture = null;
        Date = default;
        FileVersion = -1;
        LocalizeSaveText = new LocalizeSaveText();
    }

    /// <summary>
    /// Fills this slot from the current auto-save data and a capture: copies of both block tables,
    /// the date of now, the thumbnail (none when nothing was captured) and the auto-save data's
    /// caption object itself.
    /// </summary>
    public void SaveGameData(SaveData autoSave, SaveThumbnail? thumbnail)
    {
        ArgumentNullException.ThrowIfNull(autoSave);
        Clear();
        Buffer.CopyFrom(autoSave.Buffer);
        AdvSaveData.CopyFrom(autoSave.AdvSaveData);
        Date = Now();
        Texture = thumbnail;
        LocalizeSaveText = autoSave.LocalizeSaveText;
        FileVersion = autoSave.FileVersion;
    }

    /// <summary>
    /// Refills this object as the current auto-save data: the status block as of now, the date,
    /// the thumbnail, the captions (language name to text) and the status's game mode. It also
    /// empties the engine's part, which the engine stores again after this returns.
    /// </summary>
    /// <remarks>
    /// In the simulation phase no engine position is stored, but <paramref name="storyParameters"/>'
    /// game-scope block is, so a save made there keeps every story flag.
    /// </remarks>
    public void UpdateAutoSaveData(IEnumerable<KeyValuePair<string, string>>? localizeText, SaveThumbnail? thumbnail, GameStatusSave gameStatusSave,
        ParameterTable? storyParameters = null)
    {
        ArgumentNullException.ThrowIfNull(gameStatusSave);
        Clear();
        Buffer.Store(gameStatusSave);
        if (storyParameters is not null && gameStatusSave.GameStatusParam.CurrentGameMode == GameMode.Simulation)
            AdvSaveData.Blocks.Store(storyParameters.GameScopeBlock);
        Date = Now();
        Texture = thumbnail;
        if (localizeText is not null)
            foreach (var (language, text) in localizeText) LocalizeSaveText.SetText(language, text);
        currentGameMode = gameStatusSave.GameStatusParam.CurrentGameMode;
    }

    /// <summary>Restores the status from this slot; false (and no change) when the slot holds no status or one that does not parse (logged).</summary>
    /// <summary>
    /// Restores the story parameters' game-scope values a simulation-mode save carries into
    /// <paramref name="parameters"/>; false (nothing changed) when the slot has none or they do not read (logged).
    /// </summary>
    public bool LoadStoryParameters(ParameterTable parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!AdvSaveData.Blocks.Contains(ParameterTable.GameScopeKey)) return false;
        try
        {
            return AdvSaveData.Blocks.Restore(parameters.GameScopeBlock);
        }
        catch (Exception e) when (IsDamage(e) || e is FormatException)
        {
            Log.Error($"The scenario parameters of {Path} do not read: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    public bool LoadGameData(GameStatusSave gameStatusSave)
    {
        ArgumentNullException.ThrowIfNull(gameStatusSave);
        try
        {
            return Buffer.Restore(gameStatusSave);
        }
        catch (Exception e) when (IsDamage(e))
        {
            Log.Error($"The game status of {Path} does not parse: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A copy for loading: same type, path, date and version, copies of both block tables and of
    /// the captions; no thumbnail, and the game mode of a new slot.
    /// </summary>
    public SaveData Clone()
    {
        var copy = new SaveData(Type, Path, time);
        copy.Buffer.CopyFrom(Buffer);
        copy.AdvSaveData.CopyFrom(AdvSaveData);
        copy.Date = Date;
        copy.FileVersion = FileVersion;
        foreach (var entry in LocalizeSaveText.LocalizedStrings) copy.LocalizeSaveText.SetText(entry.LocalizeKey, entry.Text);
        return copy;
    }

    /// <summary>
    /// A new table with the engine's declarations at their defaults, overridden by the game-scope
    /// values this slot holds; null (logged) when the slot's engine block is damaged.
    /// </summary>
    public ParameterTable? ReadParam(ParameterTable engineParameters)
    {
        ArgumentNullException.ThrowIfNull(engineParameters);
        var table = engineParameters.CopyDefinitions();
        try
        {
            AdvSaveData.Blocks.Restore(table.GameScopeBlock);
        }
        catch (Exception e) when (IsDamage(e) || e is FormatException)
        {
            Log.Error($"The scenario parameters of {Path} do not read: {e.GetType().Name}: {e.Message}");
            return null;
        }
        return table;
    }

    /// <summary>Writes the slot file's bytes, dating the slot now.</summary>
    public void Write(BinaryWriter writer)
    {
        Date = Now();
        writer.Write(MagicID);
        writer.Write(Version);
        writer.Write(Date.Ticks);
        if (Texture is null)
        {
            writer.Write(0);
        }
        else
        {
            writer.Write(Texture.Length);
            Texture.WriteTo(writer);
        }
        LocalizeSaveText.OnWrite(writer);
        Buffer.Write(writer);
        writer.Write((int)currentGameMode);
        // A simulation-mode file carries the story parameters after the mode when it has them; older files end here.
        if (currentGameMode == GameMode.Adv || AdvSaveData.HasData) AdvSaveData.Write(writer);
    }

    /// <summary>
    /// Reads a slot file. It throws on a wrong magic ("Read File Id Error"), a version below 10,
    /// any damage, or a game status that does not parse; the slot is then empty, never half read.
    /// Versions above 10 are read like 10. The game mode in the file is not kept.
    /// </summary>
    public void Read(BinaryReader reader)
    {
        Clear();
        if (reader.ReadInt32() != MagicID) throw new InvalidDataException("Read File Id Error");
        var version = reader.ReadInt32();
        if (version < Version) throw new InvalidDataException(EngineTexts.UnsupportedVersion(version));

        var date = ReadDate(reader.ReadInt64());
        var length = reader.ReadInt32();
        var thumbnail = length > 0 ? ReadThumbnail(reader.ReadCheckedBytes(length)) : null;
        var caption = LocalizeSaveText.FromJson(reader.ReadCheckedString());
        var blocks = new BlockTable();
        blocks.Read(reader);
        var engine = new ScenarioSaveData();
        if (reader.ReadInt32() == (int)GameMode.Adv || reader.BaseStream.Position < reader.BaseStream.Length) engine.Read(reader);
        CheckGameStatus(blocks);

        FileVersion = version;
        Date = date;
        Texture = thumbnail;
        LocalizeSaveText = caption;
        Buffer = blocks;
        AdvSaveData.CopyFrom(engine);
    }

    SaveThumbnail? ReadThumbnail(byte[] encoded)
    {
        var thumbnail = SaveThumbnail.TryAdopt(encoded, out var reason);
        if (thumbnail is null) Log.Warning($"The thumbnail of save slot {Path} is left out ({reason}); the slot itself reads.");
        return thumbnail;
    }

    void SetUpCaptions(IDictionary<string, string> captions)
    {
        foreach (var (language, text) in captions) LocalizeSaveText.SetText(language, text);
    }

    DateTime Now() => time.GetLocalNow().DateTime;

    static DateTime ReadDate(long ticks)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException($"the date {ticks} is out of range");
        return new DateTime(ticks);
    }

    /// <summary>A slot whose status is missing or cannot be read cannot be loaded either, so it must not look saved.</summary>
    static void CheckGameStatus(BlockTable blocks)
    {
        if (!blocks.TryGet(GameStatusSave.Key, out var data)) throw new InvalidDataException($"the slot holds no \"{GameStatusSave.Key}\" block");
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            GameStatusSave.Parse(reader, quiet: true);
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new InvalidDataException($"the game status does not parse: {e.Message}", e);
        }
    }

    static bool IsDamage(Exception e) => e is JsonException or InvalidDataException or EndOfStreamException;

    /// <summary>What a slot is for.</summary>
    public enum SaveDataType
    {
        /// <summary>A numbered slot.</summary>
        Default = 0,
        Quick = 1,
        Auto = 2,
    }
}

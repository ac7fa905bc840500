using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// Reads, writes and deletes slot files through the encoded file service. Each operation leaves
/// the slot in memory as the disk holds it: a failed save puts back what the old file holds.
/// </summary>
public sealed class SaveSlotFiles
{
    public const string AutoSaveId = "Auto";
    public const string QuickSaveId = "Quick";

    readonly TimeProvider? time;

    /// <param name="time">The clock that dates saves; the system clock when null.</param>
    public SaveSlotFiles(EncodedFileService files, TimeProvider? time = null)
    {
        Files = files ?? throw new ArgumentNullException(nameof(files));
        this.time = time;
    }

    public EncodedFileService Files { get; }

    /// <summary>The slot directory, ending in "/" (the system file's directory too).</summary>
    public string DirectoryPath => SavePaths.DirectoryOf(Files);

    /// <summary>The file of a slot id: "1", "2"... for numbered slots, <see cref="AutoSaveId"/>, <see cref="QuickSaveId"/>.</summary>
    public string ToFilePath(string id) => SavePaths.FileOf(Files, id);

    public bool CreateDirectory() => Files.CreateDirectory(DirectoryPath);

    /// <summary>A new empty slot for the file of the id.</summary>
    public SaveData CreateSlot(SaveData.SaveDataType type, string id) => new(type, ToFilePath(id), time);

    /// <summary>
    /// Reads the slot's file into it. False when there is no file (the slot is left as it is) or the
    /// file cannot be read (the slot is then empty).
    /// </summary>
    public bool ReadSaveData(SaveData slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (!Files.Exists(slot.Path)) return false;
        return Files.ReadDecoded(slot.Path, slot.Read);
    }

    /// <summary>
    /// Saves the present moment into a slot: fills it from the current auto-save data and the
    /// thumbnail (none is allowed) and writes its file. False when there is nothing to save yet
    /// ("SaveData is Disabled") or the write failed; the caller must then not count the slot as saved.
    /// </summary>
    public bool WriteSaveData(SaveData slot, SaveData currentAutoSaveData, SaveThumbnail? thumbnail)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(currentAutoSaveData);
        if (!currentAutoSaveData.IsSaved)
        {
            Log.Error("SaveData is Disabled");
            return false;
        }
        slot.SaveGameData(currentAutoSaveData, thumbnail);
        if (WriteFile(slot)) return true;

        // The old file is still whole: show what it holds, not a save that did not happen.
        if (!ReadSaveData(slot)) slot.Clear();
        return false;
    }

    /// <summary>Writes the slot as it is to its file; false (logged by the file service) on failure.</summary>
    public bool WriteFile(SaveData slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        return Files.WriteEncoded(slot.Path, slot.Write);
    }

    /// <summary>Deletes the slot's file when there is one and empties the slot; false when the file could not be deleted.</summary>
    public bool DeleteSaveData(SaveData slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var deleted = !Files.Exists(slot.Path) || Files.Delete(slot.Path);
        slot.Clear();
        return deleted;
    }

    /// <summary>Writes the current auto-save data to its file when auto-saving is on and it holds a save.</summary>
    public bool AutoSave(SaveData? currentAutoSaveData, bool isAutoSave)
    {
        if (!isAutoSave || currentAutoSaveData is null || !currentAutoSaveData.IsSaved) return false;
        return WriteFile(currentAutoSaveData);
    }
}

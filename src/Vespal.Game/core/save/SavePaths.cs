using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>Where the slot files and the system file live: "Data/Save/" under the persistent-data path.</summary>
public static class SavePaths
{
    /// <summary>The id of the system file after <see cref="ConstParam.SaveFileName"/>: "savesystem".</summary>
    public const string SystemFileId = "system";

    /// <summary>The slot and system directory, ending in "/".</summary>
    public static string DirectoryOf(EncodedFileService files) =>
        Path.Combine(files.PersistentDataDirectory, ConstParam.SaveDirectoryName) + "/";

    /// <summary>The file "save" + id in that directory: "1", "2"... for numbered slots, "Auto", "Quick", "system".</summary>
    public static string FileOf(EncodedFileService files, string id) =>
        Path.Combine(DirectoryOf(files), ConstParam.SaveFileName + id);
}

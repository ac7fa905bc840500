namespace Vespal.Scenario;

public enum AssetFileType { Text = 0, Texture = 1, Sound = 2, Object = 3 }

public enum AssetLoadPriority { Default = 0, Preload = 1, BackGround = 2, DownloadOnly = 3 }

/// <summary>Where files come from; our content is all local.</summary>
public enum AssetLoadType { Local = 0, Server = 1 }

/// <summary>What a file is: its name (the address it was asked by), its type and its load priority.</summary>
public sealed record AssetFileInfo(string FileName, AssetFileType FileType, AssetLoadPriority LoadPriority = AssetLoadPriority.Default)
{
    /// <summary>The type a file name implies: .png/.jpg textures, .wav/.ogg sounds, chapter files objects, anything else text.</summary>
    public static AssetFileType TypeOf(string fileName)
    {
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        return extension switch
        {
            ".png" or ".jpg" or ".jpeg" => AssetFileType.Texture,
            ".wav" or ".ogg" => AssetFileType.Sound,
            ScenarioParser.ChapterExtension => AssetFileType.Object,
            _ => AssetFileType.Text,
        };
    }
}

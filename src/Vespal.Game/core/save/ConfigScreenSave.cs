using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The display settings: full screen or window, and the window size.
/// Layout (inside "ConfigSave", no length of its own): int32 version 1, bool full screen, int32 size.
/// </summary>
public sealed class ConfigScreenSave
{
    public const int VERSION = 1;

    public bool IsFullScreen { get; set; } = true;

    public ScreenSize ScreenSizeType { get; set; } = ScreenSize.FHD;

    public void Write(BinaryWriter writer)
    {
        writer.Write(VERSION);
        writer.Write(IsFullScreen);
        writer.Write((int)ScreenSizeType);
    }

    /// <summary>
    /// Reads the sub-block. A version of 2 or more is logged and nothing after it is read (the
    /// sub-block has no length, so its end cannot be found): the values stay and it returns false.
    /// </summary>
    public bool Read(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version >= 2)
        {
            Log.Error($"ConfigScreenSave: {EngineTexts.UnsupportedVersion(version)}");
            return false;
        }
        var fullScreen = reader.ReadBoolean();
        var size = (ScreenSize)reader.ReadInt32();
        IsFullScreen = fullScreen;
        if (Enum.IsDefined(size)) ScreenSizeType = size;
        else Log.Warning($"ConfigScreenSave: unknown window size {(int)size}; the size stays {ScreenSizeType}.");
        return true;
    }

    /// <summary>Does nothing: a settings reset keeps the display settings.</summary>
    public void Reset() { }

    /// <summary>The window sizes.</summary>
    public enum ScreenSize
    {
        /// <summary>1280 x 720.</summary>
        HD = 0,

        /// <summary>1600 x 900.</summary>
        HDP = 1,

        /// <summary>1920 x 1080.</summary>
        FHD = 2,
    }
}

namespace Vespal.Game;

/// <summary>The names of the save directory and files.</summary>
public static class ConstParam
{
    public const string SaveDirectoryName = "Save";
    public const string SaveFileName = "save";
}

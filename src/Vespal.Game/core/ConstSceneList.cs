namespace Vespal.Game;

/// <summary>The scenes the scene framework loads, by address.</summary>
public static class ConstSceneList
{
    public enum SceneType
    {
        None = 0,
        Boot = 1,
        Title = 2,
        Orbelin = 3,
        GameOver = 4,
    }

    public const string SceneDirectoryPath = "Assets/AssetsData/Scene";

    /// <summary>The extension of the engine's scene files.</summary>
    public const string SceneExtension = ".scene";

    /// <summary>None and GameOver have no scene.</summary>
    public static readonly IReadOnlyDictionary<SceneType, string> ScenePaths = new Dictionary<SceneType, string>
    {
        [SceneType.Boot] = SceneDirectoryPath + "/Boot",
        [SceneType.Title] = SceneDirectoryPath + "/Title" + SceneExtension,
        [SceneType.Orbelin] = SceneDirectoryPath + "/Orbelin",
    };
}

/// <summary>The screen templates of the scene framework, by address.</summary>
public static class ConstScreenList
{
    public enum ScreenType
    {
        None = 0,
        Title = 1,
        Config = 2,
    }

    public const string DirectoryPath = "Assets/AssetsData/Screen";

    /// <summary>The extension of the engine's template files.</summary>
    public const string TemplateExtension = ".prefab";

    /// <summary>None has no template.</summary>
    public static readonly IReadOnlyDictionary<ScreenType, string> ScreenPaths = new Dictionary<ScreenType, string>
    {
        [ScreenType.Title] = DirectoryPath + "/TitleScreen" + TemplateExtension,
        [ScreenType.Config] = DirectoryPath + "/ConfigScreen" + TemplateExtension,
    };
}

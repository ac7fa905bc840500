/*
 * Holds one instance of each listed scene, created once, and looks them up by name.
 */
namespace Vespal.Desktop.Scenes;

/// <summary>The scenes <c>--scene</c> can name; the game is the default.</summary>
internal static class SceneRegistry
{
    public const string DefaultName = GameStartScene.SceneName;

    public static IReadOnlyList<IStartScene> All { get; } = [new GameStartScene(), new PlaceholderScene(), new RendererCheckScene(), new UiGalleryScene(), new ScenarioSampleScene(), new SystemUiCheckScene(), new SettingsCheckScene(), new SimulationCheckScene()];

    /// <summary>
    /// Case is ignored, so "GAME" finds "game"; an unknown name gives null, which the caller must
    /// handle.
    /// </summary>
    public static IStartScene? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join(", ", All.Select(s => s.Name));
}

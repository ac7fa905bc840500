namespace Vespal.Desktop.Scenes;

/// <summary>The scenes <c>--scene</c> can name; the first scene of the game will become the default.</summary>
internal static class SceneRegistry
{
    public const string DefaultName = PlaceholderScene.SceneName;

    public static IReadOnlyList<IStartScene> All { get; } = [new PlaceholderScene(), new RendererCheckScene()];

    public static IStartScene? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join(", ", All.Select(s => s.Name));
}

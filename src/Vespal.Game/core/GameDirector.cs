using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.Game;

/// <summary>
/// Holds the main camera, the transition manager and the scene loader of the scene framework, and
/// lives across scene loads. Missing parts are made on its own object at creation.
/// </summary>
public sealed class GameDirector : SingletonComponent<GameDirector>
{
    public Camera? mainCamera;
    public TransitionManager? transitionManager;
    public SceneLoader? sceneLoader;

    public Camera? MainCamera => mainCamera is { IsAlive: true } ? mainCamera : mainCamera = Camera.FindMain(World);
    public TransitionManager? TransitionManager => transitionManager;
    public SceneLoader? SceneLoader => sceneLoader;

    protected override void OnCreateSingleton()
    {
        World.KeepAcrossLoads(Owner);
        transitionManager ??= GetComponent<TransitionManager>() ?? AddComponent<TransitionManager>();
        sceneLoader ??= GetComponent<SceneLoader>() ?? AddComponent<SceneLoader>();
    }
}

using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The root of a scene of the scene framework: owns the scene's screen stack and puts the scene's
/// canvases on the main camera at sort orders 0, 10, 20 and so on. A root started without a scene
/// transition makes itself the current scene and activates itself.
/// </summary>
public class SceneBase : Component
{
    public List<Canvas> canvasList = [];
    public SceneObject? screenParent;
    public List<UICanvasGroup> canvasGroupList = [];

    public ScreenManager ScreenManager { get; private set; } = null!;

    protected override void OnCreate()
    {
        ScreenManager = new ScreenManager(this, screenParent, DestroyCancellationToken);
        if (GameDirector.Instance?.TransitionManager is { IsBoot: true } transitions)
        {
            transitions.SetTestScene(this);
            OnTestActive();
        }
        canvasGroupList = CanvasGroups(canvasList);
        ScreenBase.PlaceCanvases(canvasList, 0);
    }

    public virtual void OnTestActive()
    {
        Log.Info("onTestActive :" + Owner.Name);
        OnInitialize(null);
        OnActive(null);
    }

    public virtual void OnInitialize(object? param) => Log.Info("OnInitialize :" + param);

    public virtual void OnActive(object? param) => Log.Info("OnActive :" + param);

    internal static List<UICanvasGroup> CanvasGroups(IEnumerable<Canvas> canvases)
    {
        var groups = new List<UICanvasGroup>();
        foreach (var canvas in canvases)
        {
            if (canvas is not { IsAlive: true }) continue;
            if (canvas.GetComponent<UICanvasGroup>() is { } group) groups.Add(group);
            else Log.Warning($"The canvas '{canvas.Owner.Name}' has no UICanvasGroup; it cannot be blocked, faded or focused.", canvas);
        }
        return groups;
    }
}

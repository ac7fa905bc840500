using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// A screen of a scene's screen stack, built from a template by address. It fades its canvas groups in
/// when opened and out when closed; a blocked screen takes no pointer input.
/// </summary>
public class ScreenBase : Component
{
    public List<Canvas> canvasList = [];
    public UICanvasGroup? defaultCanvas;
    public List<UICanvasGroup> canvasGroupList = [];

    public ConstScreenList.ScreenType ScreenType { get; private set; }
    public ScreenManager? ScreenManager { get; private set; }

    /// <summary>The sort order of the screen's first canvas.</summary>
    public int OrderInLayer { get; private set; }

    public bool IsBlocked { get; private set; }

    public void Initialize(ScreenManager? screenManager, ConstScreenList.ScreenType screenType, int orderInLayer, object? param)
    {
        ScreenManager = screenManager ?? World.FindFirst<SceneBase>()?.ScreenManager;
        ScreenType = screenType;
        OrderInLayer = orderInLayer;
        canvasGroupList = SceneBase.CanvasGroups(canvasList);
        PlaceCanvases(canvasList, orderInLayer);
        OnInitialize(param);
    }

    public IEnumerator Open(ScreenManager? screenManager, ConstScreenList.ScreenType screenType, int orderInLayer, object? param, float duration, Action? endCallback)
    {
        Initialize(screenManager, screenType, orderInLayer, param);
        SetBlock(true);
        var t = 0f;
        while (t < duration)
        {
            SetAlpha(t / duration);
            yield return null;
            t += World.Time.DeltaTime;
        }
        SetAlpha(1f);
        SetBlock(false);
        endCallback?.Invoke();
        defaultCanvas?.FocusDefault();
        OnActive(param);
    }

    public IEnumerator Close(float duration, Action? endCallback)
    {
        SetBlock(true);
        var t = 0f;
        while (t < duration)
        {
            SetAlpha(1f - t / duration);
            yield return null;
            t += World.Time.DeltaTime;
        }
        SetAlpha(0f);
        endCallback?.Invoke();
    }

    /// <summary>Every canvas group of the screen takes pointer input exactly when <paramref name="isBlock"/> is false.</summary>
    public void SetBlock(bool isBlock)
    {
        IsBlocked = isBlock;
        foreach (var group in canvasGroupList)
            if (group is { IsAlive: true, canvasGroup: { IsAlive: true } g }) g.BlocksPointer = !isBlock;
    }

    public virtual void OnInitialize(object? param) => Log.Info("OnInitialize :" + param);

    public virtual void OnActive(object? param) => Log.Info("OnActive :" + param);

    void SetAlpha(float alpha)
    {
        foreach (var group in canvasGroupList)
            if (group is { IsAlive: true, canvasGroup: { IsAlive: true } g }) g.Alpha = alpha;
    }

    /// <summary>Puts the canvases on the main camera at <paramref name="firstOrder"/>, +10, +20 and so on.</summary>
    internal static void PlaceCanvases(IReadOnlyList<Canvas> canvases, int firstOrder)
    {
        var camera = GameDirector.Instance?.MainCamera;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is not { IsAlive: true } canvas) continue;
            if (camera is not null)
            {
                canvas.RenderMode = CanvasRenderMode.ScreenCamera;
                canvas.WorldCamera = camera;
            }
            canvas.SortOrder = firstOrder + 10 * i;
        }
    }
}

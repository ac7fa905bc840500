using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// A scene's stack of screens, bottom first. A new screen opens on top, 100 sort orders above the top
/// one, and blocks those below; removing a screen fades it out, destroys it and unblocks the new top.
/// Screens whose objects are gone leave the stack.
/// </summary>
public sealed class ScreenManager
{
    public const int ScreenOrderValue = 100;

    readonly Component hostComponent;
    readonly SceneObject? screenParent;
    readonly CancellationToken cancellationToken;
    readonly List<ScreenBase> screens = [];

    public ScreenManager(Component hostComponent, SceneObject? screenParent, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(hostComponent);
        this.hostComponent = hostComponent;
        this.screenParent = screenParent;
        this.cancellationToken = cancellationToken;
    }

    /// <summary>Open screens, bottom first.</summary>
    public IReadOnlyList<ScreenBase> Screens
    {
        get
        {
            Prune();
            return screens;
        }
    }

    /// <summary>True while the stack is empty.</summary>
    public bool IsBoot => Screens.Count == 0;

    public void AddScreen(ConstScreenList.ScreenType screenType, object? param, float duration)
    {
        foreach (var screen in Screens) screen.SetBlock(true);
        Load(screenType, param, duration);
    }

    /// <summary>The load-and-open half of <see cref="AddScreen"/>.</summary>
    public async void Load(ConstScreenList.ScreenType screenType, object? param, float duration)
    {
        if (FrameLoop.Defer(hostComponent.World, () => Load(screenType, param, duration))) return;
        if (!ConstScreenList.ScreenPaths.TryGetValue(screenType, out var address))
        {
            Log.Error($"The screen type {screenType} has no template address.");
            UnblockTop();
            return;
        }
        var opened = await Loader.LoadAssetAsync<Prefab>(address, template =>
        {
            Log.Info(address);
            var made = hostComponent.World.Instantiate(template, screenParent is { IsAlive: true } ? screenParent : null);
            if (made.GetComponent<ScreenBase>() is not { } screen)
            {
                made.Destroy();
                throw new InvalidOperationException($"the template \"{address}\" has no ScreenBase on its root");
            }
            var order = (Screens.Count > 0 ? screens[^1].OrderInLayer : 0) + ScreenOrderValue;
            screens.Add(screen);
            hostComponent.StartRoutine(screen.Open(this, screenType, order, param, duration, null));
        }, cancellationToken);
        if (!opened && !cancellationToken.IsCancellationRequested)
        {
            // The screens below were blocked for the new one; a template that never came must not leave them dead.
            Log.Error($"The screen \"{address}\" could not be opened; the screen below takes input again.");
            UnblockTop();
        }
    }

    public void RemoveScreen(ScreenBase? screen, float duration)
    {
        var index = screen is null ? -1 : screens.IndexOf(screen);
        if (index < 0 || screens[index] is not { IsAlive: true } found)
        {
            Log.Info("empty target:" + (index < 0 ? "" : screens[index].ToString()));
            Prune();
            return;
        }
        hostComponent.StartRoutine(found.Close(duration, () =>
        {
            found.Owner.Destroy();
            screens.Remove(found);
            UnblockTop();
        }));
    }

    void UnblockTop()
    {
        if (Screens.Count > 0) screens[^1].SetBlock(false);
    }

    void Prune() => screens.RemoveAll(s => !s.IsAlive);
}

using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Covers the screen with a coloured fade while it swaps scenes or screens. The cover catches pointer
/// input from the start of a fade-in to the end of the matching fade-out and lets it through otherwise.
/// </summary>
public sealed class TransitionManager : Component
{
    /// <summary>Above every screen of the game.</summary>
    public const int CoverSortOrder = 32000;

    const float SwapFade = 0.5f;

    /// <summary>The full-screen cover (scene reference); one is made at creation when none is set.</summary>
    public Image? fadeImage;

    ScreenBase? currentScreen;
    SceneBase? currentScene;

    /// <summary>The cover's colour; opaque white unless set.</summary>
    public Color FadeColor { get; set; } = Color.White;

    /// <summary>True while there is no current scene.</summary>
    public bool IsBoot => currentScene is not { IsAlive: true };

    public ScreenBase? CurrentScreen => currentScreen;
    public SceneBase? CurrentScene => currentScene;

    /// <summary>Whether the cover catches pointer input now.</summary>
    public bool IsCovering => fadeImage is { IsAlive: true, PointerTarget: true };

    protected override void OnCreate()
    {
        if (fadeImage is null)
        {
            var canvas = ScreenCanvas.Create(Owner, "Transition Cover", CoverSortOrder);
            fadeImage = ScreenCanvas.Fill(canvas.Rect, "Fade", Color.Clear);
        }
        SetCover(0f, catching: false);
    }

    public void SetTestScene(SceneBase? sceneBase) => currentScene = sceneBase;

    /// <summary>Covers the screen over <paramref name="duration"/> seconds of game time (at once for 0), then runs the callback.</summary>
    public IEnumerator FadeIn(float duration, Action? endCallback)
    {
        var t = 0f;
        SetCover(0f, catching: true);
        while (t < duration)
        {
            SetCover(t / duration, catching: true);
            yield return null;
            t += World.Time.DeltaTime;
        }
        SetCover(1f, catching: true);
        endCallback?.Invoke();
    }

    /// <summary>Uncovers the screen over <paramref name="duration"/> seconds, runs the callback, then lets input through.</summary>
    public IEnumerator FadeOut(float duration, Action? endCallback)
    {
        var t = 0f;
        while (t < duration)
        {
            SetCover(1f - t / duration, catching: true);
            yield return null;
            t += World.Time.DeltaTime;
        }
        SetCover(0f, catching: true);
        endCallback?.Invoke();
        SetCover(0f, catching: false);
    }

    /// <summary>Replaces the current screen by one built from the template of <paramref name="screenType"/>.</summary>
    public void TransitionScreen(ConstScreenList.ScreenType screenType)
    {
        var old = currentScreen is { IsAlive: true } s ? s : null;
        old?.SetBlock(true);
        StartRoutine(FadeIn(old is null ? 0f : SwapFade, () => Load(screenType)));
    }

    /// <summary>The second half of <see cref="TransitionScreen"/>: loads the template and swaps the screen.</summary>
    public async void Load(ConstScreenList.ScreenType screenType)
    {
        if (FrameLoop.Defer(World, () => Load(screenType))) return;
        var token = DestroyCancellationToken;
        if (!ConstScreenList.ScreenPaths.TryGetValue(screenType, out var address))
        {
            Log.Error($"The screen type {screenType} has no template address.");
            Recover(address);
            return;
        }
        var loaded = await Loader.LoadAssetAsync<Prefab>(address, template =>
        {
            Log.Info(address);
            if (currentScreen is { IsAlive: true } old) old.Owner.Destroy();
            var made = World.Instantiate(template);
            currentScreen = made.GetComponent<ScreenBase>();
            if (currentScreen is null)
            {
                Log.Error($"The screen template \"{address}\" has no ScreenBase on its root.");
                return;
            }
            // Collect the new screen's groups, so blocking it has something to act on.
            currentScreen.Initialize(null, screenType, ScreenManager.ScreenOrderValue, null);
            currentScreen.SetBlock(true);
        }, token);
        if (token.IsCancellationRequested) return;
        if (!loaded)
        {
            Recover(address);
            return;
        }
        StartRoutine(FadeOut(SwapFade, () => currentScreen?.SetBlock(false)));
    }

    // A template that did not load must not leave an opaque cover that eats all input.
    void Recover(string? address)
    {
        Log.Error($"The screen transition to \"{address}\" failed; the screen is uncovered and the old screen unblocked.");
        currentScreen?.SetBlock(false);
        StartRoutine(FadeOut(SwapFade, null));
    }

    /// <summary>Replaces the scenes by the scene of <paramref name="sceneType"/> and hands <paramref name="param"/> to its root.</summary>
    public void TransitionScene(ConstSceneList.SceneType sceneType, object? param) =>
        StartRoutine(FadeIn(IsBoot ? 0f : SwapFade, () => LoadScene(sceneType, param)));

    /// <summary>The second half of <see cref="TransitionScene"/>.</summary>
    public async void LoadScene(ConstSceneList.SceneType sceneType, object? param)
    {
        if (FrameLoop.Defer(World, () => LoadScene(sceneType, param))) return;
        var token = DestroyCancellationToken;
        Scene? scene = null;
        try
        {
            if (GameDirector.Instance?.SceneLoader is { } loader) scene = await loader.LoadScene(sceneType);
            else Log.Error("There is no scene loader to load the scene " + sceneType);
        }
        catch (Exception e) { Log.Error($"Loading the scene {sceneType} failed: {e.Message}"); }
        if (token.IsCancellationRequested || !IsAlive) return;

        if (scene is not null)
            foreach (var root in scene.RootObjects.ToArray())
            {
                currentScene = root.IsAlive ? root.GetComponent<SceneBase>() : null;
                currentScene?.OnInitialize(param);
            }
        StartRoutine(FadeOut(SwapFade, () =>
        {
            if (scene is null) return;
            foreach (var root in scene.RootObjects.ToArray())
            {
                currentScene = root.IsAlive ? root.GetComponent<SceneBase>() : null;
                if (currentScene is not null) currentScene.OnActive(param);
                else Log.Error("SceneBase is null :" + sceneType);
            }
        }));
    }

    void SetCover(float opacity, bool catching)
    {
        if (fadeImage is not { IsAlive: true } image) return;
        image.Color = FadeColor with { A = FadeColor.A * Math.Clamp(opacity, 0f, 1f) };
        image.PointerTarget = catching;
    }
}

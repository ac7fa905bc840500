using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The full-screen cover. <see cref="FadeIn(FadeSpeed, Action?, Color?)"/> covers the screen and
/// <see cref="FadeOut(FadeSpeed, Action?)"/> uncovers it; both are routines that do nothing until
/// run. While up the cover blocks pointer input (keys stay live). Every request ends by running its
/// end callback: a fade-in asked for while a fade-out runs cuts the fade-out short and covers from
/// where it was, and a request for the state the screen is already in ends at once.
/// </summary>
public sealed class GlobalFade : Component
{
    public enum FadeSpeed { Fastest = 0, Fast = 1, Normal = 2, Slow = 3, Slowest = 4 }

    public const int SortOrder = 1000;

    public Image? imageFade;
    public CanvasGroup? canvasGroup;
    Color defaultColor = Color.Black;
    bool isFadeIn;
    int fadeOutGeneration;
    bool fadeOutRunning;

    public static GlobalFade? Instance => SystemUIManager.Instance?.GlobalFade;

    /// <summary>True from the start of a fade-in until the end of the next completed fade-out.</summary>
    public bool IsFadeIn => isFadeIn;

    /// <summary>The cover's opacity, 0 (clear) to 1 (covered).</summary>
    public float Alpha => canvasGroup?.Alpha ?? 0f;

    public Color DefaultColor => defaultColor;

    public static float GetDuration(FadeSpeed speedType) => speedType switch
    {
        FadeSpeed.Fastest => 0f,
        FadeSpeed.Fast => 0.5f,
        FadeSpeed.Normal => 0.7f,
        FadeSpeed.Slow => 1.1f,
        FadeSpeed.Slowest => 1.5f,
        _ => throw new ArgumentOutOfRangeException(nameof(speedType), speedType, null),
    };

    protected override void OnCreate()
    {
        if (imageFade is not null) defaultColor = imageFade.Color;
        imageFade?.Owner.SetActive(false);
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksPointer = false;
    }

    public IEnumerator FadeIn(FadeSpeed speedType, Action? onEnd = null, Color? color = null)
    {
        yield return FadeIn(GetDuration(speedType), onEnd, color);
    }

    public IEnumerator FadeOut(FadeSpeed speedType, Action? onEnd = null)
    {
        yield return FadeOut(GetDuration(speedType), onEnd);
    }

    /// <summary>Covers the screen over <paramref name="duration"/> seconds of scaled time, then runs <paramref name="onEnd"/>.</summary>
    public IEnumerator FadeIn(float duration, Action? onEnd = null, Color? color = null)
    {
        var elapsed = 0f;
        if (isFadeIn)
        {
            // Covered, covering or uncovering: this request covers from where the screen is (at once when covered).
            if (fadeOutRunning)
            {
                fadeOutGeneration++;
                fadeOutRunning = false;
                Log.Info("A fade-in cut a running fade-out short; the screen is covered from where it was.", this);
            }
            elapsed = Alpha * duration;
        }
        else SetAlpha(0f);
        isFadeIn = true;
        imageFade?.Owner.SetActive(true);
        if (canvasGroup is not null) canvasGroup.BlocksPointer = true;
        if (imageFade is not null) imageFade.Color = color ?? defaultColor;
        while (elapsed < duration)
        {
            elapsed += World.Time.DeltaTime;
            SetAlpha(Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
        }
        SetAlpha(1f);
        onEnd?.Invoke();
    }

    /// <summary>Uncovers the screen over <paramref name="duration"/> seconds of scaled time, then runs <paramref name="onEnd"/>.</summary>
    public IEnumerator FadeOut(float duration, Action? onEnd = null)
    {
        if (!isFadeIn)
        {
            onEnd?.Invoke();
            yield break;
        }
        var generation = ++fadeOutGeneration;
        fadeOutRunning = true;
        for (var elapsed = 0f; elapsed < duration;)
        {
            elapsed += World.Time.DeltaTime;
            SetAlpha(1f - Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
            if (generation != fadeOutGeneration) yield break;
        }
        fadeOutRunning = false;
        SetAlpha(0f);
        if (canvasGroup is not null) canvasGroup.BlocksPointer = false;
        imageFade?.Owner.SetActive(false);
        isFadeIn = false;
        onEnd?.Invoke();
    }

    void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }

    /// <summary>Builds the cover: a full-screen image over everything, opaque black by default.</summary>
    public static GlobalFade Build(SceneObject parent)
    {
        var canvas = ScreenCanvas.Create(parent, "Fade Canvas", SortOrder);
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        var image = ScreenCanvas.Fill(canvas.Rect, "Cover", Color.Black);
        image.PointerTarget = true;
        return canvas.Owner.AddComponent<GlobalFade>(f =>
        {
            f.imageFade = image;
            f.canvasGroup = group;
        });
    }
}

/// <summary>The full-screen input blocker, raised while a key rebinding listens.</summary>
public sealed class CanvasBlocker : Component
{
    public const int SortOrder = 1100;

    public CanvasGroup? canvasGroup;

    public bool IsEnabled => canvasGroup is { BlocksPointer: true };

    protected override void OnStart() => Disable();

    public void Enable()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 1f;
        canvasGroup.BlocksPointer = true;
    }

    public void Disable()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksPointer = false;
    }

    public static CanvasBlocker Build(SceneObject parent)
    {
        var canvas = ScreenCanvas.Create(parent, "Blocker Canvas", SortOrder);
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksPointer = false;
        var image = ScreenCanvas.Fill(canvas.Rect, "Block", new Color(0, 0, 0, 0.35f));
        image.PointerTarget = true;
        return canvas.Owner.AddComponent<CanvasBlocker>(b => b.canvasGroup = group);
    }
}

/// <summary>The overlays every screen shares: dialogs, the cover and the blocker (and the settings and save/load views once they exist).</summary>
public sealed class SystemUIManager : SingletonComponent<SystemUIManager>
{
    public Dialog? dialog;
    public GlobalFade? globalFade;
    public CanvasBlocker? canvasBlocker;
    public SaveLoadView? saveLoad;
    public ConfigView? config;

    public Dialog? Dialog => dialog;
    public GlobalFade? GlobalFade => globalFade;
    public CanvasBlocker? CanvasBlocker => canvasBlocker;
    public SaveLoadView? SaveLoadView => saveLoad;
    public ConfigView? ConfigView => config;
}

/// <summary>A scene manager with nothing to do yet.</summary>
public sealed class FocusManager : SingletonComponent<FocusManager>;

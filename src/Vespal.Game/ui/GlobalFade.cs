using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// The full-screen cover. <see cref="FadeIn"/> covers the screen, <see cref="FadeOut"/> uncovers
/// it; both are routines that the caller runs or waits on, and a duration of 0 ends at once.
/// </summary>
public sealed class GlobalFade : SingletonComponent<GlobalFade>
{
    public enum FadeSpeed
    {
        Fastest = 0,
        Fast = 1,
        Normal = 2,
        Slow = 3,
        Slowest = 4,
    }

    public const int Order = 1000;

    Color color = Color.Black;
    float alpha;
    Image? cover;

    /// <summary>The cover's opacity, 0 (clear) to 1 (covered).</summary>
    public float Alpha
    {
        get => alpha;
        private set
        {
            alpha = value;
            Refresh();
        }
    }

    /// <summary>The full-screen image, its colour's alpha following <see cref="Alpha"/>; it takes the pointer while it shows.</summary>
    public Image Cover => cover ??= Build();

    /// <summary>True from the start of a fade-in until the next fade-out ends.</summary>
    public bool IsFadeIn { get; private set; }

    public static float Duration(FadeSpeed speed) => speed switch
    {
        FadeSpeed.Fastest => 0f,
        FadeSpeed.Fast => 0.5f,
        FadeSpeed.Normal => 0.7f,
        FadeSpeed.Slow => 1.1f,
        FadeSpeed.Slowest => 1.5f,
        _ => 0.5f,
    };

    /// <summary>Covers the screen over the speed's time, then runs <paramref name="onEnd"/>.</summary>
    public IEnumerator FadeIn(FadeSpeed speed, Action? onEnd = null, Color? coverColor = null)
    {
        IsFadeIn = true;
        color = coverColor ?? Color.Black;
        Refresh();
        return Fade(1f, Duration(speed), onEnd);
    }

    /// <summary>Uncovers the screen over the speed's time, then runs <paramref name="onEnd"/>.</summary>
    public IEnumerator FadeOut(FadeSpeed speed, Action? onEnd = null) =>
        Fade(0f, Duration(speed), () =>
        {
            IsFadeIn = false;
            onEnd?.Invoke();
        });

    /// <summary>Shows or clears the cover at once.</summary>
    public void SetAlpha(float alpha) => Alpha = Math.Clamp(alpha, 0f, 1f);

    IEnumerator Fade(float target, float duration, Action? onEnd)
    {
        var start = Alpha;
        for (var elapsed = 0f; elapsed < duration; elapsed += World.Time.DeltaTime)
        {
            Alpha = start + (target - start) * (elapsed / duration);
            yield return null;
        }
        Alpha = target;
        onEnd?.Invoke();
    }

    protected override void OnCreate() => Refresh();

    void Refresh()
    {
        var shown = color.A * alpha;
        Cover.Color = color.WithAlpha(shown);
        Cover.PointerTarget = shown > 0f;
    }

    Image Build()
    {
        var canvas = ScreenCanvas.Create(Owner, "Fade Canvas", Order);
        var image = ScreenCanvas.Fill(canvas.Rect, "Cover", Color.Clear);
        return image;
    }
}

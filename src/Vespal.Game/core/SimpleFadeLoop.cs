using System.Collections;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>An endless opacity pulse: rising over <see cref="fadeDuration"/>, then falling, along an ease-in-out curve.</summary>
public abstract class FadeLoopBase : Component
{
    public bool isPlayingOnStart;
    public float fadeDuration = 1f;

    /// <summary>The curve from (0, 0) to (1, 1); ease-in-out by default.</summary>
    public Func<float, float> fadeCurve = t => t * t * (3f - 2f * t);

    protected abstract void SetOpacity(float alpha);

    protected abstract void RestoreStored();

    public void Play()
    {
        StopAllRoutines();
        StartRoutine(Pulse());
    }

    public void Stop()
    {
        RestoreStored();
        StopAllRoutines();
    }

    IEnumerator Pulse()
    {
        while (true)
        {
            // The next phase's first step runs in the frame the last one ended.
            for (var t = 0f; t < fadeDuration;)
            {
                t += World.Time.DeltaTime;
                SetOpacity(fadeCurve(Math.Clamp(t / fadeDuration, 0f, 1f)));
                yield return null;
            }
            for (var t = 0f; t < fadeDuration;)
            {
                t += World.Time.DeltaTime;
                SetOpacity(fadeCurve(1f - Math.Clamp(t / fadeDuration, 0f, 1f)));
                yield return null;
            }
        }
    }
}

/// <summary>Pulses an image's opacity, keeping its colour.</summary>
public sealed class SimpleFadeLoop : FadeLoopBase
{
    public IImageColor? image { get; set; }

    Color tempColor;

    protected override void OnStart()
    {
        if (image is not null) tempColor = image.Color;
        if (isPlayingOnStart) Play();
    }

    protected override void SetOpacity(float alpha)
    {
        if (image is not null) image.Color = tempColor.WithAlpha(alpha);
    }

    protected override void RestoreStored()
    {
        if (image is not null) image.Color = tempColor;
    }
}

/// <summary>Pulses a canvas group's opacity.</summary>
public sealed class SimpleFadeLoopCanvasGroup : FadeLoopBase
{
    public IOpacityGroup? canvasGroup { get; set; }

    float alpha = 1f;

    protected override void OnCreate()
    {
        if (canvasGroup is not null) alpha = canvasGroup.Alpha;
    }

    protected override void OnStart()
    {
        if (isPlayingOnStart) Play();
    }

    protected override void SetOpacity(float value)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = value;
    }

    protected override void RestoreStored()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }
}

using System.Collections;
using Vespal.Engine;
using Vespal.Engine.UI;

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

    bool warned;

    IEnumerator Pulse()
    {
        if (!(fadeDuration > 0f))
        {
            // A duration that is no positive number would spin without ever yielding: each phase changes at once instead.
            if (!warned)
            {
                warned = true;
                Log.Warning($"The fade duration {fadeDuration} of {Owner.Name} is not a positive number; the pulse changes at once.", this);
            }
            while (true)
            {
                SetOpacity(fadeCurve(1f));
                yield return null;
                SetOpacity(fadeCurve(0f));
                yield return null;
            }
        }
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
    public Graphic? image { get; set; }

    Color tempColor;

    protected override void OnStart()
    {
        image ??= GetComponent<Graphic>();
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
    public CanvasGroup? canvasGroup { get; set; }

    float alpha = 1f;

    protected override void OnCreate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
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

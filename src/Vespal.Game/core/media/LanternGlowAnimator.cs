using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>
/// Pulses the opacity of the lantern's glow sprite. The sprite's colour is its own (every image keeps
/// its colour, so no other lantern changes with it); red, green and blue stay as they are.
/// </summary>
public sealed class LanternGlowAnimator : Component
{
    /// <summary>Opacity at noise 0.5.</summary>
    public float baseAlpha = 0.8f;

    /// <summary>Opacity swing either way.</summary>
    public float alphaVariation = 0.2f;

    /// <summary>Noise steps per second.</summary>
    public float animationSpeed = 3f;

    /// <summary>The sprite on the same object, found at creation.</summary>
    public Image? _spriteRenderer;

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<Image>();
        if (_spriteRenderer is null) Log.Warning("LanternGlowAnimator: its object has no image to pulse.", this);
    }

    /// <summary>The opacity for a noise value: always within 0..1.</summary>
    public float AlphaFor(float noise) => Math.Clamp(baseAlpha + Math.Clamp(noise, 0f, 1f) * 2f * alphaVariation - alphaVariation, 0f, 1f);

    protected override void OnUpdate()
    {
        if (_spriteRenderer is not { IsAlive: true } sprite) return;
        var n = Noise.Perlin((float)World.Time.Time * animationSpeed, 0f);
        sprite.Color = sprite.Color with { A = AlphaFor(n) };
    }
}

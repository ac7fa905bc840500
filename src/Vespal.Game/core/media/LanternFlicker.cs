using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Flickers the lantern's light between two intensities and lets the lantern swell a little with it.</summary>
public sealed class LanternFlicker : Component
{
    public float minIntensity = 0.8f;
    public float maxIntensity = 1.2f;

    /// <summary>Noise steps per second.</summary>
    public float flickerSpeed = 0.1f;

    /// <summary>The light on the same object, found at creation.</summary>
    public Light2D? _lanternLight;

    UiRect? rect;

    protected override void OnCreate()
    {
        _lanternLight = GetComponent<Light2D>();
        if (_lanternLight is null) Log.Warning("LanternFlicker: its object has no 2D light; only the lantern's size flickers.", this);
    }

    protected override void OnUpdate()
    {
        var n = Noise.Perlin((float)World.Time.Time * flickerSpeed, 0f);
        if (_lanternLight is { IsAlive: true } light) light.Intensity = minIntensity + Math.Clamp(n, 0f, 1f) * (maxIntensity - minIntensity);
        rect ??= Owner.GetOrAddComponent<UiRect>();
        var s = 1f + 0.1f * n;
        rect.LocalScale = new Vector2(s, s);
    }
}

using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Lets the lantern's soft light breathe by moving its falloff between two values.</summary>
public sealed class LanternSoftLight : Component
{
    public float minFalloff = 0.4f;
    public float maxFalloff = 0.7f;

    /// <summary>Noise steps per second.</summary>
    public float speed = 2f;

    /// <summary>The light on the same object, found at creation.</summary>
    public Light2D? _light2D;

    protected override void OnCreate()
    {
        _light2D = GetComponent<Light2D>();
        if (_light2D is null) Log.Warning("LanternSoftLight: its object has no 2D light.", this);
    }

    protected override void OnUpdate()
    {
        if (_light2D is not { IsAlive: true } light) return;
        var n = Noise.Perlin((float)World.Time.Time * speed, 0f);
        light.FalloffIntensity = minFalloff + Math.Clamp(n, 0f, 1f) * (maxFalloff - minFalloff);
    }
}

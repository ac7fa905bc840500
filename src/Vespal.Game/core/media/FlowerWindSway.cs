using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Tilts its object to and fro like a flower in the wind; each flower gets its own phase.</summary>
public sealed class FlowerWindSway : Component
{
    /// <summary>Largest tilt either way, in degrees.</summary>
    public float _maxRotationAngle = 10f;

    /// <summary>Noise steps per second.</summary>
    public float _swaySpeed = 1.5f;

    /// <summary>Weight of the per-object seed.</summary>
    public float _individualOffset = 0.5f;

    /// <summary>0..100, drawn at the first frame.</summary>
    public float _randomSeed;

    /// <summary>Where the seed comes from (a fresh generator when not set; tests give a seeded one).</summary>
    public RandomSource? Random { get; set; }

    UiRect? rect;

    protected override void OnStart() => _randomSeed = (Random ?? new RandomSource()).Value * 100f;

    protected override void OnUpdate()
    {
        var n = Noise.Perlin((float)World.Time.Time * _swaySpeed + _randomSeed * _individualOffset, 0f);
        rect ??= Owner.GetOrAddComponent<UiRect>();
        rect.LocalRotation = _maxRotationAngle * (2f * n - 1f);
    }
}

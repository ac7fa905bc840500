using Vespal.Engine.Rendering;

namespace Vespal.RenderPipeline;

/// <summary>
/// The screen-noise settings of a volume profile. Every value blends like any other volume parameter;
/// none is overridden by default, and the effect runs only while <see cref="intensity"/> is above 0.
/// </summary>
public sealed class ScreenNoiseVolume : VolumeComponent
{
    public ClampedFloatParameter intensity = new(0f, 0f, 1f);
    public ClampedFloatParameter grainIntensity = new(0.25f, 0f, 1f);
    public ClampedFloatParameter grainScale = new(1f, 0.1f, 10f);
    public ClampedFloatParameter scanlineIntensity = new(0.15f, 0f, 1f);
    public ClampedFloatParameter scanlineCount = new(240f, 1f, 1000f);
    public ClampedFloatParameter scanlineSpeed = new(1f, -20f, 20f);
    public ClampedFloatParameter horizontalNoiseIntensity = new(0.1f, 0f, 1f);
    public ClampedFloatParameter horizontalNoiseSpeed = new(4f, -30f, 30f);
    public ClampedFloatParameter distortionIntensity = new(0.005f, 0f, 0.1f);
    public ClampedFloatParameter colorNoiseIntensity = new(0.05f, 0f, 1f);
    public BoolParameter useUnscaledTime = new(true);

    public float Intensity => intensity.Value;
    public float GrainIntensity => grainIntensity.Value;
    public float GrainScale => grainScale.Value;
    public float ScanlineIntensity => scanlineIntensity.Value;
    public float ScanlineCount => scanlineCount.Value;
    public float ScanlineSpeed => scanlineSpeed.Value;
    public float HorizontalNoiseIntensity => horizontalNoiseIntensity.Value;
    public float HorizontalNoiseSpeed => horizontalNoiseSpeed.Value;
    public float DistortionIntensity => distortionIntensity.Value;
    public float ColorNoiseIntensity => colorNoiseIntensity.Value;
    public bool UseUnscaledTime => useUnscaledTime.Value;

    public override bool IsActive() => intensity.Value > 0f;

    /// <summary>Post effects here draw whole pictures; none is split into tiles.</summary>
    public bool IsTileCompatible() => false;
}

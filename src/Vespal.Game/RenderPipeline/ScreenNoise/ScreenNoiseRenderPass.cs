/*
 * Carries one camera's noise values from the blended volume to the material and redraws the
 * camera's picture with them. ScreenNoiseRendererFeature calls Setup and then enqueues the pass;
 * OnCameraSetup supplies the picture to work on, and Execute does the drawing. Setup only fills a
 * struct held by the pass, and the material sees those values when Execute calls ApplySettings.
 * Both the settings and the camera target must therefore be in place before Execute runs.
 */
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;

namespace Vespal.RenderPipeline;

/// <summary>The values the noise shader is given for one camera and frame.</summary>
public struct ScreenNoiseSettings
{
    /// <summary>
    /// Gates the whole pass: Execute draws nothing unless this is above 0.
    /// </summary>
    public float intensity;
    public float grainIntensity;
    public float grainScale;
    public float scanlineIntensity;
    public float scanlineCount;
    public float scanlineSpeed;
    public float horizontalNoiseIntensity;
    public float horizontalNoiseSpeed;
    public float distortionIntensity;
    public float colorNoiseIntensity;
    public float time;
}

/// <summary>
/// Draws the camera's colour through the noise material into its own temporary target, then copies
/// that back into the camera's colour. The temporary target is kept across frames and remade only
/// when the camera's target changes size.
/// </summary>
public sealed class ScreenNoiseRenderPass : RenderPass
{
    public const string PassName = "Screen Noise";
    public const string TemporaryColorName = "_ScreenNoiseTemporaryColor";

    /// <summary>
    /// These names are the link to the shader: ScreenNoiseShader reads the same strings from the
    /// material, so a rename has to be made on both sides.
    /// </summary>
    static readonly string IntensityId = "_Intensity";
    static readonly string GrainIntensityId = "_GrainIntensity";
    static readonly string GrainScaleId = "_GrainScale";
    static readonly string ScanlineIntensityId = "_ScanlineIntensity";
    static readonly string ScanlineCountId = "_ScanlineCount";
    static readonly string ScanlineSpeedId = "_ScanlineSpeed";
    static readonly string HorizontalNoiseIntensityId = "_HorizontalNoiseIntensity";
    static readonly string HorizontalNoiseSpeedId = "_HorizontalNoiseSpeed";
    static readonly string DistortionIntensityId = "_DistortionIntensity";
    static readonly string ColorNoiseIntensityId = "_ColorNoiseIntensity";
    static readonly string NoiseTimeId = "_NoiseTime";

    readonly Material material;
    /// <summary>
    /// Borrowed from the camera, so it is never destroyed here, unlike temporaryColor, which the
    /// pass creates and destroys itself.
    /// </summary>
    RenderTexture? cameraColorTarget;
    RenderTexture? temporaryColor;
    ScreenNoiseSettings settings;

    public ScreenNoiseRenderPass(Material material) : base(PassName)
    {
        ArgumentNullException.ThrowIfNull(material);
        this.material = material;
    }

    /// <summary>
    /// Returns a copy of the struct, so changing the result does not alter what the pass will draw.
    /// </summary>
    public ScreenNoiseSettings Settings => settings;

    /// <summary>The pass's own target, once it ran; null before and after disposal.</summary>
    public RenderTexture? TemporaryColor => temporaryColor;

    /// <summary>Takes this frame's values from the blended volume.</summary>
    public void Setup(ScreenNoiseVolume volume, float time)
    {
        ArgumentNullException.ThrowIfNull(volume);
        settings.intensity = volume.Intensity;
        settings.grainIntensity = volume.GrainIntensity;
        settings.grainScale = volume.GrainScale;
        settings.scanlineIntensity = volume.ScanlineIntensity;
        settings.scanlineCount = volume.ScanlineCount;
        settings.scanlineSpeed = volume.ScanlineSpeed;
        settings.horizontalNoiseIntensity = volume.HorizontalNoiseIntensity;
        settings.horizontalNoiseSpeed = volume.HorizontalNoiseSpeed;
        settings.distortionIntensity = volume.DistortionIntensity;
        settings.colorNoiseIntensity = volume.ColorNoiseIntensity;
        settings.time = time;
    }

    /// <summary>
    /// Writes the values of the last Setup into the material; Execute calls it just before the blit
    /// that uses them.
    /// </summary>
    public void ApplySettings()
    {
        material.SetFloat(IntensityId, settings.intensity);
        material.SetFloat(GrainIntensityId, settings.grainIntensity);
        material.SetFloat(GrainScaleId, settings.grainScale);
        material.SetFloat(ScanlineIntensityId, settings.scanlineIntensity);
        material.SetFloat(ScanlineCountId, settings.scanlineCount);
        material.SetFloat(ScanlineSpeedId, settings.scanlineSpeed);
        material.SetFloat(HorizontalNoiseIntensityId, settings.horizontalNoiseIntensity);
        material.SetFloat(HorizontalNoiseSpeedId, settings.horizontalNoiseSpeed);
        material.SetFloat(DistortionIntensityId, settings.distortionIntensity);
        material.SetFloat(ColorNoiseIntensityId, settings.colorNoiseIntensity);
        material.SetFloat(NoiseTimeId, settings.time);
    }

    public override void OnCameraSetup(RenderCamera camera) => cameraColorTarget = camera.ColorTarget;

    public override void Execute(RenderPassContext context)
    {
        // The negated comparison also rejects a NaN intensity, which a plain test for 0 or less
        // would let through.
        if (cameraColorTarget is not { IsDestroyed: false } colour || !(settings.intensity > 0f)) return;
        // Beyond a size change, a missing or already destroyed target is replaced too. A camera
        // going from 1920x1080 to 1280x720 gets a new target once, and later frames reuse it.
        if (temporaryColor is null || temporaryColor.IsDestroyed || temporaryColor.Width != colour.Width || temporaryColor.Height != colour.Height)
        {
            temporaryColor?.Destroy();
            // No depth, one sample a pixel; bilinear and clamped like every render texture here.
            temporaryColor = new RenderTexture(colour.Width, colour.Height, depth: 0, colour.Format, TemporaryColorName);
        }
        ApplySettings();
        // The noise shader samples the picture at shifted positions, so it needs a target separate
        // from its source; the second blit, without the material, brings the result back
        // unchanged.
        context.Blit(colour, temporaryColor, material);
        context.Blit(temporaryColor, colour);
    }

    public override void Dispose()
    {
        // Clearing both references makes a second call harmless, and Execute does nothing until
        // OnCameraSetup supplies a target again.
        temporaryColor?.Destroy();
        temporaryColor = null;
        cameraColorTarget = null;
    }
}

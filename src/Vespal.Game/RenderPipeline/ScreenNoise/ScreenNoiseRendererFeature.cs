using Vespal.Engine;
using Vespal.Engine.Rendering;

namespace Vespal.RenderPipeline;

/// <summary>
/// Adds the screen-noise pass to one named camera while the volumes in force carry an active
/// <see cref="ScreenNoiseVolume"/>. Without its shader the feature adds nothing, silently.
/// </summary>
public sealed class ScreenNoiseRendererFeature : RendererFeature
{
    public const string ShaderName = "Hidden/Vespal/ScreenNoise";

    /// <summary>Wraps the noise time, so the shader's single-precision time keeps its fine steps.</summary>
    public const float TimeWrap = 10000f;

    public Shader? shader;
    public RenderPassEvent renderPassEvent = RenderPassEvent.BeforePostProcessing;
    public bool applyToSceneView;
    public string targetCameraName = "SpriteCamera";

    Material? material;
    ScreenNoiseRenderPass? renderPass;

    public ScreenNoiseRendererFeature() : base("ScreenNoise") { }

    public ScreenNoiseRenderPass? RenderPass => renderPass;

    public override void Create(Engine.Rendering.RenderPipeline pipeline)
    {
        renderPass?.Dispose();
        renderPass = null;
        material = null;
        shader ??= pipeline.FindShader(ShaderName);
        if (shader is null) return;
        material = new Material(shader);
        renderPass = new ScreenNoiseRenderPass(material) { Event = renderPassEvent };
    }

    public override void AddRenderPasses(RenderCamera camera, RenderPassQueue queue, Engine.Rendering.RenderPipeline pipeline)
    {
        if (renderPass is null || material is null) return;
        var qualifies = camera.Kind switch
        {
            CameraKind.Game => targetCameraName.Length == 0 || camera.Name == targetCameraName,
            CameraKind.SceneView => applyToSceneView,
            _ => false,
        };
        if (!qualifies) return;
        var volume = pipeline.Volumes.GetComponent<ScreenNoiseVolume>();
        if (volume is null || !volume.IsActive() || !(volume.Intensity > 0f)) return;
        var time = pipeline.Time is { } t ? NoiseTime(volume.UseUnscaledTime ? t.UnscaledTime : t.Time) : 0f;
        renderPass.Setup(volume, time);
        queue.Enqueue(renderPass);
    }

    /// <summary>Seconds as the shader gets them: the float remainder of <paramref name="seconds"/> by 10000.</summary>
    public static float NoiseTime(double seconds) => (float)(seconds % TimeWrap);

    public override void Dispose()
    {
        renderPass?.Dispose();
        renderPass = null;
        material = null;
    }
}

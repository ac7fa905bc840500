using Vespal.Engine;
using Vespal.Engine.Assets;
using Vespal.Engine.UI;
using Vespal.RenderPipeline;

namespace Vespal.Game;

/// <summary>The game's render pipeline: the post effects its cameras may use, with their shaders from the package.</summary>
public static class GameRenderPipeline
{
    /// <summary>Gives the UI a pipeline with the screen-noise feature, unless it has one.</summary>
    public static Engine.Rendering.RenderPipeline Install(World world, UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        if (ui.Pipeline is { } existing) return existing;
        var resources = BuiltinResources.ForContent(world.App);
        resources.RegisterCpuShader(ScreenNoiseRendererFeature.ShaderName, new ScreenNoiseShader());
        var pipeline = new Engine.Rendering.RenderPipeline(resources);
        pipeline.AddFeature(new ScreenNoiseRendererFeature());
        ui.Pipeline = pipeline;
        return pipeline;
    }
}

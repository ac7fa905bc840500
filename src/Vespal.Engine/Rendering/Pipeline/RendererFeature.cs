namespace Vespal.Engine.Rendering;

/// <summary>
/// A piece of the render pipeline that adds passes to cameras (a post effect). The pipeline calls
/// <see cref="Create"/> when the feature is added (and whenever it is re-created), then
/// <see cref="AddRenderPasses"/> for every camera in every frame, and <see cref="Dispose"/> at the end.
/// </summary>
public abstract class RendererFeature : IDisposable
{
    protected RendererFeature(string name) => Name = name ?? "";

    public string Name { get; }

    /// <summary>Makes the feature's materials and passes; shaders are found through the pipeline.</summary>
    public abstract void Create(RenderPipeline pipeline);

    /// <summary>Queues this frame's passes for <paramref name="camera"/>; the volume stack is up to date.</summary>
    public abstract void AddRenderPasses(RenderCamera camera, RenderPassQueue queue, RenderPipeline pipeline);

    /// <summary>Frees the passes and materials.</summary>
    public virtual void Dispose() { }
}

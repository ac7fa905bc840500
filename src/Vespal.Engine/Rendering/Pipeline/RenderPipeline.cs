using Vespal.Engine.Assets;

namespace Vespal.Engine.Rendering;

/// <summary>
/// Runs post passes per camera. Whoever draws a camera draws its picture into the camera's colour
/// target in the frame's draw list, then calls <see cref="RenderCamera"/> before showing that target:
/// each feature queues its passes for the camera, and the passes add their blits to the list. The
/// volume stack is blended once a frame, before the first camera. A feature or pass that throws is
/// reported and skipped; the rest of the frame goes on.
/// </summary>
public sealed class RenderPipeline : IDisposable
{
    readonly BuiltinResources? resources;
    readonly List<RendererFeature> features = [];
    readonly RenderPassQueue queue = new();
    long volumesFrame = -1;
    bool disposed;

    public RenderPipeline(BuiltinResources? resources = null) => this.resources = resources;

    public VolumeStack Volumes { get; } = new();

    public IReadOnlyList<RendererFeature> Features => features;

    /// <summary>The clock of the world whose camera is being rendered (null before the first camera).</summary>
    public GameTime? Time { get; private set; }

    /// <summary>The shader of that name from the package, or null.</summary>
    public Shader? FindShader(string name) => resources?.FindShader(name);

    /// <summary>Adds a feature and creates it.</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (features.Contains(feature)) return;
        features.Add(feature);
        Create(feature);
    }

    /// <summary>Creates every feature again (after settings changed); a feature frees what it had first.</summary>
    public void RecreateFeatures()
    {
        foreach (var feature in features) Create(feature);
    }

    public bool RemoveFeature(RendererFeature feature)
    {
        if (!features.Remove(feature)) return false;
        DisposeQuietly(feature);
        return true;
    }

    /// <summary>The passes of every feature for <paramref name="camera"/>, added to <paramref name="list"/> now.</summary>
    public void RenderCamera(World world, DrawList list, RenderCamera camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(camera);
        if (disposed) return;
        Gather(world, camera);
        var context = new RenderPassContext(world, camera, list);
        foreach (var pass in queue.Passes)
        {
            try
            {
                pass.OnCameraSetup(camera);
                pass.Execute(context);
            }
            catch (Exception e) { Log.Error($"The render pass {pass.Name} failed for {camera} and is skipped: {e}"); }
        }
        queue.Clear();
    }

    /// <summary>
    /// Whether any feature queues a pass for <paramref name="camera"/> this frame; nothing runs. A host
    /// asks first, so a camera whose effects are all off is drawn straight to the screen.
    /// </summary>
    public bool HasPasses(World world, RenderCamera camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        if (disposed) return false;
        Gather(world, camera);
        var any = queue.Passes.Count > 0;
        queue.Clear();
        return any;
    }

    void Gather(World world, RenderCamera camera)
    {
        Time = world.Time;
        if (volumesFrame != world.Time.FrameCount)
        {
            volumesFrame = world.Time.FrameCount;
            Volumes.Update(world);
        }
        queue.Clear();
        foreach (var feature in features)
        {
            try { feature.AddRenderPasses(camera, queue, this); }
            catch (Exception e) { Log.Error($"The render feature {feature.Name} failed for {camera}; its passes are skipped: {e}"); }
        }
        queue.Sort();
    }

    void Create(RendererFeature feature)
    {
        try { feature.Create(this); }
        catch (Exception e) { Log.Error($"The render feature {feature.Name} could not be created: {e}"); }
    }

    static void DisposeQuietly(RendererFeature feature)
    {
        try { feature.Dispose(); }
        catch (Exception e) { Log.Error($"Disposing the render feature {feature.Name} failed: {e.Message}"); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var feature in features) DisposeQuietly(feature);
        features.Clear();
    }
}

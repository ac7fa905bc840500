using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>When a queued pass runs among the others of its camera (lower first).</summary>
public enum RenderPassEvent
{
    BeforePostProcessing = 500,
    AfterPostProcessing = 600,
}

/// <summary>
/// Work queued for one camera in one frame, usually a full-screen shader pass over the camera's colour:
/// blit the colour through a material into a temporary target, then copy it back.
/// </summary>
public abstract class RenderPass : IDisposable
{
    protected RenderPass(string name) => Name = name ?? "";

    /// <summary>Also the name its work is reported under.</summary>
    public string Name { get; }

    public RenderPassEvent Event { get; set; } = RenderPassEvent.BeforePostProcessing;

    /// <summary>Before <see cref="Execute"/>, with the camera it runs for (take its colour target here).</summary>
    public virtual void OnCameraSetup(RenderCamera camera) { }

    /// <summary>Adds the pass's work to the frame.</summary>
    public abstract void Execute(RenderPassContext context);

    /// <summary>Frees what the pass owns (its temporary targets).</summary>
    public virtual void Dispose() { }
}

/// <summary>What a pass may use while it runs: the frame's world, the camera and its draw list.</summary>
public readonly struct RenderPassContext(World world, RenderCamera camera, DrawList list)
{
    public World World { get; } = world;
    public RenderCamera Camera { get; } = camera;
    public DrawList List { get; } = list;
    public GameTime Time => World.Time;

    /// <summary>Draws all of <paramref name="source"/> over <paramref name="destination"/> through <paramref name="material"/> (null: a copy), in the frame's order.</summary>
    public void Blit(Texture source, RenderTexture destination, Material? material = null) => List.Blit(source, destination, material);
}

/// <summary>The passes gathered for one camera.</summary>
public sealed class RenderPassQueue
{
    readonly List<RenderPass> passes = [];

    public IReadOnlyList<RenderPass> Passes => passes;

    public void Enqueue(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    internal void Clear() => passes.Clear();

    /// <summary>By event, keeping the order of equal ones.</summary>
    internal void Sort()
    {
        if (passes.Count < 2) return;
        var ordered = passes.Select((p, i) => (p, i)).OrderBy(x => x.p.Event).ThenBy(x => x.i).Select(x => x.p).ToArray();
        passes.Clear();
        passes.AddRange(ordered);
    }
}

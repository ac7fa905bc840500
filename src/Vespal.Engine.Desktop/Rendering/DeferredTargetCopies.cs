namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Plain copies from one render target into another of the same size and sampling, made only when
/// they are needed. A post pass that draws into its own target and copies it back costs a
/// full-screen pass and a finished picture on the driver each frame; when the copy's destination is
/// cleared before anything reads it again (the camera's picture next frame), it never has to be made:
/// until then, drawing the destination samples the source instead, which holds the same pixels.
/// A copy is made after all, at the point in the list where it matters, when its source is about to
/// change or its destination is drawn into without a clear first, and when the source's GPU object
/// goes away. Window thread only.
/// </summary>
internal sealed class DeferredTargetCopies
{
    // Destination -> the source it holds the pixels of.
    readonly Dictionary<GpuObject, GpuObject> copies = new(ReferenceEqualityComparer.Instance);
    readonly List<GpuObject> scratch = [];

    public int Count => copies.Count;

    /// <summary>What to sample for <paramref name="texture"/>: the source of a copy not made yet, or itself.</summary>
    public GpuObject Resolve(GpuObject texture) => copies.TryGetValue(texture, out var source) ? source : texture;

    /// <summary>Whether a plain blit of <paramref name="source"/> over <paramref name="destination"/> can wait.</summary>
    public static bool CanDefer(GpuObject source, GpuObject destination) =>
        source.IsTarget && destination.IsTarget && !ReferenceEquals(source, destination)
        && source.Width == destination.Width && source.Height == destination.Height
        && source.Filter == destination.Filter && source.Wrap == destination.Wrap;

    /// <summary>Records the copy (its source already resolved); an older copy into the destination is void.</summary>
    public void Defer(GpuObject source, GpuObject destination) => copies[destination] = source;

    /// <summary>The destination's pixels are all replaced: its copy is not needed.</summary>
    public void Drop(GpuObject destination) => copies.Remove(destination);

    /// <summary>
    /// The copies that must be made before <paramref name="target"/> changes: those it is the source of, and
    /// its own unless it is wholly replaced. They are forgotten here; the caller makes them.
    /// </summary>
    public void TakeBeforeWrite(GpuObject target, bool replacedWhole, List<(GpuObject Source, GpuObject Destination)> due)
    {
        if (copies.Count == 0) return;
        if (copies.Remove(target, out var own) && !replacedWhole) due.Add((own, target));
        scratch.Clear();
        foreach (var (destination, source) in copies)
            if (ReferenceEquals(source, target)) scratch.Add(destination);
        foreach (var destination in scratch)
        {
            copies.Remove(destination);
            due.Add((target, destination));
        }
    }

    public void Clear() => copies.Clear();
}

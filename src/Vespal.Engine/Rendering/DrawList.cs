using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Text;

namespace Vespal.Engine.Rendering;

/// <summary>
/// What one frame draws, in order, as data: clears, render-target switches, clip rectangles, quads,
/// glyph runs and meshes. Coordinates are pixels of the current target with the origin at its top-left
/// and y down; texture coordinates run from the top-left (v down), like texture rows. Colours are straight
/// alpha, blended "over". The desktop host walks <see cref="Commands"/>, uploading first every texture in
/// <see cref="Textures"/> whose version changed; the headless host records the list or rasterises it.
/// Build a list anew each frame after <see cref="Reset"/>; its buffers are kept.
/// </summary>
public sealed class DrawList
{
    readonly List<DrawCommand> commands = [];
    readonly List<Texture> textures = [];
    readonly HashSet<Texture> textureSet = [];
    readonly List<RenderTexture> targets = [];
    readonly HashSet<RenderTexture> targetSet = [];
    readonly List<Rect> clipStack = [];
    readonly Stack<(RenderTexture? Target, Rect[] Clips)> targetStack = new();
    readonly List<Texture2D> scratchPages = [];
    DrawVertex[] vertices = new DrawVertex[256];
    int[] indices = new int[256];
    int vertexCount;
    int indexCount;

    public IReadOnlyList<DrawCommand> Commands => commands;
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Every texture sampled by the list, once each, in first-use order (glyph pages included).</summary>
    public IReadOnlyList<Texture> Textures => textures;

    /// <summary>Every render texture drawn into, once each.</summary>
    public IReadOnlyList<RenderTexture> Targets => targets;

    /// <summary>The target drawn into now; null for the screen.</summary>
    public RenderTexture? CurrentTarget { get; private set; }

    /// <summary>The clip in force now, or null.</summary>
    public Rect? CurrentClip => clipStack.Count > 0 ? clipStack[^1] : null;

    public void Reset()
    {
        commands.Clear();
        textures.Clear();
        textureSet.Clear();
        targets.Clear();
        targetSet.Clear();
        clipStack.Clear();
        targetStack.Clear();
        CurrentTarget = null;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Clear(Color color) => commands.Add(new DrawCommand { Kind = DrawCommandKind.Clear, ClearColor = color });

    /// <summary>Clips what follows to a rectangle (inside the clip already in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        var effective = clipStack.Count > 0 ? clipStack[^1].Intersect(rect) : rect;
        clipStack.Add(effective);
        commands.Add(new DrawCommand { Kind = DrawCommandKind.Clip, Clip = effective });
    }

    public void PopClip()
    {
        if (clipStack.Count == 0)
        {
            Log.Warning("Draw list: a clip was popped that was never pushed");
            return;
        }
        clipStack.RemoveAt(clipStack.Count - 1);
        commands.Add(new DrawCommand { Kind = DrawCommandKind.Clip, Clip = CurrentClip });
    }

    /// <summary>Draws what follows into a render texture (with no clip) until <see cref="PopTarget"/>.</summary>
    public void PushTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        targetStack.Push((CurrentTarget, clipStack.ToArray()));
        clipStack.Clear();
        CurrentTarget = target;
        if (targetSet.Add(target)) targets.Add(target);
        commands.Add(new DrawCommand { Kind = DrawCommandKind.SetTarget, Target = target });
    }

    /// <summary>Returns to the target (and its clip) in force before the matching <see cref="PushTarget"/>.</summary>
    public void PopTarget()
    {
        if (targetStack.Count == 0)
        {
            Log.Warning("Draw list: a render target was popped that was never pushed");
            return;
        }
        var (target, clips) = targetStack.Pop();
        CurrentTarget = target;
        clipStack.Clear();
        clipStack.AddRange(clips);
        commands.Add(new DrawCommand { Kind = DrawCommandKind.SetTarget, Target = target, Clip = CurrentClip });
    }

    /// <summary>
    /// Draws all of <paramref name="source"/> over the whole of <paramref name="destination"/> through
    /// <paramref name="material"/> (null: a copy), replacing its pixels: a full-screen pass. The
    /// material's uniforms are taken now, so it can be changed for the next blit. The current target
    /// and clip do not change.
    /// </summary>
    public void Blit(Texture source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.IsDestroyed || destination.IsDestroyed) return;
        UseTexture(source);
        if (targetSet.Add(destination)) targets.Add(destination);
        commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Blit, Texture = source, Target = destination, Clip = CurrentClip,
            Material = material is null ? null : new Material(material),
        });
    }

    /// <summary>The blits of the list, in order.</summary>
    public IEnumerable<DrawCommand> Blits() => commands.Where(c => c.Kind == DrawCommandKind.Blit);

    /// <summary>A plain rectangle.</summary>
    public void AddRect(Rect rect, Color color) => AddQuad(null, Corners(rect), new Rect(0, 0, 1, 1), color);

    /// <summary>A texture (or a part of it, <paramref name="uv"/>) stretched over a rectangle.</summary>
    public void AddTexture(Texture texture, Rect rect, Rect uv, Color color) => AddQuad(texture, Corners(rect), uv, color);

    /// <summary>A sprite over a rectangle.</summary>
    public void AddSprite(Sprite sprite, Rect rect, Color color) => AddSprite(sprite, Corners(rect), color);

    /// <summary>A sprite over any four corners (rotated, skewed or mirrored): top-left, bottom-left, bottom-right, top-right of the picture.</summary>
    public void AddSprite(Sprite sprite, Quad corners, Color color)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        AddQuad(sprite.Texture, corners, sprite.UvRect, color, sprite);
    }

    /// <summary>A quad over four corners with a texture part; a destroyed texture draws nothing.</summary>
    public void AddQuad(Texture? texture, Quad corners, Rect uv, Color color, Sprite? sprite = null)
    {
        if (texture is { IsDestroyed: true }) return;
        var start = vertexCount;
        var c = Color32.From(color);
        EnsureVertices(4);
        AppendQuad(corners, uv, c);
        UseTexture(texture);
        commands.Add(new DrawCommand { Kind = DrawCommandKind.Quad, Texture = texture, VertexStart = start, VertexCount = 4, Sprite = sprite });
    }

    /// <summary>A laid-out text at an offset.</summary>
    public void AddText(TextLayout layout, Vector2 offset, Color color, int visibleCharacters = int.MaxValue) =>
        AddText(layout, Matrix3x2.CreateTranslation(offset), color, visibleCharacters);

    /// <summary>
    /// A laid-out text mapped by a transform from its layout space (y down) to the target; only the first
    /// <paramref name="visibleCharacters"/> characters are drawn. One command per atlas page used; the first
    /// carries the layout so tests can find the text.
    /// </summary>
    public void AddText(TextLayout layout, Matrix3x2 transform, Color color, int visibleCharacters = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var count = layout.GlyphCountFor(visibleCharacters);
        var visible = Math.Clamp(visibleCharacters, 0, layout.CharacterCount);
        var c = Color32.From(color);
        scratchPages.Clear();
        for (var i = 0; i < count; i++)
            if (!scratchPages.Contains(layout.Glyphs[i].Page)) scratchPages.Add(layout.Glyphs[i].Page);
        if (scratchPages.Count == 0)
        {
            commands.Add(new DrawCommand { Kind = DrawCommandKind.Glyphs, VertexStart = vertexCount, Text = layout, VisibleCharacters = visible });
            return;
        }
        var first = true;
        foreach (var page in scratchPages)
        {
            var start = vertexCount;
            for (var i = 0; i < count; i++)
            {
                var g = layout.Glyphs[i];
                if (!ReferenceEquals(g.Page, page)) continue;
                EnsureVertices(4);
                AppendQuad(Quad.FromRect(g.Rect, transform), g.Uv, c);
            }
            UseTexture(page);
            commands.Add(new DrawCommand
            {
                Kind = DrawCommandKind.Glyphs, Texture = page, VertexStart = start, VertexCount = vertexCount - start,
                Text = first ? layout : null, VisibleCharacters = visible,
            });
            first = false;
        }
    }

    /// <summary>Triangles over vertices; indices count from the first of <paramref name="meshVertices"/>. Out-of-range indices drop the mesh with an error.</summary>
    public void AddMesh(ReadOnlySpan<DrawVertex> meshVertices, ReadOnlySpan<int> meshIndices, Texture? texture = null)
    {
        if (texture is { IsDestroyed: true } || meshIndices.Length == 0) return;
        if (meshIndices.Length % 3 != 0)
        {
            Log.Error($"Draw list: a mesh has {meshIndices.Length} indices, not a multiple of 3; not drawn");
            return;
        }
        foreach (var index in meshIndices)
            if ((uint)index >= (uint)meshVertices.Length)
            {
                Log.Error($"Draw list: a mesh index {index} is outside its {meshVertices.Length} vertices; not drawn");
                return;
            }
        EnsureVertices(meshVertices.Length);
        if (indexCount + meshIndices.Length > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + meshIndices.Length));
        var vStart = vertexCount;
        var iStart = indexCount;
        meshVertices.CopyTo(vertices.AsSpan(vertexCount));
        meshIndices.CopyTo(indices.AsSpan(indexCount));
        vertexCount += meshVertices.Length;
        indexCount += meshIndices.Length;
        UseTexture(texture);
        commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Mesh, Texture = texture, VertexStart = vStart, VertexCount = meshVertices.Length,
            IndexStart = iStart, IndexCount = meshIndices.Length,
        });
    }

    /// <summary>The texts drawn, as their visible characters (for tests and diagnostics).</summary>
    public IEnumerable<string> DrawnTexts() =>
        commands.Where(c => c.Text is not null).Select(c => c.VisibleText!);

    /// <summary>Quads of every kind (sprites, plain rectangles and glyphs).</summary>
    public int QuadCount() => commands.Sum(c => c.QuadCount);

    // ----- reusing a part of last frame's list -----

    /// <summary>Where the list ends now, to copy what is added after it with <see cref="CopySince"/>.</summary>
    internal DrawListMark Mark() => new(commands.Count, vertexCount, indexCount, CurrentTarget, CurrentClip);

    /// <summary>Copies everything added since <paramref name="mark"/> into <paramref name="segment"/>, to add again with <see cref="Append"/>.</summary>
    internal void CopySince(DrawListMark mark, DrawListSegment segment)
    {
        segment.Start = mark;
        segment.Commands.Clear();
        for (var i = mark.Commands; i < commands.Count; i++)
        {
            var c = commands[i];
            segment.Commands.Add(c with { VertexStart = c.VertexStart - mark.Vertices, IndexStart = c.IndexStart - mark.Indices });
        }
        segment.SetGeometry(vertices.AsSpan(mark.Vertices, vertexCount - mark.Vertices), indices.AsSpan(mark.Indices, indexCount - mark.Indices));
    }

    /// <summary>
    /// Adds a copied segment again, as it was added then; false (adding nothing) when the list is not in
    /// the state it was in then (another target or clip) or a texture it samples was destroyed since.
    /// </summary>
    internal bool Append(DrawListSegment segment)
    {
        if (!ReferenceEquals(segment.Start.Target, CurrentTarget) || segment.Start.Clip != CurrentClip) return false;
        foreach (var c in segment.Commands)
            if (c.Texture is { IsDestroyed: true } || c.Target is { IsDestroyed: true }) return false;
        var v = segment.Vertices;
        var ix = segment.Indices;
        EnsureVertices(v.Length);
        if (indexCount + ix.Length > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + ix.Length));
        var vBase = vertexCount;
        var iBase = indexCount;
        v.CopyTo(vertices.AsSpan(vertexCount));
        ix.CopyTo(indices.AsSpan(indexCount));
        vertexCount += v.Length;
        indexCount += ix.Length;
        foreach (var c in segment.Commands)
        {
            UseTexture(c.Texture);
            if (c.Target is { } t && targetSet.Add(t)) targets.Add(t);
            commands.Add(c with { VertexStart = c.VertexStart + vBase, IndexStart = c.IndexStart + iBase });
        }
        return true;
    }

    static Quad Corners(Rect r) => Quad.FromRect(r, Matrix3x2.Identity);

    void AppendQuad(in Quad q, Rect uv, Color32 c)
    {
        float u0 = uv.X, v0 = uv.Y, u1 = uv.XMax, v1 = uv.YMax;
        vertices[vertexCount++] = new DrawVertex(q.TopLeft, new Vector2(u0, v0), c);
        vertices[vertexCount++] = new DrawVertex(q.BottomLeft, new Vector2(u0, v1), c);
        vertices[vertexCount++] = new DrawVertex(q.BottomRight, new Vector2(u1, v1), c);
        vertices[vertexCount++] = new DrawVertex(q.TopRight, new Vector2(u1, v0), c);
    }

    void EnsureVertices(int more)
    {
        if (vertexCount + more > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + more));
    }

    void UseTexture(Texture? texture)
    {
        if (texture is not null && textureSet.Add(texture)) textures.Add(texture);
    }
}

/// <summary>A place in a draw list and the target and clip in force there.</summary>
internal readonly record struct DrawListMark(int Commands, int Vertices, int Indices, RenderTexture? Target, Rect? Clip);

/// <summary>A run of a draw list's commands with their own geometry, kept to be added again to a later frame's list.</summary>
internal sealed class DrawListSegment
{
    DrawVertex[] vertices = [];
    int[] indices = [];
    int vertexCount, indexCount;

    public DrawListMark Start { get; set; }
    public List<DrawCommand> Commands { get; } = [];
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public void SetGeometry(ReadOnlySpan<DrawVertex> v, ReadOnlySpan<int> ix)
    {
        if (vertices.Length < v.Length) vertices = new DrawVertex[v.Length];
        if (indices.Length < ix.Length) indices = new int[ix.Length];
        v.CopyTo(vertices);
        ix.CopyTo(indices);
        vertexCount = v.Length;
        indexCount = ix.Length;
    }
}

/// <summary>Four corners in target pixels, named as the picture's corners (so a mirrored quad keeps its names).</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight)
{
    /// <summary>The corners of a y-down rectangle, each mapped by a transform.</summary>
    public static Quad FromRect(Rect r, Matrix3x2 transform) => new(
        Vector2.Transform(new Vector2(r.X, r.Y), transform),
        Vector2.Transform(new Vector2(r.X, r.YMax), transform),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), transform),
        Vector2.Transform(new Vector2(r.XMax, r.Y), transform));
}

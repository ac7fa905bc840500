using Vespal.Engine.Images;
using Vespal.Engine.Text;

namespace Vespal.Engine.Rendering;

public enum DrawCommandKind : byte
{
    /// <summary>Fill the whole current target with <see cref="DrawCommand.ClearColor"/> (clipping does not apply).</summary>
    Clear,
    /// <summary>Draw into <see cref="DrawCommand.Target"/> from now on (null: the screen); <see cref="DrawCommand.Clip"/> is the clip in force there.</summary>
    SetTarget,
    /// <summary>The clip changed: <see cref="DrawCommand.Clip"/> is the scissor rectangle now in force, or null for none.</summary>
    Clip,
    /// <summary>One textured (or plain) quad: four vertices, top-left, bottom-left, bottom-right, top-right.</summary>
    Quad,
    /// <summary>Glyph quads of one text on one atlas page: four vertices a glyph, in the <see cref="Quad"/> order.</summary>
    Glyphs,
    /// <summary>Triangles: <see cref="DrawCommand.IndexCount"/> indices, relative to <see cref="DrawCommand.VertexStart"/>.</summary>
    Mesh,
    /// <summary>
    /// All of <see cref="DrawCommand.Texture"/> drawn over the whole of <see cref="DrawCommand.Target"/>,
    /// replacing its pixels, through <see cref="DrawCommand.Material"/> (null: a plain copy). The current
    /// target and clip stay as they were.
    /// </summary>
    Blit,
}

/// <summary>
/// One step of a <see cref="DrawList"/>. Geometry lives in the list's shared vertex and index buffers;
/// a quad's two triangles are (0, 1, 2) and (0, 2, 3) of its four vertices.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    /// <summary>The texture sampled, or null for plain colour. Glyph pages are <see cref="TextureFormat.Alpha8"/>: white with alpha.</summary>
    public Texture? Texture { get; init; }

    public int VertexStart { get; init; }
    public int VertexCount { get; init; }
    public int IndexStart { get; init; }
    public int IndexCount { get; init; }

    public Color ClearColor { get; init; }
    public RenderTexture? Target { get; init; }

    /// <summary>For <see cref="DrawCommandKind.Blit"/>: the shader and its uniform values as they were when the blit was added.</summary>
    public Material? Material { get; init; }
    public Rect? Clip { get; init; }

    /// <summary>The sprite a <see cref="DrawCommandKind.Quad"/> draws, when it draws one.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>For the first <see cref="DrawCommandKind.Glyphs"/> command of a text: its layout (later pages of the same text carry null).</summary>
    public TextLayout? Text { get; init; }

    /// <summary>With <see cref="Text"/>: how many of its characters are shown.</summary>
    public int VisibleCharacters { get; init; }

    public int QuadCount => Kind is DrawCommandKind.Quad or DrawCommandKind.Glyphs ? VertexCount / 4 : 0;

    /// <summary>With <see cref="Text"/>: the characters drawn.</summary>
    public string? VisibleText => Text?.VisibleText(VisibleCharacters);
}

/*
 * Turns the commands of a draw list into pixels of a texture in memory, in list order. Render
 * keeps the current target and clip in fields for the length of one call, so calls on the same
 * instance must not overlap. SetTarget and Clip commands change those fields, and Triangle reads
 * them. Quads, glyphs and meshes are cut into triangles, and each covered pixel goes through
 * Sample for its texel and Blend for the write. Blits go straight to TextureBlit with their own
 * target and leave both fields alone.
 */
using System.Numerics;
using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>
/// Draws a draw list into a CPU texture: the headless host's screen, and pictures for tests. Pixel
/// centres are sampled (no anti-aliasing); shared triangle edges follow a top-left rule so a quad's
/// diagonal is blended once. Sampling follows each texture's filter and wrap modes. The screen may be
/// RGBA32 or RGB24; render textures are drawn into their colour buffers. Blits run their shader's managed
/// twin (<see cref="Shader.CpuPass"/>), or copy the picture when it has none.
/// </summary>
public sealed class DrawListRasterizer
{
    Texture2D target = null!;
    /// <summary>
    /// Lies within the current target's bounds, because ClipRect intersects it with them; Triangle
    /// has no other limit on the pixels it writes.
    /// </summary>
    RectInt clip;

    public void Render(DrawList list, Texture2D screen)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(screen);
        // Blend writes at least three bytes a pixel, so a one-byte format would have its
        // neighbouring pixels overwritten.
        if (screen.Format == TextureFormat.Alpha8) throw new ArgumentException("the screen must be RGB24 or RGBA32", nameof(screen));
        SetTarget(screen, null);
        var vertices = list.Vertices;
        var indices = list.Indices;
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Clear:
                    target.Fill(Color32.From(cmd.ClearColor));
                    break;
                case DrawCommandKind.SetTarget:
                    // A command without a target returns to the screen. The clip is replaced too,
                    // so the former target's clip does not carry over; a null clip opens the whole
                    // new target.
                    SetTarget(cmd.Target?.ColorBuffer ?? screen, cmd.Clip);
                    break;
                case DrawCommandKind.Clip:
                    clip = ClipRect(cmd.Clip);
                    break;
                case DrawCommandKind.Quad or DrawCommandKind.Glyphs:
                {
                    var source = SourceOf(cmd.Texture);
                    // No texture at all means plain vertex colour, but a texture that yields no
                    // pixels skips the command; going on would draw solid shapes in its place.
                    if (cmd.Texture is not null && source is null) break;
                    for (var q = 0; q + 3 < cmd.VertexCount; q += 4)
                    {
                        var v = cmd.VertexStart + q;
                        // The four corners run around the quad, so the two triangles share the
                        // diagonal from corner 0 to corner 2. Fewer than four vertices left over
                        // are ignored.
                        Triangle(vertices[v], vertices[v + 1], vertices[v + 2], source);
                        Triangle(vertices[v], vertices[v + 2], vertices[v + 3], source);
                    }
                    break;
                }
                case DrawCommandKind.Blit:
                    // Shaders run as their managed twins here; one without a twin copies the picture.
                    if (cmd.Texture is not null && cmd.Target is not null) TextureBlit.Blit(cmd.Texture, cmd.Target, cmd.Material);
                    break;
                case DrawCommandKind.Mesh:
                {
                    var source = SourceOf(cmd.Texture);
                    if (cmd.Texture is not null && source is null) break;
                    for (var i = 0; i + 2 < cmd.IndexCount; i += 3)
                    {
                        var b = cmd.VertexStart;
                        var at = cmd.IndexStart + i;
                        // Indices count from the command's first vertex: with VertexStart 100,
                        // index 2 reads vertex 102.
                        Triangle(vertices[b + indices[at]], vertices[b + indices[at + 1]], vertices[b + indices[at + 2]], source);
                    }
                    break;
                }
            }
        }
        target = null!;
    }

    void SetTarget(Texture2D texture, Rect? clipRect)
    {
        // The target has to change before the clip, since ClipRect measures against the target's
        // size.
        target = texture;
        clip = ClipRect(clipRect);
    }

    RectInt ClipRect(Rect? r)
    {
        var full = target.FullRect;
        if (r is not { } c) return full;
        // Edges are rounded rather than the size, so clips that share an edge still meet after
        // rounding. Edges at 10.4 and 15.6 become 10 and 16, six pixels wide; a reversed rectangle
        // comes out empty.
        var x0 = (int)MathF.Round(c.X); var y0 = (int)MathF.Round(c.Y);
        var x1 = (int)MathF.Round(c.XMax); var y1 = (int)MathF.Round(c.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)).Intersect(full);
    }

    static Texture2D? SourceOf(Texture? texture) => texture switch
    {
        null => null,
        { IsDestroyed: true } => null,
        Texture2D t => t,
        RenderTexture rt => rt.ColorBuffer,
        _ => null,
    };

    void Triangle(in DrawVertex a, in DrawVertex b0, in DrawVertex c0, Texture2D? texture)
    {
        var area = Edge(a.Position, b0.Position, c0.Position);
        // Area is twice the triangle's, signed by winding. Slivers and non-finite corners stop
        // here, before the division by area and the casts to int.
        if (MathF.Abs(area) < 1e-6f || !float.IsFinite(area)) return;
        // One winding for every triangle, so both triangles of a shared edge see it in opposite directions.
        var (b, c) = area < 0 ? (c0, b0) : (b0, c0);
        area = MathF.Abs(area);
        Vector2 p0 = a.Position, p1 = b.Position, p2 = c.Position;
        var minX = (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X)));
        var maxX = (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X)));
        var minY = (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)));
        var maxY = (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)));
        // The box may be a pixel too large, which costs only time, as the edge tests below decide
        // coverage.
        var box = new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1).Intersect(clip);
        if (box.IsEmpty) return;

        // Each edge and weight carries the number of the corner opposite it, so w0 is zero along
        // p1 to p2 and equals area at p0.
        var bias0 = IncludesEdge(p1, p2); var bias1 = IncludesEdge(p2, p0); var bias2 = IncludesEdge(p0, p1);
        Vector4 c0v = ToVector(a.Color), c1v = ToVector(b.Color), c2v = ToVector(c.Color);
        var pixels = target.Pixels;
        var bpp = target.Format.BytesPerPixel();
        var width = target.Width;
        for (var y = box.Y; y < box.YMax; y++)
        {
            var py = y + 0.5f;
            for (var x = box.X; x < box.XMax; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                var w0 = Edge(p1, p2, p); var w1 = Edge(p2, p0, p); var w2 = Edge(p0, p1, p);
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                if ((w0 == 0 && !bias0) || (w1 == 0 && !bias1) || (w2 == 0 && !bias2)) continue;
                // The three edge values add up to area, so these shares add up to 1 and
                // interpolate colour and texture coordinates linearly.
                float l0 = w0 / area, l1 = w1 / area, l2 = w2 / area;
                var color = c0v * l0 + c1v * l1 + c2v * l2;
                if (texture is not null)
                {
                    var uv = a.Uv * l0 + b.Uv * l1 + c.Uv * l2;
                    color *= Sample(texture, uv);
                }
                Blend(pixels, (y * width + x) * bpp, bpp, color);
            }
        }
        target.MarkChanged(box);
    }

    /// <summary>
    /// Cross product of the edge and the line to p: positive on the inner side once Triangle has
    /// fixed the winding, zero on the edge. For (0,0), (10,0), (0,10) it gives 100.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Of an edge and its reverse, exactly one owns the pixels centred on it.</summary>
    static bool IncludesEdge(Vector2 from, Vector2 to)
    {
        // An edge running down the screen, or level and to the left, owns its pixels. With
        // Triangle's winding those are right and bottom edges, so a quad from 0.5 to 2.5 covers
        // pixels 1 and 2 but not 0.
        var dy = to.Y - from.Y;
        return dy > 0 || (dy == 0 && to.X < from.X);
    }

    static Vector4 ToVector(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    static Vector4 Sample(Texture2D texture, Vector2 uv)
    {
        int w = texture.Width, h = texture.Height;
        if (texture.FilterMode == FilterMode.Point)
            return Texel(texture, (int)MathF.Floor(uv.X * w), (int)MathF.Floor(uv.Y * h));
        // Texel centres sit at half coordinates, hence the shift. With u 0.5 and width 4, fx is
        // 1.5, an even mix of texels 1 and 2. Floor keeps the fraction in 0..1 below zero too,
        // where a cast would round up.
        var fx = uv.X * w - 0.5f;
        var fy = uv.Y * h - 0.5f;
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var top = Vector4.Lerp(Texel(texture, x0, y0), Texel(texture, x0 + 1, y0), tx);
        var bottom = Vector4.Lerp(Texel(texture, x0, y0 + 1), Texel(texture, x0 + 1, y0 + 1), tx);
        return Vector4.Lerp(top, bottom, ty);
    }

    static Vector4 Texel(Texture2D texture, int x, int y)
    {
        int w = texture.Width, h = texture.Height;
        // Wrapping happens per texel, so the neighbours that Sample asks for at -1 or at the width
        // follow the wrap mode as well.
        x = Texture2D.WrapCoordinate(x, w, texture.WrapMode);
        y = Texture2D.WrapCoordinate(y, h, texture.WrapMode);
        var bpp = texture.Format.BytesPerPixel();
        return ToVector(Texture2D.ReadPixel(texture.Pixels, texture.Format, (y * w + x) * bpp));
    }

    static void Blend(Span<byte> pixels, int at, int bpp, Vector4 src)
    {
        // Source-over blending with colour not yet multiplied by alpha. White at alpha 0.5 over
        // opaque black gives 128 in each colour channel and keeps alpha at 255.
        var a = Math.Clamp(src.W, 0f, 1f);
        if (a <= 0f) return;
        var inv = 1f - a;
        pixels[at] = ToByte(src.X * a + pixels[at] / 255f * inv);
        pixels[at + 1] = ToByte(src.Y * a + pixels[at + 1] / 255f * inv);
        pixels[at + 2] = ToByte(src.Z * a + pixels[at + 2] / 255f * inv);
        if (bpp == 4) pixels[at + 3] = ToByte(a + pixels[at + 3] / 255f * inv);
    }

    /// <summary>
    /// Clamped before the cast, because a byte cast would wrap 256 round to 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

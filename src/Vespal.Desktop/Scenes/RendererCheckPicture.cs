using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Text;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// A fixed 1280 x 720 picture made of every kind of draw command: point-filtered and bilinear
/// textures, a turned quad, a mirrored quad, a render texture drawn into and then shown (its top
/// half differs from its bottom, so a picture upside down is caught), copies of it made before and
/// after it is drawn over, nested clips, a clear under a clip, a mesh with vertex colours, a
/// half-transparent rectangle and glyphs from the atlas.
/// Every region is large, so a renderer fault changes many pixels.
/// </summary>
internal sealed class RendererCheckPicture
{
    public const int Width = 1280, Height = 720;

    readonly Texture2D checker;
    readonly Texture2D gradient;
    readonly RenderTexture panel, before, after;
    readonly TextLayout text;

    public RendererCheckPicture(string contentRoot)
    {
        checker = new Texture2D(8, 8, TextureFormat.RGBA32, name: "checker") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color32(230, 60, 50) : new Color32(245, 240, 225));

        gradient = new Texture2D(32, 32, TextureFormat.RGB24, name: "gradient") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            gradient.SetPixel(x, y, new Color32((byte)(x * 8), (byte)(y * 8), 160));

        panel = new RenderTexture(256, 128, name: "check panel");
        before = new RenderTexture(256, 128, name: "check panel before");
        after = new RenderTexture(256, 128, name: "check panel after");

        var font = FontProvider.ForSystem(contentRoot).GetFont(FontLanguage.Japanese);
        text = new TextLayouter(new GlyphAtlas()).Layout("Vespal 湯けむり 0123", new TextStyle(font, 64) { Wrap = false }, new Vector2(1200, 100));
    }

    public void Build(DrawList list)
    {
        list.Clear(new Color(0.10f, 0.12f, 0.25f));

        // Point sampling: sharp squares.
        list.AddTexture(checker, new Rect(40, 40, 240, 240), new Rect(0, 0, 1, 1), Color.White);

        // Bilinear, turned a little.
        var turn = Matrix3x2.CreateRotation(0.35f, new Vector2(440, 160));
        list.AddQuad(gradient, Quad.FromRect(new Rect(320, 40, 240, 240), turn), new Rect(0, 0, 1, 1), Color.White);

        // Mirrored left to right: the corners keep their names, so the winding is reversed.
        var r = new Rect(620, 40, 200, 240);
        list.AddQuad(gradient, new Quad(new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax), new(r.X, r.Y)), new Rect(0, 0, 1, 1), Color.White);

        // Offscreen: red over the top half, blue in the bottom-left quarter, on green. The clear
        // comes under a small clip, which it ignores.
        list.PushTarget(panel);
        list.PushClip(new Rect(0, 0, 16, 16));
        list.Clear(new Color(0.2f, 0.7f, 0.3f));
        list.PopClip();
        list.AddRect(new Rect(0, 0, 256, 64), new Color(0.9f, 0.1f, 0.1f));
        list.AddRect(new Rect(0, 64, 128, 64), new Color(0.1f, 0.2f, 0.9f));
        list.PopTarget();
        list.AddTexture(panel, new Rect(860, 40, 384, 192), new Rect(0, 0, 1, 1), Color.White);

        // Copied, then drawn over: the copy keeps the panel as it was, a copy after it shows the change.
        list.Blit(panel, before);
        list.PushTarget(panel);
        list.AddRect(new Rect(96, 0, 64, 128), new Color(0.95f, 0.85f, 0.1f));
        list.PopTarget();
        list.Blit(panel, after);
        list.AddTexture(before, new Rect(1020, 260, 240, 120), new Rect(0, 0, 1, 1), Color.White);
        list.AddTexture(after, new Rect(1020, 400, 240, 120), new Rect(0, 0, 1, 1), Color.White);

        // A wide band clipped to a box, and a square clipped to the box and a second clip inside it.
        list.PushClip(new Rect(40, 320, 400, 160));
        list.AddRect(new Rect(0, 300, Width, 200), new Color(1f, 0.6f, 0.1f));
        list.PushClip(new Rect(300, 340, 400, 400));
        list.AddRect(new Rect(60, 340, 300, 300), new Color(0.1f, 0.1f, 0.1f));
        list.PopClip();
        list.PopClip();

        // A hexagon fan with a colour per corner.
        var centre = new Vector2(640, 430);
        Span<DrawVertex> hex = stackalloc DrawVertex[7];
        hex[0] = new DrawVertex(centre, Vector2.Zero, new Color32(255, 255, 255));
        Span<int> indices = stackalloc int[18];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            var corner = centre + 110 * new Vector2(MathF.Cos(a), MathF.Sin(a));
            hex[i + 1] = new DrawVertex(corner, Vector2.Zero, new Color32((byte)(i * 50), (byte)(255 - i * 40), (byte)(i % 2 * 255)));
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = (i + 1) % 6 + 1;
        }
        list.AddMesh(hex, indices);

        // Half-transparent white over the right of the fan and the background.
        list.AddRect(new Rect(700, 330, 300, 200), new Color(1, 1, 1, 0.5f));

        list.AddText(text, new Vector2(40, 560), new Color(1f, 0.95f, 0.8f));
    }
}

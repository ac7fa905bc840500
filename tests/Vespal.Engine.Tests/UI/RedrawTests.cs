/*
 * Checks the UI's redraw path by comparing draw lists as text and by counting draws and layouts.
 * Screen builds two canvases and steps the rig until they settle; Apply then makes one named
 * change, and StepAndRebuild returns the next frame beside one drawn after StructureChanged. The
 * names in Changes, the switch in Apply and the exceptions in the first theory have to agree.
 * CountingMesh sits on the second canvas, so its counter tells whether that canvas drew again. The
 * tests dispose the rig themselves, because Screen only holds it.
 */
using System.Numerics;
using Vespal.Engine.Images;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

/// <summary>
/// Canvases keep last frame's drawing until something in them changes. The oracle: after any change,
/// the frame drawn from what was kept must equal a frame drawn with every canvas built from scratch.
/// </summary>
public class RedrawTests
{
    /// <summary>A screen with a bit of everything: a layout column of labels and images, a clipped list, a group, a second canvas.</summary>
    sealed class Screen
    {
        public readonly UiRig Rig = new();
        public readonly UiRect Column, Viewport, Content, Other;
        public readonly VerticalLayoutGroup Layout;
        public readonly Label Title, Body;
        public readonly Image Back, Icon;
        public readonly RawImage Picture;
        public readonly CanvasGroup Group;
        public readonly RectMask Mask;
        public readonly LayoutElement Spacer;
        public readonly Image OtherBox;
        public readonly CountingMesh OtherMesh;
        public readonly Sprite SpriteA, SpriteB;

        public Screen()
        {
            // Both sprites are 2 by 2 pixel quarters of one texture, so swapping SpriteA for
            // SpriteB changes neither the texture nor the sprite size. The swap has to show up in
            // the vertices that Snapshot prints.
            var texture = new Texture2D(4, 4, TextureFormat.RGBA32, name: "pixels");
            SpriteA = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f))!;
            SpriteB = Sprite.Create(texture, new Rect(2, 2, 2, 2), new Vector2(0.5f))!;

            Column = Rig.Place("Column", 40, 40, 600, 800);
            Back = Column.Owner.AddComponent<Image>();
            Back.Color = new Color(0.2f, 0.2f, 0.3f);
            Layout = Column.Owner.AddComponent<VerticalLayoutGroup>();
            Layout.Spacing = 10;
            Layout.Padding = RectPadding.All(8);
            // The layout sizes its children, so the preferred heights set on Icon and Spacer below
            // decide where the later children land.
            Layout.ControlChildWidth = Layout.ControlChildHeight = true;
            Title = Column.CreateChild("Title").Owner.AddComponent<Label>();
            Title.Text = "湯けむりの宿";
            Title.FontSize = 40;
            Icon = Column.CreateChild("Icon").Owner.AddComponent<Image>();
            Icon.Sprite = SpriteA;
            Icon.Owner.AddComponent<LayoutElement>().PreferredHeight = 64;
            // The spacer has no graphic of its own. A change to its height or to IgnoreLayout can
            // only show through the Grouped label below it, which moves.
            Spacer = Column.CreateChild("Spacer").AddComponent<LayoutElement>();
            Spacer.PreferredHeight = 30;
            // The group and the Body label share one object, so a change to the group's alpha is
            // seen in Body's vertices.
            Group = Column.CreateChild("Grouped").Owner.AddComponent<CanvasGroup>();
            Body = Group.Owner.AddComponent<Label>();
            Body.Text = "いらっしゃいませ";
            Body.FontSize = 28;

            Viewport = Rig.Place("Viewport", 700, 40, 400, 300);
            Mask = Viewport.Owner.AddComponent<RectMask>();
            Content = Viewport.CreateChild("Content");
            // The content is 900 tall in a 300 tall viewport, and rows start every 150. Rows 0 and
            // 1 are in view at first and row 2 starts right at the lower edge; scrolling by 220
            // brings rows 2 and 3 in and leaves only part of row 1.
            Content.PlaceFromTopLeft(Vector2.Zero, new Vector2(400, 900));
            for (var i = 0; i < 6; i++)
            {
                var row = Content.CreateChild($"Row {i}");
                row.PlaceFromTopLeft(new Vector2(0, i * 150), new Vector2(400, 140));
                // Red grows by 0.1 per row, so no two rows have the same colour and a scrolled
                // list cannot pass for the unscrolled one.
                row.Owner.AddComponent<Image>().Color = new Color(0.1f * i, 0.5f, 0.5f);
            }
            Picture = Rig.Place("Picture", 1200, 40, 200, 200).Owner.AddComponent<RawImage>();
            Picture.Texture = texture;

            // The second canvas is an object of its own, outside the first canvas, so a change in
            // one can be checked for leaving the other alone.
            var second = Rig.World.CreateObject("Second Canvas").AddComponent<Canvas>();
            second.SortOrder = 5;
            Other = second.Rect.CreateChild("Other");
            Other.PlaceFromTopLeft(new Vector2(1500, 600), new Vector2(200, 200));
            OtherBox = Other.Owner.AddComponent<Image>();
            OtherMesh = Other.CreateChild("Mesh").Owner.AddComponent<CountingMesh>();
            OtherMesh.Rect.FillParent(20);
            // Laid out, drawn, and kept: from here on a canvas draws again only for a change it hears of.
            Rig.Step(3);
        }

        /// <summary>The drawing as comparable text: every command with its vertices.</summary>
        public List<string> Snapshot()
        {
            // Text gives comparison by value and outlives the frame, as later steps cannot alter
            // it. Start offsets only select the slices and are not printed, so a command that
            // merely moved within the vertex buffer is not told apart by its offset. Textures and
            // targets count by name only.
            var list = Rig.List;
            var result = new List<string>();
            foreach (var c in list.Commands)
            {
                var v = list.Vertices.Slice(c.VertexStart, c.VertexCount).ToArray();
                var ix = list.Indices.Slice(c.IndexStart, c.IndexCount).ToArray();
                result.Add($"{c.Kind} {c.Texture?.Name} {c.Target?.Name} {c.Clip} {c.VisibleText} [{string.Join(" ", v)}] [{string.Join(" ", ix)}]");
            }
            return result;
        }

        /// <summary>This frame's drawing, then the same frame with everything built from scratch.</summary>
        public (List<string> Kept, List<string> Fresh) StepAndRebuild()
        {
            // The order matters: the kept frame has to be captured before StructureChanged forces
            // the rebuild. The rebuild takes a second step, so the two lists can only match when
            // nothing is animating between the frames; a running fade would make them differ.
            Rig.Step();
            var kept = Snapshot();
            Rig.Ui.StructureChanged();
            Rig.Step();
            return (kept, Snapshot());
        }
    }

    /// <summary>A mesh graphic that counts its draws, to see which canvases drew again.</summary>
    sealed class CountingMesh : MeshGraphic
    {
        public int Draws;

        /// <summary>
        /// Builds one triangle from the lower-left, lower-right and upper-right corners of its own
        /// rectangle, so its vertices follow a change of size.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            var r = Rect.Rect;
            var a = vh.AddVertex(new Vector2(r.XMin, r.YMin), Color);
            var b = vh.AddVertex(new Vector2(r.XMax, r.YMin), Color);
            var c = vh.AddVertex(new Vector2(r.XMax, r.YMax), Color);
            vh.AddTriangle(a, b, c);
        }

        protected internal override void Draw(in UiDrawContext context)
        {
            // Counts calls to Draw, then lets the base class draw as usual, so the mesh still
            // appears in the snapshots.
            Draws++;
            base.Draw(context);
        }
    }

    /// <summary>
    /// Names for the theory below, each handled by a case in Apply. A name added only here makes
    /// Apply throw, and a case added only in Apply is not run by that theory.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "rect moved", "rect resized", "rect scaled", "label text", "label font size", "label reveal", "label colour",
        "image colour", "image sprite", "image fill", "image slices", "raw image uv", "object hidden", "object shown", "graphic disabled",
        "group alpha", "group alpha zero", "layout spacing", "layout padding", "element height", "element ignores layout",
        "sibling moved", "child added", "child destroyed", "list scrolled", "mask moved", "mask disabled", "screen size",
        "language font", "other canvas box", "layout child moved",
    ];

    // A case that steps before its last change steps twice: a canvas keeps its drawing from the first frame nothing changes.
    static void Apply(Screen s, string change)
    {
        switch (change)
        {
            case "rect moved": s.Column.AnchoredPosition += new Vector2(30, -12); break;
            case "rect resized": s.Column.SizeDelta += new Vector2(-100, 50); break;
            case "rect scaled": s.Column.LocalScale = new Vector2(0.5f); break;
            case "label text": s.Title.Text = "温泉旅館へようこそ、お客様"; break;
            case "label font size": s.Body.FontSize = 50; break;
            case "label reveal": s.Body.VisibleCharacters = 3; break;
            case "label colour": s.Title.Color = new Color(1, 0.5f, 0); break;
            case "image colour": s.Back.Color = new Color(0.6f, 0.1f, 0.1f); break;
            case "image sprite": s.Icon.Sprite = s.SpriteB; break;
            case "image fill": s.Icon.Type = ImageType.Filled; s.Icon.FillAmount = 0.3f; break;
            // The change to Sliced settles first, so the border is the only change left for the
            // compared frame to pick up.
            case "image slices": s.Icon.Type = ImageType.Sliced; s.Rig.Step(2); s.Icon.Border = new Vector4(0.5f); break;
            case "raw image uv": s.Picture.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f); break;
            case "object hidden": s.Icon.Owner.SetActive(false); break;
            // The icon is hidden long enough for the canvas to keep a drawing without it. Showing
            // it must replace that drawing, and the result must equal the very first frame.
            case "object shown": s.Icon.Owner.SetActive(false); s.Rig.Step(2); s.Icon.Owner.SetActive(true); break;
            case "graphic disabled": s.Back.Enabled = false; break;
            case "group alpha": s.Group.Alpha = 0.4f; break;
            case "group alpha zero": s.Group.Alpha = 0f; break;
            case "layout spacing": s.Layout.Spacing = 40; break;
            case "layout padding": s.Layout.Padding = RectPadding.All(30); break;
            case "element height": s.Spacer.PreferredHeight = 200; break;
            case "element ignores layout": s.Spacer.IgnoreLayout = true; break;
            case "sibling moved": s.Title.Owner.SetAsLastSibling(); break;
            case "child added":
                var added = s.Column.CreateChild("Added").Owner.AddComponent<Label>();
                added.Text = "追加";
                break;
            case "child destroyed": s.Rig.World.Destroy(s.Icon.Owner); break;
            case "list scrolled": s.Content.AnchoredPosition += new Vector2(0, 220); break;
            case "mask moved": s.Viewport.AnchoredPosition += new Vector2(0, -100); break;
            case "mask disabled": s.Mask.Enabled = false; break;
            // The rig starts at 1920 by 1080, so this keeps the shape of the screen and changes
            // only the canvas scale, to about 0.667.
            case "screen size": s.Rig.Frame.SetScreenSize(1280, 720); break;
            // The title also goes from size 40 to 41, so the frame differs from the first one even
            // where both fonts would draw the same glyphs.
            case "language font": s.Rig.Ui.DefaultFont = TestFonts.Standard(); s.Title.FontSize = 41; break;
            case "other canvas box": s.OtherBox.Color = new Color(0, 1, 0); break;
            case "layout child moved": s.Title.Rect.AnchoredPosition += new Vector2(50, 0); break; // the layout puts it back
            // A misspelt name fails here instead of running a case in which nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Runs one change per case and makes two checks. The kept frame must equal the rebuilt one,
    /// which catches a canvas that missed the change, and it must also differ from the frame
    /// before, which catches a change that had no effect at all and would pass the first check for
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_what_a_canvas_built_from_scratch_draws(string change)
    {
        var s = new Screen();
        using var _ = s.Rig;
        var before = s.Snapshot();

        Apply(s, change);
        var (kept, fresh) = s.StepAndRebuild();

        Assert.Equal(fresh, kept);
        // These two changes end where they began: the icon is shown again, and the layout puts the
        // title back. For them the proof is a frame equal to the first one.
        if (change is "object shown" or "layout child moved") Assert.Equal(before, kept);
        else Assert.NotEqual(before, kept);
    }

    /// <summary>
    /// Compares both the output and the work done. Equal snapshots show that the kept drawing is
    /// still added to the list, and the unchanged counter shows that Draw was not called to produce
    /// it.
    /// </summary>
    [Fact]
    public void An_unchanged_canvas_adds_the_same_drawing_without_drawing_again_while_a_changed_one_draws()
    {
        var s = new Screen();
        using var _ = s.Rig;
        var before = s.Snapshot();
        var draws = s.OtherMesh.Draws;

        s.Rig.Step(3);
        Assert.Equal(before, s.Snapshot());
        Assert.Equal(draws, s.OtherMesh.Draws);
        // Read after the idle steps, so the one extra layout expected below can only come from the
        // new text.
        var laidOut = s.Title.DrawLayoutCount;

        // A change in the first canvas leaves the second one's drawing as it was.
        s.Title.Text = "変わった";
        s.Rig.Step();
        Assert.Equal(draws, s.OtherMesh.Draws);
        Assert.Equal(laidOut + 1, s.Title.DrawLayoutCount);

        // The box changes but the mesh is what gets counted: they share a canvas, and a canvas
        // draws all its graphics again when one of them changes.
        s.OtherBox.Color = Color.Black;
        s.Rig.Step();
        Assert.Equal(draws + 1, s.OtherMesh.Draws);
    }

    /// <summary>
    /// Watches two version numbers of the first canvas. ContentVersion must move for all four
    /// changes, while LayoutVersion may move only where the flag says so: a colour leaves sizes and
    /// positions alone, but new text or spacing can shift them.
    /// </summary>
    [Theory]
    [InlineData("image colour", false)]
    [InlineData("label colour", false)]
    [InlineData("layout spacing", true)]
    [InlineData("label text", true)]
    public void A_colour_change_draws_its_canvas_again_without_laying_it_out(string change, bool laysOut)
    {
        var s = new Screen();
        using var _ = s.Rig;
        // The Screen constructor has already stepped three frames, so the versions read here no
        // longer move because of the setup.
        var layout = s.Rig.Canvas.LayoutVersion;
        var content = s.Rig.Canvas.ContentVersion;

        Apply(s, change);
        s.Rig.Step();

        Assert.NotEqual(content, s.Rig.Canvas.ContentVersion);
        Assert.Equal(laysOut, layout != s.Rig.Canvas.LayoutVersion);
    }

    /// <summary>
    /// Nothing sets a property after the fade starts, so the canvas has to keep drawing on the
    /// fade's account alone. A frame reused too early would repeat a snapshot and bring the
    /// distinct count below 4.
    /// </summary>
    [Fact]
    public void A_tint_fade_draws_every_frame_until_it_ends()
    {
        var s = new Screen();
        using var _ = s.Rig;
        s.OtherBox.CrossFadeTint(new Color(1, 1, 1, 0.2f), 0.5f);
        var frames = new List<List<string>>();
        for (var i = 0; i < 4; i++)
        {
            s.Rig.Step();
            frames.Add(s.Snapshot());
        }
        Assert.Equal(4, frames.Distinct(new SequenceComparer()).Count());

        // Sixty steps carry the 0.5 second fade past its end. Only then can the two frames from
        // StepAndRebuild be equal, as the tint no longer moves between them.
        s.Rig.Step(60);
        var (kept, fresh) = s.StepAndRebuild();
        Assert.Equal(fresh, kept);
        Assert.Contains(kept, c => c.Contains("#FFFFFF33")); // white at the end tint's alpha, 0.2 x 255
    }

    /// <summary>
    /// Reaches zero alpha in four ways: the graphic's own colour, a tint, a canvas group, and a
    /// label's colour. Only the Seen box may be counted and drawn.
    /// </summary>
    [Fact]
    public void Graphics_at_zero_alpha_add_nothing_to_the_draw_list()
    {
        using var rig = new UiRig();
        var seen = rig.Box("Seen", 0, 0, 100, 100);
        var clear = rig.Box("Clear colour", 200, 0, 100, 100);
        clear.Color = new Color(1, 1, 1, 0);
        var faded = rig.Box("Faded", 400, 0, 100, 100);
        // A duration of 0 puts the tint at its end value without a fade to wait for.
        faded.CrossFadeTint(new Color(1, 1, 1, 0), 0);
        var grouped = rig.Place("Group", 600, 0, 300, 300);
        grouped.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = rig.Place("Inner", 0, 0, 300, 300, grouped);
        // The outer group is at 0.5 and would leave the image visible; the zero of the inner group
        // is what hides it.
        inner.Owner.AddComponent<CanvasGroup>().Alpha = 0f;
        inner.Owner.AddComponent<Image>();
        var label = rig.Place("Text", 0, 200, 400, 100).Owner.AddComponent<Label>();
        label.Text = "見えない";
        label.Color = Color.Clear;
        rig.Step();

        Assert.Equal(1, rig.Ui.DrawnGraphics);
        // The list also holds a command that clears the target, which is not a graphic, so it is
        // left out of the count.
        var quad = Assert.Single(rig.List.Commands, c => c.Kind is not DrawCommandKind.Clear);
        Assert.Equal(DrawCommandKind.Quad, quad.Kind);
        Assert.Equal(new Vector2(0, 0), rig.List.Vertices[quad.VertexStart].Position);
        // Raycast takes y upwards from the bottom of the 1080 high screen, so 1030 is 50 below the
        // top, in the middle of the box placed at 0, 0 from the top-left.
        Assert.Same(seen.Owner, rig.Ui.Raycast(new Vector2(50, 1030))?.Object);
        // Invisible graphics still take the pointer, as before.
        Assert.Same(clear.Owner, rig.Ui.Raycast(new Vector2(250, 1030))?.Object);
    }

    /// <summary>
    /// Lists compare by reference by default, which would make any four snapshots distinct. This
    /// compares them line by line.
    /// </summary>
    sealed class SequenceComparer : IEqualityComparer<List<string>>
    {
        public bool Equals(List<string>? x, List<string>? y) => x!.SequenceEqual(y!);
        /// <summary>
        /// Equal lists have equal counts, so the hash is valid. Frames with the same number of
        /// commands collide, and Equals then decides.
        /// </summary>
        public int GetHashCode(List<string> obj) => obj.Count;
    }
}

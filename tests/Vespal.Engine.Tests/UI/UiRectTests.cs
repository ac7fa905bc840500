/*
 * Checks rectangle geometry: anchors, pivots, scale, rotation, cameras, canvas scaling and
 * parenting. World and screen points have their origin at the lower-left with y up, while
 * UiRig.Place takes offsets from the parent's top-left with y down, so many expected values
 * convert between the two. GetWorldCorners fills a span of four in the order lower-left,
 * upper-left, upper-right, lower-right. Changes to a rectangle are read back at once; a window
 * size is applied by a step of the rig.
 */
using System.Numerics;
using Vespal.Engine.Rendering;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class UiRectTests
{
    /// <summary>
    /// Compares by distance, as the values pass through float scaling and rotation and seldom come
    /// out exact. The message prints both points, which a bare true or false would not.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static void Near(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Near(expected.Position, actual.Position, tolerance);
        Near(expected.Size, actual.Size, tolerance);
    }

    [Fact]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent()
    {
        using var rig = new UiRig();
        var panel = rig.Root.CreateChild("Panel");
        panel.SetAnchors(Vector2.Zero, Vector2.Zero);
        panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(400, 300);
        panel.AnchoredPosition = new Vector2(100, 50);

        // Fixed anchors: the size is the size delta; the pivot (lower-left) sits 100, 50 from the parent's lower-left.
        Near(new Rect(0, 0, 400, 300), panel.Rect);
        Span<Vector2> corners = stackalloc Vector2[4];
        panel.GetWorldCorners(corners);
        Near(new Vector2(100, 50), corners[0]);
        Near(new Vector2(100, 350), corners[1]);
        Near(new Vector2(500, 350), corners[2]);
        Near(new Vector2(500, 50), corners[3]);

        // Stretched anchors: the size follows the parent, plus the delta; the offsets read back.
        var child = panel.CreateChild("Child");
        // These anchors span the panel's full width and its upper half, an area of 400 by 150. The
        // offsets take 10 and 20 off the width and 5 and 15 off the height, leaving 370 by 130. In
        // the world the lower-left corner is at 100 + 10 = 110 and 50 + 150 + 5 = 205.
        child.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1));
        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(-20, -15);
        Near(new Vector2(370, 130), child.Size);
        Near(new Vector2(10, 5), child.OffsetMin);
        Near(new Vector2(-20, -15), child.OffsetMax);
        child.GetWorldCorners(corners);
        Near(new Vector2(110, 205), corners[0]);
        Near(new Vector2(480, 335), corners[2]);

        // Changing the parent shows at once in the child.
        panel.SizeDelta = new Vector2(600, 300);
        Near(new Vector2(570, 130), child.Size);
    }

    /// <summary>
    /// The pivot is at 500, 500. Scaled and turned, the 200 by 100 rectangle covers 450 to 550
    /// across and 300 to 700 up.
    /// </summary>
    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_points_convert_both_ways()
    {
        using var rig = new UiRig();
        var r = rig.Root.CreateChild("Turned");
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.AnchoredPosition = new Vector2(500, 500);
        r.SizeDelta = new Vector2(200, 100);
        r.LocalRotation = 90;
        r.LocalScale = new Vector2(2, 1);

        // Local (100, 0) is the right edge's middle: doubled, then turned a quarter counter-clockwise.
        Near(new Vector2(500, 700), r.TransformPoint(new Vector2(100, 0)));
        Near(new Vector2(100, 0), r.InverseTransformPoint(new Vector2(500, 700)));
        // The way back undoes the turn, then the scale: 50 to the left of the pivot on screen is
        // 50 up in local space.
        Assert.True(r.TryScreenToLocal(new Vector2(450, 500), out var local));
        Near(new Vector2(0, 50), local);
        // The first point is inside only because of the turn; the second would be inside the
        // scaled rectangle if it were not turned.
        Assert.True(r.ContainsScreenPoint(new Vector2(460, 650)));
        Assert.False(r.ContainsScreenPoint(new Vector2(600, 500)));
    }

    /// <summary>
    /// At 100 pixels per unit the 100 pixel box is one unit wide, so its lower-right corner is at
    /// 11, 19. The screen point 1010, 490 is 50 right of and 50 below the screen's centre, which is
    /// the middle of the box.
    /// </summary>
    [Fact]
    public void Screen_points_convert_through_a_camera_canvas_and_world_points_map_back_to_the_screen()
    {
        using var rig = new UiRig();
        var camera = rig.World.CreateObject("Camera").AddComponent<Camera>();
        camera.Position = new Vector2(10, 20);
        camera.OrthographicSize = 5.4f; // 10.8 units over 1080 pixels
        rig.Canvas.RenderMode = CanvasRenderMode.ScreenCamera;
        rig.Canvas.WorldCamera = camera;
        var box = rig.Place("Box", 960, 540, 100, 100); // top-left at the screen centre

        // World space is the camera's: the box's top-left is at the camera's position.
        Span<Vector2> corners = stackalloc Vector2[4];
        box.GetWorldCorners(corners);
        Near(new Vector2(10, 20), corners[1]);
        Near(new Vector2(11, 19), corners[3]);
        Assert.True(UiPoints.ScreenToLocal(box, new Vector2(1010, 490), camera, out var local));
        Near(box.Rect.Center, local);
        // One unit right and one down from the camera is 100 pixels each way from 960, 540.
        Near(new Vector2(1060, 440), UiPoints.WorldToScreen(camera, new Vector2(11, 19), rig.Ui.ScreenSize));
        // Without the camera the same screen point misses the box (it is not in screen space).
        Assert.False(UiPoints.ContainsScreenPoint(box, new Vector2(1010, 490), null));
        Assert.True(UiPoints.ContainsScreenPoint(box, new Vector2(1010, 490), camera));
    }

    /// <summary>
    /// Item spans -150 to -50 across and 80 to 120 up in the view's space. Badge starts 90 in and
    /// 10 above the item's top, so it spans -60 to -30 and 110 to 130. Together they reach from
    /// -150, 80 to -30, 130, which is 120 by 50.
    /// </summary>
    [Fact]
    public void Relative_bounds_cover_the_target_and_its_children_in_the_other_rectangle()
    {
        using var rig = new UiRig();
        var view = rig.Place("View", 100, 100, 400, 400);
        var item = rig.Place("Item", 50, 80, 100, 40, view);
        rig.Place("Badge", 90, -10, 30, 20, item); // pokes out above and to the right

        var bounds = UiRect.CalculateRelativeBounds(view, item);
        // View local space: origin at its centre (pivot 0.5), y up.
        Near(new Rect(-150, 80, 120, 50), bounds);
    }

    [Fact]
    public void Reparenting_keeps_local_values_and_sibling_order_is_the_object_order()
    {
        using var rig = new UiRig();
        var a = rig.Place("A", 0, 0, 800, 600);
        var b = rig.Place("B", 1000, 0, 400, 300);
        var child = rig.Place("Child", 10, 20, 50, 60, a);
        var anchored = child.AnchoredPosition;
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        var before = corners[1];

        // The local values stay, so the child moves with its new parent: B lies 1000 to the right
        // of A with its top at the same height, and the upper-left corner shifts by just that.
        child.Owner.SetParent(b.Owner);
        Assert.Equal(anchored, child.AnchoredPosition);
        Assert.Same(b, child.Parent);
        child.GetWorldCorners(corners);
        Near(before + new Vector2(1000, 0), corners[1]);

        b.Owner.SetAsFirstSibling();
        Assert.Equal(0, b.Owner.SiblingIndex);
        Assert.Equal(1, a.Owner.SiblingIndex);
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas size is the
    /// window divided by it. For 1440 by 1080 that is 0.75, giving 1920 by 1440; for 2560 by 1080
    /// it is 1, giving 2560 by 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.6667f, 1920, 1080)]
    [InlineData(1440, 1080, 0.75f, 1920, 1440)]   // 4:3: the frame fits the width; the canvas grows taller
    [InlineData(2560, 1080, 1f, 2560, 1080)]      // wide: the frame fits the height; the canvas grows wider
    public void Canvases_expand_around_the_design_frame(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var rig = new UiRig(width, height);
        rig.Step();
        // Compared to three decimals, since 1280 / 1920 has no exact value and the case gives it
        // as 0.6667.
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 3);
        Near(new Vector2(canvasWidth, canvasHeight), rig.Root.Size, 0.5f);
        // The canvas covers the window exactly.
        Span<Vector2> corners = stackalloc Vector2[4];
        rig.Root.GetWorldCorners(corners);
        Near(Vector2.Zero, corners[0], 0.01f);
        Near(new Vector2(width, height), corners[2], 0.01f);
        Assert.Equal(new Rect(0, 0, width, height), rig.Ui.SafeArea);
    }

    /// <summary>
    /// Halving the window halves the scale, so the size in design units holds while the inset of 10
    /// becomes 5 pixels: 960 - 5 = 955 and 540 - 5 = 535.
    /// </summary>
    [Fact]
    public void A_window_resize_reaches_every_rectangle_in_the_next_frame()
    {
        using var rig = new UiRig();
        var stretched = rig.Root.CreateChild("Full");
        stretched.FillParent(inset: 10);
        rig.Step();
        Near(new Vector2(1900, 1060), stretched.Size);

        rig.Frame.SetScreenSize(960, 540);
        rig.Step();
        Assert.Equal(0.5f, rig.Canvas.ScaleFactor, 3);
        Near(new Vector2(1900, 1060), stretched.Size); // design units do not change
        Span<Vector2> corners = stackalloc Vector2[4];
        stretched.GetWorldCorners(corners);
        Near(new Vector2(5, 5), corners[0]);
        Near(new Vector2(955, 535), corners[2]);
    }

    /// <summary>
    /// The panel carrying the nested canvas is switched off, and the search from the leaf must
    /// still stop there instead of passing on to the rig's canvas. That outer canvas remains the
    /// root for the nested one.
    /// </summary>
    [Fact]
    public void The_nearest_canvas_is_found_through_inactive_objects()
    {
        using var rig = new UiRig();
        var panel = rig.Place("Panel", 0, 0, 100, 100);
        var inner = panel.Owner.AddComponent<Canvas>();
        var leaf = rig.Place("Leaf", 0, 0, 10, 10, panel);
        panel.Owner.SetActive(false);

        Assert.Same(inner, Canvas.FindNearest(leaf.Owner));
        Assert.Same(inner, leaf.Canvas);
        Assert.Same(rig.Canvas, inner.RootCanvas);
        Assert.False(inner.IsRootCanvas);
        Assert.True(rig.Canvas.IsRootCanvas);
    }
}

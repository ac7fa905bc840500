/*
 * Checks how canvas groups act on the objects below them, in opacity, interaction and pointer
 * hits. The first test reads the combined values for a leaf under two nested groups while changing
 * one setting at a time; the second looks at the effect on clicks and on the draw list. Raycast
 * points count y from the bottom of the canvas, while boxes are placed from the top.
 */
using System.Numerics;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_multiplies_and_the_flags_hold_only_when_every_group_above_allows_them()
    {
        using var rig = new UiRig();
        var outer = rig.Place("Outer", 0, 0, 800, 800);
        var middle = rig.Place("Middle", 0, 0, 800, 800, outer);
        var leaf = rig.Box("Leaf", 0, 0, 800, 800, middle);
        var a = outer.Owner.AddComponent<CanvasGroup>();
        var b = middle.Owner.AddComponent<CanvasGroup>();
        a.Alpha = 0.5f;
        b.Alpha = 0.4f;

        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf.Owner), 5);
        Assert.True(CanvasGroup.AllowsInteraction(leaf.Owner));
        Assert.True(CanvasGroup.AllowsPointer(leaf.Owner));

        a.Interactable = false;
        Assert.False(CanvasGroup.AllowsInteraction(leaf.Owner));
        Assert.True(b.Interactable); // reading never changes a group
        a.Interactable = true;

        b.BlocksPointer = false;
        Assert.False(CanvasGroup.AllowsPointer(leaf.Owner));
        Assert.Null(rig.Ui.Raycast(new Vector2(100, 900)));

        // A disabled group, or one on an inactive object's branch, counts for nothing.
        b.Enabled = false;
        // The middle group's 0.4 drops out and the outer 0.5 is left.
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf.Owner), 5);
        Assert.Same(leaf.Owner, rig.Ui.Raycast(new Vector2(100, 900))?.Object);

        // Values are clamped.
        a.Alpha = 3;
        Assert.Equal(1f, a.Alpha);
        // Comparisons with NaN are false, so an ordinary clamp would let it through and spoil each
        // product it enters.
        a.Alpha = float.NaN;
        Assert.Equal(0f, a.Alpha);
    }

    [Fact]
    public void A_fade_to_zero_that_keeps_blocking_hides_the_panel_and_still_stops_clicks_below()
    {
        using var rig = new UiRig();
        var button = rig.Box("Button", 100, 100, 200, 100).Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Created after the button and covering the whole canvas, so it lies on top and meets the
        // pointer first.
        var overlay = rig.Box("Overlay", 0, 0, 1920, 1080);
        overlay.Color = Color.Black;
        var group = overlay.Owner.AddComponent<CanvasGroup>();

        group.Alpha = 0;
        rig.Click(150, 150);
        Assert.Equal(0, clicks);
        // The overlay is black, so a quad with some alpha and no red would mean that it still
        // shows.
        Assert.DoesNotContain(rig.List.Commands, c => c.Kind == Engine.Rendering.DrawCommandKind.Quad && c.VertexCount > 0
            && rig.List.Vertices[c.VertexStart].Color.A > 0 && rig.List.Vertices[c.VertexStart].Color.R == 0);

        group.BlocksPointer = false;
        rig.Click(150, 150);
        Assert.Equal(1, clicks);
    }
}

/*
 * Builds four thin images once, then on each late update moves them around the selected object's
 * rectangle, or disables them when there is nothing to outline. Positions are worked out in the
 * ring's own space, which fills its parent.
 */
using System.Numerics;

namespace Vespal.Engine.UI.Gallery;

/// <summary>
/// An amber outline around whatever the event system has selected, gently pulsing, drawn over
/// everything: how the gallery shows keyboard and pad focus.
/// </summary>
internal sealed class FocusRing : Component
{
    const float Gap = 5f, Thickness = 3f;
    readonly Image[] edges = new Image[4];
    UiRect rect = null!;

    protected override void OnCreate()
    {
        rect = Owner.GetOrAddComponent<UiRect>();
        rect.FillParent();
        for (var i = 0; i < 4; i++)
        {
            var edge = rect.CreateChild($"Edge{i}");
            // With anchors and pivot all at the lower left, Place can give a plain corner position
            // and a plain size.
            edge.SetAnchors(Vector2.Zero, Vector2.Zero);
            edge.Pivot = Vector2.Zero;
            var image = edge.Owner.AddComponent<Image>();
            image.Color = GalleryTheme.Accent;
            // Keeps the ring from catching the pointer over the control it surrounds.
            image.PointerTarget = false;
            image.Enabled = false;
            edges[i] = image;
        }
    }

    protected override void OnLateUpdate()
    {
        var selected = EventSystem.Current(World)?.SelectedObject;
        var target = selected?.GetComponent<UiRect>();
        if (target is null || !selected!.ActiveInHierarchy)
        {
            foreach (var e in edges) e.Enabled = false;
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetWorldCorners(corners);
        // The bounds start inside out, so the first corner replaces both. Taking the extremes
        // gives a rotated control an upright box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var root = rect.Rect;
        foreach (var c in corners)
        {
            // Into the ring's space, measured from its lower-left corner.
            var p = rect.InverseTransformPoint(c) - root.Position;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // A control spanning x 100 to 300 gets a ring from 95 to 305.
        min -= new Vector2(Gap);
        max += new Vector2(Gap);
        var size = max - min;
        Place(0, min, new Vector2(size.X, Thickness));
        Place(1, new Vector2(min.X, max.Y - Thickness), new Vector2(size.X, Thickness));
        Place(2, min, new Vector2(Thickness, size.Y));
        Place(3, new Vector2(max.X - Thickness, min.Y), new Vector2(Thickness, size.Y));
        // Alpha swings between 0.6 and 1, about every 1.26 seconds, on unscaled time.
        var pulse = 0.8f + 0.2f * MathF.Sin((float)World.Time.UnscaledTime * 5f);
        foreach (var e in edges)
        {
            e.Enabled = true;
            e.Color = GalleryTheme.Accent.WithAlpha(pulse);
        }
    }

    void Place(int i, Vector2 position, Vector2 size)
    {
        var r = edges[i].Rect;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}

using System.Numerics;

namespace Vespal.Engine.UI;

/// <summary>
/// A soft 2D point light: a radial glow in its colour filling the ellipse of its rectangle, brightest
/// at the centre. <see cref="Intensity"/> scales the glow's opacity; <see cref="FalloffIntensity"/>
/// shapes how fast it fades towards the rim (0 a broad glow, 1 a tight one). It never takes the pointer.
/// </summary>
public sealed class Light2D : MeshGraphic
{
    const int Rings = 8;
    const int Segments = 32;

    float intensity = 1f;
    float falloffIntensity = 0.5f;

    public Light2D() => PointerTarget = false;

    /// <summary>0 or more; the colour's alpha times this is the opacity at the centre (capped at 1).</summary>
    public float Intensity
    {
        get => intensity;
        set
        {
            var v = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (v == intensity) return;
            intensity = v;
            SetDirty();
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FalloffIntensity
    {
        get => falloffIntensity;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == falloffIntensity) return;
            falloffIntensity = v;
            SetDirty();
        }
    }

    /// <summary>The glow's opacity share at a distance from the centre (0 centre, 1 rim).</summary>
    public float Attenuation(float distance)
    {
        if (distance >= 1f) return 0f;
        var d = Math.Max(0f, distance);
        return MathF.Pow(1f - d, 1f + 4f * falloffIntensity);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = Rect.Rect;
        var centre = r.Center;
        var radius = r.Size * 0.5f;
        var colour = Color;
        Color At(float d) => colour with { A = Math.Clamp(colour.A * intensity * Attenuation(d), 0f, 1f) };

        var middle = vh.AddVertex(centre, At(0f));
        for (var ring = 1; ring <= Rings; ring++)
        {
            var d = ring / (float)Rings;
            var c = At(d);
            for (var s = 0; s < Segments; s++)
            {
                var angle = s * (2f * MathF.PI / Segments);
                vh.AddVertex(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * d, c);
            }
        }
        for (var s = 0; s < Segments; s++)
            vh.AddTriangle(middle, 1 + s, 1 + (s + 1) % Segments);
        for (var ring = 1; ring < Rings; ring++)
        {
            var inner = 1 + (ring - 1) * Segments;
            var outer = inner + Segments;
            for (var s = 0; s < Segments; s++)
            {
                var next = (s + 1) % Segments;
                vh.AddTriangle(inner + s, outer + s, outer + next);
                vh.AddTriangle(inner + s, outer + next, inner + next);
            }
        }
    }
}

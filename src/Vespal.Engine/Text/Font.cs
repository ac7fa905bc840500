namespace Vespal.Engine.Text;

/// <summary>Where a character's glyph comes from: a face and its glyph, or a box when no face has it.</summary>
public readonly record struct ResolvedGlyph(FontFace? Face, int Glyph, bool SyntheticBold)
{
    /// <summary>No face has the character: a box is drawn in its place.</summary>
    public bool IsMissing => Face is null;
}

/// <summary>
/// A face and its fallbacks: each character is taken from the first face that has it, so a Japanese face
/// can borrow a Traditional glyph from a Chinese one. Bold text uses the bold faces when given, and the
/// regular ones thickened otherwise. A font with no face at all draws every visible character as a box.
/// </summary>
public sealed class Font : INamed
{
    // Metrics used when there is no face at all, in em.
    const float MissingAscent = 0.88f, MissingDescent = -0.12f, MissingLineGap = 0.2f;

    readonly Dictionary<int, ResolvedGlyph> regular = [];
    readonly Dictionary<int, ResolvedGlyph> bold = [];

    public Font(string name, IReadOnlyList<FontFace> faces, IReadOnlyList<FontFace>? boldFaces = null)
    {
        Name = name;
        Faces = faces;
        BoldFaces = boldFaces ?? [];
    }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces { get; }
    public IReadOnlyList<FontFace> BoldFaces { get; }
    public FontFace? Primary => Faces.Count > 0 ? Faces[0] : null;

    /// <summary>A font without faces: text keeps its layout and shows boxes.</summary>
    public static Font Missing(string name) => new(name, []);

    /// <summary>Height above the baseline in em, from the primary face.</summary>
    public float Ascent => Primary is { } f ? (float)f.Ascent / f.UnitsPerEm : MissingAscent;
    /// <summary>Depth below the baseline in em (negative).</summary>
    public float Descent => Primary is { } f ? (float)f.Descent / f.UnitsPerEm : MissingDescent;
    public float LineGap => Primary is { } f ? (float)f.LineGap / f.UnitsPerEm : MissingLineGap;
    /// <summary>Distance between baselines in em at line spacing 1.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    public bool HasGlyph(int codepoint) => !Resolve(codepoint, false).IsMissing;

    public ResolvedGlyph Resolve(int codepoint, bool wantBold)
    {
        var cache = wantBold ? bold : regular;
        if (cache.TryGetValue(codepoint, out var found)) return found;
        found = default;
        var done = false;
        if (wantBold)
            foreach (var face in BoldFaces)
            {
                var g = face.FindGlyph(codepoint);
                if (g == 0) continue;
                found = new ResolvedGlyph(face, g, false);
                done = true;
                break;
            }
        if (!done)
            foreach (var face in Faces)
            {
                var g = face.FindGlyph(codepoint);
                if (g == 0) continue;
                found = new ResolvedGlyph(face, g, wantBold);
                break;
            }
        cache[codepoint] = found;
        return found;
    }

    public override string ToString() => $"Font '{Name}' ({string.Join(", ", Faces.Select(f => f.Name))})";
}

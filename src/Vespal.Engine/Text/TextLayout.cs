using System.Numerics;
using Vespal.Engine.Images;

namespace Vespal.Engine.Text;

/// <summary>
/// One glyph ready to draw: its rectangle in the layout's space (pixels, origin at the area's top-left,
/// y down), its atlas page and normalised texture rectangle (v down from the page's top row).
/// </summary>
public readonly record struct GlyphQuad(Rect Rect, Rect Uv, Texture2D Page, int CharacterIndex, int Line);

/// <summary>One line: its characters, where it starts, its baseline and its width without trailing spaces.</summary>
public readonly record struct TextLine(int FirstCharacter, int CharacterCount, float X, float Top, float Baseline, float Width);

/// <summary>
/// A laid-out text. Characters are counted in Unicode scalars, newlines excluded; the glyphs are in
/// character order, so the first <c>n</c> characters are drawn by a prefix of <see cref="Glyphs"/>
/// (<see cref="GlyphCountFor"/>), and a character reveal needs no new layout.
/// </summary>
public sealed class TextLayout
{
    readonly ArrayView<GlyphQuad> glyphs = new();
    readonly ArrayView<TextLine> lines = new();

    internal TextLayout() { }

    public string Text { get; private set; } = "";
    public TextStyle Style { get; private set; } = null!;
    /// <summary>The area laid out in: its width wraps, its height places the text vertically.</summary>
    public Vector2 Area { get; private set; }
    public IReadOnlyList<GlyphQuad> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Characters that a reveal counts (every scalar but newlines, spaces included).</summary>
    public int CharacterCount { get; private set; }

    /// <summary>Where the text sits in the area: the widest line's extent and the lines' total height.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>The measured size (widest line, total height of the lines).</summary>
    public Vector2 Size => Bounds.Size;

    /// <summary>Characters that no face had and that show as boxes.</summary>
    public int MissingCharacters { get; private set; }

    internal void Set(string text, TextStyle style, Vector2 area, List<GlyphQuad> glyphQuads, List<TextLine> textLines,
        Rect bounds, int characterCount, int missingCharacters)
    {
        Text = text;
        Style = style;
        Area = area;
        glyphs.CopyFrom(glyphQuads);
        lines.CopyFrom(textLines);
        Bounds = bounds;
        CharacterCount = characterCount;
        MissingCharacters = missingCharacters;
    }

    /// <summary>A read-only list over the first <see cref="Count"/> items of an array that is kept when the layout is redone.</summary>
    sealed class ArrayView<T> : IReadOnlyList<T>
    {
        public T[] Items = [];
        int count;

        public int Count => count;

        public T this[int index] => (uint)index < (uint)count ? Items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Resize(int n)
        {
            // A layout redone with a longer text grows by half again, so a run of growing pages is not a new array each.
            if (Items.Length < n) Items = new T[Items.Length == 0 ? n : Math.Max(n, Items.Length + Items.Length / 2)];
            else Array.Clear(Items, n, Items.Length - n); // no stale page references kept alive
            count = n;
        }

        public void CopyFrom(List<T> source)
        {
            Resize(source.Count);
            source.CopyTo(Items);
        }

        public IEnumerator<T> GetEnumerator()
        {
            for (var i = 0; i < count; i++) yield return Items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>How many of <see cref="Glyphs"/> belong to the first <paramref name="visibleCharacters"/> characters.</summary>
    public int GlyphCountFor(int visibleCharacters)
    {
        if (visibleCharacters >= CharacterCount) return Glyphs.Count;
        if (visibleCharacters <= 0) return 0;
        int lo = 0, hi = Glyphs.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Glyphs[mid].CharacterIndex < visibleCharacters) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The text of the first <paramref name="visibleCharacters"/> characters (newlines kept).</summary>
    public string VisibleText(int visibleCharacters)
    {
        if (visibleCharacters >= CharacterCount) return Text;
        var count = 0;
        var end = 0;
        foreach (var rune in Text.EnumerateRunes())
        {
            if (LineBreaking.Classify(rune.Value) != BreakClass.HardBreak)
            {
                if (count == visibleCharacters) break;
                count++;
            }
            end += rune.Utf16SequenceLength;
        }
        return Text[..end];
    }

    /// <summary>The text of each line as laid out, for tests and diagnostics.</summary>
    public IEnumerable<string> LineTexts()
    {
        var chars = new List<string>();
        foreach (var rune in Text.EnumerateRunes())
            if (LineBreaking.Classify(rune.Value) != BreakClass.HardBreak) chars.Add(rune.ToString());
        foreach (var line in Lines)
            yield return string.Concat(chars.Skip(line.FirstCharacter).Take(line.CharacterCount)).TrimEnd(' ', '\t');
    }
}

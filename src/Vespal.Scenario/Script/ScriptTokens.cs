using System.Collections;

namespace Vespal.Scenario;

/// <summary>
/// Some tokens of a row, in order: a view over the chapter's token blocks, so a row costs no array
/// of its own. Indexes, counts and <c>foreach</c> work as on a list.
/// </summary>
public readonly struct ScriptTokens : IReadOnlyList<ScriptToken>
{
    readonly ScriptToken[]? items;
    readonly int offset;

    internal ScriptTokens(ScriptToken[]? items, int offset, int count)
    {
        this.items = items;
        this.offset = offset;
        Count = count;
    }

    public int Count { get; }

    public ScriptToken this[int index] =>
        (uint)index < (uint)Count ? items![offset + index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the row has {Count} such token(s)");

    public ReadOnlySpan<ScriptToken> AsSpan() => items.AsSpan(offset, Count);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ScriptToken> IEnumerable<ScriptToken>.GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return items![offset + i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<ScriptToken>)this).GetEnumerator();

    public override string ToString() => string.Join(" ", ((IEnumerable<ScriptToken>)this).Select(t => t.ToString()));

    public struct Enumerator(ScriptTokens tokens)
    {
        int index = -1;

        public readonly ScriptToken Current => tokens[index];

        public bool MoveNext() => ++index < tokens.Count;
    }
}

/// <summary>
/// The tokens of a chapter's rows, written one row after the other into blocks shared by many rows.
/// A block stays below the large-object size; a row with more tokens than a block holds gets its own array.
/// </summary>
internal sealed class ScriptTokenStore
{
    const int BlockSize = 2048;

    // Blocks start small and double, so a short chapter costs little.
    ScriptToken[] block = [];
    int used;

    /// <summary>Stores a row's positional tokens followed by its options; the block and where they start.</summary>
    public ScriptToken[] Add(List<ScriptToken> arguments, List<ScriptToken> options, out int offset)
    {
        var count = arguments.Count + options.Count;
        ScriptToken[] target;
        if (count > BlockSize)
        {
            target = new ScriptToken[count];
            offset = 0;
        }
        else
        {
            if (used + count > block.Length)
            {
                block = new ScriptToken[Math.Clamp(Math.Max(block.Length * 2, count), 64, BlockSize)];
                used = 0;
            }
            target = block;
            offset = used;
            used += count;
        }
        arguments.CopyTo(target, offset);
        options.CopyTo(target, offset + arguments.Count);
        return target;
    }
}

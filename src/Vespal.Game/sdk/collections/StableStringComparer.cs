using System.Diagnostics.CodeAnalysis;

namespace Vespal.Game.Sdk.Collections;

/// <summary>
/// Exact, case-sensitive text equality with a hash that is the same in every run: FNV-1a (32-bit) over
/// the text's UTF-16 code units, low byte first. The runtime's own string hash is seeded per process,
/// and a persisted table keeps its hashes, so a saved table would lose every text key on the next start.
/// </summary>
public sealed class StableStringComparer : IEqualityComparer<string>
{
    const uint OffsetBasis = 2166136261;
    const uint Prime = 16777619;

    public static StableStringComparer Instance { get; } = new();

    StableStringComparer() { }

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

    public int GetHashCode([DisallowNull] string text) => Hash(text);

    /// <summary>The stable hash of <paramref name="text"/>; 0 for no text.</summary>
    public static int Hash(string? text)
    {
        if (text is null) return 0;
        var hash = OffsetBasis;
        foreach (var c in text)
        {
            hash = unchecked((hash ^ (byte)c) * Prime);
            hash = unchecked((hash ^ (uint)(c >> 8)) * Prime);
        }
        return unchecked((int)hash);
    }
}

/// <summary>
/// The collections' default key comparer: <see cref="StableStringComparer"/> for text, else the type's
/// default equality. Primitives and enums hash the same in every run; a class or struct used as a key of
/// a persisted table must have a <see cref="object.GetHashCode"/> that does too.
/// </summary>
internal static class DefaultKeyComparer<T>
{
    public static readonly IEqualityComparer<T> Instance =
        typeof(T) == typeof(string) ? (IEqualityComparer<T>)(object)StableStringComparer.Instance : EqualityComparer<T>.Default;

    /// <summary>The stable hash of one item: text by <see cref="StableStringComparer"/>, 0 for none.</summary>
    public static int HashOf(T item) => item is null ? 0 : Instance.GetHashCode(item);
}

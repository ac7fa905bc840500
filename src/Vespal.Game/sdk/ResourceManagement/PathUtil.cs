/*
 * Brings caller-written paths to the one spelling the package index stores, and joins and matches
 * names for directory listings. NormalizeRelativePath does the main work as a small state machine
 * in one pass over the characters; its output buffer is the only working store, and
 * RemoveLastComponent cuts that buffer back for "..". The methods keep nothing between calls, so
 * they can be used in any order.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Vespal.Game.Sdk.ResourceManagement;

/// <summary>Path helpers of the streaming-asset reader: every path is "/"-rooted and "/"-separated.</summary>
public static class PathUtil
{
    /// <summary>
    /// What the current component holds so far. PrevDot and PrevDoubleDot stand for dots that are
    /// read but not yet written, because the next character decides whether they are navigation or
    /// part of a name.
    /// </summary>
    public enum NormalizeState { PrevSlash = 0, PrevDot = 1, PrevDoubleDot = 2, NothingSpecial = 3 }

    const string InvalidCharacters = "\"<>|*:?";

    /// <summary>
    /// "/"-rooted form of a relative path: "." components and doubled separators vanish, ".." drops the
    /// component before it (an I/O error at the top), a trailing separator stays only when forced.
    /// </summary>
    public static string NormalizeRelativePath(string relative, bool forceTrailingSlash)
    {
        if (string.IsNullOrEmpty(relative)) throw new ArgumentException("Empty or null", nameof(relative));
        var input = relative;
        // The three-character minimum leaves a bare pair of quotes in place, which then fails as
        // an invalid character.
        if (relative.Length >= 3 && relative[0] == '"' && relative[^1] == '"') relative = relative[1..^1];
        var result = new StringBuilder("/", relative.Length + 2);
        var state = NormalizeState.PrevSlash;
        // Runs one step past the end with a made-up separator, so the same switch closes the last
        // component: forced, "a" gives "/a/".
        for (var i = 0; i <= relative.Length; i++)
        {
            var atEnd = i == relative.Length;
            var c = atEnd ? '/' : relative[i];
            if (IsDirectorySeparator(c))
            {
                switch (state)
                {
                    case NormalizeState.PrevDoubleDot:
                        RemoveLastComponent(result);
                        break;
                    case NormalizeState.NothingSpecial:
                        if (!atEnd || forceTrailingSlash) result.Append('/');
                        break;
                }
                state = NormalizeState.PrevSlash;
            }
            else if (c == '.')
            {
                switch (state)
                {
                    case NormalizeState.PrevSlash: state = NormalizeState.PrevDot; break;
                    case NormalizeState.PrevDot: state = NormalizeState.PrevDoubleDot; break;
                    case NormalizeState.PrevDoubleDot:
                        // Three dots are an ordinary name, so the held ones are written along with
                        // the third.
                        result.Append("...");
                        state = NormalizeState.NothingSpecial;
                        break;
                    default: result.Append('.'); break;
                }
            }
            else
            {
                // A name that begins with dots gets them back first: "..a" becomes "/..a".
                if (state == NormalizeState.PrevDot) result.Append('.');
                else if (state == NormalizeState.PrevDoubleDot) result.Append("..");
                if (!IsValidCharacter(c)) throw new IOException("Invalid characters:" + input);
                result.Append(c);
                state = NormalizeState.NothingSpecial;
            }
        }
        return result.ToString();
    }

    static void RemoveLastComponent(StringBuilder result)
    {
        // Only the root slash is left, as at the second ".." of "a/../..", so there is nothing to
        // drop.
        if (result.Length == 1) throw new IOException("AAA");
        var end = result.Length;
        if (result[end - 1] == '/') end--;
        // For "/a/b/", end is 4 and cut walks from 3 to the slash at 2, leaving "/a/".
        var cut = end - 1;
        while (cut > 0 && result[cut] != '/') cut--;
        result.Length = cut + 1;
    }

    /// <summary>A case-insensitive pattern of a wildcard text ('*' any run, '?' one character).</summary>
    public static string WildcardToRegex(string pattern) =>
        "^" + Regex.Escape(pattern).Replace("\\*", ".*").Replace("\\?", ".") + "$";

    /// <summary>A run of two or more trailing separators becomes one (the input's last).</summary>
    public static string FixTrailingDirectorySeparators(string path)
    {
        if (path.Length < 2 || !IsDirectorySeparator(path[^1]) || !IsDirectorySeparator(path[^2])) return path;
        return path.TrimEnd('/', '\\') + path[^1];
    }

    public static string CombineSlash(string a, string b)
    {
        if (a is null) throw new ArgumentNullException("CombineSlash null error 0");
        if (b is null) throw new ArgumentNullException("CombineSlash null error 1");
        if (b.Length == 0) return a;
        if (a.Length == 0) return b;
        // A b that starts with "/" counts as complete, and a is dropped.
        if (b[0] == '/') return b;
        return IsDirectorySeparator(a[^1]) ? a + b : a + "/" + b;
    }

    public static bool IsDirectorySeparator(char c) => c is '/' or '\\';

    public static bool IsValidCharacter(char c) => c >= 0x20 && InvalidCharacters.IndexOf(c) < 0;
}

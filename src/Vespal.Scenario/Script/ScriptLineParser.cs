using System.Text;

namespace Vespal.Scenario;

/// <summary>
/// Reads one line of the script format into a <see cref="ScriptRow"/> (docs/scenario-format.md). A line
/// costs its row, its tokens and little else: scratch lists and builders are reused, a word used before
/// is the same string again, and the texts stay in the file's text until they are first read.
/// </summary>
internal static class ScriptLineParser
{
    public const int MaxTextColumns = 3;

    // Words of a chapter repeat (command ids, option keys and values, speakers, parameters, labels):
    // a small table keyed by the word's hash hands out one string per word instead of one per use.
    // A word that meets another in its slot replaces it, so the table never grows.
    const int SharedWordSlots = 4096;
    const int SharedWordMaxLength = 64;

    /// <summary>What a thread reuses from line to line of a chapter: fetched once per chapter.</summary>
    internal sealed class Scratch
    {
        public readonly List<ScriptToken> Arguments = [], Options = [];
        public readonly StringBuilder Text = new();
        public readonly string?[] Words = new string?[SharedWordSlots];
        public ScriptTokenStore Tokens = new();
    }

    [ThreadStatic] static Scratch? threadScratch;
    [ThreadStatic] static StringBuilder? scratchText;

    /// <summary>The scratch for a new chapter: no shared words yet, so each chapter's parse costs what it would on its own.</summary>
    internal static Scratch BeginChapter()
    {
        var scratch = threadScratch ??= new Scratch();
        Array.Clear(scratch.Words);
        scratch.Tokens = new ScriptTokenStore();
        return scratch;
    }

    /// <summary>The word as a string, shared with the earlier uses of the same word.</summary>
    static string Word(Scratch scratch, ReadOnlySpan<char> span)
    {
        if (span.Length == 0) return "";
        if (span.Length > SharedWordMaxLength) return span.ToString();
        var words = scratch.Words;
        var slot = string.GetHashCode(span) & (SharedWordSlots - 1);
        var known = words[slot];
        if (known is not null && span.SequenceEqual(known)) return known;
        return words[slot] = span.ToString();
    }

    static string Word(Scratch scratch, ReadOnlySpan<char> line, int start, int end) => Word(scratch, line[start..end]);

    /// <summary>
    /// Null for a blank or comment line. Faults go to <paramref name="errors"/>; the row is then null.
    /// The line is at <paramref name="start"/> of a file's text; the row cuts its source from the text only when asked.
    /// </summary>
    public static ScriptRow? Parse(Scratch scratch, ScriptFile file, int lineNumber, int start, int length, List<ScriptError> errors)
    {
        var line = file.Text.AsSpan(start, length);
        var i = SkipBlanks(line, 0);
        if (i >= line.Length || line[i] == '#') return null;

        var row = new ScriptRow(file, lineNumber, start, length);
        var before = errors.Count;
        if (line[i] == '*') ParseLabel(scratch, row, line, i, errors);
        else ParseCommand(scratch, row, line, i, errors);
        return errors.Count == before ? row : null;
    }

    static void ParseLabel(Scratch scratch, ScriptRow row, ReadOnlySpan<char> line, int star, List<ScriptError> errors)
    {
        var start = star + 1;
        var end = start;
        while (end < line.Length && IsLabelChar(line[end])) end++;
        if (end == start)
        {
            errors.Add(row.ErrorAt(start + 1, "a label needs a name after '*' (letters, digits, '_' or '-')"));
            return;
        }
        var after = SkipBlanks(line, end);
        if (after < line.Length)
        {
            errors.Add(row.ErrorAt(after + 1, $"unexpected \"{line[after..].TrimEnd().ToString()}\" after the label name (a label line holds only the label)"));
            return;
        }
        row.Label = Word(scratch, line, start, end);
        row.HeaderEnd = line.Length;
    }

    static void ParseCommand(Scratch scratch, ScriptRow row, ReadOnlySpan<char> line, int start, List<ScriptError> errors)
    {
        var idEnd = start;
        while (idEnd < line.Length && IsIdentifierChar(line[idEnd], idEnd == start)) idEnd++;
        var afterId = idEnd;
        if (idEnd == start || (afterId < line.Length && !IsBlank(line[afterId]) && !IsTextBar(line, afterId)))
        {
            errors.Add(row.ErrorAt(start + 1, "a line must start with a command id (letters, digits and '_'), for example: text Diva | こんにちは"));
            return;
        }
        row.CommandId = Word(scratch, line, start, idEnd);

        var arguments = scratch.Arguments;
        var options = scratch.Options;
        arguments.Clear();
        options.Clear();
        var i = idEnd;
        var headerEnd = line.Length;
        while (true)
        {
            i = SkipBlanks(line, i);
            if (i >= line.Length) break;
            if (IsTextBar(line, i))
            {
                headerEnd = i;
                break;
            }
            if (!ReadToken(scratch, row, line, ref i, errors, out var token)) return;
            (token.IsOption ? options : arguments).Add(token);
        }
        if (arguments.Count + options.Count > 0)
        {
            var block = scratch.Tokens.Add(arguments, options, out var offset);
            row.SetTokens(block, offset, arguments.Count, options.Count);
        }
        row.HeaderEnd = headerEnd;
        if (headerEnd < line.Length) ParseText(row, line, headerEnd, errors);
    }

    /// <summary>A word, a "quoted word" or key=value (the value may be quoted).</summary>
    static bool ReadToken(Scratch scratch, ScriptRow row, ReadOnlySpan<char> line, ref int i, List<ScriptError> errors, out ScriptToken token)
    {
        token = default;
        var column = i + 1;
        if (line[i] == '"')
        {
            if (!ReadQuoted(scratch, row, line, ref i, errors, out var quoted)) return false;
            if (!EndsWord(line, i, row, errors)) return false;
            token = new ScriptToken(quoted, column);
            return true;
        }

        var start = i;
        while (i < line.Length && !IsBlank(line[i]) && !IsTextBar(line, i) && line[i] != '"') i++;
        var word = line[start..i];
        var eq = OptionEquals(word);
        if (i < line.Length && line[i] == '"')
        {
            if (eq != word.Length - 1)
            {
                errors.Add(row.ErrorAt(i + 1, "a quote may only start a word or an option value (key=\"...\")"));
                return false;
            }
            if (!ReadQuoted(scratch, row, line, ref i, errors, out var value)) return false;
            if (!EndsWord(line, i, row, errors)) return false;
            token = new ScriptToken(value, column, Word(scratch, line, start, start + eq));
            return true;
        }
        token = eq > 0
            ? new ScriptToken(Word(scratch, line, start + eq + 1, i), column, Word(scratch, line, start, start + eq))
            : new ScriptToken(Word(scratch, word), column);
        return true;
    }

    static bool EndsWord(ReadOnlySpan<char> line, int i, ScriptRow row, List<ScriptError> errors)
    {
        if (i >= line.Length || IsBlank(line[i]) || IsTextBar(line, i)) return true;
        errors.Add(row.ErrorAt(i + 1, "a closing quote must end the word"));
        return false;
    }

    static bool ReadQuoted(Scratch scratch, ScriptRow row, ReadOnlySpan<char> line, ref int i, List<ScriptError> errors, out string value)
    {
        var open = i;
        var text = scratch.Text;
        text.Clear();
        i++;
        while (i < line.Length)
        {
            var c = line[i];
            if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
            {
                text.Append(line[i + 1]);
                i += 2;
                continue;
            }
            if (c == '"')
            {
                i++;
                value = text.ToString();
                return true;
            }
            text.Append(c);
            i++;
        }
        errors.Add(row.ErrorAt(open + 1, "this quote is never closed"));
        value = "";
        return false;
    }

    /// <summary>Index of the '=' of key=value, or -1 (a word like "a==b" or "=x" is no option).</summary>
    static int OptionEquals(ReadOnlySpan<char> word)
    {
        var eq = word.IndexOf('=');
        if (eq <= 0) return -1;
        for (var k = 0; k < eq; k++)
            if (!IsIdentifierChar(word[k], k == 0)) return -1;
        if (eq + 1 < word.Length && word[eq + 1] == '=') return -1;
        return eq;
    }

    /// <summary>Checks the texts after the first bar without copying them: the row's text cuts them when first asked for.</summary>
    static void ParseText(ScriptRow row, ReadOnlySpan<char> line, int bar, List<ScriptError> errors)
    {
        var count = 0;
        var columnStart = bar + 1;
        var escaped = false;
        bool firstEmpty = false, anyOther = false;
        for (var i = bar + 1; i <= line.Length; i++)
        {
            if (i < line.Length)
            {
                // Prose runs long between bars and escapes: jump to the next one.
                var next = line[i..].IndexOfAny('\\', '|');
                i = next < 0 ? line.Length : i + next;
            }
            if (i < line.Length)
            {
                var c = line[i];
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is 'n' or '|' or '\\')
                {
                    escaped = true;
                    i++;
                    continue;
                }
                if (c != '|') continue;
                if (count + 1 == MaxTextColumns)
                {
                    errors.Add(row.ErrorAt(i + 1, "at most three texts may follow: Japanese | Chinese | ChineseTraditional (write \\| for a bar inside a text)"));
                    return;
                }
            }
            // An escape always leaves a character that trimming keeps.
            var empty = !escaped && line[columnStart..i].Trim(" \t").IsEmpty;
            if (count++ == 0) firstEmpty = empty;
            else anyOther |= !empty;
            columnStart = i + 1;
            escaped = false;
        }

        if (firstEmpty)
        {
            errors.Add(row.ErrorAt(bar + 2, anyOther
                ? "the Japanese text (the first after '|') is empty; it is the fallback for the other languages"
                : "the text after '|' is empty"));
            return;
        }
    }

    /// <summary>Cuts the (checked) texts that follow a line's first bar into the three languages' strings.</summary>
    internal static void CutTexts(ReadOnlySpan<char> texts, out string japanese, out string chinese, out string chineseTraditional)
    {
        japanese = chinese = chineseTraditional = "";
        var count = 0;
        var columnStart = 0;
        var escaped = false;
        for (var i = 0; i <= texts.Length && count < MaxTextColumns; i++)
        {
            if (i < texts.Length)
            {
                var c = texts[i];
                if (c == '\\' && i + 1 < texts.Length && texts[i + 1] is 'n' or '|' or '\\')
                {
                    escaped = true;
                    i++;
                    continue;
                }
                if (c != '|') continue;
            }
            var column = Column(texts, columnStart, i, escaped);
            if (count == 0) japanese = column;
            else if (count == 1) chinese = column;
            else chineseTraditional = column;
            count++;
            columnStart = i + 1;
            escaped = false;
        }
    }

    /// <summary>One text between bars, blanks trimmed, escapes (\\n, \\|, \\\\) replaced; cut from the line when it has none.</summary>
    static string Column(ReadOnlySpan<char> line, int start, int end, bool escaped)
    {
        if (!escaped)
        {
            var span = line[start..end].Trim(" \t");
            return span.Length == 0 ? "" : span.ToString();
        }
        var text = scratchText ??= new StringBuilder();
        text.Clear();
        for (var i = start; i < end; i++)
        {
            var c = line[i];
            if (c == '\\' && i + 1 < end && line[i + 1] is 'n' or '|' or '\\')
            {
                text.Append(line[i + 1] == 'n' ? '\n' : line[i + 1]);
                i++;
                continue;
            }
            text.Append(c);
        }
        return TrimBlanks(text.ToString());
    }

    /// <summary>A lone '|' starts the text; "||" in the command part is the "or" of an expression.</summary>
    static bool IsTextBar(ReadOnlySpan<char> line, int i) =>
        line[i] == '|' && (i + 1 >= line.Length || line[i + 1] != '|') && (i == 0 || line[i - 1] != '|');

    /// <summary>Trims spaces and tabs only: a full-width space may open a line of prose on purpose.</summary>
    static string TrimBlanks(string s) => s.Trim(' ', '\t');

    /// <summary>True for a line <see cref="Parse"/> gives no row for.</summary>
    internal static bool IsBlankOrComment(ReadOnlySpan<char> line)
    {
        var i = 0;
        while (i < line.Length && IsBlank(line[i])) i++;
        return i >= line.Length || line[i] == '#';
    }

    internal static int SkipBlanks(ReadOnlySpan<char> line, int i)
    {
        while (i < line.Length && IsBlank(line[i])) i++;
        return i;
    }

    /// <summary>Words are separated by spaces, tabs or full-width spaces.</summary>
    static bool IsBlank(char c) => c is ' ' or '\t' or '\u3000';

    internal static bool IsIdentifierChar(char c, bool first) =>
        c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_' || (!first && c is >= '0' and <= '9');

    internal static bool IsLabelChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-';

    /// <summary>True when the whole text is a valid label name.</summary>
    internal static bool IsLabelName(string name)
    {
        if (name.Length == 0) return false;
        foreach (var c in name)
            if (!IsLabelChar(c)) return false;
        return true;
    }
}

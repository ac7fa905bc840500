using System.Diagnostics.CodeAnalysis;

namespace Vespal.Scenario;

/// <summary>
/// One line of a chapter as the parser read it: a label line (<see cref="Label"/> set) or a
/// command line with its id, words, options and per-language text. Commands, custom ones
/// included, are built from rows.
/// </summary>
public sealed class ScriptRow
{
    // The line is cut from the file's text only when asked for: most rows never are. A label
    // line keeps its name where a command line keeps its id, so a row is one object of few fields.
    readonly ScriptFile file;
    readonly int start, length;
    string name = "";
    bool isLabel;
    // The row's tokens stand in a block shared with other rows: positional ones, then options.
    ScriptToken[]? tokens;
    int tokenOffset, argumentCount, optionCount;
    ScriptText? textCache;

    internal ScriptRow(ScriptFile file, int line, int start, int length)
    {
        this.file = file;
        Line = line;
        this.start = start;
        this.length = length;
    }

    public string FileName => file.Name;

    /// <summary>Line number in the file, from 1.</summary>
    public int Line { get; }

    /// <summary>The line as written (without its line break).</summary>
    public string Source => start == 0 && length == file.Text.Length ? file.Text : file.Text.Substring(start, length);

    /// <summary>The line as written, without a copy.</summary>
    internal ReadOnlySpan<char> SourceSpan => file.Text.AsSpan(start, length);

    /// <summary>The label a label line defines; null on a command line.</summary>
    public string? Label
    {
        get => isLabel ? name : null;
        internal set
        {
            isLabel = value is not null;
            name = value ?? "";
        }
    }

    public bool IsLabel => isLabel;

    /// <summary>The command id (the first word); empty on a label line.</summary>
    public string CommandId
    {
        get => isLabel ? "" : name;
        internal set
        {
            isLabel = false;
            name = value;
        }
    }

    /// <summary>Column of the command id (1 on a label line).</summary>
    public int CommandColumn => isLabel ? 1 : ScriptLineParser.SkipBlanks(SourceSpan, 0) + 1;

    /// <summary>Positional words after the command id, in order.</summary>
    public ScriptTokens Arguments => new(tokens, tokenOffset, argumentCount);

    /// <summary>Options written <c>key=value</c>, in order.</summary>
    public ScriptTokens Options => new(tokens, tokenOffset + argumentCount, optionCount);

    internal void SetTokens(ScriptToken[] block, int offset, int arguments, int options)
    {
        tokens = block;
        tokenOffset = offset;
        argumentCount = arguments;
        optionCount = options;
    }

    /// <summary>The text after the first '|', per language; null when the line has none.</summary>
    /// <remarks>Made when first asked for: a page of a long chapter costs nothing until it is played.</remarks>
    public ScriptText? Text => HasText ? textCache ??= new ScriptText(file.Text, start + HeaderEnd + 1, start + length) : null;

    /// <summary>True when the line has a text after '|' (the parser checked it).</summary>
    internal bool HasText => HeaderEnd < length;

    /// <summary>Column of the first '|' (0 without text).</summary>
    public int TextColumn => HasText ? HeaderEnd + 1 : 0;

    /// <summary>Index in <see cref="Source"/> where the command part ends (the first '|' or the end).</summary>
    internal int HeaderEnd { get; set; }

    /// <summary>"file:line", for log lines.</summary>
    public string Location => $"{FileName}:{Line}";

    public int ArgumentCount => argumentCount;

    public ScriptToken Argument(int index) => Arguments[index];

    public bool TryGetOption(string key, [MaybeNullWhen(false)] out string value)
    {
        var options = Options.AsSpan();
        for (var i = 0; i < options.Length; i++)
        {
            if (options[i].Key == key)
            {
                value = options[i].Text;
                return true;
            }
        }
        value = null;
        return false;
    }

    /// <summary>
    /// The command part of the line as written, from <paramref name="column"/> to the text or the
    /// end, without trailing blanks (expressions are read from here).
    /// </summary>
    public string HeaderFrom(int column) => HeaderSpanFrom(column).ToString();

    /// <summary>The same as <see cref="HeaderFrom"/>, without a copy.</summary>
    internal ReadOnlySpan<char> HeaderSpanFrom(int column)
    {
        var start = Math.Clamp(column - 1, 0, HeaderEnd);
        return SourceSpan[start..HeaderEnd].TrimEnd();
    }

    public ScriptError ErrorAt(int column, string message) => new(FileName, Line, column, message);

    public override string ToString() => $"{Location}: {Source}";
}

/// <summary>A chapter file's name and text, shared by its rows.</summary>
internal sealed class ScriptFile(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

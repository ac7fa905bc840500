namespace Vespal.Scenario;

/// <summary>A fault in a script, at a file, a line and a column (both counted from 1).</summary>
public sealed record ScriptError(string FileName, int Line, int Column, string Message)
{
    public override string ToString() => $"{FileName}:{Line}:{Column}: {Message}";
}
